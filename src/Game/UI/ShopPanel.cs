using System.Numerics;

namespace Quorvel.Game.UI;

/// <summary>The shop, announced for now: a small panel that says it is coming, and closes.</summary>
public sealed class ShopPanel : MessageSystemBehaviour
{
    public SceneObject? Root;
    public Image? Card;
    public Button? CloseBtn;

    protected override void Awake() => GameUI.AddBtnListener(CloseBtn, Close);

    public void Show()
    {
        if (Root != null && Card != null) PanelKit.Open(Root, Card);
    }

    public void Close()
    {
        if (Root != null && Card != null) PanelKit.Close(Root, Card);
    }

    public static ShopPanel Build(Transform parent)
    {
        var p = PanelKit.Build("ShopPanel", parent, new Vector2(820, 640), UiTexts.Table(l => l.shop, "Shop"), UiFactory.Purple, -60);
        var card = p.Card.Transform;
        var gem = UiFactory.Icon("Icon", card, "gem", new Vector2(0.5f, 0f), new Vector2(0, 260), 170);
        gem.Shadow = true;
        UiFactory.InkLabel("SoonTxt", card, UiTexts.Get(UiTexts.ComingSoon), 64, new Vector2(0.5f, 0f), new Vector2(0, 410), new Vector2(720, 100));
        var close = UiFactory.Button("CloseBtn", card, UiTexts.Get(UiTexts.Close), UiFactory.Blue, new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(460, 130), 58);
        var ui = p.Root.Attach(new ShopPanel
        {
            Root = p.Root,
            Card = p.Card,
            CloseBtn = close,
        });
        p.Root.SetActive(false);
        return ui;
    }
}
