using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Quorrel.Engine;

/// <summary>What a recorded run starts from: everything besides the input that decides how it plays.</summary>
public sealed class RunHeader
{
    public const int Format = 1;

    public int seed;
    /// <summary>Content hash of the game's tables the run was played with.</summary>
    public string tables = "";
    /// <summary>Where those tables came from: "shipped" or the CSV folder.</summary>
    public string tablesFrom = "shipped";
    /// <summary>Throws the game played by itself, or null for a player's run.</summary>
    public int? autoplay;
    /// <summary>The calendar time at the run's first frame; the run's clock advances from it with its own time steps.</summary>
    public DateTime clock = DateTime.UnixEpoch;
    public int width = 540, height = 960;
    /// <summary>The build that played it ("linux-x64 native", "win-x64" ...), or "" from a recording that does not say.</summary>
    public string build = "";
    /// <summary>The preferences store as it was before the scene was built.</summary>
    public List<StoreEntry> store = new();
}

/// <summary>How a recorded run ended: the frames it ran, the game's own tally and the store.</summary>
public sealed class RunEnd
{
    public long frames;
    public List<KeyValuePair<string, long>> state = new();
    public List<StoreEntry> store = new();
}

public enum RunEventKind { Step, Screen, Touch, Back, Character, Key, Focus, Pause, GameKey, Pad }

/// <summary>One line of a recording after the header: a time step from this frame on, or an input.</summary>
public readonly record struct RunEvent(long frame, RunEventKind kind, double step = 0, int finger = 0, bool on = false,
    Vector2 position = default, char character = '\0', UiKey key = default, int width = 0, int height = 0,
    InputKey inputKey = default, GamepadState pad = default);

/// <summary>A recording file that cannot be read, with the file and line to blame.</summary>
public sealed class RunFileException(string message) : Exception(message);

/// <summary>
/// A recorded run as JSON lines: a header line (seed, tables hash, start store and so on), then in frame order
/// a line for each change of the time step and screen size and one for each touch, key, pad change, focus or pause, and
/// finally an end line. A time step holds from its frame until the next one.
/// </summary>
public sealed class RunFile
{
    /// <summary>The largest recording read: hours of play, far below what would strain memory.</summary>
    public const int MaxBytes = 64 << 20;
    /// <summary>The largest screen side and touch coordinate a recording may hold, in pixels.</summary>
    public const int MaxSide = 16384;

    public RunHeader header = new();
    public List<RunEvent> events = new();
    /// <summary>Null when the recording was cut short (the game was killed).</summary>
    public RunEnd? end;

    public static RunFile Read(string path)
    {
        string text;
        try { text = DataFile.ReadString(path, MaxBytes) ?? throw new FileNotFoundException("there is no such file"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RunFileException($"{path}: cannot read: {e.Message}");
        }
        return Parse(text.Split('\n') is var lines && lines.Length > 0 ? Array.ConvertAll(lines, l => l.TrimEnd('\r')) : lines, path);
    }

    /// <summary>A recording from its lines; <paramref name="name"/> names it in messages.</summary>
    public static RunFile Parse(IReadOnlyList<string> lines, string name)
    {
        string path = name;
        var run = new RunFile();
        bool headerSeen = false;
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Length == 0) continue;
            try
            {
                using var doc = JsonDocument.Parse(lines[i]);
                var o = doc.RootElement;
                if (!headerSeen) run.header = ReadHeader(o);
                else if (run.end is not null) throw new RunFileException("a line after the end line");
                else if (o.TryGetProperty("end", out _)) run.end = ReadEnd(o);
                else run.events.Add(ReadEvent(o));
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException or ArgumentException or IndexOutOfRangeException or RunFileException)
            {
                throw new RunFileException($"{path}:{i + 1}: {(headerSeen ? "" : "not a recorded run: ")}{e.Message}");
            }
            headerSeen = true;
        }
        if (!headerSeen) throw new RunFileException($"{path}: the file is empty, not a recorded run");
        // Lines come in frame order already; a stable sort keeps the order of one frame's inputs.
        run.events = run.events.OrderBy(e => e.frame).ToList();
        return run;
    }

    private static RunHeader ReadHeader(JsonElement o)
    {
        if (!o.TryGetProperty("run", out var kind) || kind.GetString() != "quorrel")
            throw new RunFileException("the first line is no quorrel run header");
        int format = o.GetProperty("format").GetInt32();
        if (format != RunHeader.Format) throw new RunFileException($"format {format}; this game reads format {RunHeader.Format}");
        var h = new RunHeader
        {
            seed = o.GetProperty("seed").GetInt32(),
            tables = o.GetProperty("tables").GetString() ?? "",
            tablesFrom = o.GetProperty("tablesFrom").GetString() ?? "shipped",
            autoplay = o.GetProperty("autoplay").ValueKind == JsonValueKind.Null ? null : o.GetProperty("autoplay").GetInt32(),
            clock = DateTime.Parse(o.GetProperty("clock").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind).ToUniversalTime(),
        };
        if (o.TryGetProperty("build", out var build)) h.build = build.GetString() ?? "";
        (h.width, h.height) = ReadScreen(o.GetProperty("screen"));
        h.store = ReadStore(o.GetProperty("store"));
        return h;
    }

    // A screen of at least one pixel a side and at most MaxSide: nothing else can be drawn or laid out.
    private static (int width, int height) ReadScreen(JsonElement screen)
    {
        if (screen.ValueKind != JsonValueKind.Array || screen.GetArrayLength() != 2) throw new RunFileException("a screen is not [width, height]");
        int w = screen[0].GetInt32(), h = screen[1].GetInt32();
        if (w < 1 || h < 1 || w > MaxSide || h > MaxSide) throw new RunFileException($"a screen of {w}x{h} pixels (each side 1 to {MaxSide})");
        return (w, h);
    }

    // A finger's place, in pixels of the recorded screen; beyond a few screens off it is no touch the game made.
    private static float Coordinate(JsonElement o, string name)
    {
        double v = o.GetProperty(name).GetDouble();
        if (!double.IsFinite(v) || Math.Abs(v) > 4 * MaxSide) throw new RunFileException($"touch {name} {v.ToString(CultureInfo.InvariantCulture)} is not a place on a screen");
        return (float)v;
    }

    private static RunEnd ReadEnd(JsonElement o)
    {
        var end = new RunEnd { frames = o.GetProperty("frames").GetInt64(), store = ReadStore(o.GetProperty("store")) };
        foreach (var p in o.GetProperty("state").EnumerateObject()) end.state.Add(new(p.Name, p.Value.GetInt64()));
        return end;
    }

    private static List<StoreEntry> ReadStore(JsonElement a)
    {
        var list = new List<StoreEntry>();
        foreach (var e in a.EnumerateArray())
        {
            string key = e.GetProperty("key").GetString()!;
            list.Add(e.TryGetProperty("int", out var n) ? new StoreEntry(key, n.GetInt32(), null) : new StoreEntry(key, null, e.GetProperty("text").GetString()!));
        }
        return list;
    }

    private static RunEvent ReadEvent(JsonElement o)
    {
        long f = o.GetProperty("frame").GetInt64();
        if (f < 0) throw new RunFileException($"frame {f} is before the first");
        if (o.TryGetProperty("dt", out var dt))
        {
            double s = dt.GetDouble();
            if (!(s >= 0) || double.IsInfinity(s)) throw new RunFileException($"time step {s} is not a duration");
            return new RunEvent(f, RunEventKind.Step, step: s);
        }
        if (o.TryGetProperty("screen", out var sc))
        {
            var (w, h) = ReadScreen(sc);
            return new RunEvent(f, RunEventKind.Screen, width: w, height: h);
        }
        if (o.TryGetProperty("touch", out var t))
        {
            int finger = t.GetInt32();
            if ((uint)finger >= GameInput.MaxTouches) throw new RunFileException($"finger {finger} does not exist");
            return new RunEvent(f, RunEventKind.Touch, finger: finger, on: o.GetProperty("down").GetBoolean(),
                position: new Vector2(Coordinate(o, "x"), Coordinate(o, "y")));
        }
        if (o.TryGetProperty("back", out _)) return new RunEvent(f, RunEventKind.Back);
        if (o.TryGetProperty("char", out var c))
        {
            string s = c.GetString() ?? "";
            if (s.Length != 1) throw new RunFileException($"'{s}' is not one character");
            return new RunEvent(f, RunEventKind.Character, character: s[0]);
        }
        if (o.TryGetProperty("key", out var k)) return new RunEvent(f, RunEventKind.Key, key: Enum.Parse<UiKey>(k.GetString()!));
        if (o.TryGetProperty("gameKey", out var gk))
            return new RunEvent(f, RunEventKind.GameKey, inputKey: Enum.Parse<InputKey>(gk.GetString()!), on: o.GetProperty("down").GetBoolean());
        if (o.TryGetProperty("pad", out var pad))
            return new RunEvent(f, RunEventKind.Pad, pad: new GamepadState(pad.GetBoolean(),
                new Vector2(o.GetProperty("x").GetSingle(), o.GetProperty("y").GetSingle()), o.GetProperty("lt").GetSingle(),
                o.GetProperty("rt").GetSingle(), (PadButtons)o.GetProperty("buttons").GetInt32()));
        if (o.TryGetProperty("focus", out var fo)) return new RunEvent(f, RunEventKind.Focus, on: fo.GetBoolean());
        if (o.TryGetProperty("pause", out var pa)) return new RunEvent(f, RunEventKind.Pause, on: pa.GetBoolean());
        throw new RunFileException("a line that is no time step, screen, touch, key, pad, focus or pause");
    }

    internal static void WriteStore(Utf8JsonWriter w, string name, List<StoreEntry> store)
    {
        w.WriteStartArray(name);
        foreach (var e in store)
        {
            w.WriteStartObject();
            w.WriteString("key", e.key);
            if (e.number is { } n) w.WriteNumber("int", n);
            else w.WriteString("text", e.text);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>Where the end of a run differs from the recorded end; empty when it is the same run.</summary>
    public static List<string> Differences(RunEnd recorded, RunEnd replayed)
    {
        var diffs = new List<string>();
        if (recorded.frames != replayed.frames) diffs.Add($"frames: recorded {recorded.frames}, replayed {replayed.frames}");
        var state = replayed.state.ToDictionary(p => p.Key, p => p.Value);
        foreach (var (k, v) in recorded.state)
            if (!state.TryGetValue(k, out long r)) diffs.Add($"{k}: recorded {v}, missing in the replay");
            else if (r != v) diffs.Add($"{k}: recorded {v}, replayed {r}");
        var store = replayed.store.ToDictionary(e => e.key);
        foreach (var e in recorded.store)
        {
            if (!store.Remove(e.key, out var r)) diffs.Add($"store {e.key}: recorded {Show(e)}, missing in the replay");
            else if (r != e) diffs.Add($"store {e.key}: recorded {Show(e)}, replayed {Show(r)}");
        }
        foreach (var e in store.Values) diffs.Add($"store {e.key}: not recorded, replayed {Show(e)}");
        return diffs;
    }

    private static string Show(StoreEntry e) => e.number is { } n ? n.ToString(CultureInfo.InvariantCulture) : $"\"{e.text}\"";
}
