namespace Quorrel.Game.Platform;

/// <summary>The game's achievements; stored and reported as their integer values.</summary>
public enum AchievementNames
{
    BabySteps = 0,
    GettingGood = 1,
    PieceOfCake = 2,
    YoungHunter = 3,
    ExperiencedHunter = 4,
    LegendaryHunter = 5,
    GotSomeBugs = 6,
    LoadsofBugs = 7,
    BugMuseum = 8,
    FullArsenal = 9,
}
