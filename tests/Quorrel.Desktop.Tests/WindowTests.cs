/*
 * Runs the game in a real window through GameProcess.Run and checks what it leaves behind: its
 * exit code, its screenshot and the files in its data folder. Each test works in a temporary
 * folder that the constructor makes and Dispose deletes. Png turns a screenshot into a flat pixel
 * array: Read gathers the compressed chunks, inflates them and has Unfilter rebuild the rows. The
 * counting and brightness methods then scan that array, for these tests and for those that
 * photograph a whole desktop.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quorrel.Desktop.Tests;

public class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives every test its own folder and
    /// tests running side by side can't delete each other's files.
    /// </summary>
    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "quorrel-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(_tmp);

    public void Dispose() => Directory.Delete(_tmp, true);

    [WindowFact]
    public void A_timed_run_writes_an_rgb_screenshot_of_the_lit_scene_at_the_view_size()
    {
        string shot = Path.Combine(_tmp, "out.png");
        var (code, _, stderr) = GameProcess.Run(TimeSpan.FromMinutes(3),
            "--data-dir", Path.Combine(_tmp, "data"), "--frames", "120", "--screenshot", shot, "--size", "540x960", "--seed", "3");
        Assert.True(code == 0, stderr);
        var png = Png.Read(shot);
        Assert.Equal((540, 960, 8, 2), (png.width, png.height, png.bitDepth, png.colourType)); // 2 = RGB, no alpha
        // A lit scene, not a cleared screen: many distinct colours.
        Assert.True(png.DistinctColours() > 50, $"only {png.DistinctColours()} colours");
        Assert.True(File.Exists(Path.Combine(_tmp, "data", "prefs.json")));
    }

    [WindowFact]
    public void A_wide_window_is_pillarboxed_and_the_screenshot_is_the_portrait_view()
    {
        string shot = Path.Combine(_tmp, "wide.png");
        var (code, _, stderr) = GameProcess.Run(TimeSpan.FromMinutes(3),
            "--data-dir", Path.Combine(_tmp, "data"), "--frames", "10", "--screenshot", shot, "--size", "1000x600");
        Assert.True(code == 0, stderr);
        var png = Png.Read(shot);
        Assert.Equal(600, png.height);
        // 600 * 9 / 16 is 337.5, and the expected width is that rounded up.
        Assert.Equal(338, png.width); // 9:16 of the window's height
    }
}

/// <summary>Just enough PNG reading to check what the game wrote.</summary>
public sealed class Png
{
    public int width, height, bitDepth, colourType;
    /// <summary>
    /// Rows from the top, packed without padding or filter bytes: 3 bytes a pixel, or 4 when the
    /// colour type is 6. The methods that look at colours step 3 bytes at a time, so they need an
    /// RGB image.
    /// </summary>
    public byte[] pixels = [];

    /// <summary>The colour at a pixel, rows from the top.</summary>
    public (int r, int g, int b) At(int x, int y)
    {
        int i = (y * width + x) * 3;
        return (pixels[i], pixels[i + 1], pixels[i + 2]);
    }

    public static Png Read(string path)
    {
        byte[] d = File.ReadAllBytes(path);
        Assert.True(d.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), "not a PNG");
        var png = new Png();
        // The image data is one zlib stream that may be split over several IDAT chunks, so the
        // bodies are joined before anything is inflated.
        var idat = new MemoryStream();
        for (int pos = 8; pos < d.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(d.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(d, pos + 4, 4);
            var body = d.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                png.width = BinaryPrimitives.ReadInt32BigEndian(body);
                png.height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                png.bitDepth = body[8];
                png.colourType = body[9];
            }
            else if (type == "IDAT") idat.Write(body);
            // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte CRC, which is not
            // checked. A 13-byte IHDR at 8 puts the next chunk at 8 + 12 + 13 = 33.
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        png.pixels = Unfilter(raw.ToArray(), png.width, png.height, png.colourType == 6 ? 4 : 3);
        return png;
    }

    /// <summary>
    /// Each raw row is one filter byte followed by stride bytes, each stored as a difference from a
    /// prediction. Predictions use bytes already rebuilt in outp, so rows must go top down and
    /// bytes left to right. Expects 8 bits a channel and no interlacing.
    /// </summary>
    private static byte[] Unfilter(byte[] raw, int w, int h, int bpp)
    {
        int stride = w * bpp;
        var outp = new byte[stride * h];
        for (int y = 0; y < h; y++)
        {
            int f = raw[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                int cur = raw[y * (stride + 1) + 1 + x];
                // The same channel's byte to the left (a), above (b) and above left (c);
                // neighbours outside the image count as 0.
                int a = x >= bpp ? outp[y * stride + x - bpp] : 0;
                int b = y > 0 ? outp[(y - 1) * stride + x] : 0;
                int c = x >= bpp && y > 0 ? outp[(y - 1) * stride + x - bpp] : 0;
                int v = f switch
                {
                    0 => cur,
                    1 => cur + a,
                    2 => cur + b,
                    3 => cur + (a + b) / 2,
                    4 => cur + Paeth(a, b, c),
                    _ => throw new InvalidDataException("bad filter"),
                };
                // The cast keeps the low 8 bits, as the filters add modulo 256: 200 + 100 becomes
                // 44.
                outp[y * stride + x] = (byte)v;
            }
        }
        return outp;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. With a = 10, b = 20, c =
    /// 12 the estimate is 18, the distances are 8, 2 and 6, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Mean of r, g and b over a region of an RGB image.</summary>
    public double MeanBrightness(int x0, int y0, int w, int h)
    {
        // The region must lie inside the image and not be empty: an x past the right edge reads
        // into the next row, and a zero area gives NaN.
        double sum = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                int i = (y * width + x) * 3;
                sum += (pixels[i] + pixels[i + 1] + pixels[i + 2]) / 3.0;
            }
        return sum / (w * h);
    }

    /// <summary>Pixels of an RGB image's region within a tolerance of a colour.</summary>
    public int CountNear(int x0, int y0, int w, int h, (int r, int g, int b) c, int tolerance)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                int i = (y * width + x) * 3;
                // Each channel is compared on its own, and a difference equal to the tolerance
                // still counts.
                if (Math.Abs(pixels[i] - c.r) <= tolerance && Math.Abs(pixels[i + 1] - c.g) <= tolerance && Math.Abs(pixels[i + 2] - c.b) <= tolerance) n++;
            }
        return n;
    }

    /// <summary>Pixels of an RGB image's region whose mean of r, g and b is below a limit.</summary>
    public int CountDarker(int x0, int y0, int w, int h, int limit)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                int i = (y * width + x) * 3;
                // Integer division drops the remainder before comparing: with a limit of 90, a sum
                // of 269 gives 89 and counts, while 270 gives 90 and does not.
                if ((pixels[i] + pixels[i + 1] + pixels[i + 2]) / 3 < limit) n++;
            }
        return n;
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        // Packs the three channels into one int, 8 bits each, so equal colours give equal set
        // entries.
        for (int i = 0; i + 2 < pixels.Length; i += 3) set.Add(pixels[i] << 16 | pixels[i + 1] << 8 | pixels[i + 2]);
        return set.Count;
    }
}

public class OutreachWindowTests : IDisposable
{
    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "quorrel-outreach-" + Guid.NewGuid().ToString("N"));

    public OutreachWindowTests() => Directory.CreateDirectory(_tmp);

    public void Dispose() => Directory.Delete(_tmp, true);

    [WindowFact]
    public void A_reminder_left_from_the_last_session_is_taken_at_start_and_nothing_stays_pending()
    {
        string data = Path.Combine(_tmp, "data");
        // The record has to be in place before the game starts, and the constructor made only the
        // parent folder.
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "reminder.json"),
            """{"due":"2020-01-01T00:00:00.0000000Z","title":"Quorrel","body":"Come back!","customData":"x"}""");
        // Whatever timer service the machine has, the first frame's cancel removes the record.
        var (code, _, stderr) = GameProcess.Run(TimeSpan.FromMinutes(3), "--data-dir", data, "--frames", "20");
        Assert.True(code == 0, stderr);
        // Gone, or (when another window took the focus meanwhile) replaced by a fresh one due a day later.
        string record = Path.Combine(data, "reminder.json");
        if (File.Exists(record))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(record));
            // 23 hours rather than 24 leaves an hour for the time between the game writing the
            // record and this check.
            Assert.True(doc.RootElement.GetProperty("due").GetDateTime().ToUniversalTime() > DateTime.UtcNow.AddHours(23));
        }
    }
}
