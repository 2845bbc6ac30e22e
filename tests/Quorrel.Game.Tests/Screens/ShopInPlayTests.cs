/*
 * Plays the real game scene headlessly to prove that a purchase reaches the board and outlives the
 * session. The nested Game class builds the scene over given preferences and waits until a knife
 * can be thrown. The test buys and equips a knife and a board, disposes that game, then starts a
 * second one that shares nothing with it but the preferences.
 */
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Scenes;
using Quorrel.Game.Screens;
using Quorrel.Game.Targets;

namespace Quorrel.Game.Tests.Screens;

/// <summary>The shop in the whole game: what it equips is what the player throws next, and after a restart.</summary>
[Collection("Game")]
public class ShopInPlayTests
{
    private sealed class Game : IDisposable
    {
        public readonly Scene scene;
        public readonly HeadlessHost host;
        public readonly GameManager gm;

        public Game(IPreferences prefs)
        {
            scene = new Scene(9) { prefs = prefs, resources = new FolderResources(Path.Combine(AppContext.BaseDirectory, "Resources")) };
            gm = GameSceneBuilder.Build(scene);
            host = new HeadlessHost(scene);
            // Waits for both the knife and the board, since the properties below dereference them.
            // The limit of 900 turns a stuck loading screen into a failure instead of an endless
            // loop.
            Assert.True(host.StepUntil(() => gm.KnifeThrowBehavior is IFlyingKnife { canControl: true } && gm.Obstacle is not null, 900), "no knife after the loading screen");
            host.StepSeconds(1);
        }

        public ShopController shop => scene.FindComponent<PopUpController>()!.shopPopup!.GetComponent<ShopController>()!;
        /// <summary>
        /// Looked up afresh on each read, because equipping can put another object in play.
        /// </summary>
        public string knife => gm.KnifeThrowBehavior!.gameObject.name;
        public string board => gm.Obstacle!.parent.gameObject.name;

        public void BuyAndEquip(int id)
        {
            shop.listItem.Single(c => c.id == id).OnItemSelected();
            // One frame for the selection to settle before the buttons are used.
            host.Step();
            shop.btnBuy!.Press();
            // Can follow at once, since buying turns the detail area to the equip button within
            // the same press.
            shop.btnEquip!.Press();
            // Leaves time for the newly equipped object to come into play before its name is read.
            host.StepSeconds(1.5);
        }

        public void Dispose()
        {
            scene.DestroyAll();
        }
    }

    [Fact]
    public void The_equipped_knife_and_board_are_the_ones_in_play_now_and_after_a_restart()
    {
        var prefs = new MemoryPreferences();
        // Only the currency is stored, so the classic knife and the oak board checked first are
        // what a new store starts with.
        prefs.SetInt(Keys.Of(LocalData.BugCurrency), 500);
        using (var game = new Game(prefs))
        {
            Assert.StartsWith("Knife_Classic", game.knife);
            Assert.StartsWith("Board_Oak", game.board);
            var ui = game.scene.FindComponent<UIController>()!;
            ui.OnClickShop();
            game.host.StepSeconds(0.5);
            game.BuyAndEquip(4); // the dagger
            game.BuyAndEquip(12); // the target board
            Assert.StartsWith("Knife_Dagger", game.knife);
            Assert.StartsWith("Board_Target", game.board);
            // Two purchases at 50 and 60 leave 390; equipping costs nothing.
            Assert.Equal(500 - 50 - 60, prefs.GetInt(Keys.Of(LocalData.BugCurrency)));
            ui.OnClickCloseShop();
            game.host.StepSeconds(0.5);
        }

        // The first game has been disposed by now, so what is equipped here can only have come
        // from prefs.
        using var again = new Game(prefs);
        Assert.StartsWith("Knife_Dagger", again.knife);
        Assert.StartsWith("Board_Target", again.board);
    }
}
