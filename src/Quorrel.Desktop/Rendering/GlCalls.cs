using System.Runtime.InteropServices;

namespace Quorrel.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls raylib does not wrap (multisampled render buffers and the blit that resolves them),
/// looked up from the driver the window's context came from. Every call needs that context current.
/// </summary>
internal static unsafe class GlCalls
{
    public const int Renderbuffer = 0x8D41, Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    public const int ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, FramebufferComplete = 0x8CD5;
    public const int Rgba8 = 0x8058, DepthComponent24 = 0x81A6, MaxSamples = 0x8D57;
    public const int ColorBufferBit = 0x4000, Nearest = 0x2600;

    public static delegate* unmanaged<int, uint*, void> genRenderbuffers;
    public static delegate* unmanaged<int, uint*, void> deleteRenderbuffers;
    public static delegate* unmanaged<int, uint, void> bindRenderbuffer;
    public static delegate* unmanaged<int, int, int, int, int, void> renderbufferStorageMultisample;
    public static delegate* unmanaged<int, uint*, void> genFramebuffers;
    public static delegate* unmanaged<int, uint*, void> deleteFramebuffers;
    public static delegate* unmanaged<int, uint, void> bindFramebuffer;
    public static delegate* unmanaged<int, int, int, uint, void> framebufferRenderbuffer;
    public static delegate* unmanaged<int, int> checkFramebufferStatus;
    public static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> blitFramebuffer;
    public static delegate* unmanaged<int, int*, void> getIntegerv;
    public static delegate* unmanaged<int, byte*> getString;
    public const int RendererName = 0x1F01;

    private static bool? _loaded;

    public const int Texture2D = 0x0DE1, SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45, Red = 0x1903, One = 1;
    public static delegate* unmanaged<int, uint, void> bindTexture;
    public static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> texImage2D;
    public const int Rgba = 0x1908, Bgra = 0x80E1, UnsignedByte = 0x1401, Linear = 0x2601, ClampToEdge = 0x812F;
    public const int MagFilter = 0x2800, MinFilter = 0x2801, WrapS = 0x2802, WrapT = 0x2803;
    public static delegate* unmanaged<int, int, int, void> texParameteri;
    private static bool? _swizzle;

    /// <summary>
    /// True when a texture's channels can be rearranged as it is read (GL 3.3's swizzle, which raylib's own
    /// one-channel pictures rely on too); looked up on the first call, with the context current.
    /// </summary>
    public static bool LoadTextureSwizzle()
    {
        if (_swizzle is { } known) return known;
        _swizzle = false;
        if (!TryGetLoader(out var lib, out var getProc)) return false;
        IntPtr bind = Find(lib, getProc, "glBindTexture"), param = Find(lib, getProc, "glTexParameteri");
        if (bind == IntPtr.Zero || param == IntPtr.Zero) return false;
        bindTexture = (delegate* unmanaged<int, uint, void>)bind;
        texParameteri = (delegate* unmanaged<int, int, int, void>)param;
        texImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)Find(lib, getProc, "glTexImage2D");
        _swizzle = true;
        return true;
    }

    /// <summary>A one-channel texture read as white, its one channel as alpha (a glyph atlas's coverage).</summary>
    public static void CoverageAsAlpha(uint texture)
    {
        bindTexture(Texture2D, texture);
        texParameteri(Texture2D, SwizzleR, One);
        texParameteri(Texture2D, SwizzleG, One);
        texParameteri(Texture2D, SwizzleB, One);
        texParameteri(Texture2D, SwizzleA, Red);
        bindTexture(Texture2D, 0);
    }

    private static IntPtr Find(IntPtr lib, delegate* unmanaged<byte*, IntPtr> getProc, string name)
    {
        IntPtr p = IntPtr.Zero;
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* b = bytes) p = getProc(b);
        // A core function of the oldest GL is exported by the library itself, not by its loader on every system.
        if (p == IntPtr.Zero || p == new IntPtr(-1) || (ulong)p < 4) NativeLibrary.TryGetExport(lib, name, out p);
        return p;
    }

    /// <summary>True when every call was found (on the first call, with the context current).</summary>
    public static bool Load()
    {
        if (_loaded is { } known) return known;
        _loaded = false;
        if (!TryGetLoader(out var lib, out var getProc)) return false;
        IntPtr Find(string name) => GlCalls.Find(lib, getProc, name);
        IntPtr[] found =
        [
            Find("glGenRenderbuffers"), Find("glDeleteRenderbuffers"), Find("glBindRenderbuffer"), Find("glRenderbufferStorageMultisample"),
            Find("glGenFramebuffers"), Find("glDeleteFramebuffers"), Find("glBindFramebuffer"), Find("glFramebufferRenderbuffer"),
            Find("glCheckFramebufferStatus"), Find("glBlitFramebuffer"), Find("glGetIntegerv"), Find("glGetString"),
        ];
        foreach (var p in found) if (p == IntPtr.Zero) return false;
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)found[0];
        deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)found[1];
        bindRenderbuffer = (delegate* unmanaged<int, uint, void>)found[2];
        renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)found[3];
        genFramebuffers = (delegate* unmanaged<int, uint*, void>)found[4];
        deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)found[5];
        bindFramebuffer = (delegate* unmanaged<int, uint, void>)found[6];
        framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)found[7];
        checkFramebufferStatus = (delegate* unmanaged<int, int>)found[8];
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)found[9];
        getIntegerv = (delegate* unmanaged<int, int*, void>)found[10];
        getString = (delegate* unmanaged<int, byte*>)found[11];
        _loaded = true;
        return true;
    }

    /// <summary>
    /// True when the context is drawn by the CPU (Mesa's llvmpipe or softpipe, SwiftShader, Microsoft's GDI
    /// renderer): there a multisampled target costs the process its memory and nearly doubles the frame.
    /// </summary>
    public static bool IsSoftwareRenderer()
    {
        if (!Load()) return false;
        byte* name = getString(RendererName);
        if (name == null) return false;
        string s = new string((sbyte*)name).ToLowerInvariant();
        return s.Contains("llvmpipe") || s.Contains("softpipe") || s.Contains("swrast") || s.Contains("swiftshader") || s.Contains("gdi generic");
    }

    // GLX on Linux (the X11 window raylib opens), WGL on Windows. The window's own GLX library comes first: it is
    // loaded already, where libGL would be mapped in beside it only for its loader.
    private static bool TryGetLoader(out IntPtr lib, out delegate* unmanaged<byte*, IntPtr> getProc)
    {
        getProc = null;
        string[] libs = OperatingSystem.IsWindows() ? ["opengl32.dll"] : ["libGLX.so.0", "libGL.so.1", "libGL.so"];
        string loader = OperatingSystem.IsWindows() ? "wglGetProcAddress" : "glXGetProcAddressARB";
        foreach (var name in libs)
        {
            if (!NativeLibrary.TryLoad(name, out lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, loader, out var p)) continue;
            getProc = (delegate* unmanaged<byte*, IntPtr>)p;
            return true;
        }
        lib = IntPtr.Zero;
        return false;
    }
}
