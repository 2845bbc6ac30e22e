/*
 * Achievement progress lives in one in-memory table, which the constructor fills from the JSON
 * file and the unlock and step calls then change. A call that changes an entry updates the table
 * first, saves the whole table, raises the unlock event if the entry has just become unlocked, and
 * reports through its callback last. Calls that change nothing answer at once without touching the
 * disk. A failed save doesn't undo the change: it stays in memory, and its error text goes to the
 * callback.
 */
using System.Globalization;
using System.Text.Json;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Platform;

namespace Quorrel.Desktop.Platform;

/// <summary>
/// The game-services client of a desktop: unlocks and step counts kept in achievements.json in the data folder,
/// written (new file, then an atomic rename) on every change. A reported step total sets the progress to at
/// least that many steps, so reporting the same lifetime total again changes nothing; reaching the target
/// unlocks the achievement. The player is logged in at once. Main thread only.
/// </summary>
public sealed class LocalGameServices : IGameServicesClient, IAchievementBook
{
    public const string FileName = "achievements.json";

    /// <summary>
    /// An achievement with no entry reads as the tuple's default: locked, 0 steps, no unlock time.
    /// </summary>
    private readonly Dictionary<AchievementNames, (bool unlocked, int steps, string? unlockedAt)> _state = new();
    private readonly Func<DateTime> _utcNow;

    public LocalGameServices(string folder, Func<DateTime>? utcNow = null)
    {
        this.folder = Path.GetFullPath(folder);
        path = Path.Combine(this.folder, FileName);
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        // Must come last: loading uses the path, and the clock too when it has to name a damaged
        // copy.
        Load();
    }

    public string folder { get; }
    public string path { get; }
    public bool isLoggedIn { get; private set; }

    /// <summary>
    /// Raised on the change from locked to unlocked, after the save attempt and even when that save
    /// failed.
    /// </summary>
    public event Action<AchievementState>? onUnlocked;
    public event Action? onShowRequested;

    public void Login(Action<bool> done)
    {
        isLoggedIn = true;
        done(true);
    }

    public AchievementState Get(AchievementNames name)
    {
        var e = AchievementListing.Of(name);
        var s = _state.GetValueOrDefault(name);
        return new AchievementState(name, e.title, e.description, s.unlocked, s.steps, e.totalSteps);
    }

    public void UnlockAchievement(AchievementNames achievement, Action<bool, string?>? done = null)
    {
        if (!Listed(achievement)) { done?.Invoke(false, $"no achievement {(int)achievement}"); return; }
        var s = _state.GetValueOrDefault(achievement);
        // A repeated unlock succeeds without a save or an event, so the first unlock time stands.
        if (s.unlocked) { done?.Invoke(true, null); return; }
        // The step count is kept as it was, not raised to the target. The entry is set before the
        // event so that a handler sees it unlocked.
        _state[achievement] = (true, s.steps, Now());
        string? error = Save();
        onUnlocked?.Invoke(Get(achievement));
        done?.Invoke(error is null, error);
    }

    public void IncrementAchievement(AchievementNames achievement, int steps, Action<bool, string?>? done = null)
    {
        if (!Listed(achievement)) { done?.Invoke(false, $"no achievement {(int)achievement}"); return; }
        int total = AchievementListing.Of(achievement).totalSteps;
        if (total <= 0) { done?.Invoke(false, $"{achievement} does not count steps"); return; }
        var s = _state.GetValueOrDefault(achievement);
        // Progress never passes the target, and a lower report doesn't reduce it. With a target of
        // 100 and 40 stored, a report of 30 leaves 40, while 120 gives 100 and unlocks.
        int reached = Math.Min(total, Math.Max(s.steps, steps));
        bool unlocks = !s.unlocked && reached >= total;
        // Steps already at the target on a locked entry, as a loaded file may hold, still go on to
        // be unlocked.
        if (reached == s.steps && !unlocks) { done?.Invoke(true, null); return; }
        // An achievement unlocked directly can still gain steps later; it keeps its unlock time
        // and raises no second event.
        _state[achievement] = (s.unlocked || unlocks, reached, unlocks ? Now() : s.unlockedAt);
        string? error = Save();
        if (unlocks) onUnlocked?.Invoke(Get(achievement));
        done?.Invoke(error is null, error);
    }

    public void ShowAchievements() => onShowRequested?.Invoke();

    private static bool Listed(AchievementNames a) => Enum.IsDefined(a);

    private string Now() => _utcNow().ToUniversalTime().ToString("O", CultureInfo.InvariantCulture);

    private void Load()
    {
        try
        {
            if (DataFile.ReadText(path, MaxBytes) is not { } text) return;
            using var doc = JsonDocument.Parse(text);
            foreach (var p in doc.RootElement.GetProperty("achievements").EnumerateObject())
            {
                // TryParse also accepts numbers in text, even undeclared ones, hence the IsDefined
                // check. Unknown names are skipped, and the next save leaves them out.
                if (!Enum.TryParse(p.Name, out AchievementNames name) || !Enum.IsDefined(name)) continue;
                var v = p.Value;
                // A missing property takes its default, but one of the wrong kind throws, and the
                // whole file is then treated as damaged.
                bool unlocked = v.TryGetProperty("unlocked", out var u) && u.GetBoolean();
                int steps = v.TryGetProperty("steps", out var st) ? Math.Max(0, st.GetInt32()) : 0;
                string? at = v.TryGetProperty("unlockedAt", out var t) ? t.GetString() : null;
                _state[name] = (unlocked, steps, at);
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or DataFileException)
        {
            // Drops entries read before the failure, so a half-read file never counts as progress.
            _state.Clear();
            // Never over an earlier damaged copy; a file that cannot be moved aside is kept, and not written over.
            string stem = path + ".damaged-" + _utcNow().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            string aside = stem;
            // If the stem is taken, tries stem-2, then stem-3, and so on; a folder of that name
            // blocks it as well.
            for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{stem}-{n}";
            try
            {
                File.Move(path, aside);
                Log.Warning($"Achievements: {path} could not be read ({Log.OneLine(e.Message)}); moved it to {aside} and started afresh.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                // Makes every later save return an error before it touches the file.
                _keepDamaged = true;
                Log.Warning($"Achievements: {path} could not be read ({Log.OneLine(e.Message)}) nor moved aside ({Log.OneLine(moveError.Message)}); it is kept as it is and progress this session is not saved.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Achievements: cannot read {path}: {e.Message}");
        }
    }

    private bool _keepDamaged, _saveFailing;
    // Far above what every achievement listed can take.
    public const int MaxBytes = 1 << 20;

    /// <summary>
    /// Returns null on success, otherwise the error text for the caller's callback. The whole table
    /// is written each time, so a later successful save also stores changes that an earlier one
    /// failed to write.
    /// </summary>
    private string? Save()
    {
        if (_keepDamaged) return "the achievements file is damaged and could not be moved aside";
        try
        {
            Directory.CreateDirectory(folder);
            var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteNumber("version", 1);
                w.WriteStartObject("achievements");
                foreach (var e in AchievementListing.All)
                {
                    if (!_state.TryGetValue(e.name, out var s)) continue;
                    w.WriteStartObject(e.name.ToString());
                    w.WriteBoolean("unlocked", s.unlocked);
                    w.WriteNumber("steps", s.steps);
                    if (s.unlockedAt is not null) w.WriteString("unlockedAt", s.unlockedAt);
                    w.WriteEndObject();
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            // The writer is disposed by now, so all its text is in the buffer. GetBuffer can be
            // longer than what was written, hence the cut to Length.
            DataFile.Write(path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
            if (_saveFailing) Log.Info($"Achievements: {path} is being saved again.");
            _saveFailing = false;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once until a save succeeds again: a failing disk would otherwise fill the log at every throw.
            if (!_saveFailing) Log.Warning($"Achievements: cannot write {path}: {e.Message}");
            _saveFailing = true;
            return e.Message;
        }
    }
}
