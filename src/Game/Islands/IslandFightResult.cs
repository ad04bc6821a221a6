using System.Globalization;
using System.Numerics;

namespace Quorvel.Game.Islands;

/// <summary>
/// The island battle's result screen. A win shows the island's diamonds with a plain "collect" and a
/// rewarded video that doubles them; a loss shows the lost look with OK. Every close sends
/// "Build.ExitFight". A failed or skipped video leaves the screen open.
/// </summary>
public sealed class IslandFightResult : MessageSystemBehaviour
{
    public const string VideoPlacement = "IslandFightDouble";

    public int Result;
    public SceneObject? FailTrans, WinTrans;
    public AdBtn? DoubleBtn;
    public Button? GetBtn, OkBtn;
    public Text? AdRewardTxt, RewardTxt, TitleTxt;
    public Image? Card;
    public int RewardDiamond;
    bool closing;
    /// <summary>Pays diamonds with the island's flying-icons effect; without it they are credited at once.</summary>
    public Action<int>? PlayResEff;

    protected override void Awake()
    {
        GetBtn?.OnClick.AddListener(GetNormalReward);
        OkBtn?.OnClick.AddListener(Close);
        if (DoubleBtn != null) DoubleBtn.CallBack = GetDouble;
    }

    /// <summary>Opens the screen: a win with <paramref name="diamond"/> &gt; 0, else a loss.</summary>
    public void SetResult(int diamond)
    {
        closing = false;
        RewardDiamond = diamond;
        if (Card != null) PanelKit.Open(SceneObject, Card); else SceneObject.SetActive(true);
        bool won = diamond > 0;
        if (won) PlayerData.Instance.IslandFightCount += 1;
        Result = won ? 1 : 0;
        WinTrans?.SetActive(won);
        FailTrans?.SetActive(!won);
        if (TitleTxt != null) TitleTxt.Value = UiTexts.Get(won ? UiTexts.Victory : UiTexts.Defeat);
        if (RewardTxt != null) RewardTxt.Value = diamond.ToString(CultureInfo.InvariantCulture);
        if (AdRewardTxt != null) AdRewardTxt.Value = "+" + (2 * diamond).ToString(CultureInfo.InvariantCulture);
        SoundManager.instance?.PlayingSound(won ? "Win" : "Fail", 0.8f);
    }

    public void GetNormalReward()
    {
        if (closing) return; // the screen is on its way out: it has paid already
        Pay(RewardDiamond);
        SDKEventManager.ProductDiamond(RewardDiamond, "IslandFight");
        Close();
    }

    public void GetDouble(bool success)
    {
        if (!success || closing) return;
        Pay(2 * RewardDiamond);
        SDKEventManager.ProductDiamond(2 * RewardDiamond, "IslandFight_Ad");
        Close();
    }

    void Pay(int n)
    {
        if (n <= 0) return;
        if (PlayResEff != null) PlayResEff(n);
        else PlayerData.Instance.Diamond += n;
    }

    public void Close()
    {
        if (!SceneObject.ActiveSelf || closing) return;
        closing = true;
        if (Card != null) PanelKit.Close(SceneObject, Card);
        else SceneObject.SetActive(false);
        NotifyEvent(MessageSystemEvents.Build.ExitFight);
    }

    /// <summary>The screen under an interface parent, closed.</summary>
    public static IslandFightResult Build(Transform parent)
    {
        var p = PanelKit.Build("IslandFightResult", parent, new Vector2(840, 880), UiTexts.Get(UiTexts.Victory), UiFactory.Teal, -20);
        var card = p.Card.Transform;

        var win = UiFactory.Node("WinTrans", card);
        UiFactory.RectOf(win).Stretch();
        UiFactory.Icon("Gem", win.Transform, "gem", new Vector2(0.5f, 0f), new Vector2(-90, 300), 170).Shadow = true;
        var reward = UiFactory.InkLabel("RewardTxt", win.Transform, "0", 110, new Vector2(0.5f, 0f), new Vector2(90, 300), new Vector2(300, 150));
        var dbl = AdBtn.Create("DoubleBtn", win.Transform, "+0", VideoPlacement, UiFactory.Green, new Vector2(0.5f, 1f), new Vector2(0, -300), new Vector2(600, 140), 64);
        var adTxt = dbl.GetComponentInChildren<Text>(true);
        var get = UiFactory.Button("GetBtn", win.Transform, UiTexts.Get(UiTexts.Collect), UiFactory.Blue, new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(460, 120), 56);

        var fail = UiFactory.Node("FailTrans", card);
        UiFactory.RectOf(fail).Stretch();
        UiFactory.Icon("Flag", fail.Transform, "star", new Vector2(0.5f, 0f), new Vector2(0, 320), 190, UiFactory.Grey).Shadow = true;
        var ok = UiFactory.Button("OkBtn", fail.Transform, UiTexts.Get(UiTexts.Close), UiFactory.Orange, new Vector2(0.5f, 1f), new Vector2(0, -160), new Vector2(520, 130), 58);

        var screen = p.Root.Attach(new IslandFightResult
        {
            WinTrans = win, FailTrans = fail, DoubleBtn = dbl, GetBtn = get, OkBtn = ok,
            RewardTxt = reward, AdRewardTxt = adTxt, TitleTxt = p.Title, Card = p.Card,
        });
        p.Root.SetActive(false);
        return screen;
    }
}
