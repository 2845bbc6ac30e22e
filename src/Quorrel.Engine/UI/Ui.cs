/*
 * Builds UI objects under a given parent and returns the component the caller is most likely to
 * adjust. The element builders rest on CreateRect, which makes the object and places its
 * rectangle; CreateImage and the label builders add a graphic to it, and the button, toggle and
 * input field builders add a control to an image and wire up its child graphics. A canvas comes
 * first, since its rectangle is what the elements below are laid out against. The class keeps no
 * state of its own, so what it builds lives in the scene.
 */
using System.Numerics;

namespace Quorrel.Engine;

/// <summary>Shortcuts for building UI in code: each creates an object with a rectangle and its element.</summary>
public static class Ui
{
    public static Canvas CreateCanvas(Scene scene, string name, Vector2? referenceResolution = null, float match = 0f, int sortingOrder = 0)
    {
        var go = scene.CreateObject(name);
        // Left unplaced on purpose: with a Canvas on the same object, RectTransform.rect returns
        // the canvas's rootRect and the anchors play no part.
        go.AddComponent<RectTransform>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = referenceResolution ?? new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = match;
        var canvas = go.AddComponent<Canvas>();
        // Higher orders are tested for touches first; among equals, the canvas registered later
        // wins.
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty rectangle (a panel or a layout holder).</summary>
    public static RectTransform CreateRect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // The new object joins the parent's scene, so the parent must already belong to one.
        var go = parent.gameObject.scene.CreateObject(name, parent);
        // Place gets no pivot and so centres it: position runs from the anchor point to the middle
        // of the rectangle. With anchor (0, 1), position (60, -60) and size 100 by 100, the left
        // and top edges sit 10 units inside the parent's corner.
        return go.AddComponent<RectTransform>().Place(anchor, position, size);
    }

    public static Image CreateImage(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, Sprite? sprite = null)
    {
        var rt = CreateRect(parent, name, anchor, position, size);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        // A null sprite fails this pattern too, so the image then keeps its default type.
        if (sprite is { hasBorder: true }) img.type = ImageType.Sliced;
        return img;
    }

    public static Label CreateLabel(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 40, FontAsset? font = null, Color? color = null, TextAlignment alignment = TextAlignment.Center)
    {
        var rt = CreateRect(parent, name, anchor, position, size);
        var label = rt.gameObject.AddComponent<Label>();
        Setup(label, text, fontSize, font, color, alignment);
        return label;
    }

    public static RichLabel CreateRichLabel(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 40, FontAsset? font = null, Color? color = null, TextAlignment alignment = TextAlignment.Center)
    {
        var rt = CreateRect(parent, name, anchor, position, size);
        var label = rt.gameObject.AddComponent<RichLabel>();
        Setup(label, text, fontSize, font, color, alignment);
        return label;
    }

    /// <summary>
    /// Shared by plain and rich labels; a null font or colour falls back to the regular default
    /// font and white.
    /// </summary>
    private static void Setup(Label label, string text, float fontSize, FontAsset? font, Color? color, TextAlignment alignment)
    {
        label.text = text;
        label.fontSize = fontSize;
        label.font = font ?? FontAsset.DefaultRegular;
        label.color = color ?? Color.White;
        label.alignment = alignment;
    }

    /// <summary>A button with a background image and a centred caption (null caption: none).</summary>
    public static Button CreateButton(Transform parent, string name, string? caption, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, Sprite? sprite = null, float fontSize = 44, Action? onClick = null)
    {
        var img = CreateImage(parent, name, anchor, position, size, color, sprite);
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        if (caption is not null)
        {
            var label = CreateLabel(img.transform, "Caption", caption, new Vector2(0.5f), Vector2.Zero, size, fontSize, FontAsset.DefaultBold);
            // Replaces the placement just given, so the caption follows the button's size from
            // here on. A 300 by 100 button leaves it 284 by 92.
            label.GetComponent<RectTransform>()!.Stretch(8, 4, 8, 4);
        }
        // Runs only for clicks that pass IsInteractable, including those from Button.Press.
        if (onClick is not null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A switch: a box with a check mark that shows while it is on.</summary>
    public static Toggle CreateToggle(Transform parent, string name, Vector2 anchor, Vector2 position, float size, Color box, Color check, Sprite? sprite = null, bool isOn = false)
    {
        var bg = CreateImage(parent, name, anchor, position, new Vector2(size), box, sprite);
        var mark = CreateImage(bg.transform, "Checkmark", new Vector2(0.5f), Vector2.Zero, new Vector2(size * 0.6f), check, sprite);
        // Raycast skips the mark, so a touch there reaches the box behind it.
        mark.raycastTarget = false;
        var toggle = bg.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = bg;
        toggle.graphic = mark;
        // Must follow the graphic assignment, because this call shows or hides the mark. Setting
        // isOn to false instead would return early, as the toggle already starts off, and leave
        // the mark as it was.
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    public static InputField CreateInputField(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color background,
        Sprite? sprite = null, string placeholderText = "", float fontSize = 40, Color? textColor = null)
    {
        var bg = CreateImage(parent, name, anchor, position, size, background, sprite);
        var text = CreateLabel(bg.transform, "Text", "", new Vector2(0.5f), Vector2.Zero, size, fontSize, null, textColor ?? Color.Black, TextAlignment.Left);
        text.GetComponent<RectTransform>()!.Stretch(20, 4, 20, 4);
        // Given the same insets as the text, so both labels cover the same area; as the later
        // child, this one draws on top.
        var ph = CreateLabel(bg.transform, "Placeholder", placeholderText, new Vector2(0.5f), Vector2.Zero, size, fontSize, null,
            (textColor ?? Color.Black).WithAlpha(0.45f), TextAlignment.Left);
        ph.GetComponent<RectTransform>()!.Stretch(20, 4, 20, 4);
        var field = bg.gameObject.AddComponent<InputField>();
        field.targetGraphic = bg;
        // Typed text first, placeholder second; both are Labels, so swapping them would still
        // compile.
        field.SetLabels(text, ph);
        return field;
    }

    /// <summary>A paged scroll view filling a rectangle; pages come from <paramref name="pageTemplate"/> or are added later.</summary>
    public static PagedScrollView CreatePagedScrollView(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Func<Transform, GameObject>? pageTemplate = null)
    {
        var rt = CreateRect(parent, name, anchor, position, size);
        // A clear image catches the swipes between the cells.
        var bg = rt.gameObject.AddComponent<Image>();
        // Raycast looks at enabled and raycastTarget, not at colour, so a fully clear image can
        // still be hit.
        bg.color = Color.Clear;
        var view = rt.gameObject.AddComponent<PagedScrollView>();
        view.pageTemplate = pageTemplate;
        return view;
    }
}
