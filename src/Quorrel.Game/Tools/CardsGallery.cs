using System.Collections;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Screens;
using Quorrel.Game.Scenes;

namespace Quorrel.Game.Tools;

/// <summary>
/// Look-at pages for the cards and strips that show over play in the popups' style: "pause" (the Paused card over
/// a run's view), "notices" (the no-web-browser line over the start screen, beside the SHOP and STATS buttons).
/// Each runs on its own store, past the tutorial board, so the player's is untouched and the start buttons stand.
/// </summary>
public static class CardsGallery
{
    public static void BuildPause(Scene scene) => Build(scene, Pause);

    public static void BuildNotices(Scene scene) => Build(scene, Notices);

    private static void Build(Scene scene, Func<Scene, IEnumerator> run)
    {
        scene.prefs = new MemoryPreferences();
        scene.prefs.SetInt(Keys.Of(LocalData.Tutorial), 1);
        GameSceneBuilder.Build(scene);
        scene.CreateObject("GalleryScript").AddComponent<Script>().run = run;
    }

    private static IEnumerator Pause(Scene scene)
    {
        while (scene.GetService<GameManager>() is null) yield return null;
        yield return new WaitForSeconds(4f);
        scene.GetService<PauseOverlay>()?.Show();
    }

    private static IEnumerator Notices(Scene scene)
    {
        while (scene.GetService<GameManager>() is null) yield return null;
        yield return new WaitForSeconds(4f);
        // Shown again and again: the line goes away by itself after a few seconds.
        while (true)
        {
            (scene.FindComponent<OpenNotice>() ?? NoticesScene.BuildOpenNotice(scene)).Show("the privacy page");
            yield return new WaitForSeconds(OpenNotice.ShowSeconds - 0.5f);
        }
    }

    private sealed class Script : Component
    {
        public Func<Scene, IEnumerator>? run;

        protected override void Start()
        {
            if (run is not null) StartCoroutine(run(scene));
        }
    }
}
