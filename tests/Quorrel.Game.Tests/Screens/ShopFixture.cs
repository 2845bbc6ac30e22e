/*
 * Runs the shop without a window. Small recording doubles stand in for screen capture, sharing and
 * the cache folder, and the fixture wires them into a scene that a headless host steps frame by
 * frame. Its constructor puts tables, stored values and services in place before it builds the
 * screens, then steps until the configuration has loaded. Tests then open the shop, select cells
 * by id, and read the outcome from the controllers, the preferences and the recorded lists.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Common;
using Quorrel.Game.Config;
using Quorrel.Game.Core;
using Quorrel.Game.Outreach;
using Quorrel.Game.Platform;
using Quorrel.Game.Scenes;
using Quorrel.Game.Screens;

namespace Quorrel.Game.Tests.Screens;

/// <summary>Captures stand in for the window's: every capture is a few bytes naming its number.</summary>
internal sealed class CountingCapture : IScreenCapture
{
    public int captures, requests;
    /// <summary>
    /// A value of -1 means that no call has come yet, or that one came while frame was unset.
    /// </summary>
    public long capturedAtFrame = -1, requestedAtFrame = -1;
    public Func<long>? frame;
    public void Request()
    {
        requests++;
        requestedAtFrame = frame?.Invoke() ?? -1;
    }

    public byte[]? CapturePng()
    {
        // Counted before the bytes are built, so the first picture ends in 1 and the second in 2,
        // and a test can tell which capture it was handed.
        captures++;
        capturedAtFrame = frame?.Invoke() ?? -1;
        return [0x89, (byte)'P', (byte)'N', (byte)'G', (byte)captures];
    }
}

internal sealed class RecordingShareSheet : IShareSheet
{
    public readonly List<ShareRequest> opened = new();
    public void Open(ShareRequest request) => opened.Add(request);
}

internal sealed class FolderCache(string path) : ITemporaryCache
{
    public string temporaryCachePath { get; set; } = path;
}

/// <summary>
/// The game screen with its shop and statistics screen on the headless host, the shipped tables loaded (the shop
/// and title tables may be replaced by CSV text), a store set up by the test, and sharing that records.
/// </summary>
internal sealed class ShopFixture : IDisposable
{
    public readonly Scene scene;
    public readonly HeadlessHost host;
    public readonly MemoryPreferences prefs = new();
    public readonly MemoryResources assets = new();
    public readonly GameManager gm;
    public readonly UIController ui;
    public readonly PopUpController pc;
    public readonly ShopController shop;
    public readonly Statistic stat;
    public readonly RecordingSound sound = new();
    public readonly CountingCapture capture = new();
    public readonly RecordingShareSheet sheet = new();
    public readonly FolderCache cache;
    public readonly List<bool> updatedItems = new();
    /// <summary>
    /// A new GUID for each fixture keeps two that exist at once, as when a test swaps one for
    /// another, out of each other's folder.
    /// </summary>
    public readonly string tempDir = Path.Combine(Path.GetTempPath(), "quorrel-shop-" + Guid.NewGuid().ToString("N"));

    public ShopFixture(string? shopCsv = null, string? iconCsv = null, string? titleCsv = null, Action<MemoryPreferences>? store = null)
    {
        Directory.CreateDirectory(tempDir);
        cache = new FolderCache(Path.Combine(tempDir, "cache"));
        // Replacement tables must be in assets before ConfigManager starts loading; a null
        // argument leaves the shipped table in use.
        if (shopCsv is not null) AddTable(new ConfigShop(), ConfigShop.AssetPath, shopCsv);
        if (iconCsv is not null) AddTable(new ConfigShopIcon(), ConfigShopIcon.AssetPath, iconCsv);
        if (titleCsv is not null) AddTable(new ConfigStatisticTitle(), ConfigStatisticTitle.AssetPath, titleCsv);

        // The in-memory layer stands ahead of the shipped folder, so a table added above takes the
        // place of the shipped one while the rest still come from disk.
        scene = new Scene(3)
        {
            prefs = prefs,
            resources = new LayeredResources(assets, new FolderResources(Path.Combine(AppContext.BaseDirectory, "Resources"))),
        };
        // Filled before any component is created, so that start-up code already reads the test's
        // currency, ownership and equipped ids.
        store?.Invoke(prefs);
        scene.SetService<IScreenSound>(sound);
        scene.SetService<IScreenCapture>(capture);
        scene.SetService<IShareSheet>(sheet);
        scene.SetService<ITemporaryCache>(cache);
        scene.CreateObject("ConfigManager").AddComponent<ConfigManager>();
        gm = scene.CreateObject("GameManager").AddComponent<GameManager>();
        gm.KnifeThrowBehavior = scene.CreateObject("Knife").AddComponent<StandInKnife>();
        gm.onUpdatedItem += updatedItems.Add;
        var built = ScreensScene.Build(scene, gm);
        ui = built.ui;
        pc = built.popups;
        shop = pc.shopPopup!.GetComponent<ShopController>()!;
        stat = pc.statisticPopup!.GetComponent<Statistic>()!;
        host = new HeadlessHost(scene);
        // Reads the frame count at the moment of each call, so a recorded number is the frame of
        // that request or capture.
        capture.frame = () => scene.time.frameCount;
        // The tables arrive while the scene is stepped; returning earlier would hand tests a shop
        // with no rows to show.
        host.StepUntil(() => scene.GetService<ConfigManager>()?.configGameData is not null);
    }

    private void AddTable(DataBaseConfig table, string path, string csv)
    {
        // Callers pass data rows only, so a line is put in front to take the header's place;
        // without it the first item would sit there.
        table.CreateBinaryFile("header\n" + csv);
        assets.Add(path, table.GetJsonData());
    }

    /// <summary>Opens the shop from the start screen and lets its show run.</summary>
    public void OpenShop()
    {
        ui.OnClickShop();
        host.StepSeconds(0.5);
    }

    public void CloseShop()
    {
        ui.OnClickCloseShop();
        host.StepSeconds(0.5);
    }

    /// <summary>
    /// Single makes a missing or duplicated id fail here rather than let a test go on with the
    /// wrong cell.
    /// </summary>
    public ShopItemData Cell(int id) => shop.listItem.Single(c => c.id == id);

    public void Select(int id)
    {
        Cell(id).OnItemSelected();
        // Gives the highlight fades time to finish, so tests can compare alphas with exactly 0 and
        // 1.
        host.StepSeconds(0.25);
    }

    public int Stored(string key) => prefs.GetInt(key);
    public int currency => prefs.GetInt(Keys.Of(LocalData.BugCurrency));

    public Vector2 ScreenPointOf(Component c) => c.GetComponent<RectTransform>()!.screenPosition;

    public void Dispose()
    {
        // The scene goes first, so its objects are gone before their folder is. A failed delete,
        // including a folder already missing, must not fail a test that passed.
        scene.DestroyAll();
        try { Directory.Delete(tempDir, recursive: true); } catch (IOException) { }
    }
}
