namespace Quorrel.Engine;

/// <summary>The game view in pixels. Screen points have the origin at the bottom-left and y up.</summary>
public sealed class GameScreen
{
    public int width { get; private set; } = 540;
    public int height { get; private set; } = 960;
    public float aspect => height == 0 ? 1f : width / (float)height;

    public event Action? onResized;

    public void Resize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth), "screen size must be positive");
        if (newWidth == width && newHeight == height) return;
        width = newWidth;
        height = newHeight;
        onResized?.Invoke();
    }
}
