namespace Quorrel.Engine;

public enum TextAlignment { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

public enum FontWeight { Regular, Bold }

/// <summary>
/// A typeface with its look: weight, a face tint and a default outline. The host finds the font file;
/// swapping a label's font asset changes how the same text looks (the score's streak fonts).
/// </summary>
public sealed class FontAsset
{
    public FontAsset(string name, FontWeight weight = FontWeight.Regular)
    {
        this.name = name;
        this.weight = weight;
    }

    public string name { get; }
    public FontWeight weight { get; }
    /// <summary>Multiplies the label's colour.</summary>
    public Color faceColor { get; init; } = Color.White;
    /// <summary>Used when the label sets no outline of its own.</summary>
    public Color outlineColor { get; init; } = Color.Black;
    public float outlineWidth { get; init; }

    public static readonly FontAsset DefaultRegular = new("Regular", FontWeight.Regular);
    public static readonly FontAsset DefaultBold = new("Bold", FontWeight.Bold);
}

/// <summary>
/// A line (or, with <see cref="wrap"/>, a paragraph) of text in its rectangle. Sizes are canvas units.
/// Every change that affects the drawn glyphs bumps <see cref="version"/>, so the host rebuilds its cached copy only then.
/// </summary>
public class Label : Graphic
{
    private string _text = "";
    private FontAsset _font = FontAsset.DefaultRegular;
    private float _fontSize = 36f;

    public Label() => raycastTarget = false;

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            version++;
        }
    }

    public FontAsset font
    {
        get => _font;
        set
        {
            value ??= FontAsset.DefaultRegular;
            if (ReferenceEquals(value, _font)) return;
            _font = value;
            version++;
        }
    }

    public float fontSize
    {
        get => _fontSize;
        set
        {
            if (value == _fontSize) return;
            _fontSize = MathF.Max(1f, value);
            version++;
        }
    }

    public TextAlignment alignment = TextAlignment.Center;
    /// <summary>Outline width in canvas units; 0 uses the font asset's outline.</summary>
    public float outlineWidth;
    public Color outlineColor = Color.Black;
    /// <summary>Breaks long text into lines at spaces to fit the width.</summary>
    public bool wrap;
    /// <summary>Extra canvas units between letters.</summary>
    public float letterSpacing;

    public int version { get; protected set; }
    /// <summary>Slot for the host's cached glyph data.</summary>
    public object? hostData { get; set; }

    /// <summary>The glyph quads, filled by <see cref="ForceMeshUpdate"/>.</summary>
    public TextMesh textMesh { get; } = new();
    /// <summary>Drawn from <see cref="textMesh"/> (as edited) rather than from the text, until the next <see cref="ForceMeshUpdate"/>.</summary>
    public bool meshEdited { get; private set; }

    /// <summary>Lays the text out into <see cref="textMesh"/> afresh and goes back to drawing the plain text.</summary>
    public void ForceMeshUpdate()
    {
        var layout = scene.GetService<ITextLayout>() ?? MonospaceTextLayout.Instance;
        var rt = gameObject.GetComponent<RectTransform>();
        layout.Build(this, rt?.rect ?? default, textMesh);
        meshEdited = false;
    }

    /// <summary>Draws the label from its edited mesh from now on (letters moved or recoloured).</summary>
    public void UpdateVertexData() => meshEdited = true;

    public float effectiveOutlineWidth => outlineWidth > 0 ? outlineWidth : font.outlineWidth;
    public Color effectiveOutlineColor => outlineWidth > 0 ? outlineColor : font.outlineColor;
    public Color effectiveColor => color * font.faceColor;
}

/// <summary>A label whose font asset is meant to be swapped at run time; refreshing rebuilds its glyphs.</summary>
public sealed class RichLabel : Label
{
    public FontAsset fontAsset
    {
        get => font;
        set => font = value;
    }

    /// <summary>Rebuilds the drawn glyphs for the current font asset, even when nothing else changed.</summary>
    public void UpdateFontAsset() => version++;
}
