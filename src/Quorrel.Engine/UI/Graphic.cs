namespace Quorrel.Engine;

/// <summary>A drawable UI element with a colour. Turning the component off hides it and lets touches through.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    /// <summary>Takes part in touch tests (and blocks what lies below it).</summary>
    public bool raycastTarget = true;

    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }

    public RectTransform? rectTransform => gameObject.GetComponent<RectTransform>();
}

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite, or a plain rectangle without one, tinted by its colour. Sliced images keep the sprite's corners
/// at their size (rounded panels); filled images show only <see cref="fillAmount"/> of the picture.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    /// <summary>Scale of the sliced corners relative to the sprite's own size.</summary>
    public float pixelsPerUnitMultiplier = 1f;
    public bool preserveAspect;

    /// <summary>The visible fraction, 0 to 1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }
}

/// <summary>
/// A picture made in code: RGBA pixels with a border for nine-slicing. The host uploads it once
/// (and again when <see cref="version"/> changes).
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[] rgba, float borderLeft = 0, float borderBottom = 0, float borderRight = 0, float borderTop = 0)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"sprite '{name}' needs a positive size");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"sprite '{name}' needs {width * height * 4} bytes of RGBA, got {rgba.Length}", nameof(rgba));
        this.name = name;
        this.width = width;
        this.height = height;
        _rgba = rgba;
        border = new System.Numerics.Vector4(borderLeft, borderBottom, borderRight, borderTop);
    }

    /// <summary>
    /// A picture painted when its pixels are first needed (or by <see cref="PaintPending"/> on another thread), so a
    /// scene full of icons is built without waiting for their painting.
    /// </summary>
    public Sprite(string name, int width, int height, Func<byte[]> paint, float borderLeft = 0, float borderBottom = 0, float borderRight = 0, float borderTop = 0)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"sprite '{name}' needs a positive size");
        this.name = name;
        this.width = width;
        this.height = height;
        _paint = paint;
        _gate = new object();
        border = new System.Numerics.Vector4(borderLeft, borderBottom, borderRight, borderTop);
        Unpainted.Enqueue(this);
    }

    private byte[]? _rgba;
    private readonly Func<byte[]>? _paint;
    private readonly object? _gate;
    private static readonly System.Collections.Concurrent.ConcurrentQueue<Sprite> Unpainted = new();

    /// <summary>True once the pixels exist.</summary>
    public bool painted => Volatile.Read(ref _rgba) is not null;

    /// <summary>Paints every picture made so far that is still waiting for its pixels; safe beside the frame thread.</summary>
    public static void PaintPending() => PaintPending(int.MaxValue);

    /// <summary>Paints the waiting pictures of up to <paramref name="maxPixels"/> pixels; bigger ones wait to be asked for.</summary>
    public static void PaintPending(int maxPixels)
    {
        List<Sprite>? bigger = null;
        try
        {
            while (Unpainted.TryDequeue(out var s))
            {
                if (s.width * s.height <= maxPixels) s.PaintNow(ahead: true);
                else (bigger ??= new()).Add(s);
            }
        }
        finally
        {
            if (bigger is not null) foreach (var s in bigger) Unpainted.Enqueue(s);
        }
    }

    // One painter a picture: the frame thread asking for one being painted elsewhere waits for it. Painting ahead
    // skips a picture the host has uploaded already.
    private byte[]? PaintNow(bool ahead = false)
    {
        lock (_gate!)
        {
            if (ahead && _handedOver) return null;
            if (_rgba is null)
            {
                var px = _paint!();
                if (px.Length != width * height * 4) throw new InvalidOperationException($"sprite '{name}' painted {px.Length} bytes of RGBA, needs {width * height * 4}");
                Volatile.Write(ref _rgba, px);
            }
            return _rgba;
        }
    }

    /// <summary>
    /// The host has its own copy of the picture: one painted in code lets its pixels go, and paints them again should
    /// they be asked for (a new window's upload). Pixels handed in at construction are kept.
    /// </summary>
    public void ReleasePixels()
    {
        if (_gate is null) return;
        lock (_gate)
        {
            _handedOver = true;
            Volatile.Write(ref _rgba, null);
        }
    }

    private bool _handedOver;

    public string name { get; }
    public int width { get; }
    public int height { get; }
    /// <summary>Rows from the top, four bytes per pixel.</summary>
    public byte[] rgba => Volatile.Read(ref _rgba) ?? PaintNow()!;
    /// <summary>Left, bottom, right, top border in sprite pixels; a sliced image keeps these unstretched.</summary>
    public System.Numerics.Vector4 border { get; }
    /// <summary>Sprite pixels per canvas unit for the sliced corners.</summary>
    public float pixelsPerUnit { get; init; } = 1f;
    public int version { get; set; }
    /// <summary>Slot for the host's uploaded copy.</summary>
    public object? hostData { get; set; }

    public bool hasBorder => border != System.Numerics.Vector4.Zero;

    /// <summary>A white rounded rectangle for nine-slicing: corners of the given radius, smooth edges.</summary>
    public static Sprite RoundedRect(string name, int radius)
    {
        radius = Math.Max(1, radius);
        int size = radius * 2 + 2;
        return new Sprite(name, size, size, () => RoundedRectPixels(radius), radius, radius, radius, radius);
    }

    /// <summary>The pixels of <see cref="RoundedRect"/>: (2 radius + 2) pixels square.</summary>
    public static byte[] RoundedRectPixels(int radius)
    {
        radius = Math.Max(1, radius);
        int size = radius * 2 + 2;
        float r = radius;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Distance outside the rounded shape, measured from pixel centres.
            float cx = Math.Clamp(x + 0.5f, r, size - r);
            float cy = Math.Clamp(y + 0.5f, r, size - r);
            float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
            float d = MathF.Sqrt(dx * dx + dy * dy) - r;
            SetWhite(px, size, x, y, Math.Clamp(0.5f - d, 0f, 1f));
        }
        return px;
    }

    /// <summary>A white disc with a smooth edge.</summary>
    public static Sprite Circle(string name, int diameter) => Ring(name, diameter, diameter);

    /// <summary>A white ring (the countdown's track); thickness as large as the radius gives a disc.</summary>
    public static Sprite Ring(string name, int diameter, float thickness)
    {
        diameter = Math.Max(2, diameter);
        return new Sprite(name, diameter, diameter, () => PaintRing(diameter, thickness));
    }

    private static byte[] PaintRing(int diameter, float thickness)
    {
        var px = new byte[diameter * diameter * 4];
        float c = diameter * 0.5f, outer = c - 0.5f, inner = MathF.Max(-1f, outer - thickness);
        for (int y = 0; y < diameter; y++)
        for (int x = 0; x < diameter; x++)
        {
            float dx = x + 0.5f - c, dy = y + 0.5f - c;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float a = Math.Clamp(outer - d + 0.5f, 0f, 1f);
            if (inner > 0) a *= Math.Clamp(d - inner + 0.5f, 0f, 1f);
            SetWhite(px, diameter, x, y, a);
        }
        return px;
    }

    private static void SetWhite(byte[] px, int w, int x, int y, float a)
    {
        int i = (y * w + x) * 4;
        px[i] = px[i + 1] = px[i + 2] = 255;
        px[i + 3] = (byte)MathF.Round(a * 255f);
    }
}
