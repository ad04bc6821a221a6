using System.Numerics;

namespace Quorvel.Game.UI;

/// <summary>
/// The key counter: a key picked up on the track flies from where it lay into the next of three
/// slots at the top of the screen and is saved 0.5 s after it lands. Keys picked up while one is
/// still flying wait their turn, so every key is counted (at most three are held); keys still on
/// their way when the scene goes away are saved then.
/// </summary>
public sealed class GetKeyUI : MessageSystemBehaviour
{
    /// <summary>The key of each slot (shown when the slot holds one).</summary>
    public List<Image> Keys = new();
    public Camera? mainCamera;
    public Canvas? mainCanvas;
    public Image? FlyKey;
    public float FlyTime = 0.7f;
    /// <summary>Seconds a landed key rests before it counts.</summary>
    public float RestTime = 0.5f;
    /// <summary>The slot the key flies to.</summary>
    public Image? end;
    public Vector2 _start;
    public float _currflyTime;
    public bool onFly;
    /// <summary>The panel with the slots, shown while a key flies.</summary>
    public SceneObject? KeyPanel;

    readonly Queue<Vector3> waiting = new();
    bool landed;

    /// <summary>Keys on their way (flying or waiting), not yet saved.</summary>
    public int KeysOnTheWay => (onFly ? 1 : 0) + waiting.Count;

    protected override void Awake()
    {
        RegisterEvent(MessageSystemEvents.Game.GetChestKey, m => GetKey(m?.param is Vector3 v ? v : Vector3.Zero));
        FlyKey?.SceneObject.SetActive(false);
        KeyPanel?.SetActive(false);
    }

    /// <summary>A key picked up at world position <paramref name="position"/>.</summary>
    public void GetKey(Vector3 position)
    {
        if (PlayerData.Instance.ChestKey + KeysOnTheWay >= 3) return;
        if (onFly) { waiting.Enqueue(position); return; }
        StartFlight(position);
    }

    void StartFlight(Vector3 position)
    {
        int held = PlayerData.Instance.ChestKey;
        if (held >= 3 || Keys.Count == 0) { onFly = false; return; }
        KeyPanel?.SetActive(true);
        for (int i = 0; i < Keys.Count; i++) Keys[i]?.SceneObject.SetActive(i < held);
        end = Keys[Math.Min(held, Keys.Count - 1)];
        _start = Util.WorldPositionToRectTransform(mainCamera ?? Camera.Main, null, mainCanvas, position);
        if (FlyKey != null)
        {
            FlyKey.SceneObject.SetActive(true);
            FlyKey.Rect.SetCanvasPosition(_start);
            FlyKey.Transform.LocalScale = new Vector3(1.4f);
        }
        _currflyTime = 0f;
        landed = false;
        onFly = true;
        SoundManager.Play("Pop", 0.7f);
    }

    protected override void Update()
    {
        if (!onFly) return;
        _currflyTime += Time.DeltaTime;
        float k = FlyTime > 0f ? MathUtil.Clamp01(_currflyTime / FlyTime) : 1f;
        if (FlyKey != null && end != null)
        {
            var target = end.Rect.Center;
            FlyKey.Rect.SetCanvasPosition(Vector2.Lerp(_start, target, Easing.Apply(Ease.InOutQuad, k)));
            FlyKey.Transform.LocalScale = new Vector3(1.4f - 0.4f * k);
        }
        if (!landed && _currflyTime > FlyTime)
        {
            landed = true;
            FlyKey?.SceneObject.SetActive(false);
            if (end != null)
            {
                end.SceneObject.SetActive(true);
                Tweens.PunchScale(end.Transform, 0.35f, 0.3f);
            }
            SoundManager.Play("Coin", 0.6f);
        }
        if (_currflyTime > FlyTime + RestTime) Count();
    }

    /// <summary>The flying key counts; the next waiting key starts, or the panel hides.</summary>
    void Count()
    {
        onFly = false;
        var pd = PlayerData.Instance;
        if (pd.ChestKey < 3) pd.ChestKey = pd.ChestKey + 1;
        if (waiting.Count > 0 && pd.ChestKey < 3) { StartFlight(waiting.Dequeue()); return; }
        waiting.Clear();
        FlyKey?.SceneObject.SetActive(false);
        KeyPanel?.SetActive(false);
    }

    protected override void OnDisable()
    {
        // The scene goes away (or the counter is switched off) with keys on their way: they are saved now.
        int due = KeysOnTheWay;
        onFly = false;
        waiting.Clear();
        if (due == 0) return;
        var pd = PlayerData.Instance;
        int keys = Math.Min(3, pd.ChestKey + due);
        if (keys != pd.ChestKey) pd.ChestKey = keys;
    }

    // ---- the look ----

    /// <summary>The key slots at the top of <paramref name="parent"/> (a canvas) and the flying key.</summary>
    public static GetKeyUI Build(Transform parent, Canvas? canvas = null)
    {
        var holder = UiFactory.Node("GetKeyUI", parent);
        UiFactory.RectOf(holder).Stretch();
        var panel = UiFactory.Pill("KeyPanel", holder.Transform, Color.Hex(0x1E2A44, 0.78f), new Vector2(0.5f, 0f), new Vector2(0, 330), new Vector2(400, 120));
        panel.OutlineColor = UiFactory.Gold;
        panel.OutlineWidth = 5;
        panel.Shadow = true;
        var keys = new List<Image>();
        for (int i = 0; i < 3; i++)
        {
            var slot = UiFactory.Icon("KeySlot" + i, panel.Transform, "key", new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 115, 0), 96, Color.Hex(0x000000, 0.35f));
            keys.Add(UiFactory.Icon("Key" + i, slot.Transform, "key", new Vector2(0.5f, 0.5f), Vector2.Zero, 96));
        }
        var fly = UiFactory.Icon("FlyKey", holder.Transform, "key", new Vector2(0.5f, 0.5f), Vector2.Zero, 110);
        fly.Shadow = true;
        var ui = new GetKeyUI
        {
            Keys = keys,
            FlyKey = fly,
            KeyPanel = panel.SceneObject,
            mainCanvas = canvas ?? parent.SceneObject.GetComponentInParent<Canvas>(),
        };
        holder.Attach(ui);
        return ui;
    }
}
