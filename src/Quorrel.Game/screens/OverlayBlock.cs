using Quorrel.Engine;
using Quorrel.Game.Core;

namespace Quorrel.Game.Screens;

/// <summary>
/// Counts the outreach overlays (achievements screen, review dialog) as open popups, on top of whatever the
/// scene already counts, so a touch on them never reaches the knife.
/// </summary>
internal sealed class OverlayBlock : IOpenPopups
{
    private IOpenPopups? _inner;
    private int _open;

    public int openCount => _open + (_inner?.openCount ?? 0);

    public static void Open(Scene scene) => Get(scene)._open++;

    public static void Close(Scene scene)
    {
        var b = Get(scene);
        b._open = Math.Max(0, b._open - 1);
    }

    // Wraps the scene's own count when it is first needed, and again if the popup manager registered after.
    private static OverlayBlock Get(Scene scene)
    {
        var current = scene.GetService<IOpenPopups>();
        if (current is OverlayBlock b) return b;
        var found = scene.FindComponent<OverlayBlockHolder>();
        b = found?.block ?? new OverlayBlock();
        b._inner = current;
        scene.SetService<IOpenPopups>(b);
        return b;
    }
}

/// <summary>Keeps the scene's overlay count alive across a re-registration of the popup manager.</summary>
internal sealed class OverlayBlockHolder : Component
{
    public readonly OverlayBlock block = new();
}
