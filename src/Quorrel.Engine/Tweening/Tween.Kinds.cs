using System.Numerics;

namespace Quorrel.Engine;

// The tweens the game starts, each on the scene of its target and keyed by that target for Kill(target).
// Each comes from the manager's pool and reaches its property through static accessors, so a start allocates nothing.
public abstract partial class Tween
{
    private static T Run<T>(Scene scene, T tween) where T : Tween => scene.tweens.Add(tween);

    /// <summary>World position.</summary>
    public static Tween Move(Transform t, Vector3 to, float duration, bool snapping = false)
    {
        var m = t.gameObject.scene.tweens;
        return m.Add(Vector3Tween.Rent(m, t, t, static o => ((Transform)o).position, static (o, v) => ((Transform)o).position = v, to, duration, snapping));
    }

    public static Tween MoveLocal(Transform t, Vector3 to, float duration, bool snapping = false)
    {
        var m = t.gameObject.scene.tweens;
        return m.Add(Vector3Tween.Rent(m, t, t, static o => ((Transform)o).localPosition, static (o, v) => ((Transform)o).localPosition = v,
            to, duration, snapping));
    }

    public static Tween MoveX(Transform t, float to, float duration, bool snapping = false)
    {
        var m = t.gameObject.scene.tweens;
        return m.Add(FloatTween.Rent(m, t, t, static o => ((Transform)o).position.X,
            static (o, v) => { var tr = (Transform)o; tr.position = tr.position with { X = v }; }, to, duration, snapping));
    }

    public static Tween MoveY(Transform t, float to, float duration, bool snapping = false)
    {
        var m = t.gameObject.scene.tweens;
        return m.Add(FloatTween.Rent(m, t, t, static o => ((Transform)o).position.Y,
            static (o, v) => { var tr = (Transform)o; tr.position = tr.position with { Y = v }; }, to, duration, snapping));
    }

    public static Tween MoveLocalX(Transform t, float to, float duration, bool snapping = false)
    {
        var m = t.gameObject.scene.tweens;
        return m.Add(FloatTween.Rent(m, t, t, static o => ((Transform)o).localPosition.X,
            static (o, v) => { var tr = (Transform)o; tr.localPosition = tr.localPosition with { X = v }; }, to, duration, snapping));
    }

    public static Tween MoveLocalY(Transform t, float to, float duration, bool snapping = false)
    {
        var m = t.gameObject.scene.tweens;
        return m.Add(FloatTween.Rent(m, t, t, static o => ((Transform)o).localPosition.Y,
            static (o, v) => { var tr = (Transform)o; tr.localPosition = tr.localPosition with { Y = v }; }, to, duration, snapping));
    }

    /// <summary>A UI element's anchored position; keyed by the element's transform like the other moves.</summary>
    public static Vector2Tween AnchorPos(RectTransform rt, Vector2 to, float duration, bool snapping = false)
    {
        var m = rt.scene.tweens;
        return m.Add(Vector2Tween.Rent(m, rt.transform, rt, static o => ((RectTransform)o).anchoredPosition,
            static (o, v) => ((RectTransform)o).anchoredPosition = v, to, duration, snapping));
    }

    public static Tween Scale(Transform t, Vector3 to, float duration)
    {
        var m = t.gameObject.scene.tweens;
        return m.Add(Vector3Tween.Rent(m, t, t, static o => ((Transform)o).localScale, static (o, v) => ((Transform)o).localScale = v, to, duration, false));
    }

    public static Tween Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to), duration);

    /// <summary>Local scale punched out by <paramref name="punch"/> and sprung back to exactly where it started.</summary>
    public static Tween PunchScale(Transform t, Vector3 punch, float duration, float vibrato = 10, float elasticity = 1)
    {
        var m = t.gameObject.scene.tweens;
        return m.Add(PunchTween.Rent(m, t, t, static o => ((Transform)o).localScale, static (o, v) => ((Transform)o).localScale = v,
            punch, duration, vibrato, elasticity));
    }

    /// <summary>Local position shaken and returned to exactly where it started.</summary>
    public static Tween ShakePosition(Transform t, float duration, Vector3 strength, float vibrato = 10, float randomness = 90,
        bool snapping = false, bool fadeOut = true)
    {
        var m = t.gameObject.scene.tweens;
        return m.Add(ShakeTween.Rent(m, t, t, static o => ((Transform)o).localPosition, static (o, v) => ((Transform)o).localPosition = v,
            duration, strength, vibrato, randomness, snapping, fadeOut, m.random));
    }

    /// <summary>World rotation to Euler angles (degrees), the short way.</summary>
    public static Tween Rotate(Transform t, Vector3 euler, float duration)
    {
        var m = t.gameObject.scene.tweens;
        return m.Add(RotationTween.Rent(m, t, t, static o => ((Transform)o).rotation, static (o, q) => ((Transform)o).rotation = q,
            Euler.ToQuaternion(euler), duration));
    }

    public static Tween RotateLocal(Transform t, Vector3 euler, float duration)
    {
        var m = t.gameObject.scene.tweens;
        return m.Add(RotationTween.Rent(m, t, t, static o => ((Transform)o).localRotation, static (o, q) => ((Transform)o).localRotation = q,
            Euler.ToQuaternion(euler), duration));
    }

    /// <summary>Alpha of an image or label; the colour channels stay.</summary>
    public static Tween Fade(Graphic g, float to, float duration)
    {
        var m = g.scene.tweens;
        return m.Add(FloatTween.Rent(m, g, g, static o => ((Graphic)o).color.a,
            static (o, a) => { var gr = (Graphic)o; gr.color = gr.color.WithAlpha(a); }, to, duration));
    }

    public static Tween Fade(CanvasGroup group, float to, float duration)
    {
        var m = group.scene.tweens;
        return m.Add(FloatTween.Rent(m, group, group, static o => ((CanvasGroup)o).alpha, static (o, a) => ((CanvasGroup)o).alpha = a, to, duration));
    }

    public static Tween Fill(Image image, float to, float duration)
    {
        var m = image.scene.tweens;
        return m.Add(FloatTween.Rent(m, image, image, static o => ((Image)o).fillAmount, static (o, f) => ((Image)o).fillAmount = f, to, duration));
    }

    public static Tween ColorTo(Graphic g, Color to, float duration)
    {
        var m = g.scene.tweens;
        return m.Add(ColorTween.Rent(m, g, g, static o => ((Graphic)o).color, static (o, c) => ((Graphic)o).color = c, to, duration));
    }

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
}
