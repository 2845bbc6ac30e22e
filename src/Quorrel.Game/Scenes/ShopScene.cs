/*
 * Builds the shop popup, the statistics popup, the lose popup's share buttons and the tuning panel
 * in code, and hands their parts to the controllers that run them. Build is the entry point: it
 * makes the item sprites, registers them as a scene service, calls the builders in turn and
 * returns the pieces that callers need. The builders mostly create images and labels, then store
 * them in fields of ShopController, Statistic, UIController or PopUpController, which supply the
 * click handlers. The lose popup must exist beforehand, since its share buttons are added to its
 * panel. Several lookups go by child name, so those names are part of the contract.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Effects;
using Quorrel.Game.Outreach;
using Quorrel.Game.Screens;
using L = Quorrel.Game.Scenes.ScreensLayout;
using Quorrel.Game.Art;
using Quorrel.Game.Style;

namespace Quorrel.Game.Scenes;

/// <summary>
/// The shop and statistics popups, the lose popup's share buttons, the tuning panel and the ambient effects that
/// dress them, built onto the game screen in the screens' own look.
/// </summary>
public static class ShopScene
{
    /// <summary>
    /// Anchors are fractions of the parent, with (0, 0) at the bottom left. Offsets from the top or
    /// right edge are therefore negative to move inwards.
    /// </summary>
    private static readonly Vector2 Center = new(0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);
    private static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f);
    private static readonly Vector2 Left = new(0f, 0.5f), Right = new(1f, 0.5f);

    /// <summary>
    /// The column count also sets the grid's height, as the page area is square.
    /// ShopController.CellsPerPage has to stay at the square of this number for a page to fill it
    /// exactly.
    /// </summary>
    public const int GridColumns = 4;
    /// <summary>
    /// The pitch runs from one cell's centre to the next, so 220 against a cell of 200 leaves a gap
    /// of 20.
    /// </summary>
    public const float CellSize = 200f, CellPitch = 220f;
    public static readonly Vector2 ShopPanelSize = new(980, 1780), StatisticPanelSize = new(900, 1640), TuningPanelSize = new(860, 1500);

    /// <summary>
    /// Sprites shared by the controls built here. Those made by ColoredRounded carry their own
    /// colour, so the images showing them are tinted white to leave it unchanged.
    /// </summary>
    private static class Look
    {
        public static readonly Sprite Panel = PopupStyle.PanelSprite;
        public static readonly Sprite Button = PopupStyle.ButtonSprite;
        public static readonly Sprite Pill = PopupStyle.PillSprite;
        public static readonly Sprite Cell = Sprite.RoundedRect("Cell", 30);
        public static readonly Sprite CellOwned = ScreenIcons.ColoredRounded("CellOwned", 30, Palette.PanelEdge);
        public static readonly Sprite CellLocked = ScreenIcons.ColoredRounded("CellLocked", 30, Palette.PanelDeep);
        public static readonly Sprite CellRing = ScreenIcons.RoundedFrame("CellRing", 34, 9f);
        public static readonly Sprite FaceBuy = ScreenIcons.ColoredRounded("FaceBuy", 40, Palette.Green);
        public static readonly Sprite FaceEquip = ScreenIcons.ColoredRounded("FaceEquip", 40, Palette.Blue);
        public static readonly Sprite FaceLocked = ScreenIcons.ColoredRounded("FaceLocked", 40, Palette.Grey);
        public static readonly Sprite Bug = ScreenIcons.Shared.Bug;
        public static readonly Sprite Chevron = ScreenIcons.Shared.Chevron;
        public static readonly Sprite Cross = ScreenIcons.Shared.Cross;
        public static readonly Sprite Share = ScreenIcons.Share();
        public static readonly Sprite Equipped = ScreenIcons.EquippedBadge();
        public static readonly Sprite Lock = ScreenIcons.Lock();
        public static readonly Sprite Star = ScreenIcons.Shared.HighScore;
        public static readonly Sprite Glow = ScreenIcons.Shared.Glow;
    }

    public static readonly Color PriceBuyable = Palette.Green, PriceLocked = Palette.Well;
    public static readonly Color EquipCaption = Palette.BlueLip, EquippedCaption = Palette.GreyLip;

    /// <summary>
    /// The members are required, so the compiler rejects a Built that leaves one out.
    /// </summary>
    public sealed class Built
    {
        public required ShopController shop;
        public required Statistic statistic;
        public required BaseEffect shopView, statisticView;
        public required Button shareScore, cancelShare, shareStatistic;
        public required Transform tuningPanel;
    }

    /// <summary>
    /// Needs pc.losePopup to be set, with a child named "Panel". ui.buttonPlayAgain should also be
    /// set by now, because the lip follower is skipped without an error when it is missing. Call it
    /// once per scene: each call creates another set of popups and another EffectManager.
    /// </summary>
    public static Built Build(Scene scene, UIController ui, PopUpController pc, Canvas hud, Transform popupRoot)
    {
        var sprites = ShopIcons.Build(scene);
        // The shop gets this same object below, so the service and the shop share one set of item
        // pictures.
        scene.SetService(sprites);
        var (shopView, shop) = BuildShop(popupRoot, ui, sprites);
        pc.shopPopup = shopView;
        var (statView, stat) = BuildStatistic(popupRoot);
        pc.statisticPopup = statView;
        var (share, cancel) = BuildLoseShare(pc, ui);
        var tuning = BuildTuningPanel(scene, ui);

        // The UI layers follow the screen's shape; the effect manager is the scene's one.
        foreach (var layer in new[] { hud.gameObject, popupRoot.gameObject })
            if (layer.GetComponent<CanvasScalerMatch>() is null) layer.AddComponent<CanvasScalerMatch>();
        // Unlike the scaler above, which is added only where a layer has none, the manager is
        // created without a check.
        var fx = scene.CreateObject("EffectManager").AddComponent<EffectManager>();
        fx._canvasParent = popupRoot;

        // The share button is found again by path, as BuildStatistic does not return it.
        // PopupStyle puts the clickable "Button" inside a holder bearing the given name, hence
        // Panel, Share, Button. Renaming any of them makes this throw, since the ! operators only
        // silence the compiler.
        return new Built
        {
            shop = shop, statistic = stat, shopView = shopView, statisticView = statView,
            shareScore = share, cancelShare = cancel, shareStatistic = stat.transform.Find("Panel")!.Find("Share")!.Find("Button")!.gameObject.GetComponent<Button>()!,
            tuningPanel = tuning,
        };
    }

    /// <summary>
    /// Returns two transforms because they have different uses: components that run the popup go on
    /// the holder, and visible content goes under the panel.
    /// </summary>
    private static (BaseEffect view, Transform holder, Transform panel) Popup(Transform root, string name, Vector2 size, string title)
    {
        var (view, frame) = PopupStyle.Popup(root, name, size, title);
        return (view, view.transform, frame.transform);
    }

    // The shop's buttons grow under the pointer, as its own effects ask.
    private static Button RoundButton(Transform parent, string name, Vector2 anchor, Vector2 pos, float size, Color color, Sprite icon, Action onClick) =>
        PopupStyle.RoundButton(parent, name, anchor, pos, size, color, icon, onClick, PopupStyle.Feel.Grow);

    /// <summary>
    /// The returned button is a child of a holder that also contains its "Lip", which is why
    /// callers reach the lip through the button's parent. The caption comes back separately for
    /// callers that restyle it or change its text.
    /// </summary>
    private static Button BigButton(Transform parent, string name, string caption, Vector2 anchor, Vector2 pos, Vector2 size, Color color, Color lip,
        Action onClick, out Label captionLabel, Sprite? icon = null) =>
        PopupStyle.BigButton(parent, name, caption, anchor, pos, size, color, lip, onClick, out captionLabel, icon, PopupStyle.Feel.Grow);

    /// <summary>
    /// The steps depend on each other. AddDetail creates the price label and the card, and
    /// AddBuyAndEquip then puts its buttons on that card and reads shop.itemValue, so swapping them
    /// would fail on a null label.
    /// </summary>
    private static (BaseEffect, ShopController) BuildShop(Transform root, UIController ui, ShopSprites sprites)
    {
        var (view, holder, panel) = Popup(root, "ShopPopup", ShopPanelSize, "SHOP");
        var shop = holder.gameObject.AddComponent<ShopController>();
        shop.sprites = sprites;
        PopupStyle.CloseButton(panel, ui.OnClickCloseShop, PopupStyle.Feel.Grow);

        AddCurrency(panel, shop);
        var detail = AddDetail(panel, shop);
        AddBuyAndEquip(detail, shop);
        AddPages(panel, shop);
        return (view, shop);
    }

    // The player's bugs, in the title band.
    private static void AddCurrency(Transform panel, ShopController shop)
    {
        // The band is made by PopupStyle.Popup and found by name; the pill goes inside it so that
        // it stays with the title.
        var band = panel.Find("TitleBand")!;
        var pill = Ui.CreateImage(band, "Currency", Left, new Vector2(140, 0), new Vector2(230, 92), Palette.Ink.WithAlpha(0.7f), Look.Pill);
        pill.raycastTarget = false;
        Ui.CreateImage(pill.transform, "Bug", Left, new Vector2(46, 0), new Vector2(74, 74), Color.White, Look.Bug).raycastTarget = false;
        shop.textCurrency = Ui.CreateLabel(pill.transform, "Amount", "0", Left, new Vector2(140, 0), new Vector2(130, 80), 52, UiKit.Number, Color.White, TextAlignment.Left);
    }

    // The selected item: its picture on a glow, its name and price, or a struck-through price when it is not for sale.
    private static Image AddDetail(Transform panel, ShopController shop)
    {
        // The card covers -190 to -690 below the panel's top, 30 above the grid, which starts at
        // -720. A taller card means moving the grid as well.
        var detail = Ui.CreateImage(panel, "Detail", Top, new Vector2(0, -440), new Vector2(900, 500), Palette.Ink.WithAlpha(0.35f), Look.Button);
        detail.raycastTarget = false;
        var glow = Ui.CreateImage(detail.transform, "Glow", Left, new Vector2(240, 0), new Vector2(520, 520), Palette.PanelEdge.WithAlpha(0.9f), Look.Glow);
        glow.raycastTarget = false;
        shop.iconLargeSpr = Ui.CreateImage(detail.transform, "LargeIcon", Left, new Vector2(240, 0), new Vector2(ShopIcons.LargeSize, ShopIcons.LargeSize), Color.White);
        shop.iconLargeSpr.raycastTarget = false;
        // Item pictures of other proportions are fitted inside the square, not stretched to it.
        shop.iconLargeSpr.preserveAspect = true;

        const float colX = DetailColumnX;
        // At -225 from the right edge a 420-wide label ends 15 inside the card, so a wider one
        // would soon stick out.
        shop.textName = Ui.CreateLabel(detail.transform, "Name", "", Right, new Vector2(colX, 160), new Vector2(420, 80), 60, UiKit.Title, Color.White);
        shop.textName.outlineWidth = 5;
        shop.textName.outlineColor = Palette.Ink;
        // Shifted 40 right of the column to make room for the bug, which hangs off the label's
        // left edge. The bug is the label's child, so it moves and hides with the price.
        shop.itemValue = Ui.CreateLabel(detail.transform, "Price", "0", Right, new Vector2(colX + 40, 50), new Vector2(260, 110), 92, UiKit.Number, Palette.Gold, TextAlignment.Left);
        shop.itemValue.outlineWidth = 7;
        Ui.CreateImage(shop.itemValue.transform, "Bug", Left, new Vector2(-56, 0), new Vector2(88, 88), Color.White, Look.Bug).raycastTarget = false;
        var notForSale = Ui.CreateLabel(detail.transform, "NotForSale", "NOT FOR SALE", Right, new Vector2(colX, -60), new Vector2(420, 60), 42, UiKit.Title, Palette.Muted);
        notForSale.outlineWidth = 4;
        notForSale.outlineColor = Palette.Ink;
        // The strike is a child of this label, so switching this one object shows or hides both.
        // The strike sits 110 above the label's -60, which is 50, the height of the price it
        // crosses.
        shop.notForSale = notForSale.gameObject;
        // The price stays, as the shop shows it for anything not owned, but struck through: it is no offer.
        var strike = Ui.CreateImage(notForSale.transform, "Strike", Center, new Vector2(10, 110), new Vector2(250, 12), Palette.Red, UiKit.RoundedSmall);
        strike.raycastTarget = false;
        strike.transform.localEulerAngles = new Vector3(0, 0, 8);
        return detail;
    }

    // The detail's right-hand column: the name, the price and the buttons line up on it.
    private const float DetailColumnX = -225f;

    // The buy and equip buttons, with the note that says why a grey BUY cannot buy.
    private static void AddBuyAndEquip(Image detail, ShopController shop)
    {
        const float colX = DetailColumnX;
        // BUY spans -205 to -75 and Equip -130 to 10, so the two overlap and are not laid out to
        // be shown together. The face is tinted white because its colour comes from the sprite the
        // shop puts on it.
        shop.btnBuy = BigButton(detail.transform, "Buy", "BUY", Right, new Vector2(colX, -140), new Vector2(360, 130), Color.White, Palette.GreyLip,
            shop.OnClickBuyItem, out var buyCaption);
        buyCaption.outlineColor = Palette.Ink;
        // Replaces the grey lip passed above with a translucent dark one, which suits the green
        // face as well as the grey one.
        shop.btnBuy.transform.parent!.Find("Lip")!.gameObject.GetComponent<Image>()!.color = Palette.Ink.WithAlpha(0.6f);
        // Too few bugs: a tap on the grey BUY flashes the price and says why.
        var shortNote = Ui.CreateLabel(detail.transform, "Shortfall", ShopShortfall.NoteText, Right, new Vector2(colX, -38), new Vector2(420, 60), 42, UiKit.Title, Palette.Alarm);
        // The note's lower edge is at -68, just above the top of BUY at -75, so both can be seen
        // at once.
        shortNote.outlineWidth = 4;
        shortNote.outlineColor = Palette.Ink;
        // Hidden from the start; the ShopShortfall component below receives it together with the
        // price label.
        shortNote.gameObject.SetActive(false);
        var shortfall = detail.gameObject.AddComponent<ShopShortfall>();
        (shortfall.price, shortfall.note) = (shop.itemValue, shortNote);
        shop.shortfall = shortfall;
        var buy = shop.btnBuy;
        buy.onPointerExit.AddListener(() => { if (!buy.isPressed && !buy.interactable) shop.OnBuyShortfall(); });
        // The caption written here is a starting text: the label goes to shop.textBtnEquip, so the
        // shop can change the wording with the item's state.
        shop.btnEquip = BigButton(detail.transform, "Equip", "Equip", Right, new Vector2(colX, -60), new Vector2(380, 140), Color.White, Palette.GreyLip,
            shop.OnClickEquip, out var equipCaption);
        shop.btnEquip.transform.parent!.Find("Lip")!.gameObject.GetComponent<Image>()!.color = Palette.Ink.WithAlpha(0.6f);
        // The shop needs the image itself to swap the button's face between the equip and equipped
        // sprites.
        shop.imageBtnEquip = shop.btnEquip.GetComponent<Image>();
        shop.textBtnEquip = equipCaption;
        // The faces carry the colour: a face that cannot act is grey, not dimmed.
        shop.btnBuy.disabledColor = Color.White;
        shop.btnEquip.disabledColor = Color.White;
        // BUY gets one coloured sprite and Equip gets two. The equipped state uses the same grey
        // face as a locked one, in keeping with the rule that a face that cannot act is grey.
        shop.spritebuttonBuy = Look.FaceBuy;
        shop.spriteAvailableEquip = Look.FaceEquip;
        shop.spriteEquiped = Look.FaceLocked;
        shop.colorTextPrice = PriceBuyable;
        shop.colorTextEquip = EquipCaption;
        shop.colorTextEquipped = EquippedCaption;
        shop.itemValue!.outlineColor = PriceLocked;
        shop.colorTextEquipped = PriceLocked;
    }

    // The grid: pages of 4 x 4 cells that a swipe or the arrows turn.
    private static void AddPages(Transform panel, ShopController shop)
    {
        // 220 * 4 + 20 = 900. The extra 20 is split into 10 on each side, and with half a cell gap
        // of 10 the outer margin becomes 20, equal to the gap between cells.
        float gridSide = CellPitch * GridColumns + 20f;
        // BuildPage is passed as a callback, so the scroll view asks for pages and this code need
        // not know how many there are. Subtracting half the side turns the wanted top edge of -720
        // into the centre, -1170.
        var pages = Ui.CreatePagedScrollView(panel, "Pages", Top, new Vector2(0, -720 - gridSide * 0.5f), new Vector2(gridSide, gridSide), BuildPage);
        shop._pagedContent = pages;
        var prev = RoundButton(panel, "Previous", BottomLeft, new Vector2(130, 90), 100, Palette.Ink.WithAlpha(0.7f), Look.Chevron, pages.PreviousPage);
        // One chevron sprite serves both arrows, turned a quarter either way. The rotation is on
        // the icon, so the round button behind it stays upright.
        prev.transform.Find("Icon")!.localEulerAngles = new Vector3(0, 0, 90);
        var next = RoundButton(panel, "Next", BottomRight, new Vector2(-130, 90), 100, Palette.Ink.WithAlpha(0.7f), Look.Chevron, pages.NextPage);
        next.transform.Find("Icon")!.localEulerAngles = new Vector3(0, 0, -90);
        // The arrows need the paged view for their click handlers and the view needs the arrows,
        // so the view is created first and given its buttons here.
        pages.previousButton = prev;
        pages.nextButton = next;
        // Left empty because the caption depends on the page, which the shop knows and writes
        // through textPage.
        shop.textPage = Ui.CreateLabel(panel, "PageCaption", "", Bottom, new Vector2(0, 90), new Vector2(520, 70), 48, UiKit.Title, Color.White);
        shop.textPage.outlineWidth = 4;
        shop.textPage.outlineColor = Palette.Ink;
    }

    /// <summary>A page: 16 cells in rows of four, each inactive until the shop binds it.</summary>
    private static GameObject BuildPage(Transform content)
    {
        var page = Ui.CreateRect(content, "Page", Center, Vector2.Zero, Vector2.One);
        page.Stretch();
        for (int i = 0; i < ShopController.CellsPerPage; i++)
        {
            // Cells fill left to right, then down. Cell 6 is column 2, row 1, so its centre is x =
            // 10 + 220 * 2.5 = 560 and y = -(10 + 220 * 1.5) = -340 from the page's top left.
            int col = i % GridColumns, row = i / GridColumns;
            var pos = new Vector2(10 + CellPitch * (col + 0.5f), -(10 + CellPitch * (row + 0.5f)));
            BuildCell(page.transform, "Cell" + i, pos).gameObject.SetActive(false);
        }
        return page.gameObject;
    }

    /// <summary>
    /// Builds one reusable cell and fills the fields of its ShopItemData. It holds no item yet:
    /// icon and price are blank, and the look for each state is stored for the cell to choose from.
    /// </summary>
    private static ShopItemData BuildCell(Transform page, string name, Vector2 pos)
    {
        var frame = Ui.CreateImage(page, name, TopLeft, pos, new Vector2(CellSize), Color.White, Look.CellLocked);
        // Sliced keeps the rounded corners at their own size when the sprite is stretched to the
        // cell.
        frame.type = ImageType.Sliced;
        var cell = frame.gameObject.AddComponent<ShopItemData>();
        var button = frame.gameObject.AddComponent<Button>();
        button.targetGraphic = frame;
        // The frame is the cell's click surface. The pictures laid over it have raycastTarget off
        // so that they do not catch the tap first.
        button.onClick.AddListener(cell.OnItemSelected);
        frame.gameObject.AddComponent<PressScale>().target = button;
        cell.frame = frame;
        cell.availableSpr = Look.CellOwned;
        cell.notAvailableSpr = Look.CellLocked;
        cell.iconSpr = Ui.CreateImage(frame.transform, "Icon", Center, Vector2.Zero, new Vector2(ShopIcons.SmallSize), Color.White);
        cell.iconSpr.raycastTarget = false;
        cell.iconSpr.preserveAspect = true;
        cell.nomalColor = Color.White;
        // A darker, bluish and slightly transparent tint, kept beside the plain white one as the
        // cell's second colour.
        cell.lockColor = new Color(0.42f, 0.47f, 0.6f, 0.85f);
        // Starts with zero alpha, so it exists but cannot be seen until its colour is raised. It
        // reaches 8 beyond the cell on each side; two neighbouring rings would take 16 of the 20
        // between cells and still not touch.
        var ring = Ui.CreateImage(frame.transform, "Highlight", Center, Vector2.Zero, new Vector2(CellSize + 16), Palette.Gold.WithAlpha(0f), Look.CellRing);
        ring.type = ImageType.Sliced;
        ring.raycastTarget = false;
        cell.highLight = ring;
        var lockMark = Ui.CreateImage(frame.transform, "Locked", TopLeft, new Vector2(30, -30), new Vector2(40, 40), Color.White.WithAlpha(0.8f), Look.Lock);
        lockMark.raycastTarget = false;
        // Kept as a GameObject because the mark is shown or hidden whole. It sits in the top left
        // corner, clear of the equipped badge at the top right.
        cell.lockedIcon = lockMark.gameObject;
        // The price on the cell itself, so the grid says what each item costs before it is tapped.
        var tag = Ui.CreateImage(frame.transform, "PriceTag", Bottom, new Vector2(0, 26), new Vector2(CellSize - 24, 44), Palette.Ink.WithAlpha(0.78f), Look.Pill);
        tag.raycastTarget = false;
        var tagBug = Ui.CreateImage(tag.transform, "Bug", Left, new Vector2(30, 0), new Vector2(36, 36), Color.White, Look.Bug);
        tagBug.raycastTarget = false;
        // Moved 12 right of centre to balance the bug at the tag's left end.
        cell.priceText = Ui.CreateLabel(tag.transform, "Price", "", Center, new Vector2(12, 0), new Vector2(CellSize - 60, 40), 30, UiKit.Title, Palette.Gold);
        cell.priceText.outlineWidth = 3;
        cell.priceText.outlineColor = Palette.Ink;
        cell.priceTag = tag.gameObject;
        // The bug has its own field besides the tag, so it can be hidden while the text next to it
        // stays.
        cell.priceBug = tagBug.gameObject;
        // Centred 22 inside the corner with a half size of 34, the badge sticks out 12 past the
        // cell on both sides.
        var badge = Ui.CreateImage(frame.transform, "Equipped", TopRight, new Vector2(-22, -22), new Vector2(68, 68), Color.White, Look.Equipped);
        badge.raycastTarget = false;
        badge.gameObject.AddComponent<EffectJump>()._scale = 1.15f;
        badge.gameObject.SetActive(false);
        cell.equippedIcon = badge.gameObject;
        return cell;
    }

    /// <summary>
    /// Pairs each caption with the Statistic field that receives its value label. The order here is
    /// the order on screen, and adding an entry adds a row. Two more fit: a ninth row would end at
    /// -1414, while the share button starts at -1465.
    /// </summary>
    private static readonly (string caption, Action<Statistic, Label> bind)[] StatisticRows =
    [
        ("Best score", (s, l) => s.textHighScore = l),
        ("Knives thrown", (s, l) => s.textTotalKnifeThrow = l),
        ("Hits", (s, l) => s.textTotalHit = l),
        ("Hit rate", (s, l) => s.textHitPercent = l),
        ("Bugs killed", (s, l) => s.textTotalBugKill = l),
        ("Bug-kill rate", (s, l) => s.textBugKillPercent = l),
        ("Longest combo", (s, l) => s.textLongestStreak = l),
    ];

    /// <summary>
    /// Assembles its popup by hand instead of calling Popup, because it needs a backdrop that fades
    /// through its own CanvasGroup. The Statistic component and the show effect both sit on the
    /// holder.
    /// </summary>
    private static (BaseEffect, Statistic) BuildStatistic(Transform root)
    {
        var holder = Ui.CreateRect(root, "StatisticPopup", Center, Vector2.Zero, Vector2.One);
        holder.Stretch();
        // Its own backdrop: the statistics screen opens without the shared dimming.
        var bg = Ui.CreateImage(holder.transform, "Background", Center, Vector2.Zero, Vector2.One, Palette.Ink.WithAlpha(0.82f));
        // Negative insets push each edge 400 past the holder, so the backdrop reaches well beyond
        // it.
        bg.GetComponent<RectTransform>()!.Stretch(-400, -400, -400, -400);
        var bgGroup = bg.gameObject.AddComponent<CanvasGroup>();
        // Starts fully clear. Statistic holds this group through bgStatisticCanvas, and closing
        // sets it back to 0, so the next opening begins from the same state.
        bgGroup.alpha = 0f;

        var size = StatisticPanelSize;
        var panel = PopupStyle.Panel(holder.transform, size, "STATISTICS", titleSize: 76).transform;

        var stat = holder.gameObject.AddComponent<Statistic>();
        var view = holder.gameObject.AddComponent<ScaleShowEffect>();
        // The effect ends at the normal scale of 1, and _time is set to 0.32.
        view._toValue = Vector3.One;
        view._time = 0.32f;
        stat.bgStatistic = bg.gameObject;
        stat.bgStatisticCanvas = bgGroup;

        // Close: counts the popup closed once, then hides the screen and its backdrop.
        PopupStyle.CloseButton(panel, () =>
        {
            // Runs even if the view is no longer shown, while the hiding below is guarded by
            // IsShow so that it is not started on a hidden view. The backdrop is cleared in the
            // callback passed to HideEffect, not at the moment of the click.
            stat.OnClickClose();
            if (view.IsShow) view.HideEffect(_ => bgGroup.alpha = 0f);
        }, PopupStyle.Feel.Grow);

        // The title: a pulsing star inside a slowly filling ring, the title's words bobbing in a rainbow.
        var ring = Ui.CreateImage(panel, "TitleRing", Top, new Vector2(0, -280), new Vector2(230, 230), Palette.Gold.WithAlpha(0.45f), UiKit.Ring);
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = 2;
        ring.raycastTarget = false;
        // ClockEffect is given the image to drive; the radial fill type set above is what lets it
        // be drawn partly filled.
        ring.gameObject.AddComponent<ClockEffect>()._image = ring;
        var star = Ui.CreateImage(panel, "TitleStar", Top, new Vector2(0, -280), new Vector2(190, 190), Color.White, Look.Star);
        star.raycastTarget = false;
        star.gameObject.AddComponent<EffectJump>();
        // This label is separate from the panel's "STATISTICS" heading and starts empty; Statistic
        // reaches it through its Title field.
        stat.Title = Ui.CreateLabel(panel, "Title", "", Top, new Vector2(0, -450), new Vector2(size.X - 60, 110), 80, UiKit.Title, Color.White);
        stat.Title.outlineWidth = 6;
        stat.Title.outlineColor = Palette.Ink;
        stat.Title.gameObject.AddComponent<WordWobble>();

        for (int i = 0; i < StatisticRows.Length; i++)
        {
            var (caption, bind) = StatisticRows[i];
            // Rows are 88 high at steps of 100, leaving gaps of 12. Even rows get a darker band
            // than odd ones, so a value is easier to follow back to its caption.
            var row = Ui.CreateImage(panel, "Row" + i, Top, new Vector2(0, -570 - i * 100), new Vector2(780, 88), Palette.Ink.WithAlpha(i % 2 == 0 ? 0.4f : 0.25f), Look.Button);
            row.raycastTarget = false;
            Ui.CreateLabel(row.transform, "Caption", caption, Left, new Vector2(250, 0), new Vector2(440, 70), 46, UiKit.Text, Color.White.WithAlpha(0.85f), TextAlignment.Left);
            var value = Ui.CreateLabel(row.transform, "Value", "0", Right, new Vector2(-170, 0), new Vector2(300, 74), 54, UiKit.Number, Palette.Gold, TextAlignment.Right);
            // Stores the label in the matching Statistic field; until that is written to, the row
            // shows "0".
            bind(stat, value);
        }

        // The name "Share" is looked up in Build, so the two have to change together.
        BigButton(panel, "Share", "SHARE", Bottom, new Vector2(0, 110), new Vector2(520, 130), Palette.Blue, Palette.BlueLip, stat.OnClickShare, out _, Look.Share);
        // Hidden last, once the parts are in place, so the popup does not appear when the scene
        // starts.
        holder.gameObject.SetActive(false);
        return (view, stat);
    }

    /// <summary>
    /// The two buttons share one spot at the panel's corner and take turns, with share visible
    /// first. UIController receives both, since its handlers run the switch between sharing and
    /// cancelling.
    /// </summary>
    private static (Button share, Button cancel) BuildLoseShare(PopUpController pc, UIController ui)
    {
        var panel = pc.losePopup!.transform.Find("Panel")!;
        var share = RoundButton(panel, "Share", TopRight, new Vector2(-20, 10), 120, Palette.Blue, Look.Share, ui.OnClickShare);
        var cancel = RoundButton(panel, "CancelShare", TopRight, new Vector2(-20, 10), 120, Palette.Red, Look.Cross, ui.OnClickCancelSharing);
        cancel.gameObject.SetActive(false);
        ui.buttonShare = share;
        ui.buttonCancelShare = cancel;
        // The play-again lip hides with its button in the shared picture.
        if (ui.buttonPlayAgain?.transform.parent?.Find("Lip")?.gameObject.GetComponent<Image>() is { } lip)
        {
            // Reached only if the play-again button, its parent and an Image on the "Lip" child
            // are all found; otherwise the chain gives null and the lip is left alone. The lip is
            // a sibling of the button, so hiding the button does not hide it by itself.
            var follow = lip.gameObject.AddComponent<LipFollows>();
            follow.button = ui.buttonPlayAgain.gameObject;
            follow.lip = lip;
        }
        return (share, cancel);
    }

    /// <summary>
    /// Works like StatisticRows: a starting text paired with the UIController field that takes the
    /// label. The order sets the lines from top to bottom.
    /// </summary>
    private static readonly (string prefix, Action<UIController, Label> bind)[] Readouts =
    [
        ("Current Row:", (u, l) => u.textCurrentRow = l),
        ("Random Type Rate:", (u, l) => u.textRandomTypeRate = l),
        ("Random RotateX:", (u, l) => u.textRandomRotateX = l),
        ("MovingDuration:", (u, l) => u.textMovingDuration = l),
        ("Circle Move Duration:", (u, l) => u.textCircleMovementDuration = l),
        ("Rotate Duration:", (u, l) => u.textRotateDuration = l),
        ("MaxHeight:", (u, l) => u.textMaxHeight = l),
        ("MaxWidth:", (u, l) => u.textMaxWidth = l),
        ("CurrentPosZ:", (u, l) => u.textCurrentPosZ = l),
    ];

    /// <summary>The developer panel on its own layer above the popups, resting off the left edge.</summary>
    private static Transform BuildTuningPanel(Scene scene, UIController ui)
    {
        // Order 40 also keeps this layer below the share sheet, whose canvas uses 60.
        var canvas = Ui.CreateCanvas(scene, "TuningPanel", UiKit.ReferenceResolution, 0.5f, sortingOrder: 40);
        var size = TuningPanelSize;
        var panel = Ui.CreateImage(canvas.transform, "AdminMode", Left, Vector2.Zero, size, Palette.Ink.WithAlpha(0.94f), Look.Panel);
        var rt = panel.GetComponent<RectTransform>()!;
        // With the pivot on the left edge, the panel's x position is where its left side lies,
        // whatever its width. This must come before the position is set, or AdminHiddenX would be
        // measured from the middle.
        rt.pivot = new Vector2(0f, 0.5f);
        panel.transform.localPosition = new Vector3(UIController.AdminHiddenX, 0f, 0f);
        ui.AdminMode = panel.transform;
        // Has to agree with the hidden position just set, as the flag and the place describe the
        // same state.
        ui.isShow = false;

        var title = Ui.CreateLabel(panel.transform, "Title", "TUNING", TopLeft, new Vector2(240, -80), new Vector2(400, 90), 64, UiKit.Title, Palette.Gold, TextAlignment.Left);
        title.outlineWidth = 5;
        title.outlineColor = Palette.Ink;
        Ui.CreateLabel(panel.transform, "Hint", "F1", TopLeft, new Vector2(520, -80), new Vector2(120, 70), 40, UiKit.Text, Palette.Muted, TextAlignment.Left);
        // Closing goes through OnClickShowAdjust; no separate hide handler is wired here.
        RoundButton(panel.transform, "Close", TopRight, new Vector2(-80, -80), 96, Palette.Red, Look.Cross, ui.OnClickShowAdjust);

        for (int i = 0; i < Readouts.Length; i++)
        {
            var (prefix, bind) = Readouts[i];
            // Lines are 66 high at steps of 76. The label spans 30 to 770 from the panel's left
            // edge, inside its width of 860.
            var label = Ui.CreateLabel(panel.transform, "Readout" + i, prefix + "0", TopLeft, new Vector2(400, -190 - i * 76), new Vector2(740, 66), 44, UiKit.Text,
                Color.White, TextAlignment.Left);
            bind(ui, label);
        }

        // Follows the number of readouts, so the currency controls move down when one is added.
        // With 9 it is -190 - 684 - 40 = -914. The input then ends at -1069 and the reset button
        // starts at -1330, which leaves room for three more lines.
        var bugsY = -190 - Readouts.Length * 76 - 40f;
        Ui.CreateLabel(panel.transform, "BugsCaption", "Bug currency", TopLeft, new Vector2(400, bugsY), new Vector2(740, 60), 42, UiKit.Title, Palette.Muted, TextAlignment.Left);
        var field2 = Ui.CreateInputField(panel.transform, "BugsInput", TopLeft, new Vector2(250, bugsY - 100), new Vector2(440, 110), Color.White, UiKit.Rounded,
            "amount", 52, Palette.Ink);
        field2.contentType = InputContentType.IntegerNumber;
        // Eleven characters are enough for the longest 32-bit integer, -2147483648 with its sign.
        // The limit is on length, not on the value.
        field2.characterLimit = 11;
        ui._inputField = field2;
        // Shares the input's height and centre line. The field ends at 470 and this button starts
        // at 510, so widening either uses up the 40 between them.
        BigButton(panel.transform, "SetBugs", "SET", TopLeft, new Vector2(640, bugsY - 100), new Vector2(260, 110), Palette.Green, Palette.GreenLip, ui.OnAddBug, out _);
        BigButton(panel.transform, "ResetBest", "RESET BEST SCORE", Bottom, new Vector2(0, 110), new Vector2(700, 120), Palette.Red, Palette.RedLip, ui.OnResetHighScore, out _);
        return panel.transform;
    }
}
