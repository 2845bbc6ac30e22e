using System.Reflection;
using System.Runtime.InteropServices;

namespace Quorrel.Desktop;

/// <summary>
/// Where the native libraries the game ships (raylib, and SkiaSharp for the balance report's plots) are found:
/// beside the executable, as <c>dotnet publish</c> leaves them, or in <c>../lib/quorrel</c> from it, where
/// packaging/install.sh puts them (<c>~/.local/bin/quorrel</c> and <c>~/.local/lib/quorrel/</c>). The plotting
/// libraries, which only <c>quorrel balance</c> needs, are an optional part: <c>plotting/</c> beside the executable
/// in the publish folder, and installed beside raylib on request. Only the game's own folders are looked in before
/// the system's usual search.
/// </summary>
public static class NativeLibraries
{
    public const string InstalledFolder = "../lib/quorrel";
    public const string PlottingFolder = "plotting";
    public static readonly string[] PlottingFiles = ["libSkiaSharp.so", "libHarfBuzzSharp.so"];

    private static readonly HashSet<Assembly> Registered = new();

    /// <summary>raylib's: called first thing in Main, before anything touches it.</summary>
    public static void RegisterRaylib() => Register(typeof(Raylib_cs.Raylib).Assembly);

    /// <summary>The plotting libraries': called before the balance report draws its first plot.</summary>
    public static void RegisterPlotting()
    {
        Register(typeof(SkiaSharp.SKBitmap).Assembly);
        Register(typeof(HarfBuzzSharp.Blob).Assembly);
    }

    /// <summary>Why raylib's library cannot be loaded (one line saying where it belongs), or null when it can.</summary>
    public static string? RaylibProblem()
    {
        if (TryOurs("raylib", out _) || NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out _)) return null;
        var folders = Folders(AppContext.BaseDirectory).ToArray();
        if (OperatingSystem.IsWindows())
            return $"raylib's library (raylib.dll) is missing: it belongs beside quorrel.exe in '{folders[0].TrimEnd('\\', '/')}'; unpack the game's zip again";
        return $"raylib's library (libraylib.so) is missing: it belongs beside the game in '{folders[0].TrimEnd('/')}' " +
               $"or in '{folders[1]}'; install the game again (packaging/install.sh)";
    }

    /// <summary>Why the balance report cannot draw its plots (what is missing and how to get it), or null when it can.</summary>
    public static string? PlottingProblem()
    {
        RegisterPlotting();
        var missing = new List<string>();
        foreach (var (name, assembly) in new[] { ("libSkiaSharp", typeof(SkiaSharp.SKBitmap).Assembly), ("libHarfBuzzSharp", typeof(HarfBuzzSharp.Blob).Assembly) })
            if (!TryOurs(name, out _) && !NativeLibrary.TryLoad(name, assembly, null, out _)) missing.Add(name + ".so");
        if (missing.Count == 0) return null;
        return $"balance.png needs the plotting libraries ({string.Join(", ", missing)}), an optional part of the install that is not here; " +
               "install them with packaging/install.sh --with-plotting (from the folder dotnet publish made)";
    }

    private static void Register(Assembly assembly)
    {
        lock (Registered)
        {
            if (!Registered.Add(assembly)) return;
            try
            {
                NativeLibrary.SetDllImportResolver(assembly, Resolve);
            }
            catch (InvalidOperationException)
            {
                // That library already has a resolver of its own: it finds its files itself.
            }
        }
    }

    /// <summary>The folders the game's own libraries may be in, nearest first.</summary>
    public static IEnumerable<string> Folders(string baseDirectory)
    {
        yield return baseDirectory;
        yield return Path.GetFullPath(Path.Combine(baseDirectory, InstalledFolder));
        yield return Path.Combine(baseDirectory, PlottingFolder);
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath) =>
        // Not ours to find: the runtime's own search goes on.
        TryOurs(name, out var handle) ? handle : IntPtr.Zero;

    // Each library's answer, found once: the resolver is asked again for every function first called.
    private static readonly Dictionary<string, IntPtr> Found = new();

    private static bool TryOurs(string name, out IntPtr handle)
    {
        lock (Found)
        {
            if (!Found.TryGetValue(name, out handle)) Found[name] = handle = Search(name);
        }
        return handle != IntPtr.Zero;
    }

    private static IntPtr Search(string name)
    {
        // A path, or a versioned system library (libc, libX11.so.6), is not looked for among ours.
        if (name.Contains('/') || name.Contains(".so", StringComparison.Ordinal)) return IntPtr.Zero;
        string file = (name.StartsWith("lib", StringComparison.Ordinal) ? name : "lib" + name) + ".so";
        foreach (var folder in Folders(AppContext.BaseDirectory))
        {
            string path = Path.Combine(folder, file);
            if (File.Exists(path) && NativeLibrary.TryLoad(path, out var handle)) return handle;
        }
        return IntPtr.Zero;
    }
}
