using Quorrel.Engine;

namespace Quorrel.Game.Common;

/// <summary>
/// How a component that exists once is registered: as its scene's service of its own type, the first one created
/// in that scene winning. The game reaches it through <c>scene.GetService&lt;T&gt;()</c>; the static instance some
/// of them also keep follows the newest scene that registered one, so a scene built after another (a test, a
/// balance run) never finds the older scene's component there.
/// </summary>
public static class SceneSingle
{
    /// <summary>
    /// Registers <paramref name="component"/> as its scene's <typeparamref name="T"/> and as <paramref name="face"/>,
    /// unless another live one is already registered in that scene (then nothing changes and false is answered).
    /// </summary>
    public static bool Claim<T>(T component, ref T? face) where T : Component
    {
        var scene = component.scene;
        if (scene.GetService<T>() is { } first && !ReferenceEquals(first, component)) return false;
        scene.SetService(component);
        face = component;
        return true;
    }
}
