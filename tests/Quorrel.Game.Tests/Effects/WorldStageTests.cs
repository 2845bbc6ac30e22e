/*
 * Runs the whole game scene headless to check how the world behind the board follows the equipped
 * board, and builds each world design on its own to check its geometry. The first two tests share
 * the nested Game fixture, which writes preferences, builds the scene and then steps frames, while
 * the WorldStage component is read for its state after each step. The theory skips the stage: it
 * calls WorldModels directly and measures every prop vertex against the limits of the play area.
 * Frames advance only when a test steps the host, so a state can be checked in the exact frame
 * where it should hold.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Effects;
using Quorrel.Game.Scenes;
using Quorrel.Game.Targets;
using Quorrel.Game.Art;
using Quorrel.Game.Style;

namespace Quorrel.Game.Tests.Effects;

/// <summary>The world around the board: built when first needed, following the equipped board, out of the play's way.</summary>
[Collection("Game")]
public class WorldStageTests
{
    /// <summary>
    /// A full game scene with its host, torn down on Dispose. DestroyAll matters because the game
    /// tests share process-wide instances, and a scene left alive would reach into the next test.
    /// </summary>
    private sealed class Game : IDisposable
    {
        public readonly Scene scene;
        public readonly HeadlessHost host;
        public readonly GameManager gm;
        public readonly WorldStage stage;

        public Game(int equippedBoard)
        {
            // The resources and both preferences are in place before the scene is built, so
            // everything created by the builder finds them from the start.
            scene = new Scene(3) { resources = new FolderResources(Path.Combine(AppContext.BaseDirectory, "Resources")) };
            scene.prefs.SetInt(Keys.Of(LocalData.Tutorial), 1);
            scene.prefs.SetInt(Keys.Of(LocalData.CurrentObstacle), equippedBoard);
            gm = GameSceneBuilder.Build(scene);
            stage = scene.Find("World")!.GetComponent<WorldStage>()!;
            host = new HeadlessHost(scene);
        }

        /// <summary>
        /// Writes only the preference and does not tell the stage, so a test that sees the world
        /// change proves that the stage picks the new id up by itself while frames run.
        /// </summary>
        public void Equip(int id) => scene.prefs.SetInt(Keys.Of(LocalData.CurrentObstacle), id);

        public void Dispose()
        {
            scene.DestroyAll();
        }
    }

    /// <summary>
    /// Walks one stage through four equipped ids: 13 for the first world, 15 for a fade to a
    /// second, 13 again for reuse, and 999 for an id without a board.
    /// </summary>
    [Fact]
    public void No_world_is_built_at_start_up_the_equipped_one_is_in_before_the_loading_screen_fades_and_a_change_fades_over()
    {
        using var g = new Game(equippedBoard: 13);
        Assert.Equal(0, g.stage.builtCount);
        Assert.Null(g.scene.Find("World quarry"));

        // Under the loading screen, once the tables tell which board is equipped.
        Assert.True(g.host.StepUntil(() => g.stage.shown is not null, 60));
        // Checked in the very frame in which the world first appears, so the player cannot see the
        // game without its surroundings.
        Assert.True(g.scene.Find("LoadingScreen") is { activeInHierarchy: true }, "the loading screen had gone before the world came");
        Assert.Equal("Board_Stone", g.stage.shown!.board);
        // The first world has nothing to fade over, so it arrives finished, with the background
        // already at its haze colour.
        Assert.False(g.stage.changing);
        Assert.Equal(Palette.Quarry.Haze, g.scene.background);
        Assert.Equal(1, g.stage.builtCount);

        g.Equip(15);
        // One frame is enough to build the new world and make it the shown one. The fade then runs
        // with the incoming sky and ground transparent over the old world.
        g.host.Step(1);
        Assert.True(g.stage.changing);
        var lava = g.stage.shown!;
        Assert.Equal("Board_Lava", lava.board);
        Assert.True(lava.sky.transparent && lava.ground.transparent);
        // Turns the transition's seconds into frames at 60 a second, rounded up, plus one frame to
        // pass the end: a transition of 0.5 s would give 31 steps.
        g.host.Step((int)MathF.Ceiling(WorldStage.TransitionSeconds * 60f) + 1);
        Assert.False(g.stage.changing);
        // After the fade the new world must be opaque, untinted and with its props at height 0,
        // and the old one must be inactive but still present, since it is needed for reuse.
        Assert.False(lava.sky.transparent || lava.ground.transparent);
        Assert.Equal(Color.White, lava.ground.color);
        Assert.Equal(0f, lava.props.localPosition.Y);
        Assert.False(g.scene.Find("World quarry")!.activeSelf);
        Assert.Equal(Palette.Volcano.Haze, g.scene.background);
        Assert.Equal(lava.fogEnd, g.scene.fogEnd);

        // Back to a world already built: it is reused, not built again; an id the shop lacks shows the default board's.
        g.Equip(13);
        g.host.Step(60);
        // Three changes of world have been shown by now, yet the count stays at 2 because the
        // quarry was kept.
        Assert.Equal(2, g.stage.builtCount);
        Assert.Equal("Board_Stone", g.stage.shown!.board);
        g.Equip(999);
        g.host.Step(60);
        Assert.Equal("Board_Oak", g.stage.shown!.board);
    }

    /// <summary>
    /// Drives countStreak by hand and compares the sun with the shown world's own light colour,
    /// which is the resting value on both sides of the streak.
    /// </summary>
    [Fact]
    public void A_streak_warms_the_light_and_it_cools_again_when_the_streak_ends()
    {
        using var g = new Game(equippedBoard: 10);
        Assert.True(g.host.StepUntil(() => g.stage.shown is not null, 60));
        var sun = g.stage.sun!;
        var look = g.stage.shown!;
        g.host.Step(5);
        Assert.Equal(look.light, sun.color);
        g.gm.countStreak = 3;
        g.host.Step(40);
        Assert.Equal(1f, g.stage.warmth);
        // Warmer is measured as less blue: at full warmth the blue channel must lie more than 0.1
        // below the world's own light.
        Assert.True(sun.color.b < look.light.b - 0.1f, $"light {sun.color} is not warmer than {look.light}");
        g.gm.countStreak = 0;
        g.host.Step(40);
        // Exact equality, so the cooling must end on the world's own colour and not merely
        // approach it.
        Assert.Equal(look.light, sun.color);
    }

    /// <summary>
    /// Takes the boards from the design list itself, so a design added there is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Boards() => new(WorldModels.Designs.Select(d => d.board));

    /// <summary>
    /// Needs no running host: the world is built into a bare scene and its meshes are read
    /// directly. The limits come from WorldModels, so changing them there changes what is accepted
    /// here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Boards))]
    public void Every_world_stands_its_board_out_keeps_its_props_out_of_the_play_and_under_the_HUD(string board)
    {
        var design = WorldModels.Find(board)!;
        var face = BoardModels.Find(board)!.face[0];
        // The band behind the board is the haze: the board's face must read against it in brightness.
        float ratio = Contrast(face, design.haze);
        Assert.True(ratio >= 1.7f, $"{board}: face {face} against the haze {design.haze} has a contrast of only {ratio:F2}");

        var scene = new Scene(1);
        var look = WorldModels.Build(scene, board);
        look.root.SetActive(true);
        var props = new List<MeshRenderer>();
        look.props.gameObject.GetComponentsInChildren(props);
        Assert.NotEmpty(props);
        foreach (var r in props)
        {
            Assert.True(r.backdrop);
            // Keeps each prop mesh to at most 65,535 vertices, a count that fits in an unsigned
            // 16-bit number.
            Assert.True(r.mesh!.vertices.Length <= ushort.MaxValue, $"{board}: {r.mesh.name} has {r.mesh.vertices.Length} vertices");
            // Mesh vertices are in the prop's own space, so they are moved to world space before
            // they are compared with the limits.
            var m = r.transform.localToWorldMatrix;
            foreach (var v in r.mesh.vertices)
            {
                var w = Vector3.Transform(v, m);
                // Only vertices nearer than PlayDepth must stay out of the strip between -ClearX
                // and ClearX; farther back a prop may stand at any x. The height limit holds at
                // every depth and is counted from the ground's top, not from zero.
                if (w.Z < WorldModels.PlayDepth)
                    Assert.True(MathF.Abs(w.X) >= WorldModels.ClearX, $"{board}: {r.mesh.name} reaches x {w.X:F2} at z {w.Z:F1}, into the play");
                Assert.True(w.Y - WorldModels.GroundTop <= WorldModels.MaxPropHeight, $"{board}: {r.mesh.name} rises {w.Y - WorldModels.GroundTop:F1} over the ground");
            }
        }
        // The props let their arrays go once uploaded: built again, they come out the same to the last byte.
        foreach (var r in props)
        {
            var mesh = r.mesh!;
            // Holds on to the arrays before the release, so there is something to compare with.
            // The next read of mesh.vertices has to bring the data back, which is why holdsArrays
            // turns true again right after it.
            var (vertices, normals, triangles, colors) = (mesh.vertices, mesh.normals, mesh.triangles, mesh.colors);
            Assert.True(mesh.ReleaseArrays(), $"{board}: {mesh.name} keeps its arrays");
            Assert.False(mesh.holdsArrays);
            Assert.Equal(vertices, mesh.vertices);
            Assert.True(mesh.holdsArrays);
            Assert.Equal(normals, mesh.normals);
            Assert.Equal(triangles, mesh.triangles);
            Assert.Equal(colors, mesh.colors);
        }
        // Every world's sky and ground have one shape, so one fades in exactly over another.
        var oak = WorldModels.Build(scene, WorldModels.Designs[0].board);
        Assert.Equal(oak.sky.mesh!.vertices, look.sky.mesh!.vertices);
        Assert.Equal(oak.ground.mesh!.vertices, look.ground.mesh!.vertices);
        Assert.Equal(oak.ground.transform.position, look.ground.transform.position);
        scene.DestroyAll();
    }

    /// <summary>
    /// The contrast ratio of the web accessibility guidelines, from 1 for equal brightness to 21
    /// for black against white: (1 + 0.05) / (0 + 0.05) = 21. The order of the two colours does not
    /// matter, as the brighter one always goes on top.
    /// </summary>
    private static float Contrast(Color a, Color b)
    {
        static float L(Color c)
        {
            // Undoes the sRGB curve, because brightness adds up only in linear light: a channel of
            // 0.5 becomes about 0.214.
            static float Lin(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
            return 0.2126f * Lin(c.r) + 0.7152f * Lin(c.g) + 0.0722f * Lin(c.b);
        }
        float la = L(a), lb = L(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }
}
