/*
 * Watches the start buttons from the first frame of the real game scene until play can begin, for
 * a fresh store and for one with the tutorial done. The fresh store must not show a button in any
 * watched frame, while the other must show them when play is ready.
 */
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Scenes;
using Quorrel.Game.Screens;
using Quorrel.Game.Targets;
using Quorrel.Game.Tests.Core;

namespace Quorrel.Game.Tests.Screens;

/// <summary>The start buttons from the very first frame: never seen on a fresh install's tutorial run, standing for a returning player.</summary>
[Collection("Game")]
public class StartButtonsFirstFrameTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_start_buttons_never_show_before_the_tutorial_board(bool returning)
    {
        using var store = new TempStore();
        if (returning) store.prefs.SetInt(Keys.Of(LocalData.Tutorial), 1);
        var scene = new Scene(3) { prefs = store.prefs, resources = new FolderResources(Path.Combine(AppContext.BaseDirectory, "Resources")) };
        var gm = GameSceneBuilder.Build(scene);
        try
        {
            var ui = scene.FindComponent<UIController>()!;
            var buttons = ui.moreStartButtons.Append(ui.shop!).Append(ui.statistic!).ToList();
            // Pins the number of buttons, so that an empty list cannot let the checks below pass
            // with nothing examined.
            Assert.Equal(3, buttons.Count);
            var host = new HeadlessHost(scene);
            int shownFrames = 0;
            bool ready = host.StepUntil(() =>
            {
                // The condition doubles as a probe that counts frames with a visible button;
                // activeInHierarchy also takes hidden parents into account.
                if (buttons.Any(b => b.gameObject.activeInHierarchy)) shownFrames++;
                return gm.KnifeThrowBehavior is Quorrel.Game.Throwing.KnifeThrowBehavior { canControl: true } && gm.Obstacle is { } b && !scene.tweens.IsTweening(b.parent);
            }, 600);
            Assert.True(ready, "no knife after the loading screen");
            if (returning) Assert.All(buttons, b => Assert.True(b.gameObject.activeInHierarchy));
            else Assert.Equal(0, shownFrames);
        }
        finally
        {
            // Runs before the store declared above is disposed, so the scene is gone while its
            // preferences still exist.
            scene.DestroyAll();
        }
    }
}
