using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Game.Screens;

/// <summary>The focused control drawn as focused: a bright rounded frame around it that breathes, over every layer.</summary>
public sealed class FocusRing : Component
{
    public Image? ring;
    /// <summary>Canvas units the frame stands clear of the control.</summary>
    public float margin = 14f;

    protected override void LateUpdate()
    {
        if (ring is null) return;
        var focused = UiFocus.For(scene).focused;
        bool show = focused is not null && Component.IsAlive(focused) && focused.isActiveAndEnabled;
        if (ring.enabled != show) ring.enabled = show;
        if (!show) return;
        var rt = ring.GetComponent<RectTransform>()!;
        float k = rt.canvas?.scaleFactor ?? 1f;
        UiRect r = UiFocus.ScreenRect(focused!);
        rt.sizeDelta = r.size / k + new Vector2(margin * 2f);
        rt.SetScreenPosition(r.center);
        float pulse = 0.5f + 0.5f * PortableMath.Sin(time.realtimeSinceStartup * 6f);
        ring.color = ring.color.WithAlpha(0.7f + 0.3f * pulse);
    }

    /// <summary>A white rounded frame for nine-slicing: corners of the given radius, a line of the given width.</summary>
    public static Sprite FrameSprite(string name, int radius, float width)
    {
        int size = radius * 2 + 2;
        return new Sprite(name, size, size, () => PaintFrame(size, radius, width), radius, radius, radius, radius);
    }

    private static byte[] PaintFrame(int size, int radius, float width)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float cx = Math.Clamp(x + 0.5f, radius, size - radius), cy = Math.Clamp(y + 0.5f, radius, size - radius);
            float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
            float d = MathF.Sqrt(dx * dx + dy * dy) - radius;
            // Inside the outer edge and outside the inner one; straight runs come from the sliced middle.
            float outer = Math.Clamp(0.5f - d, 0f, 1f), inner = Math.Clamp(d + width + 0.5f, 0f, 1f);
            int i = (y * size + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)MathF.Round(outer * inner * 255f);
        }
        return px;
    }
}
