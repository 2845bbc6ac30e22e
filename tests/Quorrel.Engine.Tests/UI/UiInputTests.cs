/*
 * Drives the UI the way a player would: the headless host is given presses, moves and releases,
 * typed input is queued on UiEvents, and a step lets the scene react. Each test gets its own scene
 * from Make, adds controls whose listeners write to a list, then checks that list along with the
 * controls' state. Input has to be followed by a step before its effect is checked, and a sliding
 * page needs a further half second of steps to come to rest.
 */
using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Engine.Tests.UI;

public class UiInputTests
{
    // The screen is the reference resolution, so canvas units are pixels.
    private static (Scene scene, HeadlessHost host, Canvas canvas) Make()
    {
        var scene = new Scene();
        scene.screen.Resize(1080, 1920);
        var canvas = Ui.CreateCanvas(scene, "ui");
        var host = new HeadlessHost(scene);
        host.Step();
        return (scene, host, canvas);
    }

    /// <summary>
    /// The anchor is the bottom-left corner, and at a scale of one pos is also the pixel at the
    /// button's centre. A button at (300, 300) therefore covers x 200 to 400 and y 250 to 350.
    /// </summary>
    private static Button AddButton(Transform parent, string name, Vector2 pos, List<string> log)
    {
        var b = Ui.CreateButton(parent, name, null, Vector2.Zero, pos, new Vector2(200, 100), Color.White);
        b.onClick.AddListener(() => log.Add(name));
        b.onPointerEnter.AddListener(() => log.Add(name + ":enter"));
        b.onPointerExit.AddListener(() => log.Add(name + ":exit"));
        return b;
    }

    /// <summary>
    /// Press and release get a step each, so the button sees the finger go down in one frame and up
    /// in a later one.
    /// </summary>
    private static void Tap(HeadlessHost host, Vector2 p)
    {
        host.Press(p);
        host.Step();
        host.Release(p);
        host.Step();
    }

    [Fact]
    public void A_tap_reaches_the_topmost_button_only()
    {
        var (_, host, canvas) = Make();
        var log = new List<string>();
        AddButton(canvas.transform, "below", new Vector2(300, 300), log);
        AddButton(canvas.transform, "above", new Vector2(350, 300), log);
        // The buttons span x 200 to 400 and 250 to 450, so 330 lies in both and 210, used below,
        // in the lower one only.
        Tap(host, new Vector2(330, 300));
        Assert.Equal(["above:enter", "above:exit", "above"], log);
        log.Clear();
        Tap(host, new Vector2(210, 300));
        Assert.Equal(["below:enter", "below:exit", "below"], log);
    }

    public static TheoryData<string> Blockers => ["not interactable", "group not interactable"];

    [Theory]
    [MemberData(nameof(Blockers))]
    public void A_control_that_cannot_act_still_stops_the_touch(string how)
    {
        var (_, host, canvas) = Make();
        var log = new List<string>();
        AddButton(canvas.transform, "below", new Vector2(300, 300), log);
        var top = AddButton(canvas.transform, "above", new Vector2(300, 300), log);
        if (how == "not interactable") top.interactable = false;
        else top.gameObject.AddComponent<CanvasGroup>().interactable = false;
        Tap(host, new Vector2(300, 300));
        Assert.DoesNotContain("above", log);
        Assert.DoesNotContain("below", log);
        // Not even an enter reaches the lower button: the blocked one takes the whole touch
        // instead of passing it on.
        Assert.DoesNotContain("below:enter", log);
    }

    [Fact]
    public void Switched_off_graphics_and_non_blocking_groups_let_touches_through()
    {
        var (_, host, canvas) = Make();
        var log = new List<string>();
        AddButton(canvas.transform, "below", new Vector2(300, 300), log);
        // Created after the button, so it lies on top, and at 4000 units a side it covers the 1080
        // by 1920 screen.
        var dim = Ui.CreateImage(canvas.transform, "dim", new Vector2(0.5f), Vector2.Zero, new Vector2(4000), Color.Black);
        Tap(host, new Vector2(300, 300));
        Assert.Empty(log); // the dimming image catches it
        dim.enabled = false;
        Tap(host, new Vector2(300, 300));
        Assert.Contains("below", log);
        log.Clear();
        // The image is switched on again first, so that only the group's setting can explain the
        // touch getting through.
        dim.enabled = true;
        dim.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        Tap(host, new Vector2(300, 300));
        Assert.Contains("below", log);
    }

    [Fact]
    public void A_higher_canvas_lies_on_top_whatever_the_creation_order()
    {
        var (scene, host, low) = Make();
        var log = new List<string>();
        var high = Ui.CreateCanvas(scene, "popups", sortingOrder: 5);
        AddButton(high.transform, "popup", new Vector2(300, 300), log);
        // Added after the popup button at the same spot, so the popup cannot win by being the
        // newer button.
        AddButton(low.transform, "game", new Vector2(300, 300), log);
        host.Step();
        Tap(host, new Vector2(300, 300));
        Assert.Contains("popup", log);
        Assert.DoesNotContain("game", log);
        Assert.True(UiEvents.For(scene).Raycast(new Vector2(300, 300))!.name == "popup");
    }

    [Fact]
    public void A_click_needs_the_release_over_the_pressed_button_and_the_finger_leaving_is_reported()
    {
        var (_, host, canvas) = Make();
        var log = new List<string>();
        AddButton(canvas.transform, "b", new Vector2(300, 300), log);
        host.Press(new Vector2(300, 300));
        host.Step();
        host.MoveTo(new Vector2(700, 700));
        host.Step();
        host.Release(new Vector2(700, 700));
        host.Step();
        Assert.Equal(["b:enter", "b:exit"], log);

        log.Clear();
        host.Press(new Vector2(300, 300));
        host.Step();
        host.MoveTo(new Vector2(700, 700));
        host.Step();
        // Coming back before the release enters the button again, and the click still counts
        // although the finger had left.
        host.MoveTo(new Vector2(310, 300));
        host.Step();
        host.Release(new Vector2(310, 300));
        host.Step();
        Assert.Equal(["b:enter", "b:exit", "b:enter", "b:exit", "b"], log);
    }

    [Fact]
    public void Toggles_flip_on_a_tap_and_show_their_mark_while_on()
    {
        var (_, host, canvas) = Make();
        var t = Ui.CreateToggle(canvas.transform, "mute", Vector2.Zero, new Vector2(300, 300), 100, Color.White, Color.Black);
        var changes = new List<bool>();
        t.onValueChanged.AddListener(changes.Add);
        Tap(host, new Vector2(300, 300));
        Assert.True(t.isOn);
        Assert.True(t.graphic!.enabled);
        Tap(host, new Vector2(300, 300));
        Assert.False(t.graphic.enabled);
        // Sets the state without raising onValueChanged, so the list stays at the two taps.
        t.SetIsOnWithoutNotify(true);
        Assert.Equal([true, false], changes);
    }

    [Fact]
    public void A_text_box_takes_typed_digits_until_enter_or_a_tap_elsewhere()
    {
        var (scene, host, canvas) = Make();
        var field = Ui.CreateInputField(canvas.transform, "amount", Vector2.Zero, new Vector2(400, 300), new Vector2(400, 100), Color.White, null, "Amount");
        field.contentType = InputContentType.IntegerNumber;
        field.characterLimit = 4;
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        var events = UiEvents.For(scene);
        Assert.True(field.placeholder!.enabled);

        Tap(host, new Vector2(400, 300));
        Assert.True(field.isFocused);
        // Filtering comes before the limit: the letter and the dot take up no room, so 1, 2, 3 and
        // 4 are kept and 5 is refused. Cutting first would leave 123.
        foreach (char c in "12a3.45") events.QueueCharacter(c);
        host.Step();
        Assert.Equal("1234", field.text); // letters and the dot filtered out, cut at four
        Assert.Equal("1234", field.textComponent!.text);
        Assert.False(field.placeholder.enabled);
        // Both keys are handled in one step and in the order queued: the backspace turns 1234 into
        // 123, then Enter ends the edit with that text.
        events.QueueKey(UiKey.Backspace);
        events.QueueKey(UiKey.Enter);
        host.Step();
        Assert.Equal(["123"], ended);
        Assert.False(field.isFocused);

        Tap(host, new Vector2(400, 300));
        // This lies outside the box, which covers x 200 to 600 and y 250 to 350. Losing focus ends
        // the edit and reports the text even though nothing was typed.
        Tap(host, new Vector2(900, 1500));
        Assert.False(field.isFocused);
        Assert.Equal(["123", "123"], ended);
        events.QueueCharacter('9');
        host.Step();
        Assert.Equal("123", field.text); // nothing is focused: typing goes nowhere
    }

    [Fact]
    public void A_swipe_on_the_paged_view_turns_the_page_and_is_not_a_tap_on_a_cell()
    {
        var (_, host, canvas) = Make();
        var log = new List<string>();
        var view = Ui.CreatePagedScrollView(canvas.transform, "shop", new Vector2(0.5f), Vector2.Zero, new Vector2(800, 600),
            parent =>
            {
                var page = parent.gameObject.scene.CreateObject("page", parent);
                page.AddComponent<RectTransform>();
                AddButton(page.transform, "cell", new Vector2(400, 300), log);
                return page;
            });
        view.previousButton = Ui.CreateButton(canvas.transform, "prev", null, Vector2.Zero, new Vector2(100, 1700), new Vector2(100), Color.White);
        view.nextButton = Ui.CreateButton(canvas.transform, "next", null, Vector2.Zero, new Vector2(980, 1700), new Vector2(100), Color.White);
        var pages = new List<int>();
        view.onPageChanged.AddListener(pages.Add);
        for (int i = 0; i < 3; i++) view.AddPageAtBack();
        host.Step();
        Assert.False(view.previousButton.interactable);

        // Over the first page's cell: the view sits at canvas x 140..940, the cell at 440 on screen.
        host.Swipe(new Vector2(440, 960), new Vector2(140, 960), 6);
        // The page number has changed by the end of the swipe; the content slides there
        // afterwards, hence the half second before its position is read.
        Assert.Equal(1, view.currentPage);
        Assert.DoesNotContain("cell", log);
        host.StepSeconds(0.5);
        // One page is as wide as the view, 800 units, so page n rests at -800 times n.
        Assert.Equal(-800f, view.content.anchoredPosition.X);

        // A tap still clicks the cell now in view.
        Tap(host, new Vector2(440, 960));
        Assert.Contains("cell", log);

        Tap(host, new Vector2(980, 1700));
        Tap(host, new Vector2(980, 1700)); // already on the last page: stays
        Assert.Equal(2, view.currentPage);
        Assert.False(view.nextButton.interactable);
        host.StepSeconds(0.5);
        Assert.Equal(-1600f, view.content.anchoredPosition.X);

        // A short drag springs back to the same page.
        host.Swipe(new Vector2(440, 960), new Vector2(480, 960), 4);
        // The drag covered 40 of the page's 800 units, against 300 for the swipe that turned it.
        host.StepSeconds(0.5);
        Assert.Equal(2, view.currentPage);
        Assert.Equal(-1600f, view.content.anchoredPosition.X);
        // The extra tap on the last page and the short drag raised no event.
        Assert.Equal([1, 2], pages);
    }
}
