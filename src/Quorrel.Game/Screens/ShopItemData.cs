using Quorrel.Engine;
using Quorrel.Game.Config;
using Quorrel.Game.Core;

namespace Quorrel.Game.Screens;

/// <summary>One cell of the shop's grid: a knife or a board, its picture tinted by ownership, its frame and the equipped mark.</summary>
public sealed class ShopItemData : Component
{
    public const float HighlightSeconds = 0.2f;

    public int id;
    public int price;
    public Image? iconSpr;
    public Sprite? iconLargeSpr;
    public Image? frame;
    public Image? highLight;
    public Sprite? availableSpr;
    public Sprite? notAvailableSpr;
    public GameObject? equippedIcon;
    public Color nomalColor = Color.White;
    public Color lockColor = new(0.4f, 0.4f, 0.4f);
    public bool isKnife;
    public bool isAvailable;
    public bool isBought;
    public bool isEquiped;
    public ConfigShopRecord? config;
    public ConfigShopIconRecord? configIcon;
    public ShopController? _shopController;
    /// <summary>Scene setting: a padlock shown while the item is not owned.</summary>
    public GameObject? lockedIcon;
    /// <summary>Scene setting: the price tag on the cell while the item is not owned; "NOT FOR SALE" where it cannot be bought.</summary>
    public GameObject? priceTag;
    public Label? priceText;
    public GameObject? priceBug;
    public const string NotForSaleText = "NOT FOR SALE";

    private IPreferences prefs => scene.prefs;

    /// <summary>Binds the cell to the shop row with this id; without such a row the cell stays unbound.</summary>
    public void Init(int id, ShopController controller)
    {
        var cm = scene.GetService<ConfigManager>();
        config = cm?.configShop?.RecordById(id);
        configIcon = cm?.configShopIcon?.RecordById(id);
        if (config is null) return;
        _shopController = controller;
        this.id = id;
        isKnife = config.isKnife != 0;
        isAvailable = config.isAvailable != 0;
        price = config.price;
        if (configIcon is null) Log.Warning($"[Shop] Item {id} has no row in the icon table; showing the placeholder.");
        RefreshPictures();
        OnUpdate();
    }

    /// <summary>Takes the cell's pictures from the shop's current set (a stand-in is replaced once its model is painted).</summary>
    public void RefreshPictures()
    {
        var sprites = _shopController?.sprites;
        if (iconSpr is not null) iconSpr.sprite = sprites?.Get(configIcon?.shopSmallIcon) ?? sprites?.placeholder;
        iconLargeSpr = sprites?.Get(configIcon?.shopLargeIcon) ?? sprites?.placeholder;
    }

    /// <summary>Refreshes ownership, the equipped mark, tint and frame from the store.</summary>
    public void OnUpdate()
    {
        isBought = prefs.GetInt(Keys.OfItem(id)) != 0;
        bool knifeRow = config is not null ? config.isKnife == 1 : isKnife;
        isEquiped = prefs.GetInt(Keys.Of(knifeRow ? LocalData.CurrentKnife : LocalData.CurrentObstacle)) == id;
        if (iconSpr is not null) iconSpr.color = isBought ? nomalColor : lockColor;
        if (equippedIcon is not null && equippedIcon.activeSelf != isEquiped) equippedIcon.SetActive(isEquiped);
        if (frame is not null) frame.sprite = isBought ? availableSpr : notAvailableSpr;
        if (lockedIcon is not null && lockedIcon.activeSelf == isBought) lockedIcon.SetActive(!isBought);
        if (priceTag is not null && priceTag.activeSelf == isBought) priceTag.SetActive(!isBought);
        if (priceText is not null) priceText.text = isAvailable ? UIController.NumberText(price) : NotForSaleText;
        if (priceBug is not null && priceBug.activeSelf != isAvailable) priceBug.SetActive(isAvailable);
    }

    /// <summary>The cell's button: highlights it and makes it the shop's selection.</summary>
    public void OnItemSelected()
    {
        FadeHighlight(1f);
        if (_shopController is not null) _shopController.curItem = this;
    }

    public void OnItemUnselected() => FadeHighlight(0f);

    internal void FadeHighlight(float to)
    {
        if (highLight is null) return;
        Tween.Kill(highLight);
        Tween.Fade(highLight, to, HighlightSeconds);
    }
}
