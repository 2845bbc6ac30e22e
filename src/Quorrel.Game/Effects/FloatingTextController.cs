using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Game.Effects;

/// <summary>
/// Spawns the combo and bug-kill texts: reuses the first idle text of the kind asked for, or makes a new one
/// from the kind's template under <see cref="parent"/>. Texts are never destroyed; the pool only grows.
/// </summary>
public sealed class FloatingTextController : Component, Core.IFloatingTexts
{
    private static FloatingTextController? instance;

    /// <summary>Makes a new combo text under the given parent.</summary>
    public Func<Transform, FloatingTextCombo>? templateCombo;
    /// <summary>Makes a new bug-kill text under the given parent.</summary>
    public Func<Transform, FloatingTextBugKill>? templateBugKill;
    public Transform? parent;
    public readonly List<FloatingText> listFloatingText = new();

    /// <summary>Seconds a bug-kill text holds when it is not part of a streak.</summary>
    public const float BugKillHoldSeconds = 0.5f;

    public static FloatingTextController? Instance => IsAlive(instance) ? instance : null;

    protected override void Awake()
    {
        if (Common.SceneSingle.Claim(this, ref instance)) scene.SetService<Core.IFloatingTexts>(this);
    }

    public void ShowCombo(int combo, Vector2 screenPoint) => ShowFloatingText(combo, screenPoint, FloatingTextType.Combo, 0, false);

    public void ShowBugKill(int count, Vector2 screenPoint, float delay) => ShowFloatingText(count, screenPoint, FloatingTextType.BugKill, delay, false);

    public void ShowFloatingText(int combo, Vector2 targetPos, FloatingTextType type, float delay, bool isStreak)
    {
        FloatingText? text;
        if (type == FloatingTextType.BugKill)
        {
            text = FirstIdle<FloatingTextBugKill>() ?? Add(templateBugKill);
            if (text is null) return;
            if (!isStreak) text.durationHolding = BugKillHoldSeconds;
        }
        else if (type == FloatingTextType.Combo)
        {
            text = FirstIdle<FloatingTextCombo>() ?? Add(templateCombo);
            if (text is null) return;
        }
        else return;

        var go = text.gameObject;
        go.transform.SetAsLastSibling();
        go.transform.localScale = Vector3.One;
        go.SetActive(true);
        text.Init(combo, targetPos, delay);
    }

    private T? FirstIdle<T>() where T : FloatingText
    {
        for (int i = 0; i < listFloatingText.Count; i++)
            if (listFloatingText[i] is T t && IsAlive(t) && !t.gameObject.activeSelf) return t;
        return null;
    }

    private T? Add<T>(Func<Transform, T>? template) where T : FloatingText
    {
        if (template is null) return null;
        var t = template(parent ?? transform);
        listFloatingText.Add(t);
        return t;
    }
}
