using System.Numerics;
using Quorvel.Engine;

/// <summary>
/// The level-reward screen in its first, simple form: the level is complete (with the road
/// reward's item named when there is one); its button collects the level gold and goes on.
/// Keeping the item by video comes with the full screen.
/// </summary>
public sealed class LevelRewardUI : MessageSystemBehaviour
{
    public SceneObject? Root;
    public Image? Card;
    public Text? ItemTxt;
    public Button? NoThanksBtn;
    public Action? CallBack;
    public int RewardId = -1;
    bool leaving;

    protected override void Awake() => GameUI.AddBtnListener(NoThanksBtn, Close);

    /// <summary>After a finale's chest: <paramref name="callback"/> runs when the screen closes.</summary>
    public void Show(Action? callback)
    {
        CallBack = callback;
        Open(-1);
    }

    /// <summary>After a road reward: offers that item.</summary>
    public void Show(int id) => Open(id);

    void Open(int id)
    {
        RewardId = id;
        leaving = false;
        var item = id >= 0 ? GameData.InstanceOrNull?.GetShopData(id) : null;
        if (ItemTxt != null) ItemTxt.Value = item != null ? UiTexts.Get(UiTexts.NewItem) + "\n" + item.name : UiTexts.Get(UiTexts.ComingSoon);
        if (Root != null && Card != null) PanelKit.Open(Root, Card);
        SoundManager.Play("LevelComplete", 0.8f);
    }

    /// <summary>Hides the screen, runs the callback, hands in the level gold and moves on (once).</summary>
    public void Close()
    {
        if (leaving) return;
        leaving = true;
        if (Root != null && Card != null) PanelKit.Close(Root, Card);
        var call = CallBack;
        CallBack = null;
        call?.Invoke();
        NotifyEevent(MessageSystemEvents.Game.GetLevelGold);
        NextLevel();
    }

    public void NextLevel() =>
        NotifyEevent(PlayerData.Instance.ChestKey < 3 ? MessageSystemEvents.Game.NextLevel : MessageSystemEvents.UI.OpenChest);

    public static LevelRewardUI Build(Transform parent)
    {
        var p = PanelKit.Build("LevelRewardUI", parent, new Vector2(860, 760), UiTexts.Table(l => l.win, "Victory!"), UiFactory.Orange, -80);
        var card = p.Card.Transform;
        var chest = UiFactory.Icon("ChestIcon", card, "chest", new Vector2(0.5f, 0f), new Vector2(0, 290), 230);
        chest.Shadow = true;
        var item = UiFactory.InkLabel("ItemTxt", card, "", 56, new Vector2(0.5f, 0f), new Vector2(0, 480), new Vector2(760, 140));
        var btn = UiFactory.Button("NoThanksBtn", card, UiTexts.Table(l => l.continuestr, "Continue"), UiFactory.Green, new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(560, 140), 60);
        var ui = p.Root.Attach(new LevelRewardUI
        {
            Root = p.Root,
            Card = p.Card,
            ItemTxt = item,
            NoThanksBtn = btn,
        });
        p.Root.SetActive(false);
        return ui;
    }
}
