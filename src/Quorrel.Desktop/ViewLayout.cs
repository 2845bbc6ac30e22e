using System.Numerics;

namespace Quorrel.Desktop;

/// <summary>Where the portrait game view sits in the window, and how window pixels map onto it.</summary>
public readonly record struct ViewLayout(int x, int y, int width, int height)
{
    /// <summary>The largest view of the reference aspect that fits the window, centred (bars left and right, or above and below).</summary>
    public static ViewLayout Fit(int windowWidth, int windowHeight, int referenceWidth, int referenceHeight)
    {
        int ww = Math.Max(1, windowWidth), wh = Math.Max(1, windowHeight);
        float scale = MathF.Min(ww / (float)referenceWidth, wh / (float)referenceHeight);
        int vw = Math.Clamp((int)MathF.Round(referenceWidth * scale), 1, ww);
        int vh = Math.Clamp((int)MathF.Round(referenceHeight * scale), 1, wh);
        return new ViewLayout((ww - vw) / 2, (wh - vh) / 2, vw, vh);
    }

    public bool Contains(Vector2 window) => window.X >= x && window.X < x + width && window.Y >= y && window.Y < y + height;

    /// <summary>Window pixels (origin top-left, y down) to game-view pixels (origin bottom-left, y up), clamped to the view.</summary>
    public Vector2 ToGame(Vector2 window)
    {
        var p = new Vector2(window.X - x, height - (window.Y - y));
        return Vector2.Clamp(p, Vector2.Zero, new Vector2(width, height));
    }
}
