/*
 * Checks that the analytics start-up never holds up a frame and starts the client at most once,
 * off the frame's thread, whatever the dependency check does. Build puts a ControlledAnalytics
 * into a scene as the analytics service, and each test decides when and how its check ends. The
 * tests step frames on their own thread, then await the component's completion task before they
 * read what the client recorded. The later tests race the end of the check against frames and
 * scene teardown.
 */
using Quorrel.Engine;
using Quorrel.Game.Outreach;
using Quorrel.Game.Platform;

namespace Quorrel.Game.Tests.Outreach;

[Collection("Game")]
public class AnalyticsStartupTests
{
    /// <summary>
    /// Registers the client before adding the component and steps no frame, so a test can still set
    /// checkOverride before the check is asked for.
    /// </summary>
    private static (HeadlessHost host, AnalyticsStartup startup, ControlledAnalytics client) Build()
    {
        var scene = new Scene(1);
        var client = new ControlledAnalytics();
        scene.SetService<IAnalytics>(client);
        var startup = scene.CreateObject("AnalyticsStartup").AddComponent<AnalyticsStartup>();
        return (new HeadlessHost(scene), startup, client);
    }

    [Fact]
    public async Task The_check_starts_on_the_first_frame_and_the_client_starts_on_a_worker_once_it_is_available()
    {
        var (host, startup, client) = Build();
        Assert.Null(startup.completion);
        host.Step();
        // The frame did not wait for the check.
        Assert.NotNull(startup.completion);
        // The check is still pending here, so the client must not have been started, and the next
        // three frames must run without it.
        Assert.Equal(0, client.initializeCount);
        host.Step(3);
        client.check.SetResult(DependencyStatus.Available);
        // The time limit turns a completion that never comes into a failed test instead of a hung
        // run.
        await startup.completion!.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(1, client.initializeCount);
        Assert.NotEqual(Environment.CurrentManagedThreadId, client.initializeThread);
        // More frames after the start must not start the client a second time.
        host.Step(5);
        Assert.Equal(1, client.initializeCount);
    }

    /// <summary>
    /// Each row pairs the way the check ends with the status name expected at the end of the log
    /// line. Except for the throwing row, the name is also parsed into the status the check
    /// returns, so it must be a member of DependencyStatus.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "Missing", "UnavailableMissing" },
        { "Permission", "UnavailablePermission" },
        // A check that throws counts as an unavailable client of no particular kind.
        { "Throws", "UnavailableOther" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_failed_check_is_logged_once_with_its_status_name_and_the_game_still_makes_its_event_calls(string kind, string statusName)
    {
        using var log = new LogRecorder();
        var (host, startup, client) = Build();
        host.Step();
        if (kind == "Throws") client.check.SetException(new InvalidOperationException("broken"));
        else client.check.SetResult(Enum.Parse<DependencyStatus>(statusName));
        await startup.completion!.WaitAsync(TimeSpan.FromSeconds(10));
        host.Step(10);
        // Other tests may log alongside: only the analytics lines count.
        var errors = log.Of(LogLevel.Error).Where(e => e.Contains("analytics dependencies")).ToList();
        Assert.Single(errors);
        Assert.EndsWith(": " + statusName, errors[0]);
        Assert.Equal(0, client.initializeCount);
        // The event goes through the scene's service, not through the start-up component, and must
        // reach the client although Initialize was never called.
        Services.Analytics(host.scene).LogEvent(AnalyticsEvents.TutorialBegin);
        Assert.Equal([AnalyticsEvents.TutorialBegin], client.events);
    }

    /// <summary>
    /// Whether the check or the teardown comes first is left open on purpose; the assertions must
    /// hold for either order.
    /// </summary>
    [Fact]
    public async Task A_check_finishing_while_the_scene_is_torn_down_only_starts_the_client()
    {
        using var log = new LogRecorder();
        var (host, startup, client) = Build();
        host.Step();
        // The check completes on another thread at the very moment the scene goes away.
        var done = Task.Run(() => client.check.SetResult(DependencyStatus.Available));
        host.scene.DestroyAll();
        host.Step();
        // Awaited so that an exception thrown while setting the result fails the test rather than
        // being lost.
        await done;
        await startup.completion!.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(1, client.initializeCount);
        Assert.DoesNotContain(log.Of(LogLevel.Error), e => e.Contains("analytics", StringComparison.OrdinalIgnoreCase));
        // An object created by a late completion in the dead scene would show up here as a root
        // that is not destroyed.
        Assert.DoesNotContain(host.scene.roots, r => !r.destroyed);
    }

    [Fact]
    public async Task A_check_finished_before_the_first_frame_ends_still_completes_off_the_main_thread()
    {
        var (host, startup, client) = Build();
        // Already done when asked: the completion step must not run inline inside the frame.
        int frameThread = Environment.CurrentManagedThreadId;
        client.checkOverride = () => Task.FromResult(DependencyStatus.Available);
        host.Step();
        await startup.completion!.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(1, client.initializeCount);
        Assert.NotEqual(frameThread, client.initializeThread);
    }

    /// <summary>
    /// Repeats the race 200 times, since a single round could pass by lucky timing. Rounds with an
    /// even index also destroy the scene, so both the living and the torn-down case get 100 rounds.
    /// </summary>
    [Fact]
    public async Task Many_starts_racing_their_checks_start_each_client_exactly_once()
    {
        // Checks that complete on pool threads while the frames go on, many times over.
        for (int i = 0; i < 200; i++)
        {
            var (host, startup, client) = Build();
            var gate = new ManualResetEventSlim();
            // The wait blocks a pool thread, not the frame: the gate opens only after the first
            // Step has returned, so a Step that waited for the check would hang here.
            client.checkOverride = () => Task.Run(() => { gate.Wait(); return DependencyStatus.Available; });
            host.Step();
            gate.Set();
            if (i % 2 == 0) host.scene.DestroyAll();
            host.Step();
            await startup.completion!.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Equal(1, client.initializeCount);
        }
    }
}
