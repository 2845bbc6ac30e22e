using System.Numerics;

namespace Quorrel.Engine;

// The tweens the game starts, each on the scene of its target and keyed by that target for Kill(target).
public abstract partial class Tween
{
    private static T Run<T>(Scene scene, T tween) where T : Tween => scene.tweens.Add(tween);

    /// <summary>World position.</summary>
    public static Tween Move(Transform t, Vector3 to, float duration, bool snapping = false) =>
        Run(t.gameObject.scene, new Vector3Tween(t, () => t.position, v => t.position = v, to, duration, snapping));

    public static Tween MoveLocal(Transform t, Vector3 to, float duration, bool snapping = false) =>
        Run(t.gameObject.scene, new Vector3Tween(t, () => t.localPosition, v => t.localPosition = v, to, duration, snapping));

    public static Tween MoveX(Transform t, float to, float duration, bool snapping = false) =>
        Run(t.gameObject.scene, new FloatTween(t, () => t.position.X, v => t.position = t.position with { X = Snap(v, snapping) }, to, duration));

    public static Tween MoveY(Transform t, float to, float duration, bool snapping = false) =>
        Run(t.gameObject.scene, new FloatTween(t, () => t.position.Y, v => t.position = t.position with { Y = Snap(v, snapping) }, to, duration));

    public static Tween MoveLocalX(Transform t, float to, float duration, bool snapping = false) =>
        Run(t.gameObject.scene, new FloatTween(t, () => t.localPosition.X, v => t.localPosition = t.localPosition with { X = Snap(v, snapping) }, to, duration));

    public static Tween MoveLocalY(Transform t, float to, float duration, bool snapping = false) =>
        Run(t.gameObject.scene, new FloatTween(t, () => t.localPosition.Y, v => t.localPosition = t.localPosition with { Y = Snap(v, snapping) }, to, duration));

    /// <summary>A UI element's anchored position; keyed by the element's transform like the other moves.</summary>
    public static Vector2Tween AnchorPos(RectTransform rt, Vector2 to, float duration, bool snapping = false) =>
        Run(rt.scene, new Vector2Tween(rt.transform, () => rt.anchoredPosition, v => rt.anchoredPosition = v, to, duration, snapping));

    public static Tween Scale(Transform t, Vector3 to, float duration) =>
        Run(t.gameObject.scene, new Vector3Tween(t, () => t.localScale, v => t.localScale = v, to, duration, false));

    public static Tween Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to), duration);

    /// <summary>Local scale punched out by <paramref name="punch"/> and sprung back to exactly where it started.</summary>
    public static Tween PunchScale(Transform t, Vector3 punch, float duration, float vibrato = 10, float elasticity = 1) =>
        Run(t.gameObject.scene, new PunchTween(t, () => t.localScale, v => t.localScale = v, punch, duration, vibrato, elasticity));

    /// <summary>Local position shaken and returned to exactly where it started.</summary>
    public static Tween ShakePosition(Transform t, float duration, Vector3 strength, float vibrato = 10, float randomness = 90,
        bool snapping = false, bool fadeOut = true)
    {
        var scene = t.gameObject.scene;
        return Run(scene, new ShakeTween(t, () => t.localPosition, v => t.localPosition = v, duration, strength, vibrato, randomness,
            snapping, fadeOut, scene.tweens.random));
    }

    /// <summary>World rotation to Euler angles (degrees), the short way.</summary>
    public static Tween Rotate(Transform t, Vector3 euler, float duration) =>
        Run(t.gameObject.scene, new RotationTween(t, () => t.rotation, q => t.rotation = q, Euler.ToQuaternion(euler), duration));

    public static Tween RotateLocal(Transform t, Vector3 euler, float duration) =>
        Run(t.gameObject.scene, new RotationTween(t, () => t.localRotation, q => t.localRotation = q, Euler.ToQuaternion(euler), duration));

    /// <summary>Alpha of an image or label; the colour channels stay.</summary>
    public static Tween Fade(Graphic g, float to, float duration) =>
        Run(g.scene, new FloatTween(g, () => g.color.a, a => g.color = g.color.WithAlpha(a), to, duration));

    public static Tween Fade(CanvasGroup group, float to, float duration) =>
        Run(group.scene, new FloatTween(group, () => group.alpha, a => group.alpha = a, to, duration));

    public static Tween Fill(Image image, float to, float duration) =>
        Run(image.scene, new FloatTween(image, () => image.fillAmount, f => image.fillAmount = f, to, duration));

    public static Tween ColorTo(Graphic g, Color to, float duration) =>
        Run(g.scene, new ColorTween(g, () => g.color, c => g.color = c, to, duration));

    /// <summary>Any float: read at start, written every frame. Keyed by <paramref name="target"/>.</summary>
    public static Tween To(Scene scene, object target, Func<float> get, Action<float> set, float to, float duration) =>
        Run(scene, new FloatTween(target, get, set, to, duration));

    public static Tween To(Scene scene, object target, Func<Color> get, Action<Color> set, Color to, float duration) =>
        Run(scene, new ColorTween(target, get, set, to, duration));

    /// <summary>Kills every tween on the target (a transform, an image, a group ...); none of them calls back.</summary>
    public static int Kill(Scene scene, object target) => scene.tweens.Kill(target);

    public static int Kill(Transform t) => t.gameObject.scene.tweens.Kill(t);
    public static int Kill(Component c) => c.scene.tweens.Kill(c);
    /// <summary>Anchored moves are keyed by the element's transform, so this stops them with its scale and turn tweens.</summary>
    public static int Kill(RectTransform rt) => rt.scene.tweens.Kill(rt.transform);

    private static float Snap(float v, bool snapping) => snapping ? MathF.Round(v) : v;
}
