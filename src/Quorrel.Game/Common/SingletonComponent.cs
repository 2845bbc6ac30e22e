using Quorrel.Engine;

namespace Quorrel.Game.Common;

/// <summary>
/// Base of the components that exist once and are reached from anywhere (ConfigManager, SoundManager, ...).
/// The first one created registers; later ones keep running but are not reachable through Instance.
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

    /// <summary>Registers this component unless another live one already is.</summary>
    public void SetInstance()
    {
        T? own = gameObject.GetComponent<T>();
        if (IsAlive(instance) && instance != own)
        {
            Log.Warning("[SingletonComponent] Instance already set for type " + typeof(T).Name);
            return;
        }
        instance = own;
    }

    /// <summary>Forgets the registration, so a test can start from a fresh scene.</summary>
    internal static void ResetForTests() => instance = null;
}
