namespace Quorrel.Game.Screens;

/// <summary>The popups of the game screen. The numbers are fixed, gaps included; any other value selects no popup.</summary>
public enum PopupType
{
    None = 0,
    Shop = 1,
    /// <summary>The menu's second layout: the scene gives it the same menu view; nothing in the game opens it.</summary>
    MenuIngameIOS = 2,
    MenuIngameAndroid = 3,
    Lose = 4,
    Continue = 5,
    Statistic = 8,
    ConfirmExit = 11,
}
