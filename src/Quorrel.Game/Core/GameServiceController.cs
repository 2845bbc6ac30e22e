using Quorrel.Engine;
using Quorrel.Game.Common;
using Quorrel.Game.Platform;

namespace Quorrel.Game.Core;

/// <summary>Reports achievements to the game-services client: the three score ones unlock, the rest count steps.</summary>
public sealed class GameServiceController : SingletonComponent<GameServiceController>
{
    public void SubmitAchievement(AchievementNames achievementNames, int step) => Submit(scene, achievementNames, step);

    /// <summary>Opens the client's achievements screen; meant for a control in the scene.</summary>
    public void ShowAchievement() => Services.GameServices(scene).ShowAchievements();

    /// <summary>
    /// The report itself, also used by the game object when the scene has no controller (tests build bare scenes).
    /// The outcome is not the game's business.
    /// </summary>
    public static void Submit(Scene scene, AchievementNames achievementNames, int step)
    {
        var client = Services.GameServices(scene);
        switch ((int)achievementNames)
        {
            case >= 0 and <= 2:
                client.UnlockAchievement(achievementNames, AchievementSubmitted);
                break;
            case >= 3 and <= 9:
                client.IncrementAchievement(achievementNames, step, AchievementSubmitted);
                break;
        }
    }

    private static void AchievementSubmitted(bool success, string? error) { }
}
