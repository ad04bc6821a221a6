
namespace Quorvel.Game.UI;

/// <summary>
/// One of the six slots of a shop page: the item's icon on a tile, looking owned (bright, with its name)
/// or locked (pale, with a padlock), the in-use tick, and the gold ring of the random draw. Tapping an
/// owned item puts it on.
/// </summary>
public sealed class ShopItem : Behaviour
{
    /// <summary>The slot's tile; its second child (index 1) is the owned look.</summary>
    public Image? Bg;
    public Image? Icon;
    /// <summary>The in-use mark.</summary>
    public SceneObject? Use;
    /// <summary>The slot's touch area.</summary>
    public Button? Btn;
    /// <summary>The highlight of the random draw.</summary>
    public SceneObject? RandomImg;
    /// <summary>The padlock over an item not owned.</summary>
    public SceneObject? LockImg;
    public Text? NameTxt;
    /// <summary>The panel the slot belongs to (its draw blocks the slot).</summary>
    public ShopPanel? Panel;

    public int index;
    public ShopData? shopItemData;
    public bool isGet;
    public bool onUse;

    public int ID => shopItemData?.id ?? -1;

    protected override void Awake()
    {
        if (Btn != null) Btn.OnClick.AddListener(Click);
    }

    public void setData(ShopData? data)
    {
        shopItemData = data;
        if (data != null && Icon != null) ShopIcons.Show(Icon, data);
    }

    public void UpdateState()
    {
        SceneObject.SetActive(shopItemData != null);
        SetRandomVis(false);
        if (shopItemData == null) return;
        var pd = PlayerData.Instance;
        isGet = pd.ShopItems.Contains(shopItemData.id);
        onUse = pd.GetShopUse(shopItemData.type, shopItemData.id) == shopItemData.id;
        Use?.SetActive(onUse);
        if (Bg != null && Bg.Transform.ChildCount > 1) Bg.Transform.GetChild(1).SceneObject.SetActive(isGet);
        LockImg?.SetActive(!isGet);
        if (Bg != null)
        {
            var c = ShopIcons.ColorOf(shopItemData);
            Bg.Color = isGet ? Color.Lerp(c, Color.White, 0.78f) : Color.Hex(0xDDE3EE);
            Bg.OutlineColor = onUse ? UiFactory.Green : isGet ? c.Scale(0.8f) : Color.Hex(0xB8C2D6);
            Bg.OutlineWidth = onUse ? 12 : 6;
        }
        if (NameTxt != null)
        {
            NameTxt.Value = TwoLines(UiTexts.ItemName(shopItemData));
            NameTxt.Color = isGet ? UiFactory.Ink : UiFactory.GreyDark;
        }
    }

    /// <summary>A long name on two lines, broken at the space nearest its middle (a short one stays on one).</summary>
    public static string TwoLines(string name)
    {
        if (name.Length <= 13) return name;
        int best = -1;
        for (int i = 0; i < name.Length; i++)
            if (name[i] == ' ' && (best < 0 || Math.Abs(i - name.Length / 2) < Math.Abs(best - name.Length / 2))) best = i;
        return best < 0 ? name : name[..best] + "\n" + name[(best + 1)..];
    }

    /// <summary>Puts the item on when it is owned; an item not owned does nothing.</summary>
    public void Click()
    {
        if (shopItemData == null || !isGet || (Panel != null && Panel.onBuyRandom)) return;
        SoundManager.Play("ButtonClick", 1f);
        PlayerData.Instance.GetAndUseShop(shopItemData.id);
        EventManager.Instance.Notify(MessageSystemEvents.UI.ShopRefresh);
        EventManager.Instance.Notify(MessageSystemEvents.Game.ShopDataUpdate);
    }

    public void SetRandomVis(bool on)
    {
        if (RandomImg == null) return;
        RandomImg.SetActive(on);
        if (on) Tweens.PunchScale(Transform, 0.08f, 0.2f);
    }
}
