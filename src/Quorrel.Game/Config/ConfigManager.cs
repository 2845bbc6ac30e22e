using System.Collections;
using Quorrel.Engine;
using Quorrel.Game.Common;

namespace Quorrel.Game.Config;

/// <summary>
/// Loads the eight tables, one per frame, from the scene's resources and keeps them for the whole process.
/// <see cref="onFinishInit"/> is raised once all eight are present.
/// </summary>
public sealed class ConfigManager : SingletonComponent<ConfigManager>
{
    /// <summary>Raised once all eight tables are present; a late subscriber is not called.</summary>
    public static event Action? onFinishInit;

    private Routine? _loader;

    public ConfigShop? configShop { get; private set; }
    public ConfigShopIcon? configShopIcon { get; private set; }
    public ConfigKnife? configKnife { get; private set; }
    public ConfigObstacle? configObstacle { get; private set; }
    public ConfigPercentageObstacle? configPercentageObstacle { get; private set; }
    public ConfigInitialObstacle? configInitialObstacle { get; private set; }
    public ConfigStatisticTitle? configStatisticTitle { get; private set; }
    public ConfigGameData? configGameData { get; private set; }

    // The game runs one scene for the whole process, so this object already outlives every screen;
    // nothing has to be marked to survive a scene change.
    protected override void Awake() => base.Awake();

    protected override void Start() => Init();

    /// <summary>Starts the load routine (again).</summary>
    public void Init()
    {
        _loader?.Stop();
        _loader = StartCoroutine(LoadTables());
    }

    // Each wait is first tested on the next frame, so the loads fall on consecutive frames.
    private IEnumerator LoadTables()
    {
        configShop = Load<ConfigShop>(ConfigShop.AssetPath);
        do yield return null; while (configShop is null);
        configShopIcon = Load<ConfigShopIcon>(ConfigShopIcon.AssetPath);
        do yield return null; while (configShopIcon is null);
        configKnife = Load<ConfigKnife>(ConfigKnife.AssetPath);
        do yield return null; while (configKnife is null);
        configObstacle = Load<ConfigObstacle>(ConfigObstacle.AssetPath);
        do yield return null; while (configObstacle is null);
        configPercentageObstacle = Load<ConfigPercentageObstacle>(ConfigPercentageObstacle.AssetPath);
        do yield return null; while (configPercentageObstacle is null);
        configInitialObstacle = Load<ConfigInitialObstacle>(ConfigInitialObstacle.AssetPath);
        do yield return null; while (configInitialObstacle is null);
        configStatisticTitle = Load<ConfigStatisticTitle>(ConfigStatisticTitle.AssetPath);
        do yield return null; while (configStatisticTitle is null);
        configGameData = Load<ConfigGameData>(ConfigGameData.AssetPath);
        do yield return null; while (configGameData is null);
        onFinishInit?.Invoke();
    }

    // A missing or unreadable asset leaves the table empty, so the loader waits there for good:
    // the one error line makes a broken install visible instead of a silent hang.
    private T? Load<T>(string path) where T : DataBaseConfig
    {
        string? text = scene.resources.LoadText(path);
        if (text is null)
        {
            Log.Error($"[ConfigManager] Table asset \"{path}\" is missing.");
            return null;
        }
        foreach (var info in ConfigTables.all)
        {
            if (info.assetPath != path) continue;
            try
            {
                return info.fromJson(text) as T;
            }
            catch (ConfigFormatException e)
            {
                Log.Error($"[ConfigManager] Table asset \"{path}\" is not a {typeof(T).Name}: {e.Message}");
                return null;
            }
        }
        return null;
    }

    /// <summary>All eight tables are in.</summary>
    public bool loaded => configShop is not null && configShopIcon is not null && configKnife is not null && configObstacle is not null
        && configPercentageObstacle is not null && configInitialObstacle is not null && configStatisticTitle is not null && configGameData is not null;

    /// <summary>
    /// Puts a whole new set in place of the loaded tables, all eight at once (the designers' live reload;
    /// the game itself never changes its tables). The load routine is stopped first, so it cannot overwrite them.
    /// </summary>
    public void ReplaceTables(TableSet set)
    {
        _loader?.Stop();
        _loader = null;
        configShop = set.Get<ConfigShop>();
        configShopIcon = set.Get<ConfigShopIcon>();
        configKnife = set.Get<ConfigKnife>();
        configObstacle = set.Get<ConfigObstacle>();
        configPercentageObstacle = set.Get<ConfigPercentageObstacle>();
        configInitialObstacle = set.Get<ConfigInitialObstacle>();
        configStatisticTitle = set.Get<ConfigStatisticTitle>();
        configGameData = set.Get<ConfigGameData>();
    }
}
