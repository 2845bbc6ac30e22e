using Quorrel.Engine;

namespace Quorrel.Game.Common;

/// <summary>
/// Base of the components that exist once (ConfigManager, SoundManager, ...). The first one created in a scene
/// registers as that scene's service, which is how the game reaches it; later ones keep running but are not
/// registered. <see cref="Instance"/> shows the registered one of the newest scene, with a warning when there is none.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>
{
    private static T? instance;

    /// <summary>The registered component; logs a warning and answers null when there is none (or it was destroyed).</summary>
    public static T? Instance
    {
        get
        {
            if (!IsAlive(instance))
                Log.Warning($"[SingletonComponent] Returning null instance for component of type {typeof(T).Name}.");
            return IsAlive(instance) ? instance : null;
        }
    }

    /// <summary>True when a live component is registered. Logs nothing.</summary>
    public static bool Exists() => IsAlive(instance);

    protected override void Awake() => SetInstance();

    /// <summary>Registers this component unless another live one already is in its scene.</summary>
    public void SetInstance()
    {
        T? own = gameObject.GetComponent<T>();
        if (own is null || !SceneSingle.Claim(own, ref instance))
            Log.Warning("[SingletonComponent] Instance already set for type " + typeof(T).Name);
    }
}
