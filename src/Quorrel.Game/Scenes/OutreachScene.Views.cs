/*
 * Builds the object trees of the reminder card, the achievements screen, the review dialog and the
 * unlock toast, and hands back the component that runs each. The methods share no state: each
 * takes the overlay canvas, creates its images and labels, attaches the component and fills in its
 * fields. The components are added before those fields are set, so they must not read them while
 * being added. The screen and the dialog are switched off as the last step, while the toast stays
 * active and waits at its hidden height.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Outreach;
using Quorrel.Game.Platform;
using Quorrel.Game.Screens;
using Quorrel.Game.Style;

namespace Quorrel.Game.Scenes;

// The outreach overlays' own objects; the components in Screens/ only run them.
public static partial class OutreachScene
{
    /// <summary>The reminder card, under a canvas; it hides itself at start when there is nothing to show.</summary>
    private static ReminderNote BuildReminderNote(Transform canvas)
    {
        // Over the board, clear of the top bar and of where swipes begin; it is gone before play needs the board.
        var card = Ui.CreateImage(canvas, "ReminderNote", new Vector2(0.5f, 1f), new Vector2(0, -720), new Vector2(900, 230),
            Palette.Paper, UiKit.Rounded);
        // Sits on the card itself, so the click handler below can be bound to it before its title
        // and body labels exist; both are set before the method returns.
        var note = card.gameObject.AddComponent<ReminderNote>();
        note.group = card.gameObject.AddComponent<CanvasGroup>();
        // Makes the whole card the button, so a tap anywhere on it dismisses the reminder.
        var button = card.gameObject.AddComponent<Button>();
        button.targetGraphic = card;
        button.onClick.AddListener(note.OnClickDismiss);
        var icon = Ui.CreateImage(card.transform, "Icon", new Vector2(0f, 1f), new Vector2(70, -62), new Vector2(64, 64), Palette.Amber, UiKit.Circle);
        // Takes no raycasts, so a tap on the icon reaches the card that carries the button.
        icon.raycastTarget = false;
        Ui.CreateLabel(icon.transform, "Bell", "!", new Vector2(0.5f), Vector2.Zero, new Vector2(64, 64), 44, FontAsset.DefaultBold, Color.White);
        note.title = Ui.CreateLabel(card.transform, "Title", SendNotification.Title, new Vector2(0f, 1f), new Vector2(400, -62),
            new Vector2(560, 60), 44, FontAsset.DefaultBold, Palette.Ink, TextAlignment.Left);
        // Starts empty; the component keeps the label so that the reminder's text can be put in
        // later.
        note.body = Ui.CreateLabel(card.transform, "Body", "", new Vector2(0.5f, 0f), new Vector2(0, 75), new Vector2(820, 110), 38,
            UiKit.Text, Palette.PaperInk, TextAlignment.Left);
        // Lets a long reminder break into lines inside the 820-unit width instead of running off
        // the card.
        note.body.wrap = true;
        return note;
    }


    /// <summary>The achievements screen, hidden, under a canvas.</summary>
    private static AchievementsScreen BuildAchievements(Transform canvas)
    {
        // The reference size is just a starting value; Stretch then ties the cover to its parent,
        // so the dimming also fills canvases of another shape.
        var dim = Ui.CreateImage(canvas, "AchievementsScreen", new Vector2(0.5f), Vector2.Zero, UiKit.ReferenceResolution, Palette.Dim.WithAlpha(0.82f));
        dim.GetComponent<RectTransform>()!.Stretch();
        var go = dim.gameObject;
        var screen = go.AddComponent<AchievementsScreen>();
        screen.group = go.AddComponent<CanvasGroup>();
        // The rows are created with the star, and the screen holds both marks so it can swap a
        // row's mark to match its state.
        screen.unlockedMark = OutreachSprites.Star;
        screen.lockedMark = OutreachSprites.Lock;

        var top = new Vector2(0.5f, 1f);
        var frame = PopupStyle.Panel(dim.transform, new Vector2(960, 1660), "ACHIEVEMENTS");
        var p = frame.transform;
        screen.summary = Ui.CreateLabel(p, "Summary", "", top, new Vector2(0, -PopupStyle.HeaderDepth - 42), new Vector2(900, 50), 38, UiKit.Text, Palette.TextSoft);

        // A row is 122 high and the step 134, which leaves a gap of 12; row 2 lies 268 below row
        // 0. The list does not scroll: the last row's centre is at 134 times (count - 1) below the
        // first, so more achievements need a taller panel or a smaller step.
        const float rowHeight = 122, rowStep = 134, firstRow = -PopupStyle.HeaderDepth - 150;
        for (int i = 0; i < AchievementListing.All.Count; i++)
        {
            var entry = AchievementListing.All[i];
            float y = firstRow - i * rowStep;
            // Named by the entry's number rather than its title, so the object's name does not
            // change when the title's wording does.
            var bg = Ui.CreateImage(p, $"Row{(int)entry.name}", top, new Vector2(0, y), new Vector2(880, rowHeight), Palette.PanelLight, PopupStyle.ButtonSprite);
            var r = bg.transform;
            var left = new Vector2(0f, 0.5f);
            var right = new Vector2(1f, 0.5f);
            var badge = Ui.CreateImage(r, "Badge", left, new Vector2(76, 0), new Vector2(96, 96), Palette.Amber, UiKit.Circle);
            var mark = Ui.CreateImage(badge.transform, "Mark", new Vector2(0.5f), Vector2.Zero, new Vector2(60, 60), Color.White, OutreachSprites.Star);
            var title = Ui.CreateLabel(r, "Name", entry.title, left, new Vector2(400, 22), new Vector2(480, 56), 44, FontAsset.DefaultBold, Color.White, TextAlignment.Left);
            var desc = Ui.CreateLabel(r, "Description", entry.description, left, new Vector2(400, -28), new Vector2(480, 44), 32, UiKit.Text, Palette.Muted, TextAlignment.Left);
            // Lies over the same right-hand area as the bar and its progress text, so a row stays
            // readable when it shows either the status or the progress, not both.
            var status = Ui.CreateLabel(r, "Status", "", right, new Vector2(-130, 0), new Vector2(220, 56), 36, FontAsset.DefaultBold, Palette.Green);
            var barBack = Ui.CreateImage(r, "BarBack", right, new Vector2(-140, 16), new Vector2(AchievementsScreen.BarWidth, AchievementsScreen.BarHeight), Palette.Ink, UiKit.RoundedSmall);
            var bar = Ui.CreateImage(barBack.transform, "Bar", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(AchievementsScreen.BarWidth, AchievementsScreen.BarHeight), Palette.Gold, UiKit.RoundedSmall);
            // With its anchor and pivot both on the left edge, the bar keeps its left end in place
            // when its width changes: half the width fills the left half of the back. A centred
            // pivot would make it grow both ways.
            bar.GetComponent<RectTransform>()!.pivot = new Vector2(0f, 0.5f);
            var progress = Ui.CreateLabel(r, "Progress", "", right, new Vector2(-140, -28), new Vector2(240, 44), 32, UiKit.Text, Color.White);
            // Rows are added in the order of AchievementListing.All, and each carries its entry's
            // name, so the screen can look up the state without relying on the position.
            screen.rows.Add(new AchievementsScreen.Row
            {
                name = entry.name, background = bg, badge = badge, badgeMark = mark, title = title, description = desc,
                status = status, barBack = barBack, bar = bar, progress = progress,
            });
        }

        PopupStyle.CloseButton(p, screen.OnClickClose);
        // Hidden once the tree and the fields are complete; opening the screen has to switch this
        // object on again.
        go.SetActive(false);
        return screen;
    }


    /// <summary>The review dialog, hidden, under a canvas.</summary>
    private static ReviewDialog BuildReview(Transform canvas)
    {
        var dim = Ui.CreateImage(canvas, "ReviewDialog", new Vector2(0.5f), Vector2.Zero, UiKit.ReferenceResolution, Palette.Dim.WithAlpha(0.7f));
        dim.GetComponent<RectTransform>()!.Stretch();
        var go = dim.gameObject;
        // Added before the stars, because their click handlers capture it.
        var dialog = go.AddComponent<ReviewDialog>();
        dialog.group = go.AddComponent<CanvasGroup>();
        var top = new Vector2(0.5f, 1f);
        var frame = PopupStyle.Panel(dim.transform, new Vector2(920, 680), "Enjoying Quorrel?", new Vector2(0, 40), titleSize: 72);
        var p = frame.transform;
        dialog.prompt = Ui.CreateLabel(p, "Prompt", "", top, new Vector2(0, -PopupStyle.HeaderDepth - 50), new Vector2(860, 60), 42, UiKit.Text, Palette.TextSoft);
        for (int i = 0; i < 5; i++)
        {
            // A fresh variable for each turn of the loop. The handlers run long after the loop has
            // ended, when the shared i is 5, so using i + 1 inside them would report 6 for all the
            // stars.
            int count = i + 1;
            // The stars stand 160 apart around the middle: x is -320, -160, 0, 160 and 320. They
            // start in the muted colour.
            var star = Ui.CreateButton(p, $"Star{count}", null, top, new Vector2(-320 + i * 160, -PopupStyle.HeaderDepth - 200), new Vector2(140, 140),
                Palette.Muted, OutreachSprites.Star, 40, () => dialog.OnClickStar(count));
            star.gameObject.AddComponent<PressScale>().target = star;
            // Kept from left to right, so the star for a rating of 3 is at index 2; the dialog
            // needs this order to colour the stars up to a rating.
            dialog.stars.Add(star.GetComponent<Image>()!);
        }
        PopupStyle.BigButton(p, "NotNow", ReviewDialog.NotNow, new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(420, 120), Palette.Grey, Palette.GreyLip, dialog.OnClickNotNow);
        go.SetActive(false);
        return dialog;
    }


    /// <summary>The unlock toast, off screen, under a canvas.</summary>
    private static AchievementToast BuildToast(Transform canvas)
    {
        // An invisible full-screen holder carries the component, so the card can move while the
        // object that runs it stays put.
        var holder = Ui.CreateRect(canvas, "AchievementToast", new Vector2(0.5f), Vector2.Zero, UiKit.ReferenceResolution);
        holder.Stretch();
        var toast = holder.gameObject.AddComponent<AchievementToast>();
        // Anchored to the top edge and parked at HiddenY. The toast is hidden by its place, not by
        // being inactive, so its component is on an active object when an unlock arrives.
        var card = PopupStyle.Card(holder.transform, "Card", new Vector2(0.5f, 1f), new Vector2(0, AchievementToast.HiddenY), new Vector2(1010, 190));
        card.raycastTarget = false;
        // Wide enough to lie over the whole top bar while it shows, rather than over half of it.
        var badge = Ui.CreateImage(card.transform, "Badge", new Vector2(0f, 0.5f), new Vector2(100, 0), new Vector2(120, 120), Palette.Amber, UiKit.Circle);
        badge.raycastTarget = false;
        var star = Ui.CreateImage(badge.transform, "Star", new Vector2(0.5f), Vector2.Zero, new Vector2(72, 72), Palette.StarLight, OutreachSprites.Star);
        star.raycastTarget = false;
        Ui.CreateLabel(card.transform, "Heading", "ACHIEVEMENT UNLOCKED", new Vector2(0f, 0.5f), new Vector2(520, 32), new Vector2(660, 46), 36,
            FontAsset.DefaultBold, Palette.Amber, TextAlignment.Left);
        toast.title = Ui.CreateLabel(card.transform, "Title", "", new Vector2(0f, 0.5f), new Vector2(520, -28), new Vector2(660, 66), 54,
            UiKit.Title, Color.White, TextAlignment.Left);
        // The component moves the card through this rectangle; moving the holder instead would
        // shift the space the card is placed in.
        toast.card = card.GetComponent<RectTransform>();
        toast.group = card.gameObject.AddComponent<CanvasGroup>();
        // Covers the whole card, including the labels whose own raycast flags are not cleared
        // here. Without it the toast would catch taps meant for the top bar beneath it.
        toast.group.blocksRaycasts = false;
        return toast;
    }
}
