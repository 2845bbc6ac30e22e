using System.Text;
using System.Text.Json;
using Quorrel.Desktop.Platform;

namespace Quorrel.Desktop.Tests.Platform;

public class DesktopRemindersTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quorrel-reminders-" + Guid.NewGuid().ToString("N"));
    private string data => Path.Combine(_root, "data");
    private string bin => Path.Combine(_root, "bin");
    private static readonly DateTime T0 = new(2026, 12, 23, 15, 0, 0, DateTimeKind.Utc);
    private static readonly TimeSpan Day = TimeSpan.FromHours(24);
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60); // generous: a loaded machine runs the fake tools slowly

    // Quotes, a semicolon, a command substitution, a variable and a specifier: all plain text to the player.
    private const string Nasty = "Say \"hi\"; it's $(rm -rf ~) time, $HOME ${USER} 100%n -x";

    public DesktopRemindersTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, true);

    // A fake session: each tool records its argument vector (NUL-separated) in a numbered file.
    private void FakeTools(string state = "running", int runExit = 0)
    {
        Directory.CreateDirectory(bin);
        const string record = """
            #!/bin/sh
            d=$(dirname "$0")
            n=$(ls "$d"/../calls 2>/dev/null | wc -l)
            mkdir -p "$d/../calls"
            printf '%s\0' "$(basename "$0")" "$@" > "$d/../calls/$(printf %03d "$n")"
            """;
        Write("systemctl", record + $"\n[ \"$2\" = is-system-running ] && echo {state}\nexit 0\n");
        Write("systemd-run", record + $"\nexit {runExit}\n");
        Write("notify-send", "#!/bin/sh\nexit 0\n");
    }

    private void Write(string tool, string script)
    {
        Tools.WriteProgram(Path.Combine(bin, tool), script);
    }

    private List<string[]> Calls()
    {
        string dir = Path.Combine(_root, "calls");
        if (!Directory.Exists(dir)) return new();
        return Directory.GetFiles(dir).Order(StringComparer.Ordinal)
            .Select(f => Encoding.UTF8.GetString(File.ReadAllBytes(f)).TrimEnd('\0').Split('\0')).ToList();
    }

    // The first reading of the clock is the focus loss; every later one is an hour on.
    private static Func<DateTime> ClockMovingOnAfterFirstCall()
    {
        int calls = 0;
        return () => Interlocked.Increment(ref calls) == 1 ? T0 : T0.AddHours(1);
    }

    [Fact]
    public void With_a_user_timer_service_a_reminder_is_a_named_one_shot_timer_with_every_value_its_own_argument()
    {
        FakeTools();
        var r = new DesktopReminders(data, [bin], ClockMovingOnAfterFirstCall());
        r.Schedule("Quorrel", Nasty, Day, "quorrel.opened-from-reminder");
        r.CancelAll();
        Assert.True(r.Flush(Wait));
        Assert.True(r.usesTimers);
        string unit = r.unitName;
        Assert.Matches("^quorrel-reminder-[0-9a-f]{8}$", unit);
        string[] stop = ["systemctl", "--user", "stop", unit + ".timer"];
        var calls = Calls();
        Assert.Equal(4, calls.Count);
        Assert.Equal(["systemctl", "--user", "is-system-running"], calls[0]);
        Assert.Equal(stop, calls[1]);
        Assert.Equal(
            [
                "systemd-run", "--user", "--quiet", "--collect", "--unit=" + unit, "--description=Quorrel reminder",
                // 24 hours from the focus loss, though the command itself ran an hour later.
                "--on-active=82800s", "--timer-property=AccuracySec=1s", "--",
                Path.Combine(bin, "notify-send"), "--app-name=Quorrel", "--hint=string:x-quorrel-data:quorrel.opened-from-reminder", "--",
                "Quorrel", "Say \"hi\"; it's $$(rm -rf ~) time, $$HOME $${USER} 100%n -x",
            ],
            calls[2]);
        // The service manager turns $$ back into $: notify-send gets the text exactly.
        Assert.Equal(Nasty, calls[2][^1].Replace("$$", "$"));
        // Cancelling stops the timer by its name.
        Assert.Equal(stop, calls[3]);
        Assert.False(File.Exists(r.recordPath));
    }

    [Theory]
    [InlineData("no tools")]
    [InlineData("offline")] // the tools are there but no user manager answers
    [InlineData("refused")] // the timer service turns the reminder down
    public void Without_a_working_timer_service_the_reminder_is_a_record_shown_at_the_next_start_once_due(string machine)
    {
        if (machine == "offline") FakeTools(state: "offline");
        if (machine == "refused") FakeTools(runExit: 1);
        var r = new DesktopReminders(data, [bin], () => T0);
        r.CancelAll();
        r.Schedule("Quorrel", Nasty, Day, "marker");
        Assert.True(r.Flush(Wait));
        using (var doc = JsonDocument.Parse(File.ReadAllText(r.recordPath)))
        {
            Assert.Equal(Nasty, doc.RootElement.GetProperty("body").GetString());
            Assert.Equal(T0 + Day, doc.RootElement.GetProperty("due").GetDateTime().ToUniversalTime());
        }
        Assert.DoesNotContain(Calls(), c => c[0] == "systemd-run" && machine != "refused");

        // Back before it was due: nothing to show, and the first frame's cancel removes it.
        var early = new DesktopReminders(data, [bin], () => T0 + Day - TimeSpan.FromMinutes(1));
        Assert.Null(early.TakeMissedReminder());

        var late = new DesktopReminders(data, [bin], () => T0 + Day + TimeSpan.FromMinutes(1));
        Assert.Equal(Nasty, late.TakeMissedReminder());
        Assert.Null(late.TakeMissedReminder());
        late.CancelAll();
        Assert.True(late.Flush(Wait));
        Assert.False(File.Exists(late.recordPath));
        Assert.Null(new DesktopReminders(data, [bin], () => T0 + Day * 2).TakeMissedReminder());
    }

    [Fact]
    public void A_damaged_record_shows_nothing_and_is_removed_by_the_next_cancel()
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, DesktopReminders.RecordFile), "{\"due\": \"never\"");
        var r = new DesktopReminders(data, [bin], () => T0);
        Assert.Null(r.TakeMissedReminder());
        r.CancelAll();
        Assert.True(r.Flush(Wait));
        Assert.False(File.Exists(r.recordPath));
    }
}
