using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Config;
using Quorrel.Game.Core;

namespace Quorrel.Game.Throwing;

/// <summary>
/// Reads the first finger for the knife it sits on: previews the aim while the finger drags upward and,
/// on release, hands the swipe's two points (projected into the world through the swipe camera) to the knife.
/// </summary>
public sealed class KnifeThrowSwipe : Component
{
    public KnifeThrowBehavior? _knifeThrowBehavior;
    public ConfigKnifeRecord? config;
    public readonly SwipeTracker swipe = new();
    private Vector3 _thrownFrom;

    /// <summary>Where the swipe began, in screen pixels (z 0); after the release that threw, that point in the world.</summary>
    public Vector3 _startPos => swipe.dragging ? new Vector3(swipe.start, 0f) : _thrownFrom;
    /// <summary>Where the last throwing swipe ended, in the world; zero before one.</summary>
    public Vector3 _endPos { get; private set; }
    /// <summary>The dragging finger's latest position in screen pixels (z 0); zero when there is none.</summary>
    public Vector3 cacheTouchPos => new(swipe.finger, 0f);

    protected override void Awake()
    {
        _knifeThrowBehavior ??= GetComponent<KnifeThrowBehavior>();
    }

    // Taken on the first frame; while the tables are still loading the shipped values stand in until they arrive.
    protected override void Start() => config = KnifeTuning.Loaded(scene);

    public void ResetSwipeData()
    {
        swipe.Clear();
        _thrownFrom = Vector3.Zero;
        _endPos = Vector3.Zero;
    }

    protected override void Update()
    {
        var knife = _knifeThrowBehavior;
        if (knife is null || !knife.canControl) return;
        if ((scene.GetService<IOpenPopups>()?.openCount ?? 0) > 0 || scene.GetService<IPauseCard>() is { isShown: true })
        {
            ResetSwipeData();
            return;
        }
        var cam = scene.GetService<GameManager>()?.SwipeCamera;

        if (input.touchCount > 0)
        {
            var touch = input.GetTouch(0);
            switch (touch.phase)
            {
                // A press on a button or other screen element is the screen's, never a throw.
                case TouchPhase.Began when !knife.canRotate:
                    swipe.Begin(scene, touch.position);
                    break;
                case TouchPhase.Moved:
                    swipe.Move(touch.position);
                    break;
                case TouchPhase.Ended when swipe.dragging && !knife.canRotate && cam is not null:
                    _thrownFrom = cam.ScreenToWorldPoint(new Vector3(swipe.start, cam.nearClipPlane));
                    _endPos = cam.ScreenToWorldPoint(new Vector3(touch.position, cam.nearClipPlane));
                    swipe.Clear();
                    knife.Throw(_thrownFrom, _endPos);
                    break;
            }
        }

        if (!knife.canRotate && swipe.moved && swipe.finger.Y >= swipe.start.Y && cam is not null)
            Preview(knife, cam);
    }

    private void Preview(KnifeThrowBehavior knife, Camera cam)
    {
        Vector3 a = cam.ScreenToWorldPoint(new Vector3(swipe.start, cam.nearClipPlane));
        Vector3 b = cam.ScreenToWorldPoint(new Vector3(swipe.finger, cam.nearClipPlane));
        float d = Vec.DistanceXY(a, b);
        if (swipe.length < SwipeTracker.MinDragPixels) return;
        var tuning = config ??= KnifeTuning.Loaded(scene);
        tuning ??= KnifeTuning.Default;
        float pitch = AimMath.Pitch(d, tuning);
        float yaw = AimMath.Yaw(new Vector3(swipe.start, 0f), new Vector3(swipe.finger, 0f));
        if (knife.knifeObj is { } model) model.transform.eulerAngles = new Vector3(pitch, 0f, yaw);
    }
}
