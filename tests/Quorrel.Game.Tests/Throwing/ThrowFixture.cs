using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Scenes;
using Quorrel.Game.Throwing;
using Quorrel.Game.Tools;

namespace Quorrel.Game.Tests.Throwing;

/// <summary>The game's scene on the headless host, with the knife in play at hand.</summary>
internal sealed class ThrowFixture : IDisposable
{
    public readonly Scene scene;
    public readonly HeadlessHost host;
    public readonly GameManager gm;
    public readonly MemoryPreferences prefs = new();

    public ThrowFixture(int seed = 1, bool tutorialDone = true, IResourceLoader? resources = null)
    {
        scene = new Scene(seed) { prefs = prefs, resources = resources ?? new FolderResources(Path.Combine(AppContext.BaseDirectory, "Resources")) };
        if (tutorialDone) prefs.SetInt(Keys.Of(LocalData.Tutorial), 1);
        gm = GameSceneBuilder.Build(scene);
        host = new HeadlessHost(scene);
        // Through the loading screen to the first knife.
        if (!host.StepUntil(() => gm.KnifeThrowBehavior is not null, 400)) throw new InvalidOperationException("no knife after loading");
        // The board comes out with the knife and grows to its size: wait until it stands as a player first sees it.
        host.StepUntil(() => gm.Obstacle is not { } board || !scene.tweens.IsTweening(board.parent), 60);
    }

    public KnifeThrowBehavior knife => (KnifeThrowBehavior)gm.KnifeThrowBehavior!;
    public Vector2 center => new(scene.screen.width * 0.5f, scene.screen.height * 0.15f);

    /// <summary>A tap-like stroke (about 60 px on a 960 px view): long enough to throw, far too short to reach the board.</summary>
    public const float ShortStroke = 0.06f;

    /// <summary>A straight swipe up by a share of the screen height, angled by dx pixels.</summary>
    public void Flick(float heightShare, float dx = 0f, int moveFrames = 6)
    {
        var from = center;
        var to = from + new Vector2(dx, heightShare * scene.screen.height);
        host.Swipe(from, to, moveFrames);
    }

    public void Dispose()
    {
        scene.DestroyAll();
    }
}
