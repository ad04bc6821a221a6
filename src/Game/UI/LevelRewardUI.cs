using System.Globalization;
using System.Numerics;

namespace Quorvel.Game.UI;

/// <summary>
/// The keep-it screen after a finale's chest or a road reward: a dress item turns on a small 3D
/// stage in front of the camera; a watched video keeps it (owned and worn), the no-thanks button
/// (after 2 s) lets it go. Every way out hands in the level gold and goes on with the level flow.
/// </summary>
public sealed class LevelRewardUI : MessageSystemBehaviour
{
    public Button? NoThanksBtn;
    public AdBtn? KeepBtn;
    /// <summary>The turntable of the stage that holds the item's model.</summary>
    public Transform? Root;
    public Text? KeepitTxt, LoseitTxt;
    /// <summary>The title, one per language.</summary>
    public SceneObject[] NITImages = Array.Empty<SceneObject>();
    public Action? CallBack;
    public int RewardId = -1;

    /// <summary>The panel shown and hidden (this object when absent).</summary>
    public SceneObject? Panel;
    /// <summary>The 3D stage (backdrop, pedestal, turntable), carried in front of the camera while open.</summary>
    public SceneObject? Stage;
    public Text? ItemNameTxt;
    public string KeepPlacement = "LevelReward";
    public float NoThanksDelay = 2f;
    /// <summary>Degrees per second the item turns.</summary>
    public float TurnSpeed = 55f;
    /// <summary>Where the stage stands in front of the camera (camera space: x right, y up, z forward).</summary>
    public Vector3 StageOffset = new(0, 0.62f, 3.8f);
    /// <summary>Degrees the stage leans toward the camera, so its top shows.</summary>
    public float StageTilt = 22f;
    /// <summary>Largest size of the item's model on the stage.</summary>
    public float ModelSize = 1.1f;

    public bool IsOpen { get; private set; }
    /// <summary>The item's model on the stage, when one is shown.</summary>
    public SceneObject? Model { get; private set; }

    SceneObject PanelObject => Panel ?? SceneObject;
    RewardVideoRequest? keepVideo;
    RewardVideoRequest KeepVideo => keepVideo ??= new RewardVideoRequest(KeepPlacement);
    Routine? noThanksRoutine;
    bool leaving = true;

    protected override void Awake()
    {
        GameUI.AddBtnListener(NoThanksBtn, NoThanks);
        if (KeepBtn != null)
        {
            KeepBtn.CallBack = null;
            GameUI.AddBtnListener(KeepBtn.GetComponent<Button>(), () => { if (IsOpen) KeepVideo.Request(KeepCallBack); });
        }
        RegisterEvent(MessageSystemEvents.AD.RewardADClose, _ => KeepVideo.Closed());
        if (KeepitTxt != null) KeepitTxt.Value = UiTexts.Table(l => l.keepit, "Keep it");
        if (LoseitTxt != null) LoseitTxt.Value = UiTexts.Table(l => l.loseit, "Lose it");
        int lang = UiTexts.LanguageIndex;
        for (int i = 0; i < NITImages.Length; i++) NITImages[i]?.SetActive(i == lang);
    }

    /// <summary>After a finale's chest: offers a random item not owned (never a cloak); <paramref name="callback"/> runs on closing.</summary>
    public void Show(Action? callback)
    {
        CallBack = callback;
        Offer(GameData.Instance.GetAllRandomList());
    }

    /// <summary>After a road reward: offers that item.</summary>
    public void Show(int id) => Offer(id);

    void Offer(int id)
    {
        ClearStage();
        leaving = false;
        RewardId = id;
        var item = id >= 0 ? GameData.Instance.GetShopData(id) : null;
        if (item == null)
        {
            if (id >= 0) GameLog.e($"level reward: no shop item with id {id}");
            Close();
            return;
        }
        PlaceStage();
        Model = LoadModel(item);
        if (ItemNameTxt != null) ItemNameTxt.Value = UiTexts.ItemName(item);
        IsOpen = true;
        KeepVideo.Cancel();
        PanelObject.SetActive(true);
        Stage?.SetActive(true);
        HideSceneLabels();
        NoThanksBtn?.SceneObject.SetActive(false);
        if (noThanksRoutine != null) StopCoroutine(noThanksRoutine);
        noThanksRoutine = StartCoroutine(CoroutineHelper.CoroutineDelay(NoThanksDelay, () =>
        {
            noThanksRoutine = null;
            if (IsOpen) NoThanksBtn?.SceneObject.SetActive(true);
        }));
        SoundManager.Play("LevelComplete", 0.8f);
    }

    void ClearStage()
    {
        if (Root == null) return;
        foreach (var c in Root.Children) c.SceneObject.SetActive(false);
        if (Model != null) { SceneObject.Destroy(Model); Model = null; }
    }

    /// <summary>The item's model from its template path, else one made in code; scaled to fit the stage.</summary>
    SceneObject? LoadModel(ShopData item)
    {
        if (Root == null) return null;
        var o = item.model.Length > 0 ? Runtime.Templates.Instantiate(item.model, Root) : null;
        o ??= DressModels.Build(item, Root);
        o.Transform.LocalPosition = Vector3.Zero;
        o.Transform.LocalRotation = Quaternion.Identity;
        Fit(o, ModelSize, RewardStage.FloorY);
        o.SetActive(true);
        return o;
    }

    /// <summary>Scales a model (standing at its parent's origin) so its largest side is <paramref name="size"/>, centred over the turntable with its bottom on <paramref name="floor"/>.</summary>
    static void Fit(SceneObject o, float size, float floor)
    {
        var renderers = o.GetComponentsInChildren<MeshRenderer>(true);
        if (renderers.Count == 0) return;
        // measured in the parent's frame, so the model's own scale counts
        var parent = o.Transform.Parent;
        var inv = parent != null && Matrix4x4.Invert(parent.WorldMatrix, out var m) ? m : Matrix4x4.Identity;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in renderers)
        {
            if (r.Mesh == null) continue;
            var toLocal = r.Transform.WorldMatrix * inv;
            var a = r.Mesh.BoundsMin; var b = r.Mesh.BoundsMax;
            for (int i = 0; i < 8; i++)
            {
                var p = Vector3.Transform(new Vector3((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z), toLocal);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        if (min.X > max.X) return;
        var extent = max - min;
        float largest = MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z));
        if (largest <= 1e-4f) return;
        float k = size / largest;
        o.Transform.LocalScale *= k;
        var centre = (min + max) / 2 * k;
        o.Transform.LocalPosition = new Vector3(-centre.X, floor - min.Y * k, -centre.Z);
    }

    readonly List<TextLabel> hiddenLabels = new();

    /// <summary>The scene's 3D texts (crowd counts, door numbers) draw over everything: they rest while the stage shows.</summary>
    void HideSceneLabels()
    {
        if (Stage == null || !Stage.ActiveInHierarchy) return;
        foreach (var l in Runtime.Scene3D.Labels.ToArray())
        {
            if (!l.Enabled) continue;
            l.Enabled = false;
            hiddenLabels.Add(l);
        }
    }

    void RestoreSceneLabels()
    {
        foreach (var l in hiddenLabels) if (!l.IsDestroyed) l.Enabled = true;
        hiddenLabels.Clear();
    }

    protected override void OnDestroyed() => RestoreSceneLabels();

    /// <summary>Puts the stage in front of the main camera (it then moves with it).</summary>
    void PlaceStage()
    {
        if (Stage == null) return;
        var cam = Camera.Main;
        if (cam == null) return;
        Stage.Transform.SetParent(cam.Transform, false);
        Stage.Transform.LocalPosition = StageOffset;
        Stage.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -StageTilt * MathUtil.Deg2Rad);
    }

    protected override void Update()
    {
        if (!IsOpen || Root == null) return;
        Root.Rotate(new Vector3(0, TurnSpeed * Time.UnscaledDeltaTime, 0));
    }

    /// <summary>The keep video's result: a watched one makes the item owned and worn, then the screen closes.</summary>
    public void KeepCallBack(bool success)
    {
        if (!success || !IsOpen || leaving) return;
        if (RewardId >= 0) PlayerData.Instance.GetAndUseShop(RewardId);
        NotifyEvent(MessageSystemEvents.Game.ShopDataUpdate);
        SoundManager.Play("Unlock", 1f);
        Close();
    }

    /// <summary>Keeps the item as a watched video would.</summary>
    public void keep() => KeepCallBack(true);

    void NoThanks()
    {
        if (KeepVideo.Pending) return; // the video decides first
        Close();
    }

    /// <summary>Hides the screen, runs the callback, hands in the level gold and goes on (once per offer).</summary>
    public void Close()
    {
        if (leaving) return;
        leaving = true;
        IsOpen = false;
        KeepVideo.Cancel();
        if (noThanksRoutine != null) { StopCoroutine(noThanksRoutine); noThanksRoutine = null; }
        PanelObject.SetActive(false);
        Stage?.SetActive(false);
        RestoreSceneLabels();
        var call = CallBack;
        CallBack = null;
        call?.Invoke();
        NotifyEvent(MessageSystemEvents.Game.GetLevelGold);
        NextLevel();
    }

    /// <summary>The next level, or the chest screen first with three keys (straight on when it has nothing to offer).</summary>
    public void NextLevel()
    {
        if (PlayerData.Instance.ChestKey >= 3)
        {
            NotifyEvent(MessageSystemEvents.UI.OpenChest);
            if (OpenChestUI.IsShowing) return;
        }
        NotifyEvent(MessageSystemEvents.Game.NextLevel);
    }

    // ---- the look ----

    /// <summary>Builds the screen under <paramref name="parent"/> (a canvas) and its 3D stage, both hidden.</summary>
    public static LevelRewardUI Build(Transform parent)
    {
        var holder = UiFactory.Node("LevelReward", parent);
        UiFactory.RectOf(holder).Stretch();
        var panel = UiFactory.Node("LevelRewardUI", holder.Transform);
        UiFactory.RectOf(panel).Stretch();
        panel.AddComponent<UIScreen>();
        // Taps stop here; the middle stays clear so the stage shows through.
        var blocker = UiFactory.FullScreen("Blocker", panel.Transform, Color.Hex(0x000000, 0.01f));
        var top = new Vector2(0.5f, 0f);
        var titles = new List<SceneObject>();
        string[] words = { "New item!", "Новый предмет!" };
        for (int i = 0; i < words.Length; i++)
        {
            var t = UiFactory.Label("Title_" + (i == 0 ? "en" : "ru"), panel.Transform, words[i], 130, top, new Vector2(0, 300), new Vector2(1000, 170), UiFactory.Gold);
            t.Outline = Color.Hex(0x7A4A00);
            t.OutlineWidth = 12;
            titles.Add(t.SceneObject);
        }
        var namePill = UiFactory.Pill("NamePill", panel.Transform, Color.Hex(0x1E2A44, 0.7f), top, new Vector2(0, 450), new Vector2(620, 100));
        namePill.OutlineColor = Color.Hex(0xFFFFFF, 0.7f);
        namePill.OutlineWidth = 4;
        var name = UiFactory.Label("ItemNameTxt", namePill.Transform, "", 60, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(580, 86));
        var keepBtn = AdBtn.Create("KeepBtn", panel.Transform, UiTexts.Table(l => l.keepit, "Keep it"), "LevelReward", UiFactory.Green, top, new Vector2(0, 1480), new Vector2(720, 190), 84);
        GameResultUI.ClearCaption(keepBtn);
        var bob = keepBtn.SceneObject.AddComponent<UiBob>();
        bob.amplitude = Vector2.Zero;
        bob.scalePulse = 0.05f;
        var no = UiFactory.Button("NoThanksBtn", panel.Transform, UiTexts.Table(l => l.loseit, "Lose it"), Color.Hex(0x1E2A44, 0.55f), top, new Vector2(0, 1700), new Vector2(480, 110), 54);
        no.SceneObject.GetComponent<Image>()!.OutlineColor = Color.Hex(0xFFFFFF, 0.6f);
        blocker.RaycastTarget = true;

        var (stage, turntable) = RewardStage.Build();
        var ui = new LevelRewardUI
        {
            Panel = panel,
            Stage = stage,
            Root = turntable,
            NoThanksBtn = no,
            KeepBtn = keepBtn,
            KeepitTxt = keepBtn.Transform.Find("Text")?.SceneObject.GetComponent<Text>(),
            LoseitTxt = no.Transform.Find("Text")?.SceneObject.GetComponent<Text>(),
            NITImages = titles.ToArray(),
            ItemNameTxt = name,
        };
        holder.Attach(ui);
        panel.SetActive(false);
        return ui;
    }
}

/// <summary>The reward's little stage in 3D: a backdrop with turning rays, a pedestal, and the turntable.</summary>
public static class RewardStage
{
    static Material? backdrop, rays, pedestal, rim;
    /// <summary>Height of the pedestal's top on the stage: models stand on it.</summary>
    public const float FloorY = -0.66f;

    public static (SceneObject stage, Transform turntable) Build()
    {
        backdrop ??= new Material(Color.Hex(0x1B3F8C), "stage-backdrop") { Unlit = true };
        rays ??= new Material(Color.Hex(0x2F6FD6), "stage-rays") { Unlit = true };
        pedestal ??= new Material(Color.Hex(0xF4F1EA), "stage-pedestal");
        rim ??= new Material(Color.Hex(0xF2C94C), "stage-rim");
        var stage = new SceneObject("RewardStage");
        Part("Backdrop", stage.Transform, MeshFactory.UnitCube, backdrop, new Vector3(0, 0, 2.6f), new Vector3(14, 18, 0.05f));
        var spin = new SceneObject("Rays", stage.Transform);
        spin.Transform.LocalPosition = new Vector3(0, 0.25f, 2.5f);
        spin.AddComponent<StageSpin>().DegreesPerSecond = 12f;
        for (int i = 0; i < 8; i++)
        {
            var ray = new SceneObject("Ray" + i.ToString(CultureInfo.InvariantCulture), spin.Transform);
            ray.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI / 4);
            Part("Beam", ray.Transform, MeshFactory.UnitCube, rays, new Vector3(0, 2.2f, 0), new Vector3(0.55f, 4.4f, 0.02f));
        }
        Part("Pedestal", stage.Transform, MeshFactory.UnitCylinder, pedestal, new Vector3(0, -0.82f, 0), new Vector3(1.55f, 0.3f, 1.55f));
        Part("PedestalRim", stage.Transform, MeshFactory.UnitCylinder, rim, new Vector3(0, -0.9f, 0), new Vector3(1.7f, 0.12f, 1.7f));
        var turntable = new SceneObject("Root", stage.Transform);
        turntable.Transform.LocalPosition = new Vector3(0, 0.0f, 0);
        stage.SetActive(false);
        return (stage, turntable.Transform);
    }

    static void Part(string name, Transform parent, Mesh mesh, Material mat, Vector3 pos, Vector3 scale)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = mat;
        r.CastShadow = false;
    }
}

/// <summary>Turns its object about its forward axis (the stage's rays).</summary>
public sealed class StageSpin : Behaviour
{
    public float DegreesPerSecond = 10f;
    protected override void Update() => Transform.Rotate(new Vector3(0, 0, DegreesPerSecond * Time.UnscaledDeltaTime));
}
