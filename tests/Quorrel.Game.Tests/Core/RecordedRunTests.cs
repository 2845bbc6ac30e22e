/*
 * Plays a scripted run on a headless scene while a recorder writes it to a temporary file, then
 * reads that file and plays it back in a second scene. The second scene starts from the seed and
 * store kept in the file's header. The recorder and the replay are each attached after the scene
 * exists but before GameSceneBuilder.Build fills it. During playback the scripted hand
 * deliberately makes other moves, so matching ends can only come from the recorded input.
 */
using Quorrel.Engine;
using Quorrel.Game.Common;
using Quorrel.Game.Config;
using Quorrel.Game.Core;
using Quorrel.Game.Scenes;

namespace Quorrel.Game.Tests.Core;

/// <summary>A played run written down and played back on the headless host: the same throws, the same end.</summary>
[Collection("Game")]
public sealed class RecordedRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID gives each test its own file and
    /// Dispose removes just that one.
    /// </summary>
    private readonly string _file = Path.Combine(Path.GetTempPath(), $"quorrel-run-{Guid.NewGuid():N}.jsonl");

    public void Dispose()
    {
        File.Delete(_file);
    }

    private static (Scene scene, HeadlessHost host) NewGame(int seed, IEnumerable<StoreEntry> store)
    {
        var prefs = new MemoryPreferences();
        // An entry holds either a number or a text. The pattern tests for null and not for zero,
        // so a stored 0 is still written back as an integer.
        foreach (var e in store)
            if (e.number is { } n) prefs.SetInt(e.key, n);
            else prefs.SetString(e.key, e.text!);
        var scene = new Scene(seed) { prefs = prefs, resources = new FolderResources(Path.Combine(AppContext.BaseDirectory, "Resources")) };
        return (scene, new HeadlessHost(scene));
    }

    /// <summary>
    /// Takes the comparable end of a run: frame count, score, level and the whole store. Both tests
    /// call it before DestroyAll, while the GameManager can still be found; without one, score and
    /// level read -1.
    /// </summary>
    private static RunEnd EndOf(Scene scene) => new()
    {
        frames = scene.time.frameCount,
        state = [new("score", scene.GetService<GameManager>()?.score ?? -1), new("level", scene.GetService<GameManager>()?.roundCount ?? -1)],
        store = ((IStoreListing)scene.prefs).ListEntries(),
    };

    // Flicks of several lengths and angles, each once a knife is ready, as a player's hand would.
    private static void Throw(HeadlessHost host, int variant)
    {
        var from = new System.Numerics.Vector2(270, 144);
        for (int i = 0; i < 6; i++)
        {
            // Waits until the level change is over and the knife accepts control without rotating,
            // as a flick made earlier would not be a throw.
            host.StepUntil(() => host.scene.GetService<GameManager>() is { } gm && !gm.isUpLevel
                && gm.KnifeThrowBehavior is Quorrel.Game.Throwing.KnifeThrowBehavior k && k.canControl && !k.canRotate, 900);
            host.StepSeconds(0.3 + 0.05 * i);
            // For variant 0 the sideways offset cycles through -6, 0 and 6 while the height grows
            // from 205 to 225. Variant 1 shifts each target 300 to the right, far from the
            // recorded flicks.
            var to = from + new System.Numerics.Vector2((i % 3 - 1) * 6f + variant * 300, 205 + 4 * i);
            host.Swipe(from, to, 3 + i % 3);
        }
        host.StepSeconds(2);
    }

    [Fact]
    public void A_replayed_run_ends_with_the_same_score_counters_and_store_as_the_recorded_one()
    {
        var (scene, host) = NewGame(seed: 42, [new(Keys.Of(LocalData.Tutorial), 1, null), new(Keys.Of(LocalData.BugCurrency), 3, null)]);
        var header = new RunHeader { seed = 42, tables = "t", store = ((IStoreListing)scene.prefs).ListEntries() };
        var recorder = RunRecorder.ToFile(scene, _file, header);
        GameSceneBuilder.Build(scene);
        Throw(host, variant: 0);
        var recordedEnd = EndOf(scene);
        recorder.Finish(recordedEnd.state);
        // Guards against an empty success: two runs that never hit anything would also end alike.
        Assert.True(recordedEnd.state[0].Value > 0, "the scripted hand hit nothing");
        scene.DestroyAll();
        Assert.True(scene.prefs.GetInt(Keys.Of(DefineEnum.COUNT_TOTAL_KNIFE_THROW)) >= 4, $"the scripted hand threw {scene.prefs.GetInt(Keys.Of(DefineEnum.COUNT_TOTAL_KNIFE_THROW))} knives");

        var run = RunFile.Read(_file);
        // The header's store was listed before the first scene was built, so the second run starts
        // from the same values and not from what the first one left.
        var (again, replayHost) = NewGame(run.header.seed, run.header.store);
        var replay = new RunReplay(again, run);
        GameSceneBuilder.Build(again);
        // The hand at the replay's window throws elsewhere: it must not count.
        Throw(replayHost, variant: 1);
        Assert.True(replay.done);
        Assert.Empty(RunFile.Differences(run.end!, EndOf(again)));
        again.DestroyAll();
    }

    // Throws by keys: the aim turned a different way each time, the charge held for different lengths; a second
    // hand (variant 1) turns the other way on the same frames.
    private static void ThrowByKeys(HeadlessHost host, int variant)
    {
        var input = host.scene.input;
        for (int i = 0; i < 4; i++)
        {
            host.StepUntil(() => host.scene.GetService<GameManager>() is { } gm && !gm.isUpLevel
                && gm.KnifeThrowBehavior is Quorrel.Game.Throwing.KnifeThrowBehavior k && k.canControl && !k.canRotate, 900);
            host.StepSeconds(0.3);
            // Variant 0 turns left, right, left, right and variant 1 the reverse, with the same
            // frame counts: the turn lasts 3, 5, 7 and 9 frames, the charge 40, 46, 52 and 58.
            var turn = (i + variant) % 2 == 0 ? InputKey.Left : InputKey.Right;
            input.SetKey(turn, true);
            host.Step(3 + i * 2);
            input.SetKey(turn, false);
            input.SetKey(InputKey.Space, true);
            host.Step(40 + i * 6);
            input.SetKey(InputKey.Space, false);
            host.Step(2);
        }
        host.StepSeconds(2);
    }

    [Fact]
    public void A_run_thrown_by_keys_replays_to_the_same_end()
    {
        var (scene, host) = NewGame(seed: 9, [new(Keys.Of(LocalData.Tutorial), 1, null)]);
        var header = new RunHeader { seed = 9, tables = "t", store = ((IStoreListing)scene.prefs).ListEntries() };
        var recorder = RunRecorder.ToFile(scene, _file, header);
        GameSceneBuilder.Build(scene);
        ThrowByKeys(host, variant: 0);
        var recordedEnd = EndOf(scene);
        recorder.Finish(recordedEnd.state);
        Assert.True(scene.prefs.GetInt(Keys.Of(DefineEnum.COUNT_TOTAL_KNIFE_THROW)) >= 3, "the keys threw too little");
        scene.DestroyAll();

        var run = RunFile.Read(_file);
        // Shows that the throws were recorded as key presses, so the replay below really exercises
        // that kind of event.
        Assert.Contains(run.events, e => e is { kind: RunEventKind.GameKey, inputKey: InputKey.Space, on: true });
        var (again, replayHost) = NewGame(run.header.seed, run.header.store);
        var replay = new RunReplay(again, run);
        GameSceneBuilder.Build(again);
        // Live keys at the replay's window go another way: they must not count.
        ThrowByKeys(replayHost, variant: 1);
        Assert.True(replay.done);
        Assert.Empty(RunFile.Differences(run.end!, EndOf(again)));
        again.DestroyAll();
    }
}
