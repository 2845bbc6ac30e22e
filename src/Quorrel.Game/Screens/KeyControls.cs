using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Core;

namespace Quorrel.Game.Screens;

/// <summary>
/// The screens without a mouse. In a popup the arrows (or W A S D, or the pad's d-pad) move a visible focus
/// between the controls a tap could reach, a focused slider takes left and right itself, and Enter, Space or the
/// pad's south button press the focused control, or the popup's main button while nothing is focused. Tab and
/// Shift+Tab (the pad's shoulder buttons) step through the controls in reading order everywhere, the start
/// screen's buttons too: there a focused button takes the press, and turning the aim puts the focus away. M flips
/// the sound, the pad's Start opens and closes the menu, F1 shows the controls card (the tuning panel instead in a
/// developer's run). A text box taking the typing gets the keys alone.
/// </summary>
public sealed class KeyControls : Component
{
    /// <summary>A developer's run: F1 slides the tuning panel instead of showing the controls card.</summary>
    public bool devTools;
    /// <summary>Opens and closes the controls card; set by the screen that holds it.</summary>
    public Action? toggleControlsCard;

    protected override void Update()
    {
        var focus = UiFocus.For(scene);
        focus.Refresh();
        if (UiEvents.For(scene).focusedInput is not null) return;
        if (PauseOverlay.Blocks(scene))
        {
            // The pad wakes a paused game as a key or a click does; that press does nothing else.
            if (input.pad.connected && input.pad.buttons != input.padBefore.buttons && input.pad.buttons != PadButtons.None)
                scene.GetService<PauseOverlay>()!.Resume();
            return;
        }
        bool popup = (scene.GetService<IOpenPopups>()?.openCount ?? 0) > 0;

        if (input.GetKeyDown(InputKey.F1))
        {
            if (devTools) scene.GetService<UIController>()?.OnClickShowAdjust();
            else toggleControlsCard?.Invoke();
        }
        if (input.GetKeyDown(InputKey.M)) KeyShortcuts.ToggleSound(scene);
        if (input.PadPressed(PadButtons.Start) && scene.GetService<UIController>() is { } ui) ToggleMenu(ui, popup);

        // Tab, and the pad's shoulder buttons for a player without a keyboard.
        int step = input.GetKeyDown(InputKey.Tab) ? (input.GetKey(InputKey.Shift) ? -1 : 1)
            : input.PadPressed(PadButtons.RightShoulder) ? 1 : input.PadPressed(PadButtons.LeftShoulder) ? -1 : 0;
        if (step != 0) focus.Step(step, MainButtons.For(scene).Front());
        // With no popup open the arrows aim the knife; there the focus moves by Tab alone.
        if (popup) Navigate(focus);
        else if (focus.focused is not null && Aiming()) focus.Hide();

        bool press = input.GetKeyDown(InputKey.Enter)
            || (popup || focus.focused is not null) && (input.GetKeyDown(InputKey.Space) || input.PadPressed(PadButtons.South));
        if (!press) return;
        if (focus.Press())
        {
            // On the start screen a press is one errand (the shop, the statistics): the keys go back to throwing.
            if (!popup) focus.Hide();
        }
        else if (popup) KeyShortcuts.PressMainButton(scene);
    }

    private bool Aiming() =>
        input.GetKey(InputKey.Left) || input.GetKey(InputKey.Right) || input.GetKey(InputKey.A) || input.GetKey(InputKey.D)
        || input.pad.connected && (MathF.Abs(input.pad.leftStick.X) > Throwing.KeyThrow.StickDeadZone
            || input.pad.Held(PadButtons.DpadLeft) || input.pad.Held(PadButtons.DpadRight));

    private void Navigate(UiFocus focus)
    {
        Vector2 dir = Vector2.Zero;
        if (input.GetKeyDown(InputKey.Left) || input.GetKeyDown(InputKey.A) || input.PadPressed(PadButtons.DpadLeft)) dir = -Vector2.UnitX;
        else if (input.GetKeyDown(InputKey.Right) || input.GetKeyDown(InputKey.D) || input.PadPressed(PadButtons.DpadRight)) dir = Vector2.UnitX;
        else if (input.GetKeyDown(InputKey.Up) || input.GetKeyDown(InputKey.W) || input.PadPressed(PadButtons.DpadUp)) dir = Vector2.UnitY;
        else if (input.GetKeyDown(InputKey.Down) || input.GetKeyDown(InputKey.S) || input.PadPressed(PadButtons.DpadDown)) dir = -Vector2.UnitY;
        if (dir == Vector2.Zero) return;
        var start = MainButtons.For(scene).Front();
        if (focus.focused is Slider slider && dir.Y == 0f)
        {
            slider.Step(dir.X > 0f ? 1 : -1);
            return;
        }
        if (focus.focused is { } from && dir.Y == 0f && PageOf(from) is { } pages && TurnPage(focus, from, pages, dir.X > 0f ? 1 : -1)) return;
        focus.Move(dir, start);
    }

    private static PagedScrollView? PageOf(Selectable s)
    {
        for (var t = s.transform.parent; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<PagedScrollView>() is { } v) return v;
        return null;
    }

    /// <summary>
    /// At the edge of a page of a paged grid, left and right turn the page and land on the same row of the next
    /// one; inside a page they move as anywhere else. False when the move stays within the page.
    /// </summary>
    private static bool TurnPage(UiFocus focus, Selectable from, PagedScrollView pages, int step)
    {
        UiRect at = UiFocus.ScreenRect(from);
        foreach (var s in focus.Reachable())
        {
            if (s == from || PageOf(s) != pages) continue;
            UiRect r = UiFocus.ScreenRect(s);
            bool sameRow = MathF.Abs(r.center.Y - at.center.Y) < at.height * 0.5f;
            if (sameRow && (r.center.X - at.center.X) * step > 0f) return false;
        }
        int next = pages.currentPage + step;
        if (next < 0 || next >= pages.pageCount) return false;
        pages.GoToPage(next, animate: false);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in focus.Reachable())
        {
            if (PageOf(s) != pages) continue;
            UiRect r = UiFocus.ScreenRect(s);
            // The same row, entered from the side the focus came from.
            float score = MathF.Abs(r.center.Y - at.center.Y) * 4f + r.center.X * step;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        if (best is null) return false;
        return focus.FocusOn(best);
    }

    private static void ToggleMenu(UIController ui, bool popupOpen)
    {
        if (!popupOpen)
        {
            ui.OnClickMenu();
            return;
        }
        if (ui.scene.GetService<PopUpController>() is { menuPopupAndroid: { } menu } popups && menu.gameObject.activeSelf
            && popups.currentPopup == menu)
            ui.OnClickCloseMenu();
    }
}
