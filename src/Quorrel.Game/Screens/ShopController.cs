using System.Collections;
using Quorrel.Engine;
using Quorrel.Game.Config;
using Quorrel.Game.Core;

namespace Quorrel.Game.Screens;

/// <summary>
/// The shop popup: pages of at most 16 cells, knives and boards never on one page, and a detail area for the
/// selected cell with its large picture, price, buy and equip buttons. Ownership, the equipped ids and the bug
/// currency are read from the store at every refresh; the shop keeps no state of its own.
/// Every opening selects the first cell again.
/// </summary>
public sealed class ShopController : Component
{
    public const int CellsPerPage = 16;
    public const string EquipText = "Equip", EquippedText = "Equipped";

    public Label? itemValue;
    public Image? iconLargeSpr;
    public Image? imageBtnEquip;
    public Label? textBtnEquip;
    public Button? btnBuy;
    public Button? btnEquip;
    public Sprite? spriteAvailableEquip;
    public Sprite? spriteEquiped;
    public Sprite? spritebuttonBuy;
    public Color colorTextPrice = Color.White;
    public Color colorTextEquip = Color.White;
    public Color colorTextEquipped = Color.White;
    public Transform? contentHolder;
    public PagedScrollView? _pagedContent;
    public bool isTransition;
    public readonly List<ShopItemData> listItem = new();
    public List<ConfigShopRecord> _listConfigShopRecord = new();

    /// <summary>Scene settings beyond the grid: the player's amount, the "not for sale" line, the pictures by name.</summary>
    public Label? textCurrency;
    public Label? textName;
    public Label? textPage;
    public GameObject? notForSale;
    public ShopSprites? sprites;
    public ShopShortfall? shortfall;

    private ShopItemData? _curItem, _preItem;
    private bool _waiting;

    private IPreferences prefs => scene.prefs;

    public ShopItemData? curItem
    {
        get => _curItem;
        set
        {
            if (ReferenceEquals(value, _curItem)) return;
            if (_curItem is not null) preItem = _curItem;
            _curItem = value;
            UpdateShop();
        }
    }

    public ShopItemData? preItem
    {
        get => _preItem;
        set
        {
            if (ReferenceEquals(value, _preItem)) return;
            _preItem = value;
            value?.OnItemUnselected();
        }
    }

    private int _picturesVersion = -1;

    protected override void OnEnable()
    {
        sprites?.Want();
        if (listItem.Count == 0) return;
        _pagedContent?.GoToPage(0, animate: false);
        curItem = listItem[0];
        listItem[0].OnItemSelected();
        UpdateShop();
    }

    // Pictures painted while the shop shows replace the stand-ins in the cells and the detail area.
    protected override void Update()
    {
        if (sprites is null || sprites.version == _picturesVersion) return;
        _picturesVersion = sprites.version;
        foreach (var cell in listItem) cell.RefreshPictures();
        if (iconLargeSpr is not null && _curItem is not null) iconLargeSpr.sprite = _curItem.iconLargeSpr;
    }

    protected override void Start()
    {
        if (listItem.Count > 0 || _waiting) return;
        _waiting = true;
        StartCoroutine(WaitForConfig());
    }

    // The loader registers on its first frame and fills the tables one per frame after it.
    private IEnumerator WaitForConfig()
    {
        while (scene.GetService<ConfigManager>() is not { configShop: not null, configShopIcon: not null })
            yield return null;
        _waiting = false;
        Init();
    }

    /// <summary>Builds the grid from the shop table, in table order, and selects the first cell.</summary>
    public void Init()
    {
        var shop = scene.GetService<ConfigManager>()?.configShop;
        if (shop is null || _pagedContent is null) return;
        _listConfigShopRecord = new List<ConfigShopRecord>(shop.records);
        Transform? page = null;
        int slot = CellsPerPage;
        foreach (var record in _listConfigShopRecord)
        {
            bool knife = record.isKnife != 0;
            if (slot == CellsPerPage || (listItem.Count > 0 && listItem[^1].isKnife != knife))
            {
                page = _pagedContent.AddPageAtBack();
                slot = 0;
            }
            if (page is null || slot >= page.childCount) continue;
            var cell = page.GetChild(slot).gameObject.GetComponent<ShopItemData>();
            if (cell is null) continue;
            cell.gameObject.SetActive(true);
            cell.Init(record.id, this);
            if (!listItem.Contains(cell))
            {
                listItem.Add(cell);
                slot++;
            }
        }
        _pagedContent.onPageChanged.AddListener(OnPageChanged);
        if (listItem.Count == 0) return;
        curItem = listItem[0];
        listItem[0].OnItemSelected();
    }

    /// <summary>"Knife_Hunter" reads "HUNTER"; a name without a kind prefix reads as it stands.</summary>
    public static string DisplayName(string? templateName)
    {
        if (string.IsNullOrEmpty(templateName)) return "";
        int cut = templateName.IndexOf('_');
        return templateName[(cut + 1)..].Replace('_', ' ').ToUpperInvariant();
    }

    // Turning to another page selects its first cell, so the detail area never shows a cell the player cannot see
    // (a knife's price under the boards page).
    private void OnPageChanged(int page)
    {
        RefreshPageCaption();
        if (_pagedContent is null || page < 0 || page >= _pagedContent.pageCount) return;
        var first = FirstCell(_pagedContent.pages[page].transform);
        if (first is null || ReferenceEquals(first, _curItem)) return;
        first.OnItemSelected();
    }

    private static ShopItemData? FirstCell(Transform page)
    {
        for (int i = 0; i < page.childCount; i++)
        {
            var cell = page.GetChild(i).gameObject.GetComponent<ShopItemData>();
            if (cell is not null && cell.config is not null && cell.gameObject.activeSelf) return cell;
        }
        return null;
    }

    // The page's kind and where it stands among the pages of that kind: "KNIVES 1/2".
    private int _captionPage = -1;

    private void RefreshPageCaption()
    {
        if (textPage is null || _pagedContent is null || _pagedContent.pageCount == 0) return;
        int page = _pagedContent.currentPage;
        if (page == _captionPage) return;
        _captionPage = page;
        var pages = _pagedContent.pages;
        bool knife = PageIsKnives(pages[page].transform);
        int ofKind = 0, index = 0;
        for (int i = 0; i < pages.Count; i++)
        {
            if (PageIsKnives(pages[i].transform) != knife) continue;
            ofKind++;
            if (i == page) index = ofKind;
        }
        string kind = knife ? "KNIVES" : "BOARDS";
        textPage.text = ofKind > 1 ? $"{kind} {index}/{ofKind}" : kind;
    }

    private static bool PageIsKnives(Transform page)
    {
        for (int i = 0; i < page.childCount; i++)
        {
            var cell = page.GetChild(i).gameObject.GetComponent<ShopItemData>();
            if (cell is not null && cell.config is not null) return cell.isKnife;
        }
        return true;
    }

    /// <summary>Refreshes the detail area for the selected cell, and every cell.</summary>
    public void UpdateShop()
    {
        var item = _curItem;
        if (item is null) return;
        bool owned = IsOwned(item);
        int currency = prefs.GetInt(Keys.Of(LocalData.BugCurrency));
        bool buyable = !owned && currency >= item.price && item.isAvailable;

        if (iconLargeSpr is not null) iconLargeSpr.sprite = item.iconLargeSpr;
        if (itemValue is not null)
        {
            itemValue.text = UIController.NumberText(item.price);
            SetActive(itemValue.gameObject, !owned);
            itemValue.outlineColor = buyable ? colorTextPrice : colorTextEquipped;
        }
        if (notForSale is not null) SetActive(notForSale, !owned && !item.isAvailable);
        if (btnBuy is not null)
        {
            SetActive(btnBuy.gameObject, !owned && item.isAvailable);
            if (btnBuy.targetGraphic is Image face) face.sprite = buyable ? spritebuttonBuy : spriteEquiped;
            btnBuy.interactable = buyable;
        }
        if (textCurrency is not null) textCurrency.text = UIController.NumberText(currency);
        if (textName is not null) textName.text = DisplayName(item.config?.templateName);
        RefreshPageCaption();

        foreach (var cell in listItem) cell.OnUpdate();

        bool equipped = EquippedId(item.isKnife) == item.id;
        if (btnEquip is not null)
        {
            SetActive(btnEquip.gameObject, owned);
            btnEquip.interactable = owned && !equipped;
        }
        bool locked = !owned || equipped;
        if (imageBtnEquip is not null) imageBtnEquip.sprite = locked ? spriteEquiped : spriteAvailableEquip;
        if (textBtnEquip is not null)
        {
            textBtnEquip.text = locked ? EquippedText : EquipText;
            textBtnEquip.outlineColor = locked ? colorTextEquipped : colorTextEquip;
        }
    }

    public void OnClickBuyItem()
    {
        Sound()?.PlaySFXButtonClick();
        var item = _curItem;
        if (item is null) return;
        int currency = prefs.GetInt(Keys.Of(LocalData.BugCurrency));
        // Stored amounts may be anything; the difference never wraps round.
        long left = (long)currency - item.price;
        prefs.SetInt(Keys.Of(LocalData.BugCurrency), (int)Math.Clamp(left, int.MinValue, int.MaxValue));
        prefs.SetInt(Keys.OfItem(item.id), 1);
        prefs.Save();
        scene.GetService<ICurrencyDisplay>()?.RaiseUpdateCurrency();
        if (scene.GetService<GameManager>() is { } gm) gm.countItemUnlocked++;
        UpdateShop();
    }

    /// <summary>A tap on BUY that cannot buy: tells the player the bugs fall short; nothing is spent or stored.</summary>
    public void OnBuyShortfall()
    {
        var item = _curItem;
        if (item is null || IsOwned(item) || !item.isAvailable) return;
        if (prefs.GetInt(Keys.Of(LocalData.BugCurrency)) >= item.price) return;
        shortfall?.Play();
    }

    public void OnClickEquip()
    {
        Sound()?.PlaySFXButtonClick();
        var item = _curItem;
        if (item is null) return;
        prefs.SetInt(Keys.Of(item.isKnife ? LocalData.CurrentKnife : LocalData.CurrentObstacle), item.id);
        prefs.Save();
        scene.GetService<GameManager>()?.RaiseUpdatedItem(item.isKnife);
        UpdateShop();
    }

    private bool IsOwned(ShopItemData item) => prefs.GetInt(Keys.OfItem(item.id)) != 0;

    private int EquippedId(bool knife) => prefs.GetInt(Keys.Of(knife ? LocalData.CurrentKnife : LocalData.CurrentObstacle));

    private IScreenSound? Sound() => scene.GetService<IScreenSound>();

    private static void SetActive(GameObject go, bool on)
    {
        if (go.activeSelf != on) go.SetActive(on);
    }
}
