using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Style;

namespace Quorrel.Game.Art;

/// <summary>
/// The screens' icons, painted in code from signed distances (pixels, negative inside) with smooth edges.
/// Layers are painted in order over each other; white layers take the image's tint.
/// </summary>
public static partial class ScreenIcons
{
    private delegate float Shape(Vector2 p);

    // Layers are kept and painted when the picture's pixels are first needed, so building the screens waits for none.
    private sealed class Painter(int width, int height)
    {
        public Painter(int size) : this(size, size) { }

        public readonly int width = width, height = height;
        private readonly List<(Shape shape, Color c, float soft)> _layers = new();

        public Painter Layer(Shape shape, Color c, float soft = 0f)
        {
            _layers.Add((shape, c, soft));
            return this;
        }

        public Sprite ToSprite(string name, float border = 0f)
        {
            var layers = _layers.ToArray();
            int w = width, h = height;
            return new Sprite(name, w, h, () => Paint(w, h, layers), border, border, border, border);
        }

        // Each painting thread composes a row at a time in one small scratch: every pixel still takes the layers
        // in order, and no float copy of a whole picture lands on the large-object heap.
        [ThreadStatic] private static float[]? _row;

        private static byte[] Paint(int width, int height, (Shape shape, Color c, float soft)[] layers)
        {
            int rowFloats = width * 4;
            if (_row is null || _row.Length < rowFloats) _row = new float[Math.Max(rowFloats, 256 * 4)];
            var px = _row;
            var b = new byte[width * height * 4];
            for (int y = 0; y < height; y++)
            {
                Array.Clear(px, 0, rowFloats);
                foreach (var (shape, c, soft) in layers)
                {
                    for (int x = 0; x < width; x++)
                    {
                        // y up, so shapes read like the screen.
                        float d = shape(new Vector2(x + 0.5f, height - y - 0.5f));
                        // A soft layer fades from its edge inward over that many pixels (glows).
                        float a = (soft > 0f ? Math.Clamp(-d / soft, 0f, 1f) : Math.Clamp(0.5f - d, 0f, 1f)) * c.a;
                        if (a <= 0f) continue;
                        int i = x * 4;
                        float da = px[i + 3], oa = a + da * (1 - a);
                        px[i] = (c.r * a + px[i] * da * (1 - a)) / oa;
                        px[i + 1] = (c.g * a + px[i + 1] * da * (1 - a)) / oa;
                        px[i + 2] = (c.b * a + px[i + 2] * da * (1 - a)) / oa;
                        px[i + 3] = oa;
                    }
                }
                int o = y * rowFloats;
                for (int i = 0; i < rowFloats; i++) b[o + i] = (byte)MathF.Round(Math.Clamp(px[i], 0f, 1f) * 255f);
            }
            return b;
        }
    }

    /// <summary>The icons more than one screen shows, painted once a process and shared by all of them.</summary>
    public static class Shared
    {
        public static readonly Sprite Bug = ScreenIcons.Bug();
        public static readonly Sprite Chevron = ScreenIcons.Chevron();
        public static readonly Sprite Cross = ScreenIcons.Cross();
        public static readonly Sprite Glow = ScreenIcons.Glow();
        public static readonly Sprite HighScore = ScreenIcons.HighScore();
        public static readonly Sprite SwitchOff = Switch(false), SwitchOn = Switch(true);
    }

    private static Shape Circle(float cx, float cy, float r) => p => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    private static Shape Ellipse(float cx, float cy, float rx, float ry) => p =>
    {
        var q = new Vector2((p.X - cx) / rx, (p.Y - cy) / ry);
        return (q.Length() - 1f) * MathF.Min(rx, ry);
    };

    private static Shape Capsule(float ax, float ay, float bx, float by, float r) => p =>
    {
        var a = new Vector2(ax, ay);
        var ab = new Vector2(bx, by) - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - r;
    };

    private static Shape Box(float cx, float cy, float hw, float hh, float r) => p =>
    {
        var q = new Vector2(MathF.Abs(p.X - cx) - hw + r, MathF.Abs(p.Y - cy) - hh + r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    };

    private static Shape Ring(float cx, float cy, float r, float w) => p => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - w;

    private static Shape Union(params Shape[] s) => p =>
    {
        float d = float.MaxValue;
        foreach (var f in s) d = MathF.Min(d, f(p));
        return d;
    };

    private static Shape Cut(Shape a, Shape b) => p => MathF.Max(a(p), -b(p));

    /// <summary>A five-pointed star pointing up: outer radius r, inner points at rf (0..1) of the way in.</summary>
    private static Shape Star(float cx, float cy, float r, float inner)
    {
        float rf = inner / r;
        var k1 = new Vector2(0.809016994f, -0.587785252f);
        var k2 = new Vector2(-k1.X, k1.Y);
        var ba = rf * new Vector2(-k1.Y, k1.X) - new Vector2(0f, 1f);
        float baLen2 = Vector2.Dot(ba, ba);
        return q =>
        {
            var p = new Vector2(MathF.Abs(q.X - cx), q.Y - cy);
            p -= 2f * MathF.Max(Vector2.Dot(k1, p), 0f) * k1;
            p -= 2f * MathF.Max(Vector2.Dot(k2, p), 0f) * k2;
            p.X = MathF.Abs(p.X);
            p.Y -= r;
            float h = Math.Clamp(Vector2.Dot(p, ba) / baLen2, 0f, r);
            return Vector2.Distance(p, ba * h) * MathF.Sign(p.Y * ba.X - p.X * ba.Y);
        };
    }

    /// <summary>The bug of the currency: a beetle seen from above.</summary>
    public static Sprite Bug(int size = 96)
    {
        float s = size / 96f;
        var c = new Painter(size);
        // Legs and antennae first, under the shell.
        var legs = Union(
            Capsule(30 * s, 58 * s, 12 * s, 68 * s, 3.5f * s), Capsule(66 * s, 58 * s, 84 * s, 68 * s, 3.5f * s),
            Capsule(28 * s, 44 * s, 10 * s, 44 * s, 3.5f * s), Capsule(68 * s, 44 * s, 86 * s, 44 * s, 3.5f * s),
            Capsule(30 * s, 30 * s, 14 * s, 16 * s, 3.5f * s), Capsule(66 * s, 30 * s, 82 * s, 16 * s, 3.5f * s),
            Capsule(42 * s, 76 * s, 32 * s, 90 * s, 3f * s), Capsule(54 * s, 76 * s, 64 * s, 90 * s, 3f * s));
        c.Layer(legs, Palette.BugLeg);
        c.Layer(Circle(48 * s, 72 * s, 12 * s), Palette.BugLeg);
        c.Layer(Ellipse(48 * s, 40 * s, 24 * s, 30 * s), Palette.BugShellDark);
        c.Layer(Ellipse(48 * s, 41 * s, 21 * s, 27 * s), Palette.BugShell);
        c.Layer(Capsule(48 * s, 66 * s, 48 * s, 14 * s, 1.6f * s), Palette.BugShellDark);
        c.Layer(Ellipse(39 * s, 50 * s, 5 * s, 8 * s), new Color(1, 1, 1, 0.45f));
        return c.ToSprite("IconBug");
    }

    /// <summary>Three bars: the menu.</summary>
    public static Sprite Menu(int size = 96)
    {
        float s = size / 96f;
        var bars = Union(Capsule(24 * s, 66 * s, 72 * s, 66 * s, 6 * s), Capsule(24 * s, 48 * s, 72 * s, 48 * s, 6 * s), Capsule(24 * s, 30 * s, 72 * s, 30 * s, 6 * s));
        return new Painter(size).Layer(bars, Color.White).ToSprite("IconMenu");
    }

    /// <summary>A shopping bag.</summary>
    public static Sprite Shop(int size = 96)
    {
        float s = size / 96f;
        var bag = Box(48 * s, 38 * s, 28 * s, 24 * s, 7 * s);
        var handle = Cut(Ring(48 * s, 62 * s, 13 * s, 4.5f * s), Box(48 * s, 50 * s, 30 * s, 12 * s, 0));
        return new Painter(size).Layer(Union(bag, handle), Color.White)
            .Layer(Circle(36 * s, 50 * s, 3.5f * s), new Color(0.2f, 0.2f, 0.25f, 0.5f))
            .Layer(Circle(60 * s, 50 * s, 3.5f * s), new Color(0.2f, 0.2f, 0.25f, 0.5f)).ToSprite("IconShop");
    }

    /// <summary>Rising bars: the statistics.</summary>
    public static Sprite Statistics(int size = 96)
    {
        float s = size / 96f;
        var bars = Union(Box(28 * s, 32 * s, 8 * s, 14 * s, 3 * s), Box(48 * s, 40 * s, 8 * s, 22 * s, 3 * s), Box(68 * s, 50 * s, 8 * s, 32 * s, 3 * s),
            Capsule(16 * s, 14 * s, 80 * s, 14 * s, 3 * s));
        return new Painter(size).Layer(bars, Color.White).ToSprite("IconStatistics");
    }

    /// <summary>The gold star of a new best score.</summary>
    public static Sprite HighScore(int size = 192)
    {
        float s = size / 192f;
        return new Painter(size)
            .Layer(Circle(96 * s, 96 * s, 94 * s), Palette.Gold.WithAlpha(0.6f), 90 * s)
            .Layer(Star(96 * s, 92 * s, 80 * s, 34 * s), Palette.GoldLip)
            .Layer(Star(96 * s, 94 * s, 70 * s, 29 * s), Palette.Gold)
            .Layer(Star(86 * s, 110 * s, 22 * s, 9 * s), new Color(1, 1, 1, 0.55f))
            .ToSprite("IconHighScore");
    }

    /// <summary>A target with a knife in it: an ordinary score.</summary>
    public static Sprite Score(int size = 192)
    {
        float s = size / 192f;
        return new Painter(size)
            .Layer(Circle(96 * s, 90 * s, 72 * s), Palette.Wood)
            .Layer(Circle(96 * s, 90 * s, 62 * s), Palette.TargetCream)
            .Layer(Circle(96 * s, 90 * s, 46 * s), Palette.TargetRed)
            .Layer(Circle(96 * s, 90 * s, 30 * s), Palette.TargetCream)
            .Layer(Circle(96 * s, 90 * s, 14 * s), Palette.TargetRed)
            .Layer(Capsule(96 * s, 96 * s, 150 * s, 170 * s, 6 * s), Palette.Steel)
            .Layer(Capsule(140 * s, 156 * s, 166 * s, 186 * s, 9 * s), Palette.Handle)
            .ToSprite("IconScore");
    }

    /// <summary>A fingertip for the swipe hint.</summary>
    public static Sprite Finger(int size = 128)
    {
        float s = size / 128f;
        return new Painter(size)
            .Layer(Circle(64 * s, 64 * s, 60 * s), new Color(1, 1, 1, 0.25f))
            .Layer(Circle(64 * s, 64 * s, 40 * s), new Color(1, 1, 1, 0.95f))
            .Layer(Circle(64 * s, 64 * s, 30 * s), Palette.StarLight)
            .ToSprite("IconFinger");
    }

    /// <summary>An upward chevron.</summary>
    public static Sprite Chevron(int size = 96)
    {
        float s = size / 96f;
        var v = Union(Capsule(18 * s, 34 * s, 48 * s, 64 * s, 8 * s), Capsule(78 * s, 34 * s, 48 * s, 64 * s, 8 * s));
        return new Painter(size).Layer(v, Color.White).ToSprite("IconChevron");
    }

    /// <summary>A tick for the switches.</summary>
    public static Sprite Check(int size = 96)
    {
        float s = size / 96f;
        var v = Union(Capsule(22 * s, 50 * s, 40 * s, 30 * s, 8 * s), Capsule(40 * s, 30 * s, 76 * s, 70 * s, 8 * s));
        return new Painter(size).Layer(v, Color.White).ToSprite("IconCheck");
    }

    /// <summary>A cross for close buttons.</summary>
    public static Sprite Cross(int size = 96)
    {
        float s = size / 96f;
        var x = Union(Capsule(28 * s, 28 * s, 68 * s, 68 * s, 7 * s), Capsule(28 * s, 68 * s, 68 * s, 28 * s, 7 * s));
        return new Painter(size).Layer(x, Color.White).ToSprite("IconCross");
    }

    /// <summary>A speaker.</summary>
    public static Sprite Speaker(int size = 96)
    {
        float s = size / 96f;
        var body = Union(Box(26 * s, 48 * s, 10 * s, 13 * s, 3 * s),
            p => MathF.Max(MathF.Max(p.X - 56 * s, 30 * s - p.X), MathF.Abs(p.Y - 48 * s) - (13 + (p.X / s - 30) * 0.95f) * s));
        var waves = Cut(Union(Ring(56 * s, 48 * s, 16 * s, 3.5f * s), Ring(56 * s, 48 * s, 30 * s, 3.5f * s)), p => p.X - 62 * s);
        return new Painter(size).Layer(Union(body, waves), Color.White).ToSprite("IconSpeaker");
    }

    /// <summary>The speaker struck through: sound off.</summary>
    public static Sprite SpeakerOff(int size = 96) => Struck(SpeakerShape(size), size, "IconSpeakerOff");

    /// <summary>The shaking phone struck through: vibration off.</summary>
    public static Sprite VibrationOff(int size = 96) => Struck(VibrationShape(size), size, "IconVibrationOff");

    // A diagonal bar over a symbol, with a clear gap either side of it so it reads at small sizes.
    private static Sprite Struck(Shape symbol, int size, string name)
    {
        float s = size / 96f;
        var bar = Capsule(16 * s, 16 * s, 80 * s, 80 * s, 5 * s);
        var gap = Capsule(16 * s, 16 * s, 80 * s, 80 * s, 10 * s);
        return new Painter(size).Layer(Union(Cut(symbol, gap), bar), Color.White).ToSprite(name);
    }

    private static Shape SpeakerShape(int size)
    {
        float s = size / 96f;
        var body = Union(Box(26 * s, 48 * s, 10 * s, 13 * s, 3 * s),
            p => MathF.Max(MathF.Max(p.X - 56 * s, 30 * s - p.X), MathF.Abs(p.Y - 48 * s) - (13 + (p.X / s - 30) * 0.95f) * s));
        var waves = Cut(Union(Ring(56 * s, 48 * s, 16 * s, 3.5f * s), Ring(56 * s, 48 * s, 30 * s, 3.5f * s)), p => p.X - 62 * s);
        return Union(body, waves);
    }

    private static Shape VibrationShape(int size)
    {
        float s = size / 96f;
        var phone = Cut(Box(48 * s, 48 * s, 16 * s, 28 * s, 6 * s), Box(48 * s, 50 * s, 10 * s, 19 * s, 2 * s));
        var waves = Union(Capsule(20 * s, 36 * s, 20 * s, 60 * s, 3.5f * s), Capsule(76 * s, 36 * s, 76 * s, 60 * s, 3.5f * s),
            Capsule(10 * s, 42 * s, 10 * s, 54 * s, 3.5f * s), Capsule(86 * s, 42 * s, 86 * s, 54 * s, 3.5f * s));
        return Union(phone, waves);
    }

    /// <summary>A phone that shakes.</summary>
    public static Sprite Vibration(int size = 96)
    {
        float s = size / 96f;
        var phone = Cut(Box(48 * s, 48 * s, 16 * s, 28 * s, 6 * s), Box(48 * s, 50 * s, 10 * s, 19 * s, 2 * s));
        var waves = Union(Capsule(20 * s, 36 * s, 20 * s, 60 * s, 3.5f * s), Capsule(76 * s, 36 * s, 76 * s, 60 * s, 3.5f * s),
            Capsule(10 * s, 42 * s, 10 * s, 54 * s, 3.5f * s), Capsule(86 * s, 42 * s, 86 * s, 54 * s, 3.5f * s));
        return new Painter(size).Layer(Union(phone, waves), Color.White).ToSprite("IconVibration");
    }

    /// <summary>A soft round glow (bright centre, fading edge): the streak halo behind the score.</summary>
    public static Sprite Glow(int size = 128) => new("Glow", size, size, () => PaintGlow(size));

    private static byte[] PaintGlow(int size)
    {
        var px = new byte[size * size * 4];
        float c = size * 0.5f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(c)) / c;
            float a = PortableMath.Pow(Math.Clamp(1f - d, 0f, 1f), 1.8f);
            int i = (y * size + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)MathF.Round(a * 255f);
        }
        return px;
    }

    /// <summary>A vertical gradient from black at the top to clear at the bottom (the HUD's top shade).</summary>
    public static Sprite Shade(int height = 64)
    {
        var px = new byte[4 * height * 4];
        for (int y = 0; y < height; y++)
        for (int x = 0; x < 4; x++)
        {
            int i = (y * 4 + x) * 4;
            float a = 1f - (float)y / (height - 1);
            px[i] = px[i + 1] = px[i + 2] = 0;
            px[i + 3] = (byte)MathF.Round(a * a * 255f);
        }
        return new Sprite("Shade", 4, height, px);
    }

    /// <summary>A switch: a pill track with its knob at the left (off) or, green, at the right (on).</summary>
    public static Sprite Switch(bool on, int width = 176, int height = 96)
    {
        float r = height * 0.5f;
        var track = Capsule(r, r, width - r, r, r - 3);
        var knob = Circle(on ? width - r : r, r, r - 11);
        return new Painter(width, height)
            .Layer(track, on ? Palette.Green : Palette.Grey)
            .Layer(Circle(on ? width - r : r, r - 3, r - 10), new Color(0, 0, 0, 0.25f))
            .Layer(knob, Color.White)
            .ToSprite(on ? "SwitchOn" : "SwitchOff");
    }
}
