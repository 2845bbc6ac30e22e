/*
 * Fills a scene with a single canvas showing sample images, labels, buttons, toggles, input fields
 * and a paged scroll view, stacked from top to bottom. Build does the layout once; after that the
 * page lives through a looping tween, click and page-change callbacks, and two private components,
 * one reshaping a label's letters every frame and one swapping a label's font by coroutine. Build
 * must hand each component its label right after adding it, as neither looks one up. The scroll
 * view gets its pages from a factory method that numbers them with a static counter.
 */
using System.Collections;
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Style;

namespace Quorrel.Game.Tools;

/// <summary>The "ui" gallery page: one of each UI element, alive enough to try with the mouse.</summary>
public static class UiGallery
{
    /// <summary>
    /// Anchors at the canvas's top edge, so y offsets are negative and grow downward. Offsets place
    /// an element's centre: "Plain" at x 130, 160 wide, covers 50 to 210, and "Sliced" then starts
    /// at 230.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1);

    /// <summary>
    /// Positions are absolute canvas offsets, with no layout pass to adjust them: making one
    /// section taller means lowering the y of everything below it by hand.
    /// </summary>
    public static void Build(Scene scene)
    {
        scene.background = Palette.Ink;
        var canvas = Ui.CreateCanvas(scene, "GalleryCanvas", UiKit.ReferenceResolution);
        var root = canvas.transform;
        Ui.CreateLabel(root, "Title", "UI GALLERY", Top, new Vector2(0, -90), new Vector2(1000, 110), 84, UiKit.Title);

        // Images: plain, sliced, disc, horizontal fill, radial fill.
        Section(root, "Images", -190);
        Ui.CreateImage(root, "Plain", TopLeft, new Vector2(130, -330), new Vector2(160, 160), Palette.Blue);
        Ui.CreateImage(root, "Sliced", TopLeft, new Vector2(340, -330), new Vector2(220, 160), Palette.PanelLight, UiKit.Rounded);
        Ui.CreateImage(root, "Disc", TopLeft, new Vector2(540, -330), new Vector2(150, 150), Palette.Amber, UiKit.Circle);
        var barBack = Ui.CreateImage(root, "BarBack", TopLeft, new Vector2(760, -300), new Vector2(230, 44), Palette.Panel, UiKit.RoundedSmall);
        // Same size as its parent and centred on it, so the unfilled 35% shows the darker back
        // through.
        var bar = Ui.CreateImage(barBack.transform, "Bar", new Vector2(0.5f), Vector2.Zero, new Vector2(230, 44), Palette.Green, UiKit.RoundedSmall);
        bar.type = ImageType.Filled;
        bar.fillAmount = 0.65f;
        Ui.CreateLabel(root, "BarText", "fill 65%", TopLeft, new Vector2(760, -360), new Vector2(230, 50), 34, UiKit.Text, Palette.Muted);
        var track = Ui.CreateImage(root, "RingTrack", TopLeft, new Vector2(960, -330), new Vector2(150, 150), Palette.Panel, UiKit.Ring);
        var ring = Ui.CreateImage(track.transform, "Ring", new Vector2(0.5f), Vector2.Zero, new Vector2(150, 150), Palette.Amber, UiKit.Ring);
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = 2;
        // Starts full because the tween runs from the current value: 1 to 0 in three seconds, then
        // back, a six-second round trip without end.
        ring.fillAmount = 1f;
        Tween.Fill(ring, 0f, 3f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        Ui.CreateLabel(track.transform, "RingText", "5", new Vector2(0.5f), Vector2.Zero, new Vector2(120, 100), 64, UiKit.Number);

        // Labels: regular, bold with an outline, a rich label whose font asset swaps, a wrapped paragraph.
        Section(root, "Labels", -460);
        Ui.CreateLabel(root, "Regular", "Regular text, left", TopLeft, new Vector2(270, -540), new Vector2(460, 60), 40, UiKit.Text, Color.White, TextAlignment.Left);
        var bold = Ui.CreateLabel(root, "Bold", "BOLD OUTLINE", TopLeft, new Vector2(270, -610), new Vector2(460, 70), 52, UiKit.Title, Palette.Amber, TextAlignment.Left);
        bold.outlineWidth = 5;
        bold.outlineColor = Palette.GoldLip;
        var rich = Ui.CreateRichLabel(root, "Score", "128", TopLeft, new Vector2(800, -580), new Vector2(420, 150), 128, UiKit.Number);
        rich.gameObject.AddComponent<FontCycler>().label = rich;
        var para = Ui.CreateLabel(root, "Paragraph",
            "A wrapped paragraph breaks at spaces to fit its box, and every line keeps the alignment it was given.",
            Top, new Vector2(0, -762), new Vector2(960, 90), 34, UiKit.Text, Palette.Muted);
        para.wrap = true;
        var wobble = Ui.CreateLabel(root, "Wobble", "letters on their own", TopLeft, new Vector2(800, -678), new Vector2(460, 60), 40, UiKit.Title);
        wobble.gameObject.AddComponent<LetterWave>().label = wobble;

        // Buttons and toggles.
        Section(root, "Buttons and toggles", -830);
        var clicks = Ui.CreateLabel(root, "Clicks", "clicks: 0", TopLeft, new Vector2(880, -920), new Vector2(300, 60), 36, UiKit.Text, Palette.Muted);
        // Captured by the click handler below, so it outlives this method. The handler increments
        // before formatting, which makes the first click read "clicks: 1".
        int count = 0;
        Ui.CreateButton(root, "Play", "PLAY", TopLeft, new Vector2(200, -920), new Vector2(300, 110), Palette.Green, UiKit.Rounded, 52,
            () => clicks.text = $"clicks: {++count}");
        var locked = Ui.CreateButton(root, "Locked", "LOCKED", TopLeft, new Vector2(540, -920), new Vector2(300, 110), Palette.Blue, UiKit.Rounded, 52);
        locked.interactable = false;
        Ui.CreateToggle(root, "Sound", TopLeft, new Vector2(110, -1050), 80, Palette.PanelLight, Palette.Green, UiKit.RoundedSmall, true);
        Ui.CreateLabel(root, "SoundText", "Sound", TopLeft, new Vector2(290, -1050), new Vector2(220, 60), 40, UiKit.Text, Color.White, TextAlignment.Left);
        Ui.CreateToggle(root, "Vibration", TopLeft, new Vector2(570, -1050), 80, Palette.PanelLight, Palette.Green, UiKit.RoundedSmall, false);
        Ui.CreateLabel(root, "VibrationText", "Vibration", TopLeft, new Vector2(750, -1050), new Vector2(220, 60), 40, UiKit.Text, Color.White, TextAlignment.Left);

        // Text input and group alpha.
        Section(root, "Text input and group alpha", -1140);
        Ui.CreateInputField(root, "Amount", TopLeft, new Vector2(270, -1230), new Vector2(460, 90), Color.White, UiKit.RoundedSmall, "Amount", 40);
        var typed = Ui.CreateInputField(root, "Typed", TopLeft, new Vector2(270, -1340), new Vector2(460, 90), Color.White, UiKit.RoundedSmall, "Amount", 40);
        typed.contentType = InputContentType.IntegerNumber;
        typed.text = "2500";
        var group = Ui.CreateImage(root, "Group", TopLeft, new Vector2(800, -1285), new Vector2(420, 200), Palette.Amber, UiKit.Rounded);
        // The caption is parented to this image, not to the root, so that the group's alpha covers
        // both.
        group.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        Ui.CreateLabel(group.transform, "GroupText", "group alpha 0.5", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 80), 40, UiKit.Title);

        // Paged scroll view: three pages of sixteen cells, swipe or buttons.
        Section(root, "Paged scroll view", -1440);
        var frame = Ui.CreateImage(root, "ShopFrame", Top, new Vector2(0, -1650), new Vector2(760, 360), Palette.Panel, UiKit.Rounded);
        var view = Ui.CreatePagedScrollView(frame.transform, "Pages", new Vector2(0.5f), Vector2.Zero, new Vector2(720, 320), parent => Page(scene, parent));
        var pageText = Ui.CreateLabel(root, "PageText", "page 1 / 3", Top, new Vector2(0, -1870), new Vector2(400, 60), 36, UiKit.Text, Palette.Muted);
        view.previousButton = Ui.CreateButton(root, "Prev", "<", Top, new Vector2(-460, -1650), new Vector2(100, 140), Palette.PanelLight, UiKit.Rounded, 60);
        view.nextButton = Ui.CreateButton(root, "Next", ">", Top, new Vector2(460, -1650), new Vector2(100, 140), Palette.PanelLight, UiKit.Rounded, 60);
        for (int i = 0; i < 3; i++) view.AddPageAtBack();
        // Page indexes count from zero, hence p + 1: index 2 gives "page 3 / 3". The label's
        // starting text is written by hand above and must agree with the number of pages added.
        view.onPageChanged.AddListener(p => pageText.text = $"page {p + 1} / {view.pageCount}");
    }

    /// <summary>
    /// Static, so it carries on from one Build to the next. Three pages a build bring it back to a
    /// multiple of 3, and the next gallery again opens on the first colour; another page count
    /// would shift that.
    /// </summary>
    private static int _pageNumber;

    /// <summary>
    /// Page factory for the scroll view: sixteen buttons without click handlers, in two rows of
    /// eight. Labels run on across pages, so the second page (n = 1) shows 17 to 32.
    /// </summary>
    private static GameObject Page(Scene scene, Transform parent)
    {
        var page = scene.CreateObject("Page", parent);
        page.AddComponent<RectTransform>();
        // The 3 must match the number of colours below, since n indexes that array.
        int n = _pageNumber++ % 3;
        var colors = new[] { Palette.Blue, Palette.Green, Palette.Amber };
        for (int i = 0; i < 16; i++)
        {
            // Column and row: i = 10 gives cx 2, cy 1 and so the position (226, -235). Cells 76
            // wide at a step of 88 leave gaps of 12 and end at x 704, inside the 720-wide view.
            int cx = i % 8, cy = i / 8;
            var cell = Ui.CreateButton(page.transform, "Cell", $"{n * 16 + i + 1}", new Vector2(0, 1),
                new Vector2(50 + cx * 88, -85 - cy * 150), new Vector2(76, 130), colors[n], UiKit.RoundedSmall, 34);
            cell.gameObject.name = $"Cell{i}";
        }
        return page;
    }

    /// <summary>
    /// Heading with a thin rule 34 below its centre; y is the heading's own offset from the top,
    /// and the title also serves as prefix for both object names.
    /// </summary>
    private static void Section(Transform root, string title, float y)
    {
        Ui.CreateImage(root, title + "Rule", Top, new Vector2(0, y - 34), new Vector2(1000, 3), Palette.PanelLight);
        // Invariant casing keeps the heading the same in every locale; Turkish rules would give
        // "view" a dotted capital I.
        Ui.CreateLabel(root, title + "Title", title.ToUpperInvariant(), TopLeft, new Vector2(290, y), new Vector2(520, 50), 32, UiKit.Title, Palette.Muted, TextAlignment.Left);
    }

    /// <summary>Bobs each letter of a label and runs a rainbow through it, through the label's editable glyph quads.</summary>
    private sealed class LetterWave : Component
    {
        public Label label = null!;

        protected override void Update()
        {
            // Lays the quads out afresh before they are edited. The offsets below are added to the
            // vertices, so without this they would pile up frame after frame.
            label.ForceMeshUpdate();
            var mesh = label.textMesh;
            float t = time.time;
            for (int ch = 0; ch < mesh.characterCount; ch++)
            {
                // Six units up and down, about 1.6 seconds a cycle. The 0.6 phase step per letter
                // makes the bob travel toward the start of the text.
                float dy = PortableMath.Sin(t * 4f + ch * 0.6f) * 6f;
                // The remainder keeps the hue in 0 to 1: at t = 3, letter 5 gets 0.9 + 0.2 = 1.1,
                // which wraps to 0.1. The colours repeat every 25 letters.
                float hue = (t * 0.3f + ch * 0.04f) % 1f;
                var c = Hue(hue);
                // Four vertices per letter, all given the same shift and colour, so the letter
                // moves without distorting.
                for (int v = TextMesh.VertexIndexOf(ch), e = v + 4; v < e; v++)
                {
                    mesh.vertices[v].Y += dy;
                    mesh.colors[v] = c;
                }
            }
            // Hands the edited vertices and colours back to the label, once after all letters are
            // done.
            label.UpdateVertexData();
        }

        /// <summary>
        /// Expects h from 0 to 1. Each channel is a clamped ramp around the colour wheel: h = 0
        /// gives pure red (1, 0, 0), h = 0.5 gives cyan (0, 1, 1).
        /// </summary>
        private static Color Hue(float h)
        {
            float r = Math.Clamp(MathF.Abs(h * 6f - 3f) - 1f, 0f, 1f);
            float g = Math.Clamp(2f - MathF.Abs(h * 6f - 2f), 0f, 1f);
            float b = Math.Clamp(2f - MathF.Abs(h * 6f - 4f), 0f, 1f);
            // Mixes half white in, so channels stay between 0.5 and 1 and red comes out as (1,
            // 0.5, 0.5).
            return new Color(0.5f + r * 0.5f, 0.5f + g * 0.5f, 0.5f + b * 0.5f);
        }
    }

    /// <summary>Swaps the score label's font asset through the streak looks, one a second.</summary>
    private sealed class FontCycler : Component
    {
        public RichLabel label = null!;

        protected override void Start() => StartCoroutine(Cycle());

        private IEnumerator Cycle()
        {
            var wait = new WaitForSeconds(1f);
            int i = 0;
            while (true)
            {
                // The index runs one past the array, and that extra step shows the plain number
                // font. With three streak fonts, i goes 0, 1, 2, 3 and back to 0; with none, it
                // stays on the plain font.
                label.fontAsset = i < UiKit.Streak.Length ? UiKit.Streak[i] : UiKit.Number;
                label.UpdateFontAsset();
                // The 0.3-second punch ends well within the one-second wait, so punches do not
                // overlap.
                Tween.PunchScale(label.transform, new Vector3(0.25f, 0.25f, 0), 0.3f, 1, 1);
                i = (i + 1) % (UiKit.Streak.Length + 1);
                yield return wait;
            }
        }
    }
}
