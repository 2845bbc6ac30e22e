using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Scenes;
using Quorrel.Game.Screens;

namespace Quorrel.Game.Tools;

/// <summary>Look-at pages of the outreach overlays over the game scene; the pages themselves unlock and store nothing.</summary>
public static class OutreachGallery
{
    /// <summary>The achievements screen as the client has it, and an unlock card a moment later.</summary>
    public static void BuildAchievements(Scene scene)
    {
        GameSceneBuilder.Build(scene);
        scene.CreateObject("GalleryScript").AddComponent<Script>().run = s => Achievements(s);
    }

    /// <summary>An unlock card over play.</summary>
    public static void BuildToast(Scene scene)
    {
        GameSceneBuilder.Build(scene);
        scene.CreateObject("GalleryScript").AddComponent<Script>().run = s => Toast(s);
    }

    /// <summary>The review dialog, its answer going nowhere.</summary>
    public static void BuildReview(Scene scene)
    {
        // A returning player's screen, kept apart from the stored progress: past the tutorial, so no swipe hint
        // shows through under the dialog.
        scene.prefs = new MemoryPreferences();
        scene.prefs.SetInt(Keys.Of(LocalData.Tutorial), 1);
        GameSceneBuilder.Build(scene);
        scene.CreateObject("GalleryScript").AddComponent<Script>().run = s => Review(s);
    }

    private static System.Collections.IEnumerator Achievements(Scene scene)
    {
        yield return null;
        scene.FindComponent<AchievementsScreen>()?.Show();
    }

    private static System.Collections.IEnumerator Toast(Scene scene)
    {
        yield return new WaitForSeconds(0.5f);
        var book = Platform.Services.Achievements(scene);
        var a = book.Get(Platform.AchievementNames.GettingGood);
        scene.FindComponent<AchievementToast>()?.Enqueue(a with { unlocked = true });
    }

    private static System.Collections.IEnumerator Review(Scene scene)
    {
        yield return null;
        scene.FindComponent<ReviewDialog>()?.Show(_ => { });
    }

    private sealed class Script : Component
    {
        public Func<Scene, System.Collections.IEnumerator>? run;
        protected override void Start()
        {
            if (run is not null) StartCoroutine(run(scene));
        }
    }
}
