using Quorrel.Engine;

namespace Quorrel.Desktop;

/// <summary>
/// The game's data assets: a Resources folder beside the program when there is one (a development build,
/// where freshly imported tables land), else the copies built into the executable, so a published single
/// file carries everything it needs.
/// </summary>
public sealed class ShippedResources(IResourceLoader? folder) : IResourceLoader
{
    private const string Prefix = "Resources/";
    private static readonly string[] Extensions = [".json", ".txt", ".csv", ""];

    public static ShippedResources Open()
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "Resources");
        return new ShippedResources(Directory.Exists(dir) ? new FolderResources(dir) : null);
    }

    public string? LoadText(string path)
    {
        if (folder?.LoadText(path) is { } text) return text;
        if (string.IsNullOrEmpty(path) || path.Contains("..")) return null;
        var asm = typeof(ShippedResources).Assembly;
        foreach (var ext in Extensions)
        {
            using Stream? s = asm.GetManifestResourceStream(Prefix + path + ext);
            if (s is null) continue;
            using var reader = new StreamReader(s);
            return reader.ReadToEnd();
        }
        return null;
    }

    /// <summary>The assets built into the executable, by path ("Config/ConfigShop.json").</summary>
    public static IEnumerable<string> Embedded() =>
        typeof(ShippedResources).Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(Prefix, StringComparison.Ordinal))
            .Select(n => n[Prefix.Length..]);
}
