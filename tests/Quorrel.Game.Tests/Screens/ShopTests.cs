/*
 * Tests the shop screen through its controller: paging, the detail area, buying, equipping,
 * selection, the shortfall warning and the icons. Most tests describe a starting store with Stock,
 * or a whole table with Table, hand the resulting fixture to Use, then open the shop and act
 * through cells and buttons. They check the preferences as well as the widgets, because a purchase
 * has to agree in both. Fixture time moves only when the host is stepped, so the waits in the
 * tests decide which animations have finished.
 */
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Scenes;
using Quorrel.Game.Screens;
using Quorrel.Game.Art;

namespace Quorrel.Game.Tests.Screens;

/// <summary>
/// Classes that share a collection name do not run in parallel with one another in xUnit.
/// </summary>
[Collection("Game")]
public class ShopTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so a fixture is not carried
    /// from one case to the next.
    /// </summary>
    private ShopFixture? _f;
    /// <summary>
    /// Built on first use, with 150 bugs. A test that calls Use first does not pay for this default
    /// fixture.
    /// </summary>
    private ShopFixture f => _f ??= new ShopFixture(store: Stock(150));

    /// <summary>
    /// Does nothing when the test built its own scene and left the fixture untouched.
    /// </summary>
    public void Dispose() => _f?.Dispose();

    /// <summary>
    /// Makes the given fixture the one behind f, and disposes one already there so that a single
    /// fixture is left for Dispose to clean up.
    /// </summary>
    private ShopFixture Use(ShopFixture fixture)
    {
        _f?.Dispose();
        return _f = fixture;
    }

    /// <summary>The shipped table's classic knife and oak board owned and equipped, and this many bugs.</summary>
    private static Action<MemoryPreferences> Stock(int bugs, params int[] owned) => p =>
    {
        p.SetInt(Keys.Of(LocalData.BugCurrency), bugs);
        p.SetInt(Keys.Of(LocalData.CurrentKnife), 1);
        p.SetInt(Keys.Of(LocalData.CurrentObstacle), 10);
        // Items 1 and 10 are owned whatever the caller passes, because they are the equipped ones.
        // Passing 0 as an extra id only writes a key for id 0, which no test here selects.
        foreach (int id in owned.Append(1).Append(10)) p.SetInt(Keys.OfItem(id), 1);
    };

    /// <summary>Rows of a shop table: a run of knives ("k") or boards ("b"), ids from 1 in order.</summary>
    private static (string shop, string icons) Table(params (char kind, int count)[] runs)
    {
        var shop = new System.Text.StringBuilder();
        var icons = new System.Text.StringBuilder();
        // Declared outside both loops so that ids run on across runs: "k3 b2" gives knives 1 to 3
        // and boards 4 and 5.
        int id = 1;
        foreach (var (kind, count) in runs)
            for (int i = 0; i < count; i++, id++)
            {
                string template = kind == 'k' ? "Knife_Classic" : "Board_Oak";
                // The price is ten times the id and the third column is 1 for a knife, so one
                // knife then one board gives "1,10,1,Knife_Classic,1" and "2,20,0,Board_Oak,1".
                shop.Append($"{id},{id * 10},{(kind == 'k' ? 1 : 0)},{template},1\n");
                icons.Append($"{id},{ShopIcons.SmallName(template)},{ShopIcons.LargeName(template)}\n");
            }
        return (shop.ToString(), icons.ToString());
    }

    // runs of knives and boards in table order, cells per page, knives on each page, each page's caption
    public static TheoryData<string, int[], bool[], string[]> Pagings => new()
    {
        { "k20 b5", [16, 4, 5], [true, true, false], ["KNIVES 1/2", "KNIVES 2/2", "BOARDS"] },
        { "k3 b2 k1", [3, 2, 1], [true, false, true], ["KNIVES 1/2", "BOARDS", "KNIVES 2/2"] },
        { "k16", [16], [true], ["KNIVES"] },
    };

    /// <summary>
    /// With "k20 b5" the knives fill 16 cells and spill 4 onto a second page, and the boards start
    /// a third although 12 cells are still free. With "k3 b2 k1" the last knife gets a page of its
    /// own, captioned 2/2 because a caption counts pages of its kind, even when boards lie between
    /// them. A kind with a single page shows no numbers.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pagings))]
    public void Pages_hold_at_most_sixteen_cells_and_never_mix_knives_and_boards(string runs, int[] cellsPerPage, bool[] knivesPage,
        string[] captions)
    {
        // Splits "k20" into the kind 'k' and the count 20.
        var parsed = runs.Split(' ').Select(r => (r[0], int.Parse(r[1..]))).ToArray();
        var (shopCsv, iconCsv) = Table(parsed);
        Use(new ShopFixture(shopCsv, iconCsv));
        f.OpenShop();

        var pages = f.shop._pagedContent!.pages;
        Assert.Equal(cellsPerPage.Length, pages.Count);
        for (int p = 0; p < pages.Count; p++)
        {
            // Inactive children are skipped, so spare cells kept on a page do not count as used.
            var used = Enumerable.Range(0, pages[p].transform.childCount)
                .Select(i => pages[p].transform.GetChild(i).gameObject)
                .Where(go => go.activeSelf).Select(go => go.GetComponent<ShopItemData>()!).ToList();
            Assert.Equal(cellsPerPage[p], used.Count);
            Assert.All(used, c => Assert.Equal(knivesPage[p], c.isKnife));
        }
        // Table order, and the first cell selected.
        Assert.Equal(Enumerable.Range(1, cellsPerPage.Sum()), f.shop.listItem.Select(c => c.id));
        Assert.Same(f.shop.listItem[0], f.shop.curItem);
        var shown = new List<string>();
        for (int p = 0; p < pages.Count; p++)
        {
            // Without animation the page changes within the call, so the caption can be read on
            // the next line.
            f.shop._pagedContent.GoToPage(p, animate: false);
            shown.Add(f.shop.textPage!.text);
        }
        Assert.Equal(captions, shown);
    }

    /// <summary>
    /// What the buy button may look like: Hidden is inactive, Buyable is active and can be pressed,
    /// Locked is active but greyed out.
    /// </summary>
    public enum Shown { Hidden, Buyable, Locked }

    // Shipped table: 3 Cleaver 25, 8 Katana 300, 9 Golden 500 not for sale, 2 Hunter 10; 1 Classic equipped.
    [Theory]
    [InlineData(150, 3, 0, true, Shown.Buyable, false, "")]
    [InlineData(25, 3, 0, true, Shown.Buyable, false, "")]            // exactly the price
    [InlineData(24, 3, 0, true, Shown.Locked, false, "")]             // one short
    [InlineData(150, 8, 0, true, Shown.Locked, false, "")]
    [InlineData(100000, 9, 0, true, Shown.Hidden, false, "")]         // not for sale, whatever the currency
    [InlineData(150, 2, 2, false, Shown.Hidden, true, "Equip")]       // owned
    [InlineData(150, 1, 0, false, Shown.Hidden, true, "Equipped")]    // owned and equipped
    public void The_detail_area_shows_what_the_selected_item_allows(int bugs, int id, int owned, bool priceShown, Shown buy, bool equipShown, string equipCaption)
    {
        // Owned is 0 in the rows that need no further item.
        Use(new ShopFixture(store: Stock(bugs, owned)));
        f.OpenShop();
        f.Select(id);
        var s = f.shop;

        Assert.Equal(priceShown, s.itemValue!.gameObject.activeSelf);
        if (priceShown)
        {
            Assert.Equal(f.Cell(id).price.ToString(), s.itemValue.text);
            // Only a price that can be paid gets the price colour. The golden knife shows its
            // price in the other colour too, as its buy button is hidden.
            Assert.Equal(buy == Shown.Buyable ? s.colorTextPrice : s.colorTextEquipped, s.itemValue.outlineColor);
        }
        Assert.Equal(buy != Shown.Hidden, s.btnBuy!.gameObject.activeSelf);
        if (buy != Shown.Hidden)
        {
            // The button's state and its sprite are checked apart, since one could change without
            // the other.
            Assert.Equal(buy == Shown.Buyable, s.btnBuy.interactable);
            Assert.Same(buy == Shown.Buyable ? s.spritebuttonBuy : s.spriteEquiped, ((Image)s.btnBuy.targetGraphic!).sprite);
        }
        Assert.Equal(equipShown, s.btnEquip!.gameObject.activeSelf);
        if (equipShown)
        {
            Assert.Equal(equipCaption, s.textBtnEquip!.text);
            // "Equip" can be pressed; "Equipped" is only a label on the same button, so it must
            // not react.
            Assert.Equal(equipCaption == "Equip", s.btnEquip.interactable);
            Assert.Same(equipCaption == "Equip" ? s.spriteAvailableEquip : s.spriteEquiped, s.imageBtnEquip!.sprite);
            Assert.Equal(equipCaption == "Equip" ? s.colorTextEquip : s.colorTextEquipped, s.textBtnEquip.outlineColor);
        }
        Assert.Same(f.Cell(id).iconLargeSpr, s.iconLargeSpr!.sprite);
        Assert.Equal(id == 9, s.notForSale!.activeSelf);
    }

    [Fact]
    public void Buying_spends_the_price_marks_the_item_owned_counts_it_and_offers_to_equip()
    {
        Use(new ShopFixture(store: Stock(150)));
        f.OpenShop();
        f.prefs.SetInt(Keys.Of(DefineEnum.COUNT_ITEM_UNLOCKED), 4);
        // The count is held both in the store and in the game manager. Both are set to 4 so that
        // the result is 5 whichever of them the purchase counts from.
        f.gm.countItemUnlocked = 4;
        f.Select(6); // the machete, 120
        // Read after the selection, so that only the sound of the buy button is counted.
        int clicks = f.sound.clicks;
        f.shop.btnBuy!.Press();

        // 150 less the price of 120.
        Assert.Equal(30, f.currency);
        Assert.Equal(1, f.Stored(Keys.OfItem(6)));
        Assert.Equal(5, f.Stored(Keys.Of(DefineEnum.COUNT_ITEM_UNLOCKED)));
        Assert.Equal(clicks + 1, f.sound.clicks);
        var cell = f.Cell(6);
        Assert.True(cell.isBought);
        // The cell in the grid has to lose its locked look at once, without the shop being
        // reopened.
        Assert.Equal(cell.nomalColor, cell.iconSpr!.color);
        Assert.Same(cell.availableSpr, cell.frame!.sprite);
        Assert.False(cell.lockedIcon!.activeSelf);
        // The HUD hears the new amount; buying does not equip.
        Assert.Equal("30", f.ui.textCurrency!.text);
        // The shop and the start screen each have a currency label of their own, and both must
        // follow the purchase.
        Assert.Equal("30", f.shop.textCurrency!.text);
        Assert.False(f.shop.btnBuy.gameObject.activeSelf);
        Assert.True(f.shop.btnEquip!.interactable);
        Assert.Equal("Equip", f.shop.textBtnEquip!.text);
        // The classic knife is still the stored one until the player presses equip.
        Assert.Equal(1, f.Stored(Keys.Of(LocalData.CurrentKnife)));
    }

    [Fact]
    public void Equipping_a_board_moves_the_mark_among_the_boards_and_leaves_the_knife()
    {
        // No bugs at all, which shows that equipping an owned item does not depend on the
        // currency.
        Use(new ShopFixture(store: Stock(0, 12)));
        f.OpenShop();
        f.Select(12);
        f.shop.btnEquip!.Press();

        Assert.Equal(12, f.Stored(Keys.Of(LocalData.CurrentObstacle)));
        Assert.Equal(1, f.Stored(Keys.Of(LocalData.CurrentKnife)));
        // The list holds one entry per event: exactly one was raised, and its argument was false
        // for a board.
        Assert.Equal(new[] { false }, f.updatedItems);
        Assert.True(f.Cell(12).equippedIcon!.activeSelf);
        // The old board loses its mark because only one board can be equipped; knives and boards
        // keep separate marks.
        Assert.False(f.Cell(10).equippedIcon!.activeSelf);
        Assert.True(f.Cell(1).equippedIcon!.activeSelf); // the knife's mark stays
        Assert.Equal(("Equipped", false), (f.shop.textBtnEquip!.text, f.shop.btnEquip.interactable));
    }

    [Fact]
    public void Every_opening_selects_the_first_cell_and_fades_the_one_selected_before()
    {
        f.OpenShop();
        f.Select(5);
        Assert.Equal(1f, f.Cell(5).highLight!.alpha);
        Assert.Equal(0f, f.Cell(1).highLight!.alpha);
        // Turning the page changes the selection too, so the cell selected at closing is the first
        // board and not cell 5.
        f.shop._pagedContent!.GoToPage(1, animate: false);
        var boardsFirst = f.shop.curItem!;
        f.CloseShop();

        f.OpenShop();
        Assert.Same(f.Cell(1), f.shop.curItem);
        // The previous item is remembered across closing, which is how the new opening knows which
        // highlight to fade.
        Assert.Same(boardsFirst, f.shop.preItem);
        Assert.Equal(1f, f.Cell(1).highLight!.alpha);
        Assert.Equal(0f, f.Cell(5).highLight!.alpha);
        // Cell 5 faded when the page turned and the first board fades on reopening; a highlight
        // left on either would show two selected cells.
        Assert.Equal(0f, boardsFirst.highLight!.alpha);
        Assert.Equal(0, f.shop._pagedContent.currentPage);
        Assert.Equal("Equipped", f.shop.textBtnEquip!.text);
    }

    [Fact]
    public void Turning_the_page_selects_its_first_cell_so_the_detail_never_shows_another_kind()
    {
        f.OpenShop();
        f.Select(2); // the hunter knife, locked
        Assert.Equal("HUNTER", f.shop.textName!.text);

        f.shop._pagedContent!.GoToPage(1, animate: false);
        // The selection changes at once, but the highlights need this time to reach 0 and 1.
        f.host.StepSeconds(0.25);
        var item = f.shop.curItem!;
        Assert.False(item.isKnife);
        Assert.Same(FirstActiveCell(1), item);
        Assert.NotEqual("HUNTER", f.shop.textName.text);
        Assert.Equal(1f, item.highLight!.alpha);
        Assert.Equal(0f, f.Cell(2).highLight!.alpha);

        f.shop._pagedContent.GoToPage(0, animate: false);
        // Coming back selects the first knife again; the hunter knife chosen earlier is not
        // restored.
        Assert.Same(f.shop.listItem[0], f.shop.curItem);
    }

    /// <summary>
    /// Finds the cell through the page's children and not through the shop's own list, so the check
    /// does not lean on the selection code it tests. First throws if the page has no active cell.
    /// </summary>
    private ShopItemData FirstActiveCell(int page)
    {
        var t = f.shop._pagedContent!.pages[page].transform;
        return Enumerable.Range(0, t.childCount).Select(i => t.GetChild(i).gameObject)
            .Where(go => go.activeSelf).Select(go => go.GetComponent<ShopItemData>()!).First();
    }

    [Fact]
    public void Tapping_buy_without_enough_bugs_flashes_the_price_and_says_why_but_spends_nothing()
    {
        Use(new ShopFixture(store: Stock(20)));
        f.OpenShop();
        f.Select(3); // the cleaver, 25 bugs
        var buy = f.shop.btnBuy!;
        Assert.False(buy.interactable);
        var note = f.scene.Find("Shortfall")!;
        var price = f.shop.itemValue!;
        // Taken before the tap, since the warning animates both position and colour; the check at
        // the end compares with these exact values.
        var rest = (price.GetComponent<RectTransform>()!.anchoredPosition, price.color);

        var at = buy.GetComponent<RectTransform>()!.screenPosition;
        // A real press and release at the button's place on screen, because the button is not
        // interactable and the tap itself has to lead to the warning.
        f.host.Press(at);
        f.host.Step();
        f.host.Release(at);
        f.host.Step();
        f.host.Step();
        Assert.True(note.activeSelf);
        Assert.Equal(ShopShortfall.NoteText, note.GetComponent<Label>()!.text);
        Assert.NotEqual(rest.color, price.color);
        // The bugs are still 20, and the cleaver's key still reads 0, meaning not owned.
        Assert.Equal((20, 0), (f.prefs.GetInt(Keys.Of(LocalData.BugCurrency)), f.prefs.GetInt(Keys.OfItem(3))));

        // It settles back exactly, and the note goes.
        f.host.StepSeconds(ShopShortfall.NoteSeconds + 0.1);
        Assert.False(note.activeSelf);
        Assert.Equal(rest, (price.GetComponent<RectTransform>()!.anchoredPosition, price.color));

        // An item the player can afford buys as before, with no warning.
        f.prefs.SetInt(Keys.Of(LocalData.BugCurrency), 30);
        // The currency was written straight to the preferences, so the shop has to be told to work
        // out the button's state again.
        f.shop.UpdateShop();
        f.host.Press(at);
        f.host.Step();
        f.host.Release(at);
        f.host.Step();
        f.host.Step();
        Assert.False(note.activeSelf);
        // 30 less 25 leaves 5, and the cleaver is now owned.
        Assert.Equal((5, 1), (f.prefs.GetInt(Keys.Of(LocalData.BugCurrency)), f.prefs.GetInt(Keys.OfItem(3))));
    }

    [Theory]
    // selected item with 20 bugs in hand, whether a tap on the grey BUY tells of a shortfall
    [InlineData(3, true)]   // the cleaver, 25
    [InlineData(2, false)]  // the hunter, 10: affordable
    [InlineData(1, false)]  // the classic knife: owned already
    [InlineData(9, false)]  // the golden knife: not for sale
    public void Only_an_item_for_sale_beyond_the_bugs_in_hand_tells_of_a_shortfall(int id, bool told)
    {
        Use(new ShopFixture(store: Stock(20)));
        f.OpenShop();
        f.Select(id);
        // Called directly, without a tap, so the rows for affordable, owned and unsellable items
        // test the handler's own conditions and not whether the button lets a tap through.
        f.shop.OnBuyShortfall();
        Assert.Equal(told, f.shop.shortfall!.isPlaying);
        Assert.Equal(20, f.prefs.GetInt(Keys.Of(LocalData.BugCurrency)));
    }

    // Whatever the store holds, the amount shows as stored and a purchase never wraps round.
    [Theory]
    [InlineData(int.MaxValue, 10, int.MaxValue - 10)]
    [InlineData(-5, 10, -5)]                 // cannot pay: the buy button stays dead
    [InlineData(int.MaxValue, -1, int.MaxValue)] // a price below 0 cannot push the amount past the top
    public void Extreme_amounts_display_and_buy_without_overflow(int bugs, int price, int left)
    {
        // Item 1 is owned and equipped so that the shop has a valid knife, and item 2 carries the
        // price under test.
        Use(new ShopFixture("1,-1,1,Knife_Classic,1\n2," + price + ",1,Knife_Hunter,1\n", "1,Icon_Knife_Classic_Small,Icon_Knife_Classic_Large\n2,Icon_Knife_Hunter_Small,Icon_Knife_Hunter_Large\n",
            store: p => { p.SetInt(Keys.Of(LocalData.BugCurrency), bugs); p.SetInt(Keys.OfItem(1), 1); p.SetInt(Keys.Of(LocalData.CurrentKnife), 1); }));
        f.OpenShop();
        f.Select(2);
        Assert.Equal(bugs.ToString(System.Globalization.CultureInfo.InvariantCulture), f.shop.textCurrency!.text);
        // With -5 bugs the button is dead, so the press has no effect and the amount stays at -5.
        f.shop.btnBuy!.Press();
        // In the last row, int.MaxValue - (-1) would wrap round to int.MinValue; the amount has to
        // stop at the top instead.
        Assert.Equal(left, f.currency);
        // A changed amount proves a purchase. With the negative price the amount stays at its
        // limit though the item is bought, so that row needs the second condition.
        Assert.Equal(bugs != left || price < 0, f.Cell(2).isBought);
    }

    [Fact]
    public void A_picture_the_scene_lacks_shows_the_placeholder_and_is_logged_once()
    {
        // Created before the fixture, so that warnings logged while the screens are being built
        // are caught too.
        using var log = new LogRecorder();
        Use(new ShopFixture("1,-1,1,Knife_Classic,1\n2,5,1,Knife_Hunter,1\n3,5,1,Knife_Dagger,1\n",
            "1,Icon_Knife_Classic_Small,Icon_Knife_Classic_Large\n2,Icon_Nowhere,Icon_Knife_Hunter_Large\n3,Icon_Nowhere,Icon_Knife_Dagger_Large\n"));
        f.OpenShop();
        var sprites = f.scene.GetService<ShopSprites>()!;
        Assert.Same(sprites.placeholder, f.Cell(2).iconSpr!.sprite);
        Assert.Same(sprites.placeholder, f.Cell(3).iconSpr!.sprite);
        Assert.NotSame(sprites.placeholder, f.Cell(1).iconSpr!.sprite);
        // Two rows name the missing picture, yet one warning is expected: the log is kept to one
        // line per name, not per cell.
        Assert.Single(log.Of(LogLevel.Warning), w => w.Contains("Icon_Nowhere"));
    }

    [Fact]
    public void Pictures_are_asked_for_when_the_shop_opens_and_replace_the_stand_ins_as_they_are_painted()
    {
        var sprites = f.scene.GetService<ShopSprites>()!;
        // Lets a few frames pass with the shop closed, to show that stepping alone does not ask
        // for the pictures.
        f.host.Step(2);
        Assert.False(sprites.wanted); // a run that never shops never paints
        f.OpenShop();
        Assert.True(sprites.wanted);
        var standIn = f.Cell(2).iconSpr!.sprite;

        string template = f.Cell(2).config!.templateName;
        // 64 bytes are 4 by 4 pixels of four bytes each.
        var small = new Sprite(ShopIcons.SmallName(template), 4, 4, new byte[64]);
        var large = new Sprite(ShopIcons.LargeName(template), 4, 4, new byte[64]);
        // Added under the names the table already refers to, so the cells find the new pictures by
        // looking the same names up again.
        sprites.Add(small.name, small);
        sprites.Add(large.name, large);
        f.Select(2);
        // The step gives the open shop a frame in which to notice the changed sprites and replace
        // the ones on show.
        f.host.Step(1);
        Assert.Same(small, f.Cell(2).iconSpr!.sprite);
        Assert.Same(large, f.shop.iconLargeSpr!.sprite); // the detail area of the selected cell too
        Assert.Same(standIn, f.Cell(3).iconSpr!.sprite); // the others wait for theirs
    }

    [Fact]
    public void A_shop_opened_before_its_tables_are_in_builds_its_grid_when_they_arrive()
    {
        // Built by hand because ShopFixture does not return until the tables are loaded, which is
        // the moment this test has to come before.
        var scene = new Scene(1) { prefs = new MemoryPreferences(), resources = new FolderResources(Path.Combine(AppContext.BaseDirectory, "Resources")) };
        var built = ScreensScene.Build(scene);
        var host = new HeadlessHost(scene);
        built.ui.OnClickShop();
        // The shop has to live through these frames with an empty grid and without throwing.
        host.Step(30);
        var shop = built.popups.shopPopup!.GetComponent<ShopController>()!;
        Assert.Empty(shop.listItem);

        scene.CreateObject("ConfigManager").AddComponent<Quorrel.Game.Config.ConfigManager>();
        host.Step(12);
        // The shipped shop table has 15 items; the shop builds its grid without being closed and
        // opened again.
        Assert.Equal(15, shop.listItem.Count);
        Assert.Same(shop.listItem[0], shop.curItem);
        scene.DestroyAll();
    }
}
