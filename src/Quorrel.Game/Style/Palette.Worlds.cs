/*
 * Holds the fixed colours of six backdrops, one nested static class per world, as a part of the
 * static Palette class. The worlds share five names for sky, haze and lighting (SkyTop, SkyBand,
 * Haze, Light, Ambient), and each adds a near and far ground pair and colours for its own scenery.
 * No interface ties the classes together, so a shared name must be kept in step by hand. Hex
 * strings are turned into colours once, when the class holding them is initialised, so a mistyped
 * one is not caught at compile time.
 */
using Quorrel.Engine;

namespace Quorrel.Game.Style;

// The worlds' colours. Each world's haze (the band the board is seen against) is chosen against its board's face:
// a pale face before a dusky band, a dark or glowing one before a light or deep one.
public static partial class Palette
{
    /// <summary>The oak board's forest clearing on a misty morning.</summary>
    public static class Clearing
    {
        public static readonly Color SkyTop = Color.FromHex("#5C9BD6");
        public static readonly Color SkyBand = Color.FromHex("#B9D6E0");
        public static readonly Color Haze = Color.FromHex("#D7E6D3");
        public static readonly Color Grass = Color.FromHex("#578A3A");
        public static readonly Color GrassFar = Color.FromHex("#7FAA58");
        public static readonly Color Leaves = Color.FromHex("#2F6B34");
        public static readonly Color LeavesLight = Color.FromHex("#4C8C3C");
        public static readonly Color Bark = Color.FromHex("#5A3E28");
        public static readonly Color Stone = Color.FromHex("#8E9188");
        public static readonly Color Light = Color.FromHex("#FFF3DA");
        /// <summary>
        /// Written as fractions of full strength, not hex bytes: 0.4 is 102 of 255, so this is a
        /// grey near #666E66 with green slightly ahead.
        /// </summary>
        public static readonly Color Ambient = new(0.4f, 0.43f, 0.4f);
    }

    /// <summary>The pine board's lumber yard at dusk.</summary>
    public static class LumberYard
    {
        public static readonly Color SkyTop = Color.FromHex("#27375A");
        public static readonly Color SkyBand = Color.FromHex("#5E6E8E");
        public static readonly Color Haze = Color.FromHex("#6F7E9A");
        public static readonly Color Dirt = Color.FromHex("#6A5641");
        public static readonly Color DirtFar = Color.FromHex("#7A6650");
        public static readonly Color Log = Color.FromHex("#7B5533");
        /// <summary>
        /// Equal to Palette.WoodLight in value but not linked to it, so changing one leaves the
        /// other as it was.
        /// </summary>
        public static readonly Color LogEnd = Color.FromHex("#C99A62");
        public static readonly Color Plank = Color.FromHex("#B48A55");
        public static readonly Color Shed = Color.FromHex("#5B3F2C");
        public static readonly Color Roof = Color.FromHex("#3C4250");
        public static readonly Color Lamp = Color.FromHex("#FFC46B");
        public static readonly Color Treeline = Color.FromHex("#28353A");
        public static readonly Color Light = Color.FromHex("#FFD9AA");
        /// <summary>
        /// Blue leads here while Light is orange, so the two differ in hue as well as strength;
        /// changing one alone shifts that contrast.
        /// </summary>
        public static readonly Color Ambient = new(0.36f, 0.37f, 0.45f);
    }

    /// <summary>The target's archery range at noon.</summary>
    public static class ArcheryRange
    {
        public static readonly Color SkyTop = Color.FromHex("#2C6CC4");
        public static readonly Color SkyBand = Color.FromHex("#7FAEDD");
        public static readonly Color Haze = Color.FromHex("#86B0D8");
        public static readonly Color Lawn = Color.FromHex("#66A347");
        /// <summary>
        /// Darker than the near Lawn, as BasaltFar is than Basalt, while the other four worlds
        /// lighten with distance. Code must not assume that a far ground is the paler one.
        /// </summary>
        public static readonly Color LawnFar = Color.FromHex("#579140");
        public static readonly Color Hedge = Color.FromHex("#336B34");
        public static readonly Color Straw = Color.FromHex("#D9BF6E");
        public static readonly Color Fence = Color.FromHex("#F1EEE6");
        /// <summary>
        /// This and PennantGold repeat the values of Palette.Red and Palette.Gold as separate
        /// literals, so recolouring the buttons does not recolour the pennants.
        /// </summary>
        public static readonly Color Pennant = Color.FromHex("#E5484D");
        public static readonly Color PennantGold = Color.FromHex("#FFD23F");
        public static readonly Color Pole = Color.FromHex("#6E5238");
        public static readonly Color Light = Color.FromHex("#FFFFF2");
        public static readonly Color Ambient = new(0.4f, 0.42f, 0.47f);
    }

    /// <summary>The millstone's quarry in the heat.</summary>
    public static class Quarry
    {
        public static readonly Color SkyTop = Color.FromHex("#6CA6D8");
        public static readonly Color SkyBand = Color.FromHex("#F2E6CC");
        public static readonly Color Haze = Color.FromHex("#F0DFBD");
        public static readonly Color Dust = Color.FromHex("#C4AA82");
        public static readonly Color DustFar = Color.FromHex("#D2BB95");
        public static readonly Color Cliff = Color.FromHex("#B5834F");
        public static readonly Color CliffDark = Color.FromHex("#946538");
        public static readonly Color Block = Color.FromHex("#CFC6B4");
        public static readonly Color Timber = Color.FromHex("#6B4A2E");
        public static readonly Color Light = Color.FromHex("#FFF1D2");
        public static readonly Color Ambient = new(0.43f, 0.41f, 0.38f);
    }

    /// <summary>The ice board's frozen lake under a pale sky, a dark shore behind.</summary>
    public static class FrozenLake
    {
        /// <summary>
        /// The sky runs the other way round here: palest at the top, darker at SkyBand and darkest
        /// at Haze. In the other five worlds SkyTop is darker than SkyBand.
        /// </summary>
        public static readonly Color SkyTop = Color.FromHex("#DCEAF4");
        public static readonly Color SkyBand = Color.FromHex("#8FA8BE");
        public static readonly Color Haze = Color.FromHex("#5E7892");
        public static readonly Color Ice = Color.FromHex("#6C90AA");
        public static readonly Color IceFar = Color.FromHex("#93B2C8");
        public static readonly Color Pine = Color.FromHex("#23463F");
        public static readonly Color Snow = Color.FromHex("#F4F8FC");
        public static readonly Color Floe = Color.FromHex("#9CCBE3");
        public static readonly Color Mountain = Color.FromHex("#3E5068");
        public static readonly Color Light = Color.FromHex("#F0F6FF");
        /// <summary>
        /// The strongest ambient of the six worlds in every channel.
        /// </summary>
        public static readonly Color Ambient = new(0.46f, 0.5f, 0.58f);
    }

    /// <summary>The basalt board's volcanic plain at night.</summary>
    public static class Volcano
    {
        public static readonly Color SkyTop = Color.FromHex("#0D0712");
        public static readonly Color SkyBand = Color.FromHex("#4A1C22");
        /// <summary>
        /// A little darker than SkyBand, with red still well ahead of green and blue.
        /// </summary>
        public static readonly Color Haze = Color.FromHex("#3A191F");
        public static readonly Color Basalt = Color.FromHex("#2C2427");
        public static readonly Color BasaltFar = Color.FromHex("#241D20");
        public static readonly Color Rock = Color.FromHex("#3A3033");
        public static readonly Color Glow = Color.FromHex("#FF7A1A");
        public static readonly Color GlowHot = Color.FromHex("#FFC247");
        public static readonly Color Light = Color.FromHex("#FFC2A0");
        /// <summary>
        /// The weakest ambient in green and blue, with red leading.
        /// </summary>
        public static readonly Color Ambient = new(0.34f, 0.25f, 0.27f);
    }

    /// <summary>What a streak warms each world's light toward.</summary>
    public static readonly Color StreakLight = Color.FromHex("#FFB066");
    /// <summary>
    /// The ambient partner of StreakLight. Its red is above every world's ambient red, but the
    /// other channels can go either way: from FrozenLake blue falls from 0.58 to 0.28, while from
    /// Volcano all three channels rise, so there it brightens as well as warms.
    /// </summary>
    public static readonly Color StreakAmbient = new(0.5f, 0.36f, 0.28f);
}
