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
    public Vector3 _startPos;
    public Vector3 _endPos;
    public Vector3 cacheTouchPos;
    public ConfigKnifeRecord? config;

    /// <summary>Preview under this many pixels of drag changes nothing.</summary>
    public const float MinPreviewPixels = 10f;

    protected override void Awake()
    {
        _knifeThrowBehavior ??= GetComponent<KnifeThrowBehavior>();
    }

    // Taken on the first frame; while the tables are still loading the shipped values stand in until they arrive.
    protected override void Start() => config = KnifeTuning.Loaded();

    public void ResetSwipeData()
    {
        _startPos = Vector3.Zero;
        _endPos = Vector3.Zero;
        cacheTouchPos = Vector3.Zero;
    }

    protected override void Update()
    {
        var knife = _knifeThrowBehavior;
        if (knife is null || !knife.canControl) return;
        if ((scene.GetService<IOpenPopups>()?.openCount ?? 0) > 0 || Screens.PauseOverlay.Blocks(scene))
        {
            ResetSwipeData();
            return;
        }
        var cam = GameManager.Instance?.SwipeCamera;

        if (input.touchCount > 0)
        {
            var touch = input.GetTouch(0);
            var p = new Vector3(touch.position, 0f);
            switch (touch.phase)
            {
                // A press on a button or other screen element is the screen's, never a throw.
                case TouchPhase.Began when !knife.canRotate && UiEvents.For(scene).Raycast(touch.position) is null:
                    _startPos = p;
                    break;
                case TouchPhase.Moved when !Vec.IsZero(_startPos):
                    cacheTouchPos = p;
                    break;
                case TouchPhase.Ended when !Vec.IsZero(_startPos) && !knife.canRotate && cam is not null:
                    _endPos = p;
                    _startPos.Z = cam.nearClipPlane;
                    _endPos.Z = cam.nearClipPlane;
                    _startPos = cam.ScreenToWorldPoint(_startPos);
                    _endPos = cam.ScreenToWorldPoint(_endPos);
                    cacheTouchPos = Vector3.Zero;
                    knife.Throw(_startPos, _endPos);
                    break;
            }
        }

        if (!knife.canRotate && !Vec.IsZero(cacheTouchPos) && cacheTouchPos.Y >= _startPos.Y && cam is not null)
            Preview(knife, cam);
    }

    private void Preview(KnifeThrowBehavior knife, Camera cam)
    {
        Vector3 v = cacheTouchPos - _startPos;
        Vector3 a = cam.ScreenToWorldPoint(new Vector3(_startPos.X, _startPos.Y, cam.nearClipPlane));
        Vector3 b = cam.ScreenToWorldPoint(new Vector3(cacheTouchPos.X, cacheTouchPos.Y, cam.nearClipPlane));
        float d = Vec.DistanceXY(a, b);
        if (v.Length() < MinPreviewPixels) return;
        var tuning = config ??= KnifeTuning.Loaded();
        tuning ??= KnifeTuning.Default;
        float pitch = AimMath.Pitch(d, tuning);
        float yaw = AimMath.Yaw(_startPos, cacheTouchPos);
        if (knife.knifeObj is { } model) model.transform.eulerAngles = new Vector3(pitch, 0f, yaw);
    }
}
