using System.Collections;
using System.Globalization;
using Quorrel.Engine;
using Quorrel.Game.Config;
using Quorrel.Game.Core;
using Quorrel.Game.Platform;
using Quorrel.Game.Screens;

namespace Quorrel.Game.Outreach;

/// <summary>
/// The statistics screen: lifetime counters read afresh from the store at every opening, the hit and bug-kill
/// rates, and the title earned by the best score. It can share a capture of itself as drawn.
/// Before any throw the rates read "0.00%"; when no title row is reached the title line is empty.
/// </summary>
public sealed class Statistic : Component
{
    public const string ShareText = "Check out my stats for Quorrel!";

    public Label? textHighScore;
    public Label? textTotalKnifeThrow;
    public Label? textTotalHit;
    public Label? textHitPercent;
    public Label? textTotalBugKill;
    public Label? textBugKillPercent;
    public Label? textLongestStreak;
    public Label? Title;
    public GameObject? bgStatistic;
    public CanvasGroup? bgStatisticCanvas;
    public ConfigStatisticTitleRecord? config;
    public bool onHit;

    private IPreferences prefs => scene.prefs;

    protected override void OnEnable() => Fill();

    /// <summary>Fills the screen from the store; runs at every opening.</summary>
    public void Fill()
    {
        int best = prefs.GetInt(Keys.Of(LocalData.HighestScore));
        int throws = prefs.GetInt(Keys.Of(DefineEnum.COUNT_TOTAL_KNIFE_THROW));
        int hits = prefs.GetInt(Keys.Of(DefineEnum.COUNT_TOTAL_HIT));
        int bugs = prefs.GetInt(Keys.Of(DefineEnum.COUNT_BUGS_KILL));
        int streak = prefs.GetInt(Keys.Of(DefineEnum.COUNT_LONGEST_STREAK));

        var titles = scene.GetService<ConfigManager>()?.configStatisticTitle;
        config = titles?.RecordByHighScore(best);
        if (Title is not null) Title.text = config?.title ?? "";

        Set(textHighScore, best);
        Set(textTotalKnifeThrow, throws);
        Set(textTotalHit, hits);
        if (textHitPercent is not null) textHitPercent.text = Percent(hits, throws);
        Set(textTotalBugKill, bugs);
        if (textBugKillPercent is not null) textBugKillPercent.text = Percent(bugs, throws);
        Set(textLongestStreak, streak);

        if (bgStatistic is not null)
        {
            bgStatistic.SetActive(true);
            if (bgStatisticCanvas is not null)
            {
                Tween.Kill(bgStatisticCanvas);
                Tween.Fade(bgStatisticCanvas, 1f, 0.6f);
            }
        }
        onHit = false;
    }

    /// <summary>
    /// Per throw, in percent with two decimals. No throw yet reads "0.00%"; a store whose counts disagree
    /// (more hits than throws) still shows what the division gives.
    /// </summary>
    public static string Percent(int count, int throws)
    {
        float rate = throws > 0 ? (float)count / throws * 100f : 0f;
        return string.Format(CultureInfo.InvariantCulture, "{0:0.00}%", rate);
    }

    private static void Set(Label? label, int value)
    {
        if (label is not null) label.text = UIController.NumberText(value);
    }

    /// <summary>Lowers the popup count once per opening, however often it is pressed.</summary>
    public void OnClickClose()
    {
        if (onHit) return;
        if (scene.GetService<PopUpController>() is { } popups) popups.countPopup--;
        onHit = true;
    }

    public void OnClickShare() => StartCoroutine(TakeScreenshotAndShare());

    public IEnumerator TakeScreenshotAndShare()
    {
        SharedImage.Request(scene);
        yield return WaitForEndOfFrame.Instance;
        string? path = SharedImage.Write(scene);
        if (path is null) yield break;
        new ShareRequest(scene).AddFile(path).SetText(ShareText).SetCallback((_, _) => { }).Share();
    }
}
