using Quorrel.Engine;
using Quorrel.Game.Core;

namespace Quorrel.Game.Screens;

/// <summary>
/// Counts the outreach overlays (achievements screen, review dialog) as open popups, so a touch on them never
/// reaches the knife or the aim ruler, and the back key closes them instead of asking to quit. With a popup
/// manager in the scene they count in its total; without one, in a count of their own offered to the knife.
/// The desktop's share sheet counts here too.
/// </summary>
public static class OverlayBlock
{
    public static bool IsOpen(Scene scene) => (scene.FindComponent<OverlayBlockHolder>()?.open ?? 0) > 0;

    public static void Open(Scene scene)
    {
        var holder = Holder(scene);
        holder.open++;
        if (scene.FindComponent<PopUpController>() is { } popups) popups.countPopup++;
        else holder.Offer(scene);
    }

    public static void Close(Scene scene)
    {
        var holder = Holder(scene);
        if (holder.open == 0) return;
        holder.open--;
        if (scene.FindComponent<PopUpController>() is { } popups) popups.countPopup--;
    }

    private static OverlayBlockHolder Holder(Scene scene) =>
        scene.FindComponent<OverlayBlockHolder>() ?? scene.CreateObject("OverlayBlock").AddComponent<OverlayBlockHolder>();
}

/// <summary>The scene's count of open outreach overlays.</summary>
internal sealed class OverlayBlockHolder : Component, IOpenPopups
{
    public int open;
    public int openCount => open;

    // Only when nothing else counts popups: the knife asks the scene's service.
    public void Offer(Scene scene)
    {
        if (scene.GetService<IOpenPopups>() is null) scene.SetService<IOpenPopups>(this);
    }
}
