using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Config;
using Quorrel.Game.Core;
using Quorrel.Game.Effects;
using Quorrel.Game.Throwing;
using Quorrel.Game.Art;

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

    /// <summary>
    /// The world around the board, which follows the equipped board. No world is built here: the first is built
    /// once the tables tell which board is equipped (under the loading screen), each other one when it is first
    /// equipped or previewed.
    /// </summary>
    public static WorldStage BuildBackdrop(Scene scene)
    {
        // Until a world comes in, the clear colour is its haze.
        scene.background = WorldModels.Designs[0].haze;
        var go = scene.CreateObject("World");
        var stage = go.AddComponent<WorldStage>();
        stage.sun = RenderLists.For(scene).lights.Count > 0 ? RenderLists.For(scene).lights[0] : null;
        var equipped = new EquippedBoard(scene);
        stage.equippedBoard = equipped.Template;
        stage.streaking = () => scene.GetService<GameManager>() is { countStreak: >= 3 };
        stage.build = board => WorldModels.Build(scene, board, go.transform);
        return stage;
    }

    /// <summary>The equipped board's template, read from the store and the shop table; looked up again only when either changes.</summary>
    private sealed class EquippedBoard(Scene scene)
    {
        private int _id = int.MinValue;
        private ConfigShop? _shop;
        private string? _template;

        public string? Template()
        {
            var shop = scene.GetService<ConfigManager>()?.configShop;
            if (shop is null) return null;
            int id = scene.prefs.GetInt(Keys.Of(LocalData.CurrentObstacle));
            if (id == _id && ReferenceEquals(shop, _shop)) return _template;
            _id = id;
            _shop = shop;
            var record = shop.RecordById(id);
            if (record is null || record.isKnife != 0) record = Equipment.DefaultOf(shop, knife: false);
            _template = record?.templateName;
            return _template;
        }
    }
}
