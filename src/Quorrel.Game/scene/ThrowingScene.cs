using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Throwing;

namespace Quorrel.Game.Scenes;

/// <summary>The throwing part of the game's scene: swipe camera, knives, boards, dead zone and backdrop.</summary>
public static class ThrowingScene
{
    public static void Build(Scene scene, GameManager gm)
    {
        var swipeObj = scene.CreateObject("Swipe Camera");
        swipeObj.transform.position = ThrowingLayout.SwipeCameraPosition;
        var swipeCam = swipeObj.AddComponent<Camera>();
        swipeCam.orthographic = true;
        swipeCam.orthographicSize = ThrowingLayout.SwipeCameraOrthographicSize;
        swipeCam.nearClipPlane = ThrowingLayout.SwipeCameraNearClip;
        swipeCam.aspect = scene.screen.aspect * ThrowingLayout.SwipeCameraSidewaysScale;
        scene.screen.onResized += () => swipeCam.aspect = scene.screen.aspect * ThrowingLayout.SwipeCameraSidewaysScale;
        gm.SwipeCamera = swipeCam;

        BuildBackdrop(scene);
        BuildBoardPosition(scene, gm);
        BoardModels.RegisterTemplates(scene);
        BuildDeadZone(scene);
        KnifeModels.RegisterTemplates(scene);
    }

    /// <summary>The board's reference position: where the tutorial board stands and the default placement.</summary>
    public static void BuildBoardPosition(Scene scene, GameManager gm)
    {
        var spot = scene.CreateObject("ObstaclePosition");
        spot.transform.position = SceneLayout.BoardPosition;
        gm.listPosition.Add(spot.transform);
    }

    /// <summary>One dead zone with two volumes (ground and back wall), so a single report arms and disarms it.</summary>
    public static DeadZone BuildDeadZone(Scene scene)
    {
        var zone = scene.CreateObject("DeadZone");
        var ground = zone.AddComponent<BoxCollider>();
        ground.center = ThrowingLayout.DeadZoneFloorCenter;
        ground.size = ThrowingLayout.DeadZoneFloorSize;
        ground.isTrigger = true;
        var wall = zone.AddComponent<BoxCollider>();
        wall.center = ThrowingLayout.DeadZoneWallCenter;
        wall.size = ThrowingLayout.DeadZoneWallSize;
        wall.isTrigger = true;
        return zone.AddComponent<DeadZone>();
    }

    public static void BuildBackdrop(Scene scene)
    {
        // Distance fades toward the horizon's colour, so the ground melts into the sky.
        scene.background = Palette.SkyHorizon;
        var floor = scene.CreateObject("Floor");
        floor.transform.position = ThrowingLayout.FloorCenter;
        floor.AddComponent<MeshRenderer>().mesh = FloorMesh();

        // The sky: a tall gradient wall far behind everything, unlit so fog and light leave it alone.
        var sky = scene.CreateObject("Sky");
        sky.transform.position = new Vector3(0f, ThrowingLayout.FloorCenter.Y + 35f, 90f);
        var sr = sky.AddComponent<MeshRenderer>();
        sr.mesh = MeshFactory.QuadXY("sky", 400f, 70f, Palette.SkyHorizon, Palette.SkyTop);
        sr.unlit = true;

        // A few posts marking distance, so depth reads at a glance.
        var postMesh = MeshFactory.Box("post", new Vector3(0.25f, 1.6f, 0.25f), Palette.FencePost);
        for (int i = 0; i < 6; i++)
        {
            foreach (float x in new[] { -6f, 6f })
            {
                var post = scene.CreateObject("Post", floor.transform);
                post.transform.position = new Vector3(x, ThrowingLayout.FloorCenter.Y + 0.9f, 2f + i * 6f);
                post.AddComponent<MeshRenderer>().mesh = postMesh;
            }
        }
    }

    // Ground with stripes every few units: near and far are easy to tell apart.
    private static Mesh FloorMesh()
    {
        var b = new MeshBuilder("floor");
        float w = ThrowingLayout.FloorSize.X * 0.5f;
        float z0 = ThrowingLayout.FloorCenter.Z - ThrowingLayout.FloorSize.Z * 0.5f;
        int strips = 30;
        float dz = ThrowingLayout.FloorSize.Z / strips;
        float y = ThrowingLayout.FloorSize.Y * 0.5f;
        for (int i = 0; i < strips; i++)
        {
            float za = z0 + i * dz - ThrowingLayout.FloorCenter.Z, zb = za + dz;
            var c = i % 2 == 0 ? Palette.Floor : Color.Lerp(Palette.Floor, Palette.FloorFar, 0.35f);
            b.Quad(new(-w, y, za), new(-w, y, zb), new(w, y, zb), new(w, y, za), Vector3.UnitY, c);
        }
        return b.Build(null);
    }
}
