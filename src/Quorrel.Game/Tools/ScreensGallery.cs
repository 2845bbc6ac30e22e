using System.Collections;
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Effects;
using Quorrel.Game.Screens;
using Quorrel.Game.Scenes;

namespace Quorrel.Game.Tools;

/// <summary>
/// The "screens" gallery page: the game scene with its screens, driven through the game object's events in a
/// 34-second loop. Seconds: 0 start screen (the swipe hint comes at 5); 6 a streak climbs through the four score
/// styles with combo texts and bug words, a hit every 0.75 s; 18 the continue popup counts down; 22 declined: the
/// lose popup with a new best (an ordinary score every other loop); 25 the menu; 29.5 the exit confirmation; 34 again. Runs on its own store, so the player's is untouched.
/// </summary>
public static class ScreensGallery
{
    public const float Loop = 34f;

    public static void Build(Scene scene)
    {
        scene.prefs = new MemoryPreferences();
        // A returning player's screen: past the tutorial board, so the start buttons show.
        scene.prefs.SetInt(Keys.Of(LocalData.Tutorial), 1);
        GameSceneBuilder.Build(scene);
        scene.CreateObject("ScreensTour").AddComponent<ScreensTour>();
    }

    private sealed class ScreensTour : Component
    {
        protected override void Start() => StartCoroutine(Tour());

        private IEnumerator Tour()
        {
            while (scene.GetService<GameManager>() is null || scene.GetService<UIController>() is null || scene.GetService<PopUpController>() is null) yield return null;
            var gm = scene.GetService<GameManager>()!;
            var ui = scene.GetService<UIController>()!;
            var pc = scene.GetService<PopUpController>()!;
            for (int loop = 0; ; loop++)
            {
                float start = time.time;
                // Every other loop the run falls short of the stored best.
                scene.prefs.SetInt(Keys.Of(LocalData.HighestScore), loop % 2 == 0 ? 0 : 99);
                gm.isStreak = false;
                gm.countStreak = 0;
                gm.score = 0;
                Log.Info($"[gallery] start screen at frame {time.frameCount}");
                yield return Until(start + 6f);

                // The player has touched the screen by now.
                ui.Tutorial?.SetActive(false);
                for (int hit = 1; hit <= 16; hit++)
                {
                    gm.countStreak = hit;
                    gm.isStreak = hit >= 3;
                    gm.score += 1 + gm.bonusScore + (hit % 5 == 0 ? 1 : 0);
                    var board = BoardScreenPoint(scene);
                    if (hit > 2)
                        scene.GetService<FloatingTextController>()?.ShowFloatingText(hit - 2, board, FloatingTextType.Combo, 0f, false);
                    if (hit % 5 == 0)
                        scene.GetService<FloatingTextController>()?.ShowFloatingText(hit / 5, board + new Vector2(0, -160), FloatingTextType.BugKill, 0.2f, false);
                    if (hit is 4 or 7 or 10 or 14)
                        Log.Info($"[gallery] streak style {UIController.StreakFontIndex(hit)} (streak {hit}) at frame {time.frameCount}");
                    yield return Until(start + 6f + hit * 0.75f);
                }

                Log.Info($"[gallery] continue popup at frame {time.frameCount}");
                gm.RaiseShowContinuePopUp(answer => Log.Info($"[gallery] continue answered {answer}"));
                yield return Until(start + 22f);
                Log.Info($"[gallery] lose popup with a new best at frame {time.frameCount}");
                ui.OnClickReplayGame();
                yield return Until(start + 25f);

                gm.RaiseHideLosePopUp(_ => { });
                gm.isStreak = false;
                gm.countStreak = 0;
                gm.score = 0;
                ui.OnClickMenu();
                Log.Info($"[gallery] menu at frame {time.frameCount}");
                yield return Until(start + 28.5f);
                ui.OnClickCloseMenu();
                yield return Until(start + 29.5f);

                // What the back key does.
                pc.ShowPopup(PopupType.ConfirmExit, true, false);
                Log.Info($"[gallery] exit confirmation at frame {time.frameCount}");
                yield return Until(start + 32.5f);
                ui.OnClickCloseExitGame();
                yield return Until(start + Loop);
            }
        }

        private WaitUntil Until(float t) => new(() => time.time >= t);
    }

    /// <summary>The board's screen point moved 100 pixels toward the screen centre on each axis, as the play flow places combo texts.</summary>
    public static Vector2 BoardScreenPoint(Scene scene)
    {
        var cam = scene.mainCamera;
        var p = cam is null ? Vector3.Zero : cam.WorldToScreenPoint(SceneLayout.BoardPosition);
        float cx = scene.screen.width * 0.5f, cy = scene.screen.height * 0.5f;
        return new Vector2(p.X + MathF.Sign(cx - p.X) * 100f, p.Y + MathF.Sign(cy - p.Y) * 100f);
    }
}
