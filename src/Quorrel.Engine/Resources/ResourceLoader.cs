namespace Quorrel.Engine;

/// <summary>Loads data assets by path, e.g. "Config/ConfigShop" for the shipped JSON asset.</summary>
public interface IResourceLoader
{
    /// <summary>The asset's text, or null when there is no such asset.</summary>
    string? LoadText(string path);
}

/// <summary>Assets in a folder: "Config/ConfigShop" is read from &lt;root&gt;/Config/ConfigShop.json (or .txt, .csv).</summary>
public sealed class FolderResources(string root) : IResourceLoader
{
    private static readonly string[] Extensions = [".json", ".txt", ".csv", ""];
    // Far above any asset the game ships; a pipe, a device or a huge file reads as no asset.
    private const int MaxBytes = 16 << 20;

    public string root { get; } = Path.GetFullPath(root);

    public string? LoadText(string path)
    {
        if (FileOf(path) is not { } file) return null;
        try { return DataFile.ReadString(file, MaxBytes); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>The file an asset is read from; null when there is none (or the path leaves the folder).</summary>
    public string? FileOf(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains("..") || Path.IsPathRooted(path)) return null;
        foreach (var ext in Extensions)
        {
            string file = Path.Combine(root, path.Replace('/', Path.DirectorySeparatorChar) + ext);
            if (File.Exists(file)) return file;
        }
        return null;
    }
}

/// <summary>Assets held in memory, for tests and generated content.</summary>
public sealed class MemoryResources : IResourceLoader
{
    private readonly Dictionary<string, string> _assets = new();

    public void Add(string path, string text) => _assets[path] = text;
    public void Remove(string path) => _assets.Remove(path);
    public string? LoadText(string path) => _assets.TryGetValue(path, out var t) ? t : null;
}

/// <summary>Tries loaders in order and answers with the first asset found.</summary>
public sealed class LayeredResources(params IResourceLoader[] layers) : IResourceLoader
{
    public string? LoadText(string path)
    {
        foreach (var l in layers)
        {
            var t = l.LoadText(path);
            if (t is not null) return t;
        }
        return null;
    }
}
