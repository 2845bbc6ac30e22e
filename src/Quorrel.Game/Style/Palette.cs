using Quorrel.Engine;

namespace Quorrel.Game.Style;

/// <summary>
/// Every colour the game paints with, in one place: the screens take their panels, buttons and text from here and
/// the world its sky, ground and wood, so a screen, an icon and a backdrop never drift into two near-same shades.
/// A button colour comes with its darker lip (the caption's outline and the pressed edge).
/// </summary>
public static partial class Palette
{
    /// <summary>The darkest blue-black: text outlines, wells, the HUD's pills.</summary>
    public static readonly Color Ink = Color.FromHex("#141B2B");
    public static readonly Color Panel = Color.FromHex("#22304F");
    /// <summary>The rim around a panel, and a cell that is owned.</summary>
    public static readonly Color PanelEdge = Color.FromHex("#3D5283");
    /// <summary>Rows and tracks lying on a panel.</summary>
    public static readonly Color PanelLight = Color.FromHex("#34446A");
    /// <summary>Sunk into a panel: a locked cell, a locked row.</summary>
    public static readonly Color PanelDeep = Color.FromHex("#19223A");
    /// <summary>The bottom of a well: progress bar backs, a price that cannot be paid.</summary>
    public static readonly Color Well = Color.FromHex("#0C1220");
    /// <summary>The veil behind a popup; screens that want it deeper raise the alpha.</summary>
    public static readonly Color Dim = new(0.03f, 0.04f, 0.08f, 0.66f);
    /// <summary>The see-through back of a strip or toast over play.</summary>
    public static readonly Color Shade = new(0.07f, 0.08f, 0.11f, 0.8f);

    public static readonly Color Gold = Color.FromHex("#FFD23F");
    public static readonly Color GoldLip = Color.FromHex("#C77700");
    public static readonly Color Amber = Color.FromHex("#F4A534");
    public static readonly Color Green = Color.FromHex("#3FC37A");
    public static readonly Color GreenLip = Color.FromHex("#23864F");
    public static readonly Color Red = Color.FromHex("#E5484D");
    public static readonly Color RedLip = Color.FromHex("#9E2227");
    public static readonly Color Blue = Color.FromHex("#4FA3F7");
    public static readonly Color BlueLip = Color.FromHex("#2A68B0");
    public static readonly Color Violet = Color.FromHex("#9A6CF0");
    public static readonly Color VioletLip = Color.FromHex("#5B3AA8");
    public static readonly Color Grey = Color.FromHex("#56668C");
    public static readonly Color GreyLip = Color.FromHex("#36425F");
    /// <summary>A price short of the purse flashes this red.</summary>
    public static readonly Color Alarm = Color.FromHex("#FF4B4B");

    public static readonly Color Text = Color.White;
    /// <summary>Second-line text on a panel: prompts, hints.</summary>
    public static readonly Color TextSoft = Color.FromHex("#C9D2E6");
    /// <summary>Captions and notes that should not compete with the title.</summary>
    public static readonly Color Muted = Color.FromHex("#8C97B2");
    /// <summary>The warm white of a star or badge mark.</summary>
    public static readonly Color StarLight = Color.FromHex("#FFF6D8");
    /// <summary>A paper note over play (the reminder) and the ink written on it.</summary>
    public static readonly Color Paper = Color.FromHex("#F4F1E8");
    public static readonly Color PaperInk = Color.FromHex("#33405E");

    /// <summary>Behind everything when nothing else is drawn (the look-at pages, the window's clear).</summary>
    public static readonly Color Backdrop = Color.FromHex("#2B3A55");

    /// <summary>The board and knife as the icons draw them.</summary>
    public static readonly Color Wood = Color.FromHex("#8A5A2B");
    public static readonly Color WoodLight = Color.FromHex("#C99A62");
    public static readonly Color TargetRed = Color.FromHex("#C23B2E");
    public static readonly Color TargetCream = Color.FromHex("#F4EBDD");
    public static readonly Color Steel = Color.FromHex("#D8DEE6");
    public static readonly Color SteelDark = Color.FromHex("#6B6F76");
    public static readonly Color Handle = Color.FromHex("#4A2E1E");
    /// <summary>The game's icon (and the loading screen's mark): a slice of a log with a knife in it.</summary>
    public static readonly Color IconRim = Color.FromHex("#5C3518");
    public static readonly Color IconWood = Color.FromHex("#C98A4B");
    public static readonly Color IconWoodLight = Color.FromHex("#DBA466");
    public static readonly Color IconRing = Color.FromHex("#8A5528");
    public static readonly Color IconSlit = Color.FromHex("#2A170B");
    public static readonly Color SteelEdge = Color.FromHex("#F5F8FB");
    public static readonly Color SteelBack = Color.FromHex("#8A939E");
    public static readonly Color IconGuard = Color.FromHex("#4E5258");
    public static readonly Color IconHandle = Color.FromHex("#7A1E2A");
    public static readonly Color IconHandleDark = Color.FromHex("#3E0E15");
    public static readonly Color IconOutline = Color.FromHex("#1B120C");

    public static readonly Color BugShell = Color.FromHex("#3BD16F");
    public static readonly Color BugShellDark = Color.FromHex("#1E8E48");
    public static readonly Color BugLeg = Color.FromHex("#14233A");
}
