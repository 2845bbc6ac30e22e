/*
 * Checks when the reminder component schedules and cancels its notification as the application
 * starts, loses focus, regains it or quits. Build puts the component into a scene with a
 * RecordingNotifications service, and the tests raise the application events on the scene by hand.
 * The rule behind all of them is that a reminder is pending only while the player is away, and
 * never more than one.
 */
using Quorrel.Engine;
using Quorrel.Game.Outreach;
using Quorrel.Game.Platform;

namespace Quorrel.Game.Tests.Outreach;

[Collection("Game")]
public class SendNotificationTests
{
    /// <summary>
    /// Steps no frame, so a test can plant a leftover reminder before the component first runs.
    /// </summary>
    private static (HeadlessHost host, SendNotification reminders, RecordingNotifications service) Build(params string[] texts)
    {
        var scene = new Scene(7);
        var service = new RecordingNotifications();
        scene.SetService<INotificationService>(service);
        var reminders = scene.CreateObject("SendNotification").AddComponent<SendNotification>();
        reminders.lstStringNotiContent.AddRange(texts);
        return (new HeadlessHost(scene), reminders, service);
    }

    [Fact]
    public void A_reminder_pending_from_an_earlier_run_is_cancelled_on_the_first_frame()
    {
        var (host, _, service) = Build("a");
        // Added to the list directly and not through Schedule, so the call record holds only what
        // the component does.
        service.pending.Add(("Quorrel", "left over", TimeSpan.FromHours(3), SendNotification.Marker));
        host.Step();
        Assert.Empty(service.pending);
        Assert.Equal(["cancel"], service.calls);
    }

    /// <summary>
    /// Checks both the pending list and the full order of calls, since a list that ends empty would
    /// not show a doubled schedule or cancel.
    /// </summary>
    [Fact]
    public void Losing_focus_schedules_one_reminder_for_24_hours_and_churn_leaves_nothing_pending()
    {
        var (host, _, service) = Build("Come back!");
        host.Step();
        host.scene.RaiseApplicationFocus(false);
        Assert.Equal([("Quorrel", "Come back!", TimeSpan.FromHours(24), SendNotification.Marker)], service.pending);
        host.scene.RaiseApplicationFocus(true);
        Assert.Empty(service.pending);

        // A share sheet, a review dialog, a window switch: each loss schedules, each return cancels.
        for (int i = 0; i < 5; i++)
        {
            host.scene.RaiseApplicationFocus(false);
            host.Step();
            host.scene.RaiseApplicationFocus(true);
            host.Step();
        }
        Assert.Empty(service.pending);
        // The first cancel is from start-up, the next pair from the focus change above, and five
        // pairs from the loop, 13 calls in all.
        Assert.Equal(["cancel", "schedule", "cancel", .. Enumerable.Repeat(new[] { "schedule", "cancel" }, 5).SelectMany(x => x)], service.calls);
    }

    /// <summary>
    /// Covers both ways out: a quit without a focus loss must schedule by itself, and a quit after
    /// one must not add a second reminder.
    /// </summary>
    [Fact]
    public void Closing_the_game_while_focused_leaves_one_reminder_and_closing_after_a_focus_loss_adds_none()
    {
        var (host, _, service) = Build("bye");
        host.Step();
        host.scene.RaiseApplicationQuit();
        Assert.Single(service.pending);

        var (away, _, awayService) = Build("bye");
        away.Step();
        away.scene.RaiseApplicationFocus(false);
        away.scene.RaiseApplicationQuit();
        Assert.Single(awayService.pending);
    }

    [Fact]
    public void A_destroyed_notifier_schedules_nothing_on_a_focus_loss_or_a_quit()
    {
        var (host, reminders, service) = Build("bye");
        host.Step();
        reminders.gameObject.Destroy();
        host.Step();
        // Drops the start-up cancel from the record, so whatever is found afterwards was caused by
        // the events raised next.
        service.calls.Clear();
        host.scene.RaiseApplicationFocus(false);
        host.scene.RaiseApplicationQuit();
        Assert.Empty(service.calls);
    }

    /// <summary>
    /// Covers an empty list, a single text and several. With no texts both sets stay empty, which
    /// shows that nothing was ever scheduled.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Each_reminder_body_comes_from_the_list_every_text_is_used_and_an_empty_list_schedules_nothing(int count)
    {
        string[] texts = Enumerable.Range(1, count).Select(i => $"text {i}").ToArray();
        var (host, _, service) = Build(texts);
        host.Step();
        var seen = new HashSet<string>();
        // If each text is equally likely, 200 draws from three miss one with a chance far below
        // one in a billion, so the test does not fail by bad luck.
        for (int i = 0; i < 200; i++)
        {
            host.scene.RaiseApplicationFocus(false);
            // Read between the loss and the return of focus, because the return cancels the
            // reminder and empties the list.
            foreach (var p in service.pending) seen.Add(p.body);
            host.scene.RaiseApplicationFocus(true);
        }
        // Every text is drawn, the last one included.
        Assert.Equal(texts.ToHashSet(), seen);
        Assert.Empty(service.pending);
    }
}
