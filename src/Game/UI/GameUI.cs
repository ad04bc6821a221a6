using System.Globalization;
using System.Numerics;

namespace Quorvel.Game.UI;

/// <summary>
/// The in-level display: the level's progress bar, the power bar, the gold gathered in this level
/// and the pause switch that opens the settings. Hidden on the start screen; shown at the start of
/// the run and after a revive.
/// </summary>
public sealed class GameUI : MessageSystemBehaviour
{
    /// <summary>The group-of-five gift widget, when the scene has one.</summary>
    public SceneObject? giftSlider;
    public Toggle? GameStateToggle;
    public Text? GameGoldTxt;
    public SettingUI? SettingUI;
    /// <summary>Group of the level gold counter.</summary>
    public SceneObject? GoldObj;
    /// <summary>Width of <see cref="LevelProgressImg"/> at the end of the lane.</summary>
    public float LevelProgressWidth = 325f;
    public Image? LevelProgressImg;
    /// <summary>Gold gathered in this level, not saved yet.</summary>
    public int GoldCount;
    public Image? PowerImg;
    /// <summary>The pause switch's two bars (shown while the game runs) and its play mark (shown while paused).</summary>
    public List<SceneObject> PauseMarks = new();
    public SceneObject? PlayMark;

    /// <summary>Level gold already added to the saved gold (so a repeated hand-in never pays twice).</summary>
    public int SavedGold { get; private set; }
    /// <summary>The lane length the progress bar measures against, found once the level is built.</summary>
    public float MaxZ { get; private set; } = -1f;

    Func<int>? levelGold;
    int lengthChecks;
    int shownGold = int.MinValue;

    protected override void Awake()
    {
        RegisterEvent(MessageSystemEvents.Game.UpdateGoldCount, GoldRefresh);
        RegisterEvent(MessageSystemEvents.Game.GetLevelGold, GetGold);
        RegisterEvent(MessageSystemEvents.Game.UpdatePlayerPower, UpdatePower);
        RegisterEvent(MessageSystemEvents.Game.UpdateLevelProgress, SetLevelProgress);
        RegisterEvent(MessageSystemEvents.UI.DisableSetting, DisableSetting);
        RegisterEvent(MessageSystemEvents.UI.DisableGoldObj, DisableGoldObj);
        if (GameStateToggle != null)
        {
            GameStateToggle.SetIsOnWithoutNotify(true);
            GameStateToggle.OnValueChanged.AddListener(SetGameState);
            var flash = FirstChildImage(GameStateToggle.SceneObject);
            if (flash != null) flash.Color = new Color(1, 1, 1, 0);
        }
        if (SettingUI != null) SettingUI.CloseCallBack = () => { if (GameStateToggle != null) GameStateToggle.IsOn = true; };
        levelGold = () => GoldCount;
        RunInfo.LevelGold = levelGold;
        SetProgress(0f);
        ShowGold();
    }

    protected override void OnDestroyed()
    {
        if (RunInfo.LevelGold == levelGold) RunInfo.LevelGold = null;
    }

    /// <summary>Shows the display and adds the gold skill's bonus to the level gold (at the start and after every revive).</summary>
    public void Show()
    {
        SceneObject.SetActive(true);
        var bonus = GameData.InstanceOrNull?.GetSkilldata(SkillEnum.Gold);
        GoldCount += bonus?.value ?? 0;
        ShowGold();
    }

    public void Close() => SceneObject.SetActive(false);

    public void GoldRefresh(EventMessage? msg)
    {
        GoldCount += msg?.param is int v ? v : 0;
        ShowGold();
        if (GoldObj != null && GoldObj.ActiveInHierarchy) Tweens.PunchScale(GoldObj.Transform, 0.12f, 0.2f);
    }

    void ShowGold()
    {
        if (GameGoldTxt == null || shownGold == GoldCount) return;
        shownGold = GoldCount;
        GameGoldTxt.Value = GoldCount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"Game.GetLevelGold": the level gold goes into the saved gold.</summary>
    public void GetGold(EventMessage? msg) => SaveLevelGold();

    /// <summary>Adds the level gold not handed in yet to the saved gold; returns what was added.</summary>
    public int SaveLevelGold()
    {
        int due = GoldCount - SavedGold;
        if (due == 0) return 0;
        SavedGold = GoldCount;
        PlayerData.Instance.AddGold(due);
        return due;
    }

    public void UpdatePower(EventMessage? msg)
    {
        if (PowerImg == null) return;
        float v = msg?.param switch { float f => f, double d => (float)d, int i => i, _ => 0f };
        PowerImg.FillAmount = MathUtil.Clamp01(v);
    }

    /// <summary>"Game.UpdateLevelProgress" with the runner's lane position.</summary>
    public void SetLevelProgress(EventMessage? msg)
    {
        float p = msg?.param switch { float f => f, double d => (float)d, int i => i, _ => 0f };
        // The lane is measured once it is there (a level without one is looked at again now and then, not every frame).
        if (MaxZ <= 0f && lengthChecks++ % 60 == 0) MaxZ = LevelLength.MaxZ();
        SetProgress(MaxZ > 0f ? MathF.Min(MathF.Max(p, 0f) / MaxZ, 1f) : 0f);
    }

    /// <summary>The bar at a fraction of the lane (0 to 1).</summary>
    public void SetProgress(float fraction)
    {
        if (LevelProgressImg == null) return;
        var rect = LevelProgressImg.Rect;
        float w = fraction * LevelProgressWidth;
        if (rect.SizeDelta.X != w) rect.SizeDelta = new Vector2(w, rect.SizeDelta.Y);
        LevelProgressImg.SceneObject.SetActive(w > 0.5f);
    }

    /// <summary>Uses the lane length the map builder reports (tests and scenes without a level set it).</summary>
    public void SetMaxZ(float maxZ) => MaxZ = maxZ;

    public void DisableSetting(EventMessage? msg) => GameStateToggle?.SceneObject.SetActive(false);

    public void DisableGoldObj(EventMessage? msg)
    {
        GoldObj?.SetActive(false);
        LevelProgressImg?.Transform.Parent?.SceneObject.SetActive(false);
        PowerImg?.Transform.Parent?.SceneObject.SetActive(false);
    }

    /// <summary>The pause switch: off opens the settings; the settings' closing switches it back on.</summary>
    public void SetGameState(bool on)
    {
        if (!on) SettingUI?.Show();
        var flash = GameStateToggle == null ? null : FirstChildImage(GameStateToggle.SceneObject);
        // Paused: a soft light on the disc and a play mark in place of the bars (white on white was a blank disc).
        if (flash != null) flash.Color = on ? new Color(1, 1, 1, 0) : new Color(1, 1, 1, 0.3f);
        foreach (var bar in PauseMarks) bar?.SetActive(on);
        PlayMark?.SetActive(!on);
    }

    static Image? FirstChildImage(SceneObject o) =>
        o.Transform.ChildCount > 0 ? o.Transform.GetChild(0).SceneObject.GetComponent<Image>() : null;

    /// <summary>Adds a click handler that plays "ButtonClick" and then runs <paramref name="action"/> (every screen's buttons use it).</summary>
    public static void AddBtnListener(Button? button, Action action)
    {
        if (button == null) return;
        button.OnClick.AddListener(() =>
        {
            SoundManager.Play("ButtonClick", 1f);
            action();
        });
    }
}

/// <summary>The far end of the level's lane: the farthest element position under the level root "Level".</summary>
public static class LevelLength
{
    public static float MaxZ()
    {
        SceneObject? root = null;
        var rt = Runtime.Current;
        if (rt == null) return 0f;
        foreach (var o in rt.RootObjects())
            if (o.Name == "Level" && o.ActiveInHierarchy) { root = o; break; }
        if (root == null) return 0f;
        float max = 0f;
        Walk(root.Transform, 0, ref max);
        return max;
    }

    static void Walk(Transform t, int depth, ref float max)
    {
        // The elements of the lane and the pieces directly inside them; deeper parts (models) add nothing.
        foreach (var c in t.Children)
        {
            float z = c.Position.Z;
            if (z > max) max = z;
            if (depth < 1) Walk(c, depth + 1, ref max);
        }
    }
}

/// <summary>Calls of the island battle's wait banner, made by its animation.</summary>
public sealed class StartFightWaitUI : Behaviour
{
    public void EnableFightCamera() => EventManager.Instance.Notify(MessageSystemEvents.Build.EnableFightCamera);
    public void StartIslandFight() => EventManager.Instance.Notify(MessageSystemEvents.Build.StartIslandFight);
}
