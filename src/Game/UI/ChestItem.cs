using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Quorvel.Game.UI;

/// <summary>
/// One chest of the chest screen (or the best prize on show). Tapping it spends a key, decides
/// its reward at once, shakes it open and, 1.15 s later, shows and grants the reward. A reward
/// still pending when the screen closes is granted then, so nothing decided is ever lost.
/// </summary>
public sealed class ChestItem : Behaviour
{
    public bool IsOpen;
    public Image? RewardIcon;
    public Text? GoldRewardTxt;
    /// <summary>The reward look and its gold part.</summary>
    public SceneObject? RewardTrans, GoldTrans;
    public Button? click;
    /// <summary>The closed chest and its opening animation.</summary>
    public ChestOpenAni? OpenAni;
    public OpenChestUI? openChestUI;
    public int RewardId = -1;
    public ChestRewardData? chestRewardData;
    /// <summary>Seconds from the tap to the reward.</summary>
    public float RevealDelay = 1.15f;

    /// <summary>A reward decided but not yet granted.</summary>
    public bool IsPending { get; private set; }
    /// <summary>Grants made by this chest since its last reset (tests read it).</summary>
    public int Grants { get; private set; }
    Routine? reveal;

    protected override void Awake()
    {
        click?.OnClick.AddListener(Open);
    }

    /// <summary>Back to a closed chest with no reward.</summary>
    public void ResetItem()
    {
        if (reveal != null) { StopCoroutine(reveal); reveal = null; }
        IsOpen = false;
        IsPending = false;
        RewardId = -1;
        chestRewardData = null;
        Grants = 0;
        RewardTrans?.SetActive(false);
        OpenAni?.ResetChest();
    }

    /// <summary>The chest's tap: spends a key and opens it (nothing when open or out of keys).</summary>
    public void Open()
    {
        var ui = openChestUI;
        if (IsOpen || ui == null || ui.lastKeyNums <= 0 || !ui.IsShowingGrid) return;
        IsOpen = true;
        int reward = ui.BestPrizeId;
        if (ui.OpenCount <= 7)
        {
            int r = Rand.Range(0, 100);
            reward = GameData.Instance.GetChestRewardId(1);
            if (r <= 4) reward = ui.BestPrizeId;
        }
        if (ui.IsGetBest) reward = GameData.Instance.GetChestRewardId(1);
        if (reward == ui.BestPrizeId) ui.IsGetBest = true;
        RewardId = reward;
        IsPending = true;
        OpenAni?.SetTrigger("T_Open");
        SoundManager.Play("dabaoxiang", 0.8f);
        ui.OpenCount++;
        ui.SetKeyNums(ui.lastKeyNums - 1);
        reveal = StartCoroutine(Reveal());
    }

    IEnumerator Reveal()
    {
        yield return new WaitForSeconds(RevealDelay);
        reveal = null;
        Finish();
    }

    /// <summary>Shows and grants a pending reward now (the screen is closing or the scene going away).</summary>
    public void Finish()
    {
        if (!IsPending) return;
        IsPending = false;
        if (reveal != null) { StopCoroutine(reveal); reveal = null; }
        SetReward(RewardId);
        GetReward();
    }

    protected override void OnDisable() => Finish();

    /// <summary>Shows the reward of row <paramref name="id"/>: gold with its amount, or the item's icon.</summary>
    public void SetReward(int id)
    {
        chestRewardData = GameData.InstanceOrNull?.GetChestReward(id);
        GoldTrans?.SetActive(false);
        RewardIcon?.SceneObject.SetActive(false);
        var d = chestRewardData;
        if (d != null && d.type == ChestRewardData.Gold)
        {
            GoldTrans?.SetActive(true);
            if (GoldRewardTxt != null) GoldRewardTxt.Value = d.value.ToString(CultureInfo.InvariantCulture);
        }
        else if (d != null && d.type == ChestRewardData.Shop && RewardIcon != null)
        {
            var item = GameData.Instance.GetShopData(d.value);
            RewardIcon.SceneObject.SetActive(true);
            if (item != null) DressIcon.Show(RewardIcon, item);
        }
        RewardTrans?.SetActive(true);
        if (RewardTrans != null && RewardTrans.ActiveInHierarchy)
        {
            Tweens.Kill(RewardTrans.Transform);
            RewardTrans.Transform.LocalScale = new Vector3(0.3f);
            Tweens.Scale(RewardTrans.Transform, Vector3.One, 0.35f).SetEase(Ease.OutBack);
        }
        OpenAni?.Hide();
    }

    /// <summary>Grants the shown reward: gold flies to the counter (paid on landing), an item is owned and worn.</summary>
    public void GetReward()
    {
        var d = chestRewardData;
        if (d == null) return;
        Grants++;
        if (d.type == ChestRewardData.Gold)
        {
            SDKEventManager.ZentrikCoinChangeEvent(d.value, "Chest");
            var em = EventManager.Instance;
            if (em.HandlerCount(MessageSystemEvents.UI.PlayGoldEff) == 0)
            {
                // Nobody left to fly the coins (the scene is going away): the gold is added here.
                PlayerData.Instance.AddGold(d.value);
                return;
            }
            var rect = SceneObject.GetComponent<RectTransform>();
            var c = rect?.Center ?? Vector2.Zero;
            em.Notify(MessageSystemEvents.UI.PlayGoldEff, new EventMessage(new GoldEffCallBack(new Vector3(c.X, c.Y, 0), d.value, null)));
        }
        else if (d.type == ChestRewardData.Shop)
        {
            PlayerData.Instance.GetAndUseShop(d.value);
            SoundManager.Play("Unlock", 0.8f);
        }
    }

    // ---- the look ----

    /// <summary>A chest tile: the closed chest, and the reward look (gold or an item icon) hidden under it.</summary>
    public static ChestItem Build(string name, Transform parent, Vector2 anchor, Vector2 pos, float size)
    {
        var tile = UiFactory.Image(name, parent, Color.Hex(0x243B6B, 0.9f), anchor, pos, new Vector2(size, size));
        tile.CornerRadius = size * 0.18f;
        tile.OutlineColor = Color.Hex(0x6FA8FF);
        tile.OutlineWidth = 5;
        tile.Shadow = true;
        var button = tile.SceneObject.AddComponent<Button>();

        var closed = UiFactory.Icon("Chest", tile.Transform, "chest", new Vector2(0.5f, 0.5f), new Vector2(0, 4), size * 0.86f);
        closed.Shadow = true;
        var ani = closed.SceneObject.AddComponent<ChestOpenAni>();

        var look = UiFactory.Node("RewardTrans", tile.Transform);
        UiFactory.RectOf(look).Stretch();
        var glow = UiFactory.Icon("Glow", look.Transform, "circle", new Vector2(0.5f, 0.5f), Vector2.Zero, size * 0.92f, Color.Hex(0xFFF3C4, 0.9f));
        glow.RaycastTarget = false;
        var gold = UiFactory.Node("GoldTrans", look.Transform);
        UiFactory.RectOf(gold).Stretch();
        var coin = UiFactory.Icon("Coin", gold.Transform, "coin", new Vector2(0.5f, 0.5f), new Vector2(0, -size * 0.12f), size * 0.5f);
        coin.Shadow = true;
        var goldTxt = UiFactory.Label("GoldRewardTxt", gold.Transform, "0", size * 0.26f, new Vector2(0.5f, 0.5f), new Vector2(0, size * 0.28f), new Vector2(size * 0.95f, size * 0.3f), UiFactory.Gold);
        goldTxt.Outline = Color.Hex(0x7A4A00);
        goldTxt.OutlineWidth = 6;
        var icon = UiFactory.Image("RewardIcon", look.Transform, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.72f, size * 0.72f));
        icon.RaycastTarget = false;
        look.SetActive(false);

        return tile.SceneObject.Attach(new ChestItem
        {
            click = button,
            OpenAni = ani,
            RewardTrans = look,
            GoldTrans = gold,
            GoldRewardTxt = goldTxt,
            RewardIcon = icon,
        });
    }
}

/// <summary>The closed chest's animation: on "T_Open" it wobbles, swells and bursts; reset brings it back.</summary>
public sealed class ChestOpenAni : Behaviour
{
    public float WobbleSeconds = 0.9f;
    float t = -1f;
    Vector2 home;
    bool homeKnown;

    public void SetTrigger(string name)
    {
        if (name != "T_Open") return;
        var r = SceneObject.GetComponent<RectTransform>();
        if (r != null && !homeKnown) { home = r.AnchoredPosition; homeKnown = true; }
        SceneObject.SetActive(true);
        t = 0f;
    }

    public void Hide()
    {
        t = -1f;
        Restore();
        SceneObject.SetActive(false);
    }

    public void ResetChest()
    {
        t = -1f;
        Restore();
        SceneObject.SetActive(true);
    }

    void Restore()
    {
        Transform.LocalScale = Vector3.One;
        var r = SceneObject.GetComponent<RectTransform>();
        if (r != null && homeKnown) r.AnchoredPosition = home;
    }

    protected override void Update()
    {
        if (t < 0f) return;
        t += Time.DeltaTime;
        var r = SceneObject.GetComponent<RectTransform>();
        float k = MathUtil.Clamp01(t / WobbleSeconds);
        float shake = MathF.Sin(t * 48f) * 10f * (0.4f + k);
        if (r != null) r.AnchoredPosition = home + new Vector2(shake, -MathF.Abs(MathF.Sin(t * 12f)) * 8f);
        Transform.LocalScale = new Vector3(1f + 0.18f * k * k);
        if (t >= WobbleSeconds) { t = -1f; Restore(); Transform.LocalScale = new Vector3(1.18f); }
    }
}
