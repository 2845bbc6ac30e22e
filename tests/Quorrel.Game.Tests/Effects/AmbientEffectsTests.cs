/*
 * Checks the small always-on effects by building real objects in a scene, advancing it with a
 * headless host and reading back scales, colours, mesh vertices and positions. The fixture owns
 * one scene and one host; xUnit makes a new fixture for each test case, so nothing carries over
 * between cases. Most tests follow one path: build the object, add the effect, step one frame so
 * the effect starts, then step a known time and compare. The frame is 1/60 s, so waits carry a
 * small margin over the effect's own time. Rotations are compared through the quaternion helper at
 * the end.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Effects;

namespace Quorrel.Game.Tests.Effects;

public class AmbientEffectsTests : IDisposable
{
    private readonly Scene scene = new(21);
    private readonly HeadlessHost host;

    /// <summary>
    /// The host is made here because a field initializer cannot read another instance field such as
    /// scene.
    /// </summary>
    public AmbientEffectsTests() => host = new HeadlessHost(scene);

    /// <summary>
    /// xUnit calls this after each test case, also after a failed one, so the objects of one case
    /// do not outlive it.
    /// </summary>
    public void Dispose() => scene.DestroyAll();

    /// <summary>
    /// Compares by straight-line distance, so the error on all three axes together must stay under
    /// 0.0001. Tweened values need this slack; values that must be restored bit for bit use
    /// Assert.Equal instead.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_quick_press_and_slide_off_a_button_ends_at_full_size()
    {
        var canvas = Ui.CreateCanvas(scene, "UI", new Vector2(540, 960));
        var button = Ui.CreateButton(canvas.transform, "Button", "GO", new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100), Color.White);
        button.gameObject.AddComponent<ButtonEffect>();
        host.Step();
        var at = button.GetComponent<RectTransform>()!.screenPosition;

        host.Press(at);
        host.Step(3);
        // Proves the grow is under way, so the slide-off that follows really interrupts a running
        // animation.
        Assert.True(button.transform.localScale.X > 1.01f);
        // The button is 200 wide, so its edge lies 100 from the centre and an offset of 400 is
        // well outside it. The release comes out there too, so the button gets no release over
        // itself.
        host.MoveTo(at + new Vector2(400, 0)); // off the button before the grow ends
        host.Step();
        host.Release(at + new Vector2(400, 0));
        host.StepSeconds(ButtonEffect.TIME + 0.05);
        Near(Vector3.One, button.transform.localScale);

        // Held to the end it stands at 1.2; switched off it goes back to 1.
        host.Press(at);
        host.StepSeconds(ButtonEffect.TIME + 0.05);
        Near(new Vector3(1.2f), button.transform.localScale);
        button.gameObject.SetActive(false);
        host.Release(at);
        // The release and this wait come after the switch-off, so a grow or shrink left running
        // would show up as a scale other than 1.
        host.StepSeconds(ButtonEffect.TIME + 0.05);
        Near(Vector3.One, button.transform.localScale);
    }

    [Fact]
    public void A_pulse_switched_off_midway_restores_the_exact_scale_it_started_from()
    {
        var go = scene.CreateObject("Star");
        // An uneven scale, so that an effect resetting to 1 or to one common factor would be
        // caught.
        go.transform.localScale = new Vector3(0.8f, 0.7f, 1f);
        var jump = go.AddComponent<EffectJump>();
        host.StepSeconds(1.6);
        Assert.NotEqual(new Vector3(0.8f, 0.7f, 1f), go.transform.localScale);

        go.SetActive(false);
        // Exact equality, with no step in between: the scale must be put back during SetActive
        // itself and from the stored value, not worked out backwards from the pulse.
        Assert.Equal(new Vector3(0.8f, 0.7f, 1f), go.transform.localScale);
        // Time runs on while the object is off, to show that no leftover tween writes to the scale
        // afterwards.
        host.StepSeconds(0.5);
        Assert.Equal(new Vector3(0.8f, 0.7f, 1f), go.transform.localScale);
        Assert.Equal(new Vector3(0.8f, 0.7f, 1f), jump._rootScale);
    }

    [Fact]
    public void The_clock_fills_in_five_seconds_and_empties_in_five()
    {
        var canvas = Ui.CreateCanvas(scene, "UI");
        var img = Ui.CreateImage(canvas.transform, "Clock", new Vector2(0.5f), Vector2.Zero, new Vector2(100), Color.White);
        img.gameObject.AddComponent<ClockEffect>()._image = img;
        host.Step();
        Assert.Equal(0f, img.fillAmount, 2);
        // Half of five seconds gives 0.5, five seconds give 1, and 7.5 seconds give 0.5 again on
        // the way down. Rounding to one decimal absorbs the extra start frame, which is worth only
        // about 0.003.
        host.StepSeconds(2.5);
        Assert.Equal(0.5f, img.fillAmount, 1);
        host.StepSeconds(2.5);
        Assert.Equal(1f, img.fillAmount, 1);
        host.StepSeconds(2.5);
        Assert.Equal(0.5f, img.fillAmount, 1);
    }

    [Fact]
    public void Rotate_spins_about_the_vertical_at_a_hundred_degrees_a_second()
    {
        var go = scene.CreateObject("Spinner");
        go.transform.eulerAngles = new Vector3(10f, 20f, 0f);
        go.AddComponent<Rotate>();
        host.Step(); // the first frame takes the pose
        // The angle is read after the first frame rather than taken as 20, so the check does not
        // depend on whether that frame already turns the object. Half a second at 100 degrees a
        // second then adds 50.
        float y0 = go.GetComponent<Rotate>()!.angle.Y;
        host.StepSeconds(0.5);
        Assert.Equal(y0 + 50f, go.GetComponent<Rotate>()!.angle.Y, 2);
        // Also checks that the tilt of 10 about X survives the spin, which the angle field's Y
        // alone would not show.
        Near(Euler.ToQuaternion(new Vector3(10f, y0 + 50f, 0f)).AsVector(), go.transform.rotation.AsVector());
    }

    /// <summary>
    /// The expected ratio is 1 - |x| / maxDistance, held at 0 from below: -3 of 4 gives 1 - 0.75 =
    /// 0.25, and 9 of 4 would be negative and gives 0. A distance of 0 cannot be divided by and
    /// yields 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, 1f)]
    [InlineData(2f, 4f, 0.5f)]
    [InlineData(-3f, 4f, 0.25f)]
    [InlineData(4f, 4f, 0f)]
    [InlineData(9f, 4f, 0f)]   // beyond the distance
    [InlineData(3f, 0f, 1f)]   // no distance configured: the scale stays, never NaN
    public void The_side_scale_falls_from_one_at_the_centre_to_nothing_at_the_distance(float x, float maxDistance, float ratio) =>
        Assert.Equal(ratio, ScaleRealTimeEffect.Ratio(x, maxDistance), 5);

    [Fact]
    public void The_side_scale_acts_only_on_moves_of_more_than_a_tenth()
    {
        var go = scene.CreateObject("Card");
        var fx = go.AddComponent<ScaleRealTimeEffect>();
        // Without the tween the scale is written at once, so one step is enough to read the
        // result.
        fx._isTween = false;
        fx._maxDistance = 4f;
        go.transform.position = new Vector3(2f, 0f, 0f);
        host.Step();
        // At x = 2 of 4 the ratio is 0.5. It goes to X and Y only; Z stays 1.
        Near(new Vector3(0.5f, 0.5f, 1f), go.transform.localScale);

        // A move of 0.09 is under the threshold. Had it been acted on, the scale would be 1 - 2.09
        // / 4 = 0.4775, far enough from 0.5 for Near to notice.
        go.transform.position = new Vector3(2.09f, 0f, 0f);
        host.Step(3);
        Near(new Vector3(0.5f, 0.5f, 1f), go.transform.localScale);
        go.transform.position = new Vector3(4.5f, 0f, 0f);
        host.Step();
        Near(new Vector3(0f, 0f, 1f), go.transform.localScale);

        // With its tween it eases there over 0.2 s.
        fx._isTween = true;
        go.transform.position = new Vector3(0f, 0f, 0f);
        host.Step();
        // One frame after the move the scale must still be on its way; a value of 1 here would
        // mean the tween was skipped.
        Assert.True(go.transform.localScale.X < 1f);
        host.StepSeconds(0.25);
        Near(Vector3.One, go.transform.localScale);
    }

    /// <summary>
    /// A word starts right after a space, and each space ends a word even when nothing stands
    /// before it. So "END " yields a second word at index 4 with length 0, and an empty text yields
    /// one empty word rather than none.
    /// </summary>
    [Theory]
    [InlineData("HELLO", new[] { 0 }, new[] { 5 })]
    [InlineData("A B", new[] { 0, 2 }, new[] { 1, 1 })]
    [InlineData("A  B", new[] { 0, 2, 3 }, new[] { 1, 0, 1 })] // two spaces: an empty word
    [InlineData("", new[] { 0 }, new[] { 0 })]
    [InlineData("END ", new[] { 0, 4 }, new[] { 3, 0 })]
    public void Words_are_split_at_spaces(string text, int[] starts, int[] lengths)
    {
        var w = scene.CreateObject("Title").AddComponent<WordWobble>();
        // Four words go in first, so that entries surviving the second split would make the arrays
        // longer than expected.
        w.SplitWords("SOME OLD WORDS HERE");
        w.SplitWords(text);
        Assert.Equal(starts, w.wordIndexes);
        Assert.Equal(lengths, w.wordLengths); // nothing left of the old split
        Assert.Equal(text.Length, w.cacheTextLenght);
    }

    [Fact]
    public void Each_word_bobs_on_its_own_path_and_an_empty_word_moves_nothing()
    {
        var canvas = Ui.CreateCanvas(scene, "UI");
        var label = Ui.CreateLabel(canvas.transform, "Title", "AB  CD", new Vector2(0.5f), Vector2.Zero, new Vector2(800, 100), 40);
        var w = label.gameObject.AddComponent<WordWobble>();
        host.Step();
        host.Step();
        // A second mesh is laid out from the same label and rectangle without the wobble.
        // Subtracting it leaves only the offset the effect added.
        var laidOut = new TextMesh();
        MonospaceTextLayout.Instance.Build(label, label.GetComponent<RectTransform>()!.rect, laidOut);
        float t = scene.time.time;
        Vector3 Moved(int ch) => label.textMesh.vertices[TextMesh.VertexIndexOf(ch)] - laidOut.vertices[TextMesh.VertexIndexOf(ch)];
        // The word's index is added to the time. "AB  CD" splits into AB, an empty word and CD, so
        // CD is word 2 and moves by Wobble(t + 2); the empty word still uses up index 1.
        Vector2 first = WordWobble.Wobble(t), third = WordWobble.Wobble(t + 2);
        Near(new Vector3(first, 0f), Moved(0));
        Near(new Vector3(first, 0f), Moved(1));
        Near(Vector3.Zero, Moved(2)); // the spaces belong to no word
        Near(Vector3.Zero, Moved(3));
        Near(new Vector3(third, 0f), Moved(4));
        Near(new Vector3(third, 0f), Moved(5));
        Assert.True(label.meshEdited);

        // A longer text is split again.
        label.text = "ABC DEF GH";
        host.Step();
        Assert.Equal(new[] { 3, 3, 2 }, w.wordLengths);
    }

    [Theory]
    [InlineData(5, "+5")]
    [InlineData(0, "0")]
    [InlineData(-3, "-3")] // a loss reads with one minus sign
    public void A_score_pop_up_shows_gains_with_a_plus(int value, string shown)
    {
        var canvas = Ui.CreateCanvas(scene, "UI");
        var label = Ui.CreateLabel(canvas.transform, "Pop", "", new Vector2(0.5f), Vector2.Zero, new Vector2(200, 80));
        var fx = label.gameObject.AddComponent<ScoreEffect>();
        fx._scoreText = label;
        fx.UpdateValue(value, new Vector3(1, 2, 0));
        Assert.Equal(shown, label.text);
        Assert.Equal(new Vector3(1, 2, 0), fx._position);
    }

    [Fact]
    public void A_score_pop_up_rises_a_hundred_units_fades_and_removes_itself()
    {
        var go = scene.CreateObject("Pop");
        var canvas = Ui.CreateCanvas(scene, "UI");
        var label = Ui.CreateLabel(canvas.transform, "Text", "+3", new Vector2(0.5f), Vector2.Zero, new Vector2(200, 80));
        // Starts invisible, so the alpha of 1 read later must come from the effect's own fade-in.
        label.alpha = 0f;
        var fx = go.AddComponent<ScoreEffect>();
        fx._scoreText = label;
        fx._position = new Vector3(0, 50, 0);
        host.Step();
        Assert.True(go.transform.localScale.X < 0.2f); // grows in from nothing
        host.StepSeconds(0.55);
        Near(Vector3.One, go.transform.localScale);
        Assert.Equal(1f, label.alpha, 2);
        // The label hangs under the canvas and not under go, so its final alpha can still be
        // checked once go is destroyed. The height ends at the starting 50 plus 100 = 150.
        host.StepSeconds(2.5);
        Assert.True(go.destroyed);
        Assert.Equal(150f, go.transform.localPosition.Y, 3);
        Assert.Equal(0f, label.alpha, 2);
    }

    /// <summary>
    /// The reference 1080 x 1920 has a width-to-height ratio of 0.5625, the same as 540 x 960. 1000
    /// x 960 is about 1.04 and gets 0.75; 400 x 960 is about 0.42 and gets 0. The weight of 0.5 set
    /// beforehand is overwritten in all three rows.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0f)]     // the reference's own shape
    [InlineData(1000, 960, 0.5f, 0.75f)] // wider
    [InlineData(400, 960, 0.5f, 0f)]     // narrower
    public void The_UI_layer_leans_on_the_height_only_on_wider_screens(int w, int h, float before, float after)
    {
        scene.screen.Resize(w, h);
        var canvas = Ui.CreateCanvas(scene, "UI", new Vector2(1080, 1920), before);
        canvas.gameObject.AddComponent<CanvasScalerMatch>();
        host.Step();
        Assert.Equal(after, canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight);
    }

    [Theory]
    [InlineData(1f, 0.3f, 0.3f)]
    [InlineData(0.75f, 0.3f, 0.75f)] // taken only while the weight is exactly 1
    public void A_given_match_weight_replaces_only_a_weight_of_one(float now, float given, float after)
    {
        var canvas = Ui.CreateCanvas(scene, "UI", new Vector2(1080, 1920), 0f);
        var m = canvas.gameObject.AddComponent<CanvasScalerMatch>();
        // The component picks its own weight in this frame, so the weight under test has to be set
        // afterwards or it would be overwritten.
        host.Step();
        m.canvasScaler!.matchWidthOrHeight = now;
        m.ChangeScaler(given);
        Assert.Equal(after, m.canvasScaler.matchWidthOrHeight);
    }
}

internal static class QuaternionExtensions
{
    /// <summary>
    /// q and -q describe the same rotation, so the sign is flipped to make W non-negative before
    /// comparing. For a unit quaternion X, Y and Z then fix the size of W, and it can be dropped.
    /// </summary>
    public static Vector3 AsVector(this Quaternion q) => q.W < 0 ? new Vector3(-q.X, -q.Y, -q.Z) : new Vector3(q.X, q.Y, q.Z);
}
