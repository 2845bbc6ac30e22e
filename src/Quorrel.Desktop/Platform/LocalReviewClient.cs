using System.Globalization;
using System.Text.Json;
using Quorrel.Engine;
using Quorrel.Game.Platform;

namespace Quorrel.Desktop.Platform;

/// <summary>
/// The review flow of a desktop: the game's own dialog (five stars and "Not now"), the answer kept in
/// review.json in the data folder. As on a store, a flow completes without error whatever the player picks,
/// and once the player has given stars a later flow completes at once without asking again.
/// </summary>
public sealed class LocalReviewClient(Scene scene, string folder, Func<DateTime>? utcNow = null) : IReviewClient
{
    public const string FileName = "review.json";

    private sealed class Info;

    public string path { get; } = Path.Combine(Path.GetFullPath(folder), FileName);

    /// <summary>The stars of the last answer (0 for "Not now"), or null when the player was never asked.</summary>
    public int? storedStars
    {
        get
        {
            try
            {
                if (DataFile.ReadText(path, 64 << 10) is not { } text) return null;
                using var doc = JsonDocument.Parse(text);
                return Math.Clamp(doc.RootElement.GetProperty("stars").GetInt32(), 0, 5);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
            {
                return null;
            }
        }
    }

    public void RequestReviewInfo(Action<object?, string?> done)
    {
        if (scene.GetService<IReviewDialog>() is null) done(null, "this scene has no review dialog");
        else done(new Info(), null);
    }

    public void LaunchReviewFlow(object reviewInfo, Action<string?> done)
    {
        if (reviewInfo is not Info) { done("not a review info of this client"); return; }
        if (scene.GetService<IReviewDialog>() is not { } dialog) { done("this scene has no review dialog"); return; }
        if (storedStars is > 0) { done(null); return; }
        dialog.Show(stars =>
        {
            Store(stars);
            done(null);
        });
    }

    private void Store(int stars)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteNumber("stars", Math.Clamp(stars, 0, 5));
                w.WriteString("answeredAt", (utcNow ?? (() => DateTime.UtcNow))().ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
                w.WriteEndObject();
            }
            DataFile.Write(path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Review: cannot write {path}: {e.Message}");
        }
    }
}
