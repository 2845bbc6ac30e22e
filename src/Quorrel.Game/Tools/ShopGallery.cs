/*
 * Runs the game scene through a fixed, repeating timetable of shop, statistics, tuning and
 * lost-run views, on preferences held in memory. Build swaps in those preferences, stocks them,
 * builds the scene and attaches a component whose coroutine does the rest. The coroutine waits for
 * the game's controllers, then calls the same handlers the buttons use, pausing between steps
 * until a set time after the loop's start. Each step relies on the state the one before it left,
 * such as the selected item or the open sheet, so reordering steps changes what later ones act on.
 */
using System.Collections;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Screens;
using Quorrel.Game.Scenes;

namespace Quorrel.Game.Tools;

/// <summary>
/// The "shop" gallery page: the game scene on a store of its own (150 bugs, a best of 57), toured in a 32-second loop.
/// Seconds: 0.5 the shop on the equipped classic knife; 2 an owned knife; 3.5 an affordable one; 5 one too dear;
/// 6.5 one not for sale; 8 bought; 9.5 equipped; 11 the board page; 13.5 the statistics screen with its title;
/// 15.5 its share sheet; 21 the tuning panel; 24 a lost run; 25.5 its share; 28 sharing cancelled; 32 again.
/// </summary>
public static class ShopGallery
{
    /// <summary>
    /// The last wait of a loop runs to this time, so it has to stay above the 29 s of the final
    /// step; with a smaller value that wait would end at once and the loop would last 29 s.
    /// </summary>
    public const float Loop = 32f;

    public static void Build(Scene scene)
    {
        var prefs = new MemoryPreferences();
        scene.prefs = prefs;
        // Stocked before the scene is built, so anything that reads preferences during the build
        // already finds these values.
        Stock(prefs);
        GameSceneBuilder.Build(scene);
        scene.CreateObject("ShopTour").AddComponent<ShopTour>();
    }

    /// <summary>The store the tour starts from.</summary>
    public static void Stock(IPreferences prefs)
    {
        prefs.SetInt(Keys.Of(LocalData.BugCurrency), 150);
        prefs.SetInt(Keys.Of(LocalData.HighestScore), 57);
        prefs.SetInt(Keys.Of(LocalData.CurrentKnife), 1);
        prefs.SetInt(Keys.Of(LocalData.CurrentObstacle), 10);
        // The equipped knife 1 and board 10 are among the owned ids, and 2 is the owned but
        // unequipped knife the tour selects at 2 s.
        foreach (int owned in new[] { 1, 2, 10 }) prefs.SetInt(Keys.OfItem(owned), 1);
        prefs.SetInt(Keys.Of(DefineEnum.COUNT_TOTAL_KNIFE_THROW), 120);
        prefs.SetInt(Keys.Of(DefineEnum.COUNT_TOTAL_HIT), 83);
        prefs.SetInt(Keys.Of(DefineEnum.COUNT_BUGS_KILL), 9);
        prefs.SetInt(Keys.Of(DefineEnum.COUNT_LONGEST_STREAK), 7);
    }

    private sealed class ShopTour : Component
    {
        protected override void Start() => StartCoroutine(Tour());

        private IEnumerator Tour()
        {
            while (scene.GetService<GameManager>() is null || scene.GetService<UIController>() is null || scene.GetService<PopUpController>() is null) yield return null;
            var gm = scene.GetService<GameManager>()!;
            var ui = scene.GetService<UIController>()!;
            var pc = scene.GetService<PopUpController>()!;
            var shop = pc.shopPopup!.GetComponent<ShopController>()!;
            var stat = pc.statisticPopup!.GetComponent<Quorrel.Game.Outreach.Statistic>()!;
            for (int loop = 0; ; loop++)
            {
                // Each wait counts from this moment, not from the previous step, so a late frame
                // in one step doesn't push back the rest.
                float start = time.time;
                Stock(scene.prefs);
                yield return Until(start + 0.5f);
                ui.OnClickShop();
                Mark("shop, equipped knife");
                yield return Until(start + 2f);
                Select(shop, 2, "owned knife");
                yield return Until(start + 3.5f);
                Select(shop, 3, "affordable knife");
                yield return Until(start + 5f);
                Select(shop, 8, "knife too dear");
                shop.OnBuyShortfall(); // as a tap on the grey BUY shows it
                yield return Until(start + 6.5f);
                Select(shop, 9, "knife not for sale");
                yield return Until(start + 8f);
                // Buying takes no id, and knife 9 was selected last, so 3 has to be selected again
                // first.
                Select(shop, 3, "bought");
                shop.OnClickBuyItem();
                yield return Until(start + 9.5f);
                shop.OnClickEquip();
                Mark("equipped");
                yield return Until(start + 11f);
                shop._pagedContent?.GoToPage(1);
                Select(shop, 11, "board page");
                yield return Until(start + 13f);
                ui.OnClickCloseShop();
                yield return Until(start + 13.5f);
                ui.OnClickShowStatistic();
                Mark("statistics");
                yield return Until(start + 15.5f);
                stat.OnClickShare();
                Mark("statistics share sheet");
                // The tour never saves: a look-at page leaves the player's pictures alone.
                yield return Until(start + 20f);
                Press(SheetButton("Secondary"));
                stat.transform.Find("Panel")?.Find("Close")?.gameObject.GetComponent<Button>()?.Press();
                yield return Until(start + 21f);
                ui.OnClickShowAdjust();
                // Set after the panel call, so these fixed figures replace whatever that call may
                // have put in the same fields.
                ui.currentRow = 14;
                ui.randomTypeRate = 0.4271f;
                ui.randomRotateX = -12.5f;
                ui.movingDuration = 1.5f;
                ui.circleMovementDuration = 3.25f;
                ui.rotateDuration = 2.1f;
                ui.maxHeight = 3.4f;
                ui.maxWidth = 2.35f;
                ui.currentPosZ = 18.75f;
                Mark("tuning panel");
                yield return Until(start + 24f);
                ui.OnClickShowAdjust();
                // Set before the popup is raised, and below the stocked best of 57, so this run is
                // no record.
                gm.score = 12;
                gm.RaiseShowLosePopUp();
                Mark("lose popup");
                yield return Until(start + 25.5f);
                ui.OnClickShare();
                Mark("lose share sheet");
                yield return Until(start + 28f);
                Press(SheetButton("Secondary"));
                ui.OnClickCancelSharing();
                yield return Until(start + 29f);
                gm.RaiseHideLosePopUp(_ => { });
                // Without this the 12 points would carry over into the next loop.
                gm.score = 0;
                yield return Until(start + Loop);
            }
        }

        /// <summary>
        /// When no cell has the id nothing is selected, yet the step is still logged.
        /// </summary>
        private void Select(ShopController shop, int id, string what)
        {
            foreach (var cell in shop.listItem)
                if (cell.id == id) cell.OnItemSelected();
            Mark(what);
        }

        /// <summary>
        /// Looked up afresh at each use; a missing link in the path gives null, which Press
        /// ignores, so the tour goes on.
        /// </summary>
        private Button? SheetButton(string name) =>
            scene.Find("ShareSheet")?.transform.Find("Panel")?.Find(name)?.Find("Button")?.gameObject.GetComponent<Button>();

        private static void Press(Button? b) => b?.Press();

        private void Mark(string what) => Log.Info($"[gallery] {what} at frame {time.frameCount}");

        /// <summary>
        /// The condition is polled, so a time already past ends the wait at its first check. With a
        /// start of 40, the 3.5 s step resumes on the first check at 43.5 or later.
        /// </summary>
        private WaitUntil Until(float t) => new(() => time.time >= t);
    }
}
