using Quorrel.Engine;

namespace Quorrel.Desktop.UI;

/// <summary>Draws the scene's screen-space UI layer over the 3D view.</summary>
public sealed class UiDrawer : IDisposable
{
    /// <summary>Called inside the game view's texture mode, after the 3D pass; pixelScale = view pixels per reference pixel.</summary>
    public void Draw(Scene scene, float pixelScale)
    {
        _ = scene;
        _ = pixelScale;
    }

    public void Dispose() { }
}
