using Quorrel.Engine;
using Quorrel.Game.Platform;

namespace Quorrel.Game.Outreach;

/// <summary>
/// Keeps one reminder pending while the player is away: losing focus schedules one for 24 hours later,
/// gaining focus (and the first frame) cancels whatever is pending. Quitting while focused counts as losing focus.
/// </summary>
public sealed class SendNotification : Component
{
    public const string Title = "Quorrel";
    /// <summary>Custom data of every reminder: tells the app it was opened from one. Never read back.</summary>
    public const string Marker = "quorrel.opened-from-reminder";
    public static readonly TimeSpan Delay = new(24, 0, 0);

    /// <summary>The reminder body texts, one picked at random for each reminder (scene data).</summary>
    public List<string> lstStringNotiContent = new();

    private bool _hasFocus = true;

    protected override void Awake()
    {
        scene.onApplicationFocus += OnApplicationFocus;
        scene.onApplicationQuit += OnApplicationQuit;
    }

    protected override void OnDestroy()
    {
        scene.onApplicationFocus -= OnApplicationFocus;
        scene.onApplicationQuit -= OnApplicationQuit;
    }

    // Closing the window is the desktop's way of leaving: it counts as a loss of focus when none came first.
    private void OnApplicationQuit()
    {
        if (_hasFocus) OnApplicationFocus(false);
    }

    protected override void Start() => Services.Notifications(scene).CancelAll();

    private void OnApplicationFocus(bool hasFocus)
    {
        _hasFocus = hasFocus;
        var notifications = Services.Notifications(scene);
        if (hasFocus)
        {
            notifications.CancelAll();
            return;
        }
        if (lstStringNotiContent.Count == 0) return;
        // Every text can be drawn: the upper bound of an integer draw is left out.
        string body = lstStringNotiContent[scene.random.Range(0, lstStringNotiContent.Count)];
        notifications.Schedule(Title, body, Delay, Marker);
    }
}
