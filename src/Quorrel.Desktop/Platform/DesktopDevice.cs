using System.Diagnostics;
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Platform;

namespace Quorrel.Desktop.Platform;

/// <summary>Device services on a desktop: vibration is a short shake of the game view (none under reduced motion).</summary>
public sealed class DesktopDevice(Scene scene) : IDevice
{
    private const float ShakeSeconds = 0.18f;
    private const float ShakePixels = 7f;
    private float _shakeStart = -1f;

    // Reduced motion: the view stays still; the hit is felt through its sound alone.
    public void Vibrate()
    {
        if (!Quorrel.Game.Core.PlayerSettings.For(scene).reducedMotion) _shakeStart = scene.time.realtimeSinceStartup;
    }

    public void Quit() => scene.RequestQuit();

    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        // The address is one argument to the opener, never passed through a shell.
        if (DesktopOpener.Open(uri.AbsoluteUri) is { } problem)
        {
            Log.Warning($"Could not open '{uri.AbsoluteUri}': {problem}");
            return false;
        }
        return true;
    }

    public bool isNetworkReachable => System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable();

    /// <summary>Offset of the view in reference pixels while a vibration runs.</summary>
    public Vector2 ShakeOffset(float now)
    {
        if (_shakeStart < 0f) return Vector2.Zero;
        float t = now - _shakeStart;
        if (t >= ShakeSeconds) { _shakeStart = -1f; return Vector2.Zero; }
        float fade = 1f - t / ShakeSeconds;
        return new Vector2(MathF.Sin(t * 95f), MathF.Cos(t * 83f)) * ShakePixels * fade;
    }
}
