using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Quorrel.Desktop.Audio;
using Quorrel.Game.Art;

namespace Quorrel.Bench;

/// <summary>
/// How long after the frame that shows a stuck knife its hit is heard, measured at a real sound output: the game
/// plays by itself in its window (run this under xvfb-run) into a sound server's sink (a null sink will do)
/// while the sink's monitor is recorded; the game writes when each stuck frame is handed over to be shown, the
/// recording knows when each of its samples left the sink, and each hit sound is found in the recording by its
/// shape. Prints the delays (median, spread, share over one frame) and any dropouts heard in the tune.
/// </summary>
public static unsafe class SoundLatencyBench
{
    private const int Rate = SoundMixer.SampleRate;

    [StructLayout(LayoutKind.Sequential)]
    private struct SampleSpec { public int format; public uint rate; public byte channels; }

    [StructLayout(LayoutKind.Sequential)]
    private struct BufferAttr { public uint maxlength, tlength, prebuf, minreq, fragsize; }

    private const string Pulse = "libpulse-simple.so.0";
    [DllImport(Pulse)] private static extern nint pa_simple_new(string? server, string name, int dir, string? dev, string streamName, SampleSpec* ss, void* map, BufferAttr* attr, int* error);
    [DllImport(Pulse)] private static extern int pa_simple_read(nint s, void* data, nuint bytes, int* error);
    [DllImport(Pulse)] private static extern ulong pa_simple_get_latency(nint s, int* error);
    [DllImport(Pulse)] private static extern void pa_simple_free(nint s);

    private static long NowNs() => (long)(Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency));

    /// <summary>The sink's monitor, read in 5 ms pieces, each piece's last sample placed on the monotonic clock.</summary>
    private sealed class Recorder
    {
        private readonly nint _pa;
        private readonly Thread _thread;
        private volatile bool _stop;
        public readonly List<float> samples = new(Rate * 120);
        public readonly List<(long index, long ns)> marks = new();

        private Recorder(nint pa)
        {
            _pa = pa;
            _thread = new Thread(Read) { IsBackground = true, Priority = ThreadPriority.Highest };
            _thread.Start();
        }

        public static Recorder? Open(string device, out string why)
        {
            var sampleFormat = new SampleSpec { format = 5 /* float 32 little-endian */, rate = Rate, channels = 1 };
            var attr = new BufferAttr { maxlength = uint.MaxValue, tlength = uint.MaxValue, prebuf = uint.MaxValue, minreq = uint.MaxValue, fragsize = Rate / 200 * 4 };
            int error = 0;
            nint pa;
            try { pa = pa_simple_new(null, "quorrel-bench", 2 /* record */, device, "hit latency", &sampleFormat, null, &attr, &error); }
            catch (DllNotFoundException) { why = "libpulse-simple is not installed (apt-get install pulseaudio pulseaudio-utils)"; return null; }
            if (pa == 0) { why = $"cannot record from {device} (pulse error {error}): is a sound server running with a sink?"; return null; }
            why = "";
            return new Recorder(pa);
        }

        private void Read()
        {
            var piece = new float[Rate / 200];
            int error = 0;
            while (!_stop)
            {
                fixed (float* p = piece)
                    if (pa_simple_read(_pa, p, (nuint)(piece.Length * 4), &error) < 0) break;
                long now = NowNs();
                ulong latency = pa_simple_get_latency(_pa, &error);
                lock (samples)
                {
                    samples.AddRange(piece);
                    marks.Add((samples.Count, now - (long)latency * 1000));
                }
            }
        }

        public void Stop()
        {
            _stop = true;
            _thread.Join();
            pa_simple_free(_pa);
        }

        /// <summary>
        /// The monotonic time of a sample: a straight line fitted through every piece's time, so neither one late
        /// read nor the sink's clock running a little off the machine's moves it.
        /// </summary>
        public Func<long, long> TimeOf()
        {
            double n = marks.Count, sx = 0, sy = 0, sxx = 0, sxy = 0;
            long y0 = marks[0].ns;
            foreach (var (i, ns) in marks)
            {
                double y = ns - y0;
                sx += i; sy += y; sxx += (double)i * i; sxy += i * y;
            }
            double slope = (n * sxy - sx * sy) / (n * sxx - sx * sx), intercept = (sy - slope * sx) / n;
            return i => y0 + (long)(intercept + slope * i);
        }

        /// <summary>The sink's clock against the machine's, in parts per million.</summary>
        public double DriftPpm(Func<long, long> timeOf) => ((timeOf(Rate * 100L) - timeOf(0)) / 1e11 - 1) * 1e6;
    }

    public static int Run(string[] args)
    {
        int throws = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 40;
        string device = args.Length > 1 ? args[1] : "@DEFAULT_MONITOR@";
        // Another build of the game can be measured the same way (its quorrel.dll).
        string gameDll = args.Length > 2 ? args[2] : Path.Combine(AppContext.BaseDirectory, "quorrel.dll");
        var recorder = Recorder.Open(device, out string why);
        if (recorder is null)
        {
            Console.Error.WriteLine($"sound-latency: {why}");
            return 2;
        }
        string folder = Path.Combine(Path.GetTempPath(), $"quorrel-latency-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            string trace = Path.Combine(folder, "hits.txt");
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(gameDll);
            foreach (var a in new[] { "--autoplay", throws.ToString(CultureInfo.InvariantCulture), "--seed", "4", "--data-dir", Path.Combine(folder, "data") })
                psi.ArgumentList.Add(a);
            psi.Environment["QUORREL_HIT_TRACE"] = trace;
            psi.Environment.Remove("ALSA_CONFIG_PATH");
            using (var game = Process.Start(psi)!)
            {
                var stdout = game.StandardOutput.ReadToEndAsync();
                var stderr = game.StandardError.ReadToEndAsync();
                game.WaitForExit();
                if (game.ExitCode != 0)
                {
                    recorder.Stop();
                    Console.Error.WriteLine($"sound-latency: the game exited {game.ExitCode}: {stderr.Result}");
                    return 1;
                }
                Console.WriteLine(stdout.Result.Trim());
            }
            Thread.Sleep(300);
            recorder.Stop();
            string log = File.ReadAllText(Path.Combine(folder, "data", "quorrel.log"));
            foreach (var line in log.Split('\n')) if (line.Contains("[Audio]")) Console.WriteLine(line.Trim());

            var hits = File.ReadAllLines(trace).Select(l => l.Split(' ')).Select(p => (frame: long.Parse(p[1], CultureInfo.InvariantCulture), ns: long.Parse(p[2], CultureInfo.InvariantCulture))).ToList();
            var rec = recorder.samples.ToArray();
            var timeOf = recorder.TimeOf();
            long zero = timeOf(0);
            double nsPerSample = (timeOf(Rate * 100L) - zero) / (Rate * 100.0);
            var templates = Quorrel.Game.Art.SoundClips.all.Where(c => c.name.StartsWith("sfxObstacle", StringComparison.Ordinal))
                .Select(c => SoundSynth.RenderFloat(c.name, c.length)![..(Rate * 15 / 1000)]).ToList();
            var delays = new List<double>();
            int missing = 0;
            foreach (var (frame, ns) in hits)
            {
                long shown = (long)Math.Round((ns - zero) / nsPerSample);
                long? onset = FindOnset(rec, templates, shown - Rate / 50, shown + Rate / 5);
                if (onset is null) { missing++; continue; }
                delays.Add((onset.Value - shown) * nsPerSample / 1e6);
                if (Environment.GetEnvironmentVariable("QUORREL_BENCH_VERBOSE") == "1")
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame {frame}: {delays[^1]:F1} ms"));
            }
            delays.Sort();
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(inv, $"recording: {rec.Length / (double)Rate:F1} s from {device} (its clock {recorder.DriftPpm(timeOf):+0;-0} ppm off the machine's); {hits.Count} stuck frames, {delays.Count} hit sounds found{(missing > 0 ? $", {missing} not found" : "")}"));
            if (delays.Count > 0)
            {
                double P(double q) => delays[Math.Min(delays.Count - 1, (int)(q * delays.Count))];
                int overFrame = delays.Count(d => d > 1000.0 / 60);
                Console.WriteLine(string.Create(inv,
                    $"stuck frame shown -> hit sound heard: median {P(0.5):F1} ms, p10 {P(0.1):F1}, p90 {P(0.9):F1}, min {delays[0]:F1}, max {delays[^1]:F1}; {100.0 * overFrame / delays.Count:F0} % over one frame"));
            }
            Console.WriteLine($"dropouts (runs of 32 or more silent samples while the tune plays): {Dropouts(rec)}");
            return 0;
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    // The sample where a hit's sound begins: the best match of any hit sound's first 15 ms in the window.
    private static long? FindOnset(float[] rec, List<float[]> templates, long from, long until)
    {
        from = Math.Max(0, from);
        double best = 0.6;
        long? at = null;
        foreach (var t in templates)
        {
            double tt = 0;
            foreach (float x in t) tt += x * x;
            for (long lag = from; lag < until && lag + t.Length < rec.Length; lag++)
            {
                double xy = 0, xx = 0;
                for (int i = 0; i < t.Length; i++)
                {
                    float r = rec[lag + i];
                    xy += r * t[i];
                    xx += r * r;
                }
                double c = xx > 0 ? xy / Math.Sqrt(xx * tt) : 0;
                if (c > best) { best = c; at = lag; }
            }
        }
        return at;
    }

    // Where the device went hungry the sink fills in exact silence; the tune never has 32 zero samples in a row.
    private static int Dropouts(float[] rec)
    {
        int first = Array.FindIndex(rec, x => x != 0f), last = Array.FindLastIndex(rec, x => x != 0f);
        if (first < 0) return 0;
        int runs = 0, zeros = 0;
        for (int i = first + Rate * 2; i < last - Rate; i++)
        {
            if (rec[i] == 0f)
            {
                if (++zeros != 32) continue;
                runs++;
                if (Environment.GetEnvironmentVariable("QUORREL_BENCH_VERBOSE") == "1") Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  dropout at {i / (double)Rate:F3} s"));
            }
            else zeros = 0;
        }
        return runs;
    }
}
