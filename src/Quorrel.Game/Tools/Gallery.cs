using Quorrel.Engine;
using Quorrel.Game.Scenes;

namespace Quorrel.Game.Tools;

/// <summary>Look-at pages reachable with --gallery PAGE: each builds a scene showing one family of things.</summary>
public static class Gallery
{
    private static readonly Dictionary<string, Action<Scene>> Pages = new(StringComparer.Ordinal)
    {
        ["scene"] = s => GameSceneBuilder.Build(s),
        ["knives"] = KnifeGallery.Build,
        ["boards"] = BoardGallery.Build,
        ["knife-effects"] = KnifeGallery.BuildEffects,
        ["ui"] = UiGallery.Build,
        ["effects"] = EffectsGallery.Build,
        ["achievements"] = OutreachGallery.BuildAchievements,
        ["achievement-toast"] = OutreachGallery.BuildToast,
        ["review"] = OutreachGallery.BuildReview,
        ["screens"] = ScreensGallery.Build,
        ["shop"] = ShopGallery.Build,
        ["ambient"] = AmbientGallery.Build,
        ["worlds"] = WorldGallery.Build,
        // The loading screen alone: with no tables to wait for, its bar stops short and it stays.
        ["loading"] = s => PlayScene.BuildLoadingScreen(s),
        ["pause"] = CardsGallery.BuildPause,
        ["notices"] = CardsGallery.BuildNotices,
    };

    static Gallery()
    {
        BoardShowcase.Register();
        ThrowShowcase.Register();
    }

    /// <summary>The page shown by a bare --gallery.</summary>
    public static string DefaultPage => Pages.ContainsKey("ui") ? "ui" : "scene";

    public static IEnumerable<string> PageNames => Pages.Keys.Order(StringComparer.Ordinal);

    public static void Register(string page, Action<Scene> build) => Pages[page] = build;

    /// <summary>Builds the page into an empty scene; false when there is no such page.</summary>
    public static bool Build(string page, Scene scene)
    {
        if (!Pages.TryGetValue(page, out var build)) return false;
        build(scene);
        return true;
    }
}
