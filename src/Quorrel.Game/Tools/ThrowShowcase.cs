using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Config;
using Quorrel.Game.Core;
using Quorrel.Game.Targets;
using Quorrel.Game.Throwing;
using Quorrel.Game.Scenes;

namespace Quorrel.Game.Tools;

/// <summary>
/// Look-at pages of real throws in the game's scene: a knife stuck in the nearest and in the farthest board, the
/// moment of a hit,
/// three knives in one board over a run, a miss flying past the board. The flicks are released through the
/// swipe camera exactly as the swipe reader releases them, so they fly as a player's would.
/// </summary>
public sealed class ThrowShowcase : Component
{
    /// <summary>Flicks in view heights (start, end), thrown one after another as each knife is ready.</summary>
    public (Vector2 from, Vector2 to)[] flicks = [];
    /// <summary>Where the board stands, or null for its first-level place.</summary>
    public Func<Obstacle, Vector3>? place;
    private int _index;
    private int _wait = -1;
    private bool _placed;
    private const int ReadyFrames = 20;
    /// <summary>Frames after the last knife sticks (or, for a miss, after it leaves the hand) before the page quits.</summary>
    public int quitAfter = 20;
    public bool quitInFlight;
    private int _quitIn = -1;
    private KnifeThrowBehavior? _last;

    public static void Register()
    {
        var straight = (new Vector2(0.28f, 0.16f), new Vector2(0.29f, 0.46f));
        Add("throw-near", s => (s.place, s.flicks) = (b => At(b, b.config!.baseZposRandom), [straight]));
        Add("throw-far", s => (s.place, s.flicks) = (b => At(b, b.config!.maxZposRandom), [straight]));
        // The frames right after the knife goes in: the face's punch, the chips, the view's shake.
        Add("throw-hit", s => (s.quitAfter, s.flicks) = (3, [straight]));
        // Several knives at the farthest distance, where they must still read as knives apart.
        Add("throw-far-three", s => (s.place, s.quitAfter, s.flicks) = (b => At(b, b.config!.maxZposRandom), 55,
            [straight, (new Vector2(0.26f, 0.16f), new Vector2(0.235f, 0.47f)), (new Vector2(0.3f, 0.15f), new Vector2(0.335f, 0.43f))]));
        Add("throw-three", s => (s.quitAfter, s.flicks) = (55, [straight, (new Vector2(0.2f, 0.1f), new Vector2(0.16f, 0.3f)), (new Vector2(0.34f, 0.2f), new Vector2(0.41f, 0.55f))]));
        Add("throw-miss", s => (s.flicks, s.quitInFlight, s.quitAfter) = ([(new Vector2(0.28f, 0.16f), new Vector2(0.5f, 0.46f))], true, 30));
    }

    // The board straight ahead at a distance, as high as its first-level place scaled to that distance.
    private static Vector3 At(Obstacle b, float z)
    {
        Vector3 p0 = b.listObstaclePosition[0].position;
        return new Vector3(p0.X, SceneLayout.KnifeStartPosition.Y + (p0.Y - SceneLayout.KnifeStartPosition.Y) * z / p0.Z, z);
    }

    private static void Add(string page, Action<ThrowShowcase> set) => Gallery.Register(page, scene =>
    {
        var gm = GameSceneBuilder.Build(scene);
        gm.infinityLifeForAdmin = true;
        set(gm.gameObject.AddComponent<ThrowShowcase>());
    });

    protected override void Update()
    {
        if (scene.GetService<ConfigManager>()?.configGameData is null) return;
        var gm = scene.GetService<GameManager>();
        if (gm?.Obstacle is not Obstacle board) return;
        if (!_placed)
        {
            _placed = true;
            board.Init();
            board.LoadPropertiesAtLevel(0, false);
            if (place is not null) board.parent.position = place(board);
        }
        // The page ends itself a moment after the last throw has shown what it does (the screenshot is taken then).
        if (_quitIn > 0 && --_quitIn == 0) scene.RequestQuit();
        if (_index == flicks.Length && _quitIn < 0 && _last is { } last && (quitInFlight ? last.canRotate : last.isStatic)) _quitIn = quitAfter;
        if (_index >= flicks.Length || gm.KnifeThrowBehavior is not KnifeThrowBehavior { canControl: true, canRotate: false } knife) return;
        if (_wait < 0) _wait = ReadyFrames;
        if (--_wait > 0) return;
        _wait = -1;
        var (from, to) = flicks[_index++];
        Release(knife, gm.SwipeCamera!, from * scene.screen.height, to * scene.screen.height);
        _last = knife;
    }

    private static void Release(KnifeThrowBehavior knife, Camera cam, Vector2 from, Vector2 to)
    {
        Vector3 s = cam.ScreenToWorldPoint(new Vector3(from, cam.nearClipPlane));
        Vector3 e = cam.ScreenToWorldPoint(new Vector3(to, cam.nearClipPlane));
        knife.Throw(s, e);
    }
}
