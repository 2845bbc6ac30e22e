using System.Collections;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Effects;
using Quorrel.Game.Art;
using Quorrel.Game.Scenes;

namespace Quorrel.Game.Tools;

/// <summary>
/// The "worlds" gallery page: the game on a store of its own with every board owned, equipping each board in
/// turn for <see cref="Hold"/> seconds once the first knife is ready, so each stands in its own world (the change
/// from one to the next is seen as it plays). The log names the frame each board comes in.
/// </summary>
public static class WorldGallery
{
    public const float Hold = 3f;

    public static void Build(Scene scene)
    {
        var prefs = new MemoryPreferences();
        scene.prefs = prefs;
        prefs.SetInt(Keys.Of(LocalData.Tutorial), 1);
        prefs.SetInt(Keys.Of(LocalData.BugCurrency), 40);
        foreach (var d in WorldModels.Designs) prefs.SetInt(Keys.OfItem(BoardId(d.board)), 1);
        prefs.SetInt(Keys.Of(LocalData.CurrentObstacle), BoardId(WorldModels.Designs[0].board));
        GameSceneBuilder.Build(scene);
        scene.CreateObject("WorldTour").AddComponent<WorldTour>();
    }

    // The shipped shop table's ids: the boards follow the knives, from 10.
    private static int BoardId(string board) => 10 + Array.FindIndex(WorldModels.Designs, d => d.board == board);

    private sealed class WorldTour : Component
    {
        protected override void Start() => StartCoroutine(Tour());

        private IEnumerator Tour()
        {
            while (scene.GetService<GameManager>() is not { KnifeThrowBehavior: IFlyingKnife { canControl: true } }) yield return null;
            var gm = scene.GetService<GameManager>()!;
            for (int i = 0; ; i = (i + 1) % WorldModels.Designs.Length)
            {
                var d = WorldModels.Designs[i];
                scene.prefs.SetInt(Keys.Of(LocalData.CurrentObstacle), BoardId(d.board));
                gm.RaiseUpdatedItem(false);
                Log.Info($"[gallery] {d.board} in the {d.name} at frame {time.frameCount}");
                float until = time.time + Hold;
                while (time.time < until) yield return null;
            }
        }
    }
}
