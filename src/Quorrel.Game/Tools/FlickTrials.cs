using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Targets;
using Quorrel.Game.Throwing;
using Quorrel.Game.Art;
using Quorrel.Game.Scenes;

namespace Quorrel.Game.Tools;

/// <summary>One flick as a person makes it, in view heights (so it means the same at any window size).</summary>
/// <param name="start">Where the finger goes down, in view heights from the bottom-left corner.</param>
/// <param name="end">Where it lifts.</param>
/// <param name="bow">Sideways bulge of the path halfway, in view heights (fingers curve).</param>
/// <param name="seconds">How long the finger moves.</param>
/// <param name="aim">The point on the board's face the player aimed at, from its centre (world units, x right, y up).</param>
public readonly record struct Flick(Vector2 start, Vector2 end, float bow, float seconds, Vector2 aim);

/// <summary>What a batch of flicks did.</summary>
public readonly record struct FlickResult(int flicks, int hits, int thrown, double meanAimError, double meanSideError, int sideAgrees, int sideCases)
{
    public double hitRate => flicks == 0 ? 0 : hits / (double)flicks;
}

/// <summary>
/// Human-like flicks sent through the real touch path at the first level with a still board: the measure of
/// how forgiving the throw is. A natural flick aims at a point on the board as the player sees it from the
/// knife, 150-450 px long on a 960 px high view, 60-300 ms, starting anywhere in the lower half and drifting
/// up to 50 px sideways; an off flick is a tap-like stroke under 80 px or one aimed well beside the board.
/// </summary>
public sealed class FlickTrials : IDisposable
{
    /// <summary>The view the pixel figures are measured on.</summary>
    public const float ReferenceHeight = 960f;
    private const float Px = 1f / ReferenceHeight;

    private readonly Random _rng;
    public readonly Scene scene;
    public readonly HeadlessHost host;
    public readonly GameManager gm;

    public FlickTrials(int seed, int width = 540, int height = 960, IResourceLoader? resources = null)
    {
        _rng = new Random(seed);
        scene = new Scene(seed) { resources = resources ?? new FolderResources(Path.Combine(AppContext.BaseDirectory, "Resources")) };
        scene.screen.Resize(width, height);
        scene.prefs.SetInt(Keys.Of(LocalData.Tutorial), 1);
        gm = GameSceneBuilder.Build(scene);
        gm.infinityLifeForAdmin = true;
        host = new HeadlessHost(scene);
        // Through the loading screen to the first knife and board.
        if (!host.StepUntil(() => gm.KnifeThrowBehavior is not null && gm.Obstacle is not null, 600))
            throw new InvalidOperationException("no knife after loading");
        Reset();
    }

    /// <summary>Where the last thrown knife crossed the board's distance, from its centre (NaN if it never got there).</summary>
    public Vector2 lastPass;

    public Obstacle board => (Obstacle)gm.Obstacle!;

    private float Range(float a, float b) => a + (float)_rng.NextDouble() * (b - a);

    /// <summary>A flick a new player makes without thinking, aimed at a point near the board's centre.</summary>
    public Flick Natural()
    {
        var aim = new Vector2(Range(-0.5f, 0.5f) * BoardModels.Radius, 0f);
        return Make(aim, Range(150f, 450f) * Px, drift: 50f * Px, noise: 30f * Px);
    }

    /// <summary>A flick that plainly should miss: a short stroke, or one aimed a board or more beside the board.</summary>
    public Flick Off()
    {
        if (_rng.Next(2) == 0)
            return Make(new Vector2(Range(-0.5f, 0.5f) * BoardModels.Radius, 0f), Range(20f, 80f) * Px, drift: 20f * Px, noise: 20f * Px);
        float side = _rng.Next(2) == 0 ? -1f : 1f;
        return Make(new Vector2(side * Range(2.5f, 4f) * BoardModels.Radius, 0f), Range(150f, 450f) * Px, drift: 0f, noise: 30f * Px);
    }

    // The finger heads from wherever it went down toward the aim point as seen from the knife on screen, with
    // up to `drift` of sideways slip; for an aim on the board the whole sideways travel stays within `drift`.
    private Flick Make(Vector2 aim, float length, float drift, float noise)
    {
        var cam = scene.mainCamera!;
        float h = scene.screen.height;
        Vector3 target = board.transform.position + new Vector3(aim.X, aim.Y, 0f);
        Vector3 k = cam.WorldToScreenPoint(SceneLayout.KnifeStartPosition) / h;
        Vector3 t = cam.WorldToScreenPoint(target) / h;
        Vector2 dir = Vector2.Normalize(new Vector2(t.X - k.X, t.Y - k.Y));
        float dx = dir.X / dir.Y * length + Range(-noise, noise);
        bool onBoard = MathF.Abs(aim.X) <= BoardModels.Radius;
        if (onBoard) dx = Math.Clamp(dx, -drift, drift);
        float dy = MathF.Sqrt(MathF.Max(length * length - dx * dx, 0f));
        float aspect = scene.screen.aspect;
        // A player flicks on the play area, not on a button that happens to sit in the lower half.
        Vector2 start;
        int tries = 0;
        do start = new Vector2(Range(0.15f, 0.85f) * aspect, Range(0.04f, 0.46f));
        while (UiEvents.For(scene).Raycast(start * h) is not null && ++tries < 50);
        return new Flick(start, start + new Vector2(dx, dy), Range(-0.02f, 0.02f) * length, Range(0.06f, 0.3f), aim);
    }

    /// <summary>Sends the flick through the touch path and waits until the knife sticks, falls or is not thrown.</summary>
    /// <returns>Whether it stuck, whether it was thrown, and where it stuck from the board's centre (world, x right, y up).</returns>
    public (bool hit, bool thrown, Vector2 at) Throw(Flick f)
    {
        var knife = (KnifeThrowBehavior)gm.KnifeThrowBehavior!;
        float h = scene.screen.height;
        Vector2 a = f.start * h, b = f.end * h;
        Vector2 side = Vector2.Normalize(new Vector2(b.Y - a.Y, a.X - b.X));
        int frames = Math.Max(1, (int)MathF.Round(f.seconds * 60f));
        host.Press(a);
        host.Step();
        for (int i = 1; i <= frames; i++)
        {
            float u = i / (float)frames;
            host.MoveTo(PortableMath.Lerp(a, b, u) + side * (f.bow * h * 4f * u * (1f - u)));
            host.Step();
        }
        host.Release(b);
        host.Step();

        bool thrown = knife.canRotate || knife.isStatic;
        int missesBefore = gm.timeTried;
        lastPass = new Vector2(float.NaN, float.NaN);
        if (thrown) host.StepUntil(() =>
        {
            Vector3 p = knife.transform.position, c = board.parent.position;
            if (float.IsNaN(lastPass.X) && p.Z >= c.Z - 0.3f) lastPass = new Vector2(p.X - c.X, p.Y - c.Y);
            return knife.isStatic || gm.timeTried > missesBefore;
        }, 240);
        bool hit = knife.isStatic;
        Vector2 at = default;
        if (hit && knife.endOfBlade is { } tip)
            at = new Vector2(tip.position.X - board.parent.position.X, tip.position.Y - board.parent.position.Y);
        Reset();
        return (hit, thrown, at);
    }

    /// <summary>Lets the play flow finish with the last knife, then stands the board at the first level again.</summary>
    public void Reset()
    {
        host.StepUntil(() => !gm.isUpLevel && gm.KnifeThrowBehavior is KnifeThrowBehavior { canControl: true, canRotate: false }, 300);
        board.LoadPropertiesAtLevel(0, false);
        // The board grows back to its size before the next flick.
        host.StepUntil(() => !scene.tweens.IsTweening(board.parent), 60);
        host.Step();
    }

    /// <summary>
    /// Stands the board straight ahead at a distance (as high over the knife as the first-level board, scaled to
    /// the distance), flicks a long straight flick and measures the stuck knife's handle and guard on screen.
    /// </summary>
    /// <returns>The length in pixels, or NaN when the knife did not stick.</returns>
    public float HandlePixelsAt(float z)
    {
        Vector3 p0 = SceneLayout.BoardPosition, k = SceneLayout.KnifeStartPosition;
        board.parent.position = new Vector3(0f, k.Y + (p0.Y - k.Y) * z / p0.Z, z);
        var knife = (KnifeThrowBehavior)gm.KnifeThrowBehavior!;
        float h = scene.screen.height, a = scene.screen.aspect;
        host.Press(new Vector2(0.5f * a, 0.15f) * h);
        host.Step();
        host.MoveTo(new Vector2(0.5f * a + 0.005f, 0.5f) * h);
        host.Step();
        host.Release(new Vector2(0.5f * a + 0.005f, 0.5f) * h);
        host.Step();
        if (!host.StepUntil(() => knife.isStatic, 200)) return float.NaN;
        host.Step();
        var model = knife.GetComponent<Effects.StuckKnifePose>()?.model ?? knife.transform;
        var cam = scene.mainCamera!;
        // The guard sits at the model's origin, the pommel at the handle's end.
        Vector3 guard = cam.WorldToScreenPoint(model.position);
        Vector3 pommel = cam.WorldToScreenPoint(model.TransformPoint(ThrowingLayout.KnifeHandleEnd / ThrowingLayout.KnifeModelScale));
        return Vector2.Distance(new Vector2(guard.X, guard.Y), new Vector2(pommel.X, pommel.Y));
    }

    public FlickResult Run(int n, bool natural)
    {
        int hits = 0, thrown = 0, agree = 0, cases = 0;
        double err = 0, sideErr = 0;
        for (int i = 0; i < n; i++)
        {
            var f = natural ? Natural() : Off();
            var (hit, wasThrown, at) = Throw(f);
            if (wasThrown) thrown++;
            if (!hit) continue;
            hits++;
            err += Vector2.Distance(at, f.aim);
            sideErr += MathF.Abs(at.X - f.aim.X);
            if (MathF.Abs(f.aim.X) > 0.25f * BoardModels.Radius)
            {
                cases++;
                if (MathF.Sign(at.X) == MathF.Sign(f.aim.X)) agree++;
            }
        }
        return new FlickResult(n, hits, thrown, hits == 0 ? 0 : err / hits, hits == 0 ? 0 : sideErr / hits, agree, cases);
    }

    public void Dispose()
    {
        scene.DestroyAll();
    }
}
