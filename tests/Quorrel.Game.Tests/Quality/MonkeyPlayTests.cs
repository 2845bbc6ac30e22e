/*
 * Plays 20,000 frames of random input from a fixed seed, so a failure can be repeated, and fails
 * with the monkey's own message if an invariant broke.
 */
using Quorrel.Bench;
using Quorrel.Game.Common;
using Quorrel.Game.Config;

namespace Quorrel.Game.Tests.Quality;

[Collection("Game")]
public sealed class MonkeyPlayTests
{
    [Fact]
    public void Twenty_thousand_frames_of_random_play_break_no_invariant()
    {
        string data = Directory.CreateTempSubdirectory("quorrel-monkey-").FullName;
        try
        {
            // Disposed at the end of the try block, before the finally deletes the folder it uses.
            using var monkey = new Monkey(seed: 20_000, data);

            monkey.Run(20_000);

            Assert.True(monkey.failure is null, monkey.failure);
            Assert.Equal(20_000, monkey.frames);
            // Without these two checks a run that never got into play would pass.
            Assert.True(monkey.gm.countTotalKnifeThrow > 0, "the monkey never threw a knife");
            Assert.True(monkey.screens.Count > 1, $"the monkey saw only {string.Join(", ", monkey.screens)}");
        }
        finally { Directory.Delete(data, true); }
    }
}
