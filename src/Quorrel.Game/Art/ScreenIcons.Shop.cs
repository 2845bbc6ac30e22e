using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Style;

namespace Quorrel.Game.Art;

// Icons of the shop, the statistics screen and sharing.
public static partial class ScreenIcons
{
    /// <summary>Three linked dots: share.</summary>
    public static Sprite Share(int size = 96)
    {
        float s = size / 96f;
        var links = Union(Capsule(30 * s, 48 * s, 66 * s, 70 * s, 4 * s), Capsule(30 * s, 48 * s, 66 * s, 26 * s, 4 * s));
        var dots = Union(Circle(30 * s, 48 * s, 12 * s), Circle(66 * s, 70 * s, 12 * s), Circle(66 * s, 26 * s, 12 * s));
        return new Painter(size).Layer(Union(links, dots), Color.White).ToSprite("IconShare");
    }

    /// <summary>A picture frame with a slash: a shop picture the scene lacks.</summary>
    public static Sprite Missing(int size = 160)
    {
        float s = size / 96f;
        var frame = Cut(Box(48 * s, 48 * s, 34 * s, 34 * s, 8 * s), Box(48 * s, 48 * s, 27 * s, 27 * s, 4 * s));
        return new Painter(size)
            .Layer(Box(48 * s, 48 * s, 34 * s, 34 * s, 8 * s), Palette.PanelDeep)
            .Layer(frame, Palette.Muted)
            .Layer(Capsule(30 * s, 30 * s, 66 * s, 66 * s, 4 * s), Palette.Red)
            .ToSprite("IconMissing");
    }

    /// <summary>A plain knife, tip up and to the right: the stand-in picture where no renderer paints the real models.</summary>
    public static Sprite KnifeStandIn(int size = 160)
    {
        float s = size / 96f;
        var blade = Union(Capsule(40 * s, 40 * s, 76 * s, 76 * s, 7 * s), Capsule(44 * s, 44 * s, 80 * s, 80 * s, 3 * s));
        return new Painter(size)
            .Layer(blade, Palette.Steel)
            .Layer(Capsule(30 * s, 46 * s, 46 * s, 30 * s, 4 * s), Palette.SteelDark)
            .Layer(Capsule(18 * s, 18 * s, 36 * s, 36 * s, 6 * s), Palette.Handle)
            .ToSprite("IconKnifeStandIn");
    }

    /// <summary>A round board with rings: the stand-in picture of a board.</summary>
    public static Sprite BoardStandIn(int size = 160)
    {
        float s = size / 96f;
        return new Painter(size)
            .Layer(Circle(48 * s, 48 * s, 40 * s), Palette.Wood)
            .Layer(Circle(48 * s, 48 * s, 33 * s), Palette.WoodLight)
            .Layer(Ring(48 * s, 48 * s, 22 * s, 2 * s), Palette.Wood)
            .Layer(Circle(48 * s, 48 * s, 8 * s), Palette.TargetRed)
            .ToSprite("IconBoardStandIn");
    }

    /// <summary>A green disc with a tick: the equipped mark on a shop cell.</summary>
    public static Sprite EquippedBadge(int size = 96)
    {
        float s = size / 96f;
        var tick = Union(Capsule(28 * s, 50 * s, 42 * s, 34 * s, 6 * s), Capsule(42 * s, 34 * s, 70 * s, 64 * s, 6 * s));
        return new Painter(size)
            .Layer(Circle(48 * s, 46 * s, 44 * s), new Color(0, 0, 0, 0.3f))
            .Layer(Circle(48 * s, 48 * s, 42 * s), Color.White)
            .Layer(Circle(48 * s, 48 * s, 36 * s), Palette.Green)
            .Layer(tick, Color.White)
            .ToSprite("IconEquipped");
    }

    /// <summary>A padlock: the mark of an item not owned.</summary>
    public static Sprite Lock(int size = 96)
    {
        float s = size / 96f;
        var shackle = Cut(Ring(48 * s, 56 * s, 16 * s, 5 * s), Box(48 * s, 44 * s, 30 * s, 12 * s, 0));
        return new Painter(size)
            .Layer(Union(Box(48 * s, 36 * s, 24 * s, 20 * s, 5 * s), shackle), Color.White)
            .Layer(Circle(48 * s, 38 * s, 5 * s), new Color(0.1f, 0.12f, 0.2f, 0.8f))
            .ToSprite("IconLock");
    }

    /// <summary>A white rounded rectangle already coloured (button faces that swap sprites, not tints).</summary>
    public static Sprite ColoredRounded(string name, int radius, Color color)
    {
        radius = Math.Max(1, radius);
        int size = radius * 2 + 2;
        return new Sprite(name, size, size, () =>
        {
            var px = Sprite.RoundedRectPixels(radius);
            for (int i = 0; i < px.Length; i += 4)
            {
                px[i] = (byte)MathF.Round(color.r * 255f);
                px[i + 1] = (byte)MathF.Round(color.g * 255f);
                px[i + 2] = (byte)MathF.Round(color.b * 255f);
            }
            return px;
        }, radius, radius, radius, radius);
    }
}

public static partial class ScreenIcons
{
    /// <summary>A white rounded outline for nine-slicing: the selection ring of a shop cell.</summary>
    public static Sprite RoundedFrame(string name, int radius, float thickness)
    {
        int size = radius * 2 + 2;
        var outer = Box(size * 0.5f, size * 0.5f, size * 0.5f, size * 0.5f, radius);
        var inner = Box(size * 0.5f, size * 0.5f, size * 0.5f - thickness, size * 0.5f - thickness, MathF.Max(1f, radius - thickness));
        return new Painter(size).Layer(Cut(outer, inner), Color.White).ToSprite(name, radius);
    }
}
