using System.Globalization;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Tools;

namespace Quorrel.Desktop;

/// <summary>The command line's autoplay: the player that plays by itself, and its one-line tally.</summary>
public static class Autoplay
{
    public static AutoPlayer Attach(Scene scene, int throws, bool keys = false)
    {
        var player = scene.CreateObject("AutoPlayer").AddComponent<AutoPlayer>();
        player.throwsWanted = throws;
        player.useKeys = keys;
        return player;
    }

    public static string Line(AutoPlayer p) => string.Create(CultureInfo.InvariantCulture,
        $"autoplay: throws={p.throwsMade} hits={p.hits} misses={p.misses} bugs={p.bugs} best={p.bestScore} levels={p.highestLevel}");
}

/// <summary>
/// The game with no window: the same scene, stepped 1/60 s of game time per frame as fast as the machine allows,
/// with no drawing, no sound and no pacing. It ends when the autoplay is done or the frames are run.
/// </summary>
public sealed class HeadlessRun(Options options, string dataFolder)
{
    private const double FrameTime = 1.0 / 60.0;
    /// <summary>A throw takes a few seconds at most; far beyond that the run is stuck, not slow.</summary>
    private const int FramesPerThrowAllowed = 60 * 60;

    public int Run()
    {
        var scene = new Scene(options.seed ?? Environment.TickCount);
        // Ctrl+C or a service manager's stop ends the run as its last frame would: saved, reported.
        using var signals = QuitSignals.Watch(scene);
        using var prefs = new FilePreferences(dataFolder);
        scene.prefs = prefs;
        scene.resources = ShippedResources.Open();
        Platform.DesktopServices.Register(scene, dataFolder, automated: true);
        options.designer?.Attach(scene);
        Quorrel.Game.Scenes.GameSceneBuilder.Build(scene);
        var auto = options.autoplay is { } n ? Autoplay.Attach(scene, n, options.autoplayInput == "keys") : null;

        long limit = options.frames ?? (long)(options.autoplay ?? 1) * FramesPerThrowAllowed + 600;
        long frame = 0;
        while (frame < limit && !scene.quitRequested && auto?.finished != true)
        {
            scene.Step(FrameTime);
            frame++;
        }
        scene.RaiseApplicationQuit();
        prefs.Save();
        if (options.designer?.Finish(scene, Console.Out, Console.Error) is { } code and not 0) return code;
        if (auto is null) return 0;
        Console.WriteLine(Autoplay.Line(auto));
        if (auto.finished) return 0;
        Console.Error.WriteLine($"quorrel: autoplay stopped after {frame} frames with {auto.throwsMade} of {auto.throwsWanted} throws made");
        return 1;
    }
}
