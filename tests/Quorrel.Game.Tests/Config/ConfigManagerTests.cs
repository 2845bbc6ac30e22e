/*
 * Runs the table loader frame by frame on a headless scene and checks when tables appear, when the
 * finish event fires, and where loading stops on a bad asset. The constructor builds in-memory
 * assets by importing tiny CSV texts and storing the resulting JSON under the paths the loader
 * reads. A test may then damage one asset or swap the resources, and only after that calls
 * AddLoader and steps the host. The finish event is static, so its handler is kept in a field and
 * removed in Dispose.
 */
using Quorrel.Engine;
using Quorrel.Game.Common;
using Quorrel.Game.Config;

namespace Quorrel.Game.Tests.Config;

[Collection("Game")]
public sealed class ConfigManagerTests : IDisposable
{
    private readonly Scene _scene = new();
    private readonly MemoryResources _assets = new();
    private readonly HeadlessHost _host;
    private int _finished;
    private readonly Action _onFinished;

    public ConfigManagerTests()
    {
        _onFinished = () => _finished++;
        _scene.resources = _assets;
        _host = new HeadlessHost(_scene);
        foreach (var info in ConfigTables.all)
        {
            // Going through the real import and GetJsonData keeps these assets in the format the
            // loader parses, without JSON written by hand here.
            var table = info.create();
            table.CreateBinaryFile(MinimalCsv(info.name));
            _assets.Add(info.assetPath, table.GetJsonData());
        }
    }

    public void Dispose()
    {
        _scene.DestroyAll();
        // The scene does not own this static event: a handler left on it would keep this instance
        // alive and count finishes raised by later tests.
        ConfigManager.onFinishInit -= _onFinished;
    }

    private static string MinimalCsv(string table) => table switch
    {
        "ConfigShop" => "h\n1,-1,1,Knife_Classic,1\n2,-1,0,Board_Oak,1",
        "ConfigGameData" => "h\n2,3",
        "ConfigStatisticTitle" => "h\n0,0,Rookie",
        "ConfigInitialObstacle" => "h\n0,false",
        _ => "h\n0,1",
    };

    private ConfigManager AddLoader()
    {
        var cm = _scene.CreateObject("Config").AddComponent<ConfigManager>();
        // Subscribing after AddComponent is early enough, because the event fires some frames
        // later, while the host steps.
        ConfigManager.onFinishInit += _onFinished;
        return cm;
    }

    private static object?[] Tables(ConfigManager cm) =>
    [
        cm.configShop, cm.configShopIcon, cm.configKnife, cm.configObstacle,
        cm.configPercentageObstacle, cm.configInitialObstacle, cm.configStatisticTitle, cm.configGameData,
    ];

    [Fact]
    public void The_loader_reads_one_table_per_frame_and_announces_once_eight_frames_after_its_first()
    {
        var cm = AddLoader();
        Assert.Same(cm, ConfigManager.Instance);
        Assert.All(Tables(cm), Assert.Null);

        for (int frame = 1; frame <= 8; frame++)
        {
            _host.Step();
            Assert.Equal(frame, Tables(cm).Count(t => t is not null));
            Assert.Equal(0, _finished);
            Assert.Equal(frame == 8, cm.loaded); // loaded only once the last table is in
        }
        // The eighth frame fills the last table, and the announcement comes on the ninth step, so
        // _finished is still 0 when the loop ends.
        _host.Step();
        Assert.Equal(1, _finished);

        // A late subscriber hears nothing; the tables stay.
        int late = 0;
        Action lateHandler = () => late++;
        ConfigManager.onFinishInit += lateHandler;
        _host.Step(30);
        ConfigManager.onFinishInit -= lateHandler;
        Assert.Equal((1, 0), (_finished, late));
        Assert.Equal("Board_Oak", cm.configShop!.RecordById(2)!.templateName);
        Assert.Equal(2, cm.configGameData!.data!.durationNormalCountDown);
    }

    [Fact]
    public void Starting_the_load_again_restarts_it_and_announces_once()
    {
        var cm = AddLoader();
        _host.Step(4);
        // Four tables are in by now. Thirty more frames would let both the interrupted and the new
        // run finish, so a count of 1 shows that the first run was dropped.
        cm.Init();
        _host.Step(30);
        Assert.Equal(1, _finished);
        Assert.All(Tables(cm), Assert.NotNull);
    }

    [Theory]
    [InlineData(null)]                                 // missing
    [InlineData("{\"versionConfig\":0,\"records\":[{\"id\":1,\"price\":-1}]}")]  // another table's asset
    [InlineData("not json")]
    public void A_broken_asset_stops_the_loader_there_with_one_error_naming_its_path(string? knifeAsset)
    {
        if (knifeAsset is null) _assets.Remove(ConfigKnife.AssetPath);
        else _assets.Add(ConfigKnife.AssetPath, knifeAsset);
        using var log = new LogRecorder();
        var cm = AddLoader();

        // Far more frames than a full load takes, so a retry or a second error would show up here.
        // Tables load in order: the icons, before the knife, are in, and the obstacles, after it,
        // are not.
        _host.Step(120);
        var error = Assert.Single(log.Of(LogLevel.Error));
        Assert.Contains("\"Config/ConfigKnife\"", error);
        Assert.Equal(0, _finished);
        Assert.NotNull(cm.configShopIcon);
        Assert.Null(cm.configKnife);
        Assert.Null(cm.configObstacle);
    }

    [Fact]
    public void The_shipped_assets_load_from_the_build_output()
    {
        _scene.resources = new FolderResources(Path.Combine(AppContext.BaseDirectory, "Resources"));
        using var log = new LogRecorder();
        var cm = AddLoader();
        _host.Step(9);
        Assert.Equal(1, _finished);
        Assert.Empty(log.Of(LogLevel.Error));
        Assert.All(Tables(cm), Assert.NotNull);
    }
}
