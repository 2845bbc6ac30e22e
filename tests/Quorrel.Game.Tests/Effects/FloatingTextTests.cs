/*
 * Checks the pooled floating texts of the screens scene: which text is reused, what it says, how
 * large it grows and how long it stays. The constructor builds the scene and steps one frame
 * before a test asks for a text. Show then requests one through the controller and returns it, and
 * the test steps through its life: delay, grow, hold and vanish, the last taking half the grow
 * time. A text switches itself off at the end, and that makes it free for reuse.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Effects;
using Quorrel.Game.Scenes;

namespace Quorrel.Game.Tests.Effects;

/// <summary>
/// Classes in the same xUnit collection do not run at the same time, which matters for tests that
/// build the game's scenes with their single instances.
/// </summary>
[Collection("Game")]
public class FloatingTextTests : IDisposable
{
    private readonly Scene _scene = new(3);
    private readonly HeadlessHost _host;
    private readonly FloatingTextController _c;
    private static readonly Vector2 Board = new(270, 600);

    public FloatingTextTests()
    {
        _c = ScreensScene.Build(_scene).floatingTexts;
        _host = new HeadlessHost(_scene);
        _host.Step();
    }

    public void Dispose() => _scene.DestroyAll();

    /// <summary>
    /// Returns the last active text in list order. That is the one just shown only as long as no
    /// text further down the list is still active, so tests reuse texts in list order.
    /// </summary>
    private FloatingText Show(FloatingTextType type, int combo = 1, float delay = 0f, bool streak = false)
    {
        _c.ShowFloatingText(combo, Board, type, delay, streak);
        return _c.listFloatingText.Last(t => t.gameObject.activeSelf);
    }

    /// <summary>Seconds a text of these settings is on screen: grow, hold, vanish.</summary>
    private static double Life(FloatingText t) => t.duration + t.durationHolding + t.duration * 0.5;

    [Fact]
    public void A_busy_pool_grows_and_the_earliest_idle_text_of_the_kind_is_reused()
    {
        var a = Show(FloatingTextType.Combo);
        var b = Show(FloatingTextType.Combo);
        var bug = Show(FloatingTextType.BugKill);
        Assert.Equal(new FloatingText[] { a, b, bug }, _c.listFloatingText);
        Assert.NotSame(a, b);
        // A shown text becomes the last child of its parent. The check is repeated after the
        // reuse, when the other two texts have been shown again before it.
        Assert.Equal(_c.parent!.childCount - 1, bug.transform.GetSiblingIndex());

        _host.StepSeconds(Life(a) + 0.1);
        Assert.All(_c.listFloatingText, t => Assert.False(t.gameObject.activeSelf));
        Assert.All(_c.listFloatingText, t => Assert.False(t.isShow));
        Assert.Same(a, Show(FloatingTextType.Combo));
        Assert.Same(b, Show(FloatingTextType.Combo));
        Assert.Same(bug, Show(FloatingTextType.BugKill));
        Assert.Equal(3, _c.listFloatingText.Count);
        Assert.Equal(_c.parent.childCount - 1, bug.transform.GetSiblingIndex());
    }

    /// <summary>
    /// The rows stand on both sides of each limit: up to 3, up to 6, up to 10, then 11. 12, zero
    /// and negative combos share the font of 11 but end at 1.4 instead of 1.3.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1.0f)]
    [InlineData(3, 0, 1.0f)]
    [InlineData(4, 1, 1.1f)]
    [InlineData(6, 1, 1.1f)]
    [InlineData(7, 2, 1.2f)]
    [InlineData(10, 2, 1.2f)]
    [InlineData(11, 3, 1.3f)]
    [InlineData(12, 3, 1.4f)]
    [InlineData(0, 3, 1.4f)]
    [InlineData(-2, 3, 1.4f)]
    public void A_combo_text_takes_its_font_and_end_scale_from_the_combo(int combo, int font, float scale)
    {
        var t = (FloatingTextCombo)Show(FloatingTextType.Combo, combo);
        var fonts = new[] { t.textFontCombo3, t.textFontCombo6, t.textFontCombo10, t.textFontCombo11 };
        Assert.Same(fonts[font], t.text.font);
        Assert.Equal($"COMBO x{combo}", t.text.text);
        Assert.Equal(t.fontSize, (int)t.text.fontSize);
        Assert.Equal(Vector3.Zero, t.text.transform.localScale);
        _host.StepSeconds(t.duration + 0.02);
        Assert.Equal(scale, t.text.transform.localScale.X, 3);
        Assert.True(t.isShow);
    }

    /// <summary>
    /// Counts 1 to 4 have their own word; 5 and whatever falls outside the range, such as 0 or 9,
    /// get the last one.
    /// </summary>
    [Theory]
    [InlineData(1, "NICE!")]
    [InlineData(2, "GREAT!")]
    [InlineData(3, "FANTASTIC!")]
    [InlineData(4, "MARVELOUS!")]
    [InlineData(5, "AMAZING!")]
    [InlineData(0, "AMAZING!")]
    [InlineData(9, "AMAZING!")]
    public void A_bug_kill_shows_the_word_for_its_count_at_full_size(int combo, string word)
    {
        var t = Show(FloatingTextType.BugKill, combo);
        Assert.Equal(word, t.text.text);
        _host.StepSeconds(t.duration + 0.02);
        Assert.Equal(1f, t.text.transform.localScale.X, 3);
    }

    [Fact]
    public void The_text_starts_at_the_asked_screen_point_after_its_delay_and_a_bug_word_outside_a_streak_holds_half_a_second()
    {
        var t = Show(FloatingTextType.BugKill, 1, delay: 0.2f);
        Assert.Equal(Board.X, t.rectTransform.screenPosition.X, 2);
        Assert.Equal(Board.Y, t.rectTransform.screenPosition.Y, 2);
        Assert.Equal(FloatingTextController.BugKillHoldSeconds, t.durationHolding);
        _host.StepSeconds(0.15);
        Assert.Equal(Vector3.Zero, t.text.transform.localScale); // still waiting out the delay
        // Together with the 0.15 s already run this stops 0.05 s before the hold ends, so the text
        // must still be fully opaque. The next wait covers that rest, the vanish and a margin of
        // 0.1 s.
        _host.StepSeconds(0.05 + t.duration + t.durationHolding - 0.05);
        Assert.True(t.gameObject.activeSelf);
        Assert.Equal(1f, t.text.alpha);
        _host.StepSeconds(t.duration * 0.5 + 0.15);
        Assert.False(t.gameObject.activeSelf);
        Assert.Null(t.holdRoutine);
    }

    [Fact]
    public void A_hold_of_zero_vanishes_at_once_and_Init_on_a_showing_text_changes_nothing()
    {
        var t = Show(FloatingTextType.Combo, 2);
        // Changed while the text is still growing, so the hold length must be read only when the
        // grow ends.
        t.durationHolding = 0f;
        _host.StepSeconds(t.duration + 0.02);
        Assert.True(t.isShow);
        // The text is vanishing but still counts as shown, so Init must leave it alone. Neither
        // the wording nor the end time may change, as the wait below allows only for the rest of
        // the vanish.
        t.Init(9, new Vector2(10, 10), 0f);
        Assert.Equal("COMBO x2", t.text.text);
        _host.StepSeconds(t.duration * 0.5 + 0.05);
        Assert.False(t.gameObject.activeSelf);
    }
}
