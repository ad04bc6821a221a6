using System.Collections;
using System.Globalization;
using System.Numerics;
using Quorvel.Engine;

/// <summary>
/// A health bar of the finales: a fill image and a number. Changes slide the fill over
/// 1 / <see cref="moveSpeed"/> seconds; the number never reads below 0.
/// </summary>
public sealed class Hpbar : Behaviour
{
    public int MaxHp, CurrHp;
    /// <summary>Image whose fill shows the ratio.</summary>
    public Image? HpSlider;
    public Text? HpTxt;
    public float currValue = 1f, startV = 1f, endV = 1f, moveTime = 1f;
    public float moveSpeed = 2f;

    public void InitHp(int v)
    {
        CurrHp = MaxHp = v;
        currValue = startV = endV = 1f;
        if (HpSlider != null) HpSlider.FillAmount = 1f;
        if (HpTxt != null) HpTxt.Value = v.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Changes the health by <paramref name="v"/> (negative for damage).</summary>
    public void UpdateHp(int v) => SetHp(CurrHp + v);

    /// <summary>Sets the health to <paramref name="v"/>.</summary>
    public void UpdateHp1(int v) => SetHp(v);

    void SetHp(int value)
    {
        CurrHp = value;
        if (HpTxt != null) HpTxt.Value = CurrHp <= 0 ? "0" : CurrHp.ToString(CultureInfo.InvariantCulture);
        if (CurrHp < 0) CurrHp = 0;
        startV = currValue;
        endV = MaxHp > 0 ? (float)CurrHp / MaxHp : 0f;
        moveTime = 0f;
    }

    protected override void Update()
    {
        moveTime += Time.DeltaTime * moveSpeed;
        currValue = startV + (endV - startV) * MathUtil.Clamp01(moveTime);
        if (HpSlider != null) HpSlider.FillAmount = currValue;
    }
}

/// <summary>
/// Coins (or any icons) flying from a point to a target: released over <see cref="generateTime"/>,
/// bursting out around the start, then speeding up towards the target. Points are canvas points
/// (x, y in canvas units) for interface coins, world points for scene coins. Coins are pooled
/// per type. If the effect is switched off or destroyed mid-flight, the remaining coins land at
/// once, so whatever a flight pays on its last coin is never lost.
/// </summary>
public sealed class ResEffect : Behaviour
{
    public float generateTime = 1f;
    /// <summary>Spread around the start, in percent of the flight's distance.</summary>
    public float explosionRadius = 20f;
    /// <summary>Units per second at full speed (coins start at a tenth of it).</summary>
    public float moveSpeed = 20f;
    public float rotateSpeed = 3f;
    public List<SceneObject> ResTemplates = new();
    public Transform? poolRoot;
    /// <summary>Idle coins by type.</summary>
    public Dictionary<int, List<Coin>> objectPool = new();

    public sealed class Coin
    {
        public int type;
        /// <summary>Progress of the flight, 0 to 1.</summary>
        public float mMoveTime;
        public Transform mTransform = null!;
        /// <summary>Degrees per second about each axis.</summary>
        public Vector3 rotateSpeed;
        /// <summary>Where the coin bursts to around the start.</summary>
        public Vector3 offset;
    }

    sealed class Flight
    {
        public int type, count, released, arrived;
        public Vector3 start, target;
        public float T, interval, radius, clock;
        public Action<int, int>? onFinish;
        public readonly List<Coin> flying = new();
        public bool done;
    }

    readonly List<Flight> flights = new();

    /// <summary>Coins created so far (the pool's growth; tests read it).</summary>
    public int CreatedCoins { get; private set; }
    /// <summary>True while a flight cut short by switching the effect off reports its last coins.</summary>
    public bool IsFinishingEarly { get; private set; }
    public int FlightsInProgress => flights.Count;

    /// <summary>Uses <paramref name="pool"/> as the coins' parent and copies the templates (which are hidden). Without a pool the effect stays unusable.</summary>
    public void Init(SceneObject? pool, List<SceneObject> templates)
    {
        if (pool == null) return;
        pool.SetActive(true);
        poolRoot = pool.Transform;
        objectPool = new Dictionary<int, List<Coin>>();
        ResTemplates = new List<SceneObject>(templates);
        foreach (var t in ResTemplates) t?.SetActive(false);
    }

    /// <summary>
    /// Flies <paramref name="count"/> coins of <paramref name="type"/> from <paramref name="start"/> to
    /// <paramref name="target"/>; <paramref name="onFinish"/> gets (coins arrived so far, count) at each arrival.
    /// A flight that cannot run (no pool, unknown type, nothing to fly) reports its end at once.
    /// </summary>
    public void Play(int type, Vector3 start, Vector3 target, int count, Action<int, int>? onFinish)
    {
        if (poolRoot == null || type < 0 || type >= ResTemplates.Count || ResTemplates[type] == null || count <= 0 || !SceneObject.ActiveInHierarchy)
        {
            if (count > 0 && (poolRoot == null || type < 0 || type >= ResTemplates.Count))
                Runtime.Log.Error($"coin flight of type {type} cannot run on '{Name}'; its end is reported at once");
            int n = Math.Max(count, 0);
            onFinish?.Invoke(n, n);
            return;
        }
        float d = Vector3.Distance(start, target);
        var f = new Flight
        {
            type = type, count = count, start = start, target = target, onFinish = onFinish,
            T = MathF.Max(d / MathF.Max(moveSpeed, 1e-4f), 1e-3f),
            interval = generateTime / count,
            radius = d * explosionRadius / 100f,
        };
        flights.Add(f);
        StartCoroutine(Fly(f));
    }

    IEnumerator Fly(Flight f)
    {
        while (!f.done)
        {
            float dt = Time.DeltaTime;
            Release(f, dt);
            Move(f, dt);
            if (f.released >= f.count && f.flying.Count == 0) { End(f); yield break; }
            yield return null;
        }
    }

    void Release(Flight f, float dt)
    {
        if (f.interval <= 0f)
        {
            while (f.released < f.count) Launch(f);
            return;
        }
        f.clock += dt;
        int thisFrame = 0;
        while (MathF.Ceiling(f.clock / f.interval) > thisFrame && f.released < f.count)
        {
            Launch(f);
            thisFrame++;
            f.clock -= f.interval;
        }
    }

    void Launch(Flight f)
    {
        var c = Take(f.type, f.start);
        c.mMoveTime = 0f;
        c.offset = RandomInUnitBall() * f.radius;
        c.mTransform.LocalScale = Vector3.One;
        Place(c.mTransform, f.start);
        c.mTransform.SceneObject.SetActive(true);
        c.mTransform.SetAsLastSibling();
        f.flying.Add(c);
        f.released++;
    }

    void Move(Flight f, float dt)
    {
        var lift = new Vector3(0, 0, -2);
        var b = f.target + lift;
        for (int i = f.flying.Count - 1; i >= 0; i--)
        {
            var c = f.flying[i];
            var a = Vector3.Lerp(f.start, f.start + c.offset, MathUtil.Clamp01(5f * c.mMoveTime)) + lift;
            Place(c.mTransform, Vector3.Lerp(a, b, c.mMoveTime));
            c.mTransform.Rotate(c.rotateSpeed * dt);
            c.mMoveTime += (0.1f + 0.9f * c.mMoveTime) * (1f / f.T) * dt;
            if (c.mMoveTime >= 1f)
            {
                Recycle(c);
                f.flying.RemoveAt(i);
                f.arrived++;
                f.onFinish?.Invoke(f.arrived, f.count);
            }
        }
    }

    void End(Flight f)
    {
        f.done = true;
        flights.Remove(f);
    }

    Coin Take(int type, Vector3 start)
    {
        if (objectPool.TryGetValue(type, out var idle) && idle.Count > 0)
        {
            var c = idle[^1];
            idle.RemoveAt(idle.Count - 1);
            return c;
        }
        var copy = SceneObject.Instantiate(ResTemplates[type], poolRoot);
        copy.SetActive(false);
        CreatedCoins++;
        var coin = new Coin { type = type, mTransform = copy.Transform };
        copy.Transform.LocalRotation = RandomRotation();
        coin.rotateSpeed = new Vector3(Rand.Range(0f, 360f), Rand.Range(0f, 360f), Rand.Range(0f, 360f)) * rotateSpeed;
        Place(copy.Transform, start);
        return coin;
    }

    void Recycle(Coin c)
    {
        c.mMoveTime = 0f;
        var rect = c.mTransform.SceneObject.GetComponent<RectTransform>();
        if (rect != null) rect.AnchoredPosition = Vector2.Zero; else c.mTransform.LocalPosition = Vector3.Zero;
        c.mTransform.SceneObject.SetActive(false);
        if (!objectPool.TryGetValue(c.type, out var idle)) objectPool[c.type] = idle = new List<Coin>();
        idle.Add(c);
    }

    /// <summary>Interface coins go to a canvas point (measured from the pool's top-left corner); scene coins to a world point.</summary>
    void Place(Transform t, Vector3 p)
    {
        var rect = t.SceneObject.GetComponent<RectTransform>();
        if (rect == null) { t.Position = p; return; }
        var parent = poolRoot?.SceneObject.GetComponent<RectTransform>();
        var origin = parent?.CanvasRect.pos ?? Vector2.Zero;
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(p.X, p.Y) - origin;
    }

    static Vector3 RandomInUnitBall()
    {
        for (int i = 0; i < 32; i++)
        {
            var v = new Vector3(Rand.Range(-1f, 1f), Rand.Range(-1f, 1f), Rand.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
        return Vector3.Zero;
    }

    /// <summary>A rotation drawn uniformly from all rotations.</summary>
    static Quaternion RandomRotation()
    {
        float u1 = Rand.Value, u2 = Rand.Range(0f, 2f * MathF.PI), u3 = Rand.Range(0f, 2f * MathF.PI);
        float a = MathF.Sqrt(1 - u1), b = MathF.Sqrt(u1);
        return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
    }

    protected override void OnDisable()
    {
        // Switched off or destroyed mid-flight: every coin still out lands now.
        if (flights.Count == 0) return;
        var pending = flights.ToArray();
        flights.Clear();
        IsFinishingEarly = true;
        try
        {
            foreach (var f in pending)
            {
                if (f.done) continue;
                f.done = true;
                foreach (var c in f.flying) Recycle(c);
                f.flying.Clear();
                f.released = f.count;
                if (f.arrived < f.count)
                {
                    f.arrived = f.count;
                    try { f.onFinish?.Invoke(f.count, f.count); }
                    catch (Exception e) { Runtime.Log.Error($"coin flight end failed: {e.Message}"); }
                }
            }
        }
        finally { IsFinishingEarly = false; }
    }
}

/// <summary>Pops a panel in (scale 0 to 1) and out (1 to 0, then hidden). Runs on real time, so it works while the game is paused.</summary>
public sealed class UIEffect : Behaviour
{
    public Ease ShowanimationCurve = Ease.OutBack;
    public Ease CloseAnimationCurve = Ease.InBack;
    public float Showtime = 0.75f;
    public float Closetime = 0.5f;

    public void Show(Action? callback = null)
    {
        Tweens.Kill(Transform);
        Transform.LocalScale = Vector3.Zero;
        Tweens.Scale(Transform, Vector3.One, Showtime).SetEase(ShowanimationCurve).SetUpdate(true)
            .OnComplete(() => callback?.Invoke());
    }

    public void Clsoe(Action? callback = null)
    {
        Tweens.Kill(Transform);
        Transform.LocalScale = Vector3.One;
        Tweens.Scale(Transform, Vector3.Zero, Closetime).SetEase(CloseAnimationCurve).SetUpdate(true)
            .OnComplete(() =>
            {
                SceneObject.SetActive(false);
                Transform.LocalScale = Vector3.One;
                callback?.Invoke();
            });
    }

    public void SetActive(bool on, Action? callback = null)
    {
        if (on)
        {
            SceneObject.SetActive(true);
            Show(callback);
        }
        else Clsoe(callback);
    }

    /// <summary>Pops <paramref name="panel"/> in through its effect, or simply shows it when it has none.</summary>
    public static void Open(SceneObject panel, Action? callback = null)
    {
        var fx = panel.GetComponent<UIEffect>();
        if (fx != null) fx.SetActive(true, callback);
        else { panel.SetActive(true); callback?.Invoke(); }
    }

    /// <summary>Pops <paramref name="panel"/> out through its effect, or simply hides it.</summary>
    public static void Close(SceneObject panel, Action? callback = null)
    {
        var fx = panel.GetComponent<UIEffect>();
        if (fx != null && panel.ActiveInHierarchy) fx.SetActive(false, callback);
        else { Tweens.Kill(panel.Transform); panel.SetActive(false); callback?.Invoke(); }
    }
}

/// <summary>Keeps an interface element over a scene object. Derived labels fill in <see cref="UpdateUI"/>.</summary>
public class TargetPos : MessageSystemBehaviour
{
    public Camera? mianCamera;
    public Canvas? mainCanvas;
    /// <summary>The scene object to follow; nothing moves while it is absent.</summary>
    public Transform? Build;

    protected override void LateUpdate()
    {
        if (Build != null && !Build.SceneObject.IsDestroyed)
        {
            var p = Util.WorldPostionToRecttransform(mianCamera, null, mainCanvas, Build.Position);
            SceneObject.GetComponent<RectTransform>()?.SetCanvasPosition(p);
        }
        UpdateUI();
    }

    public virtual void UpdateUI() { }
}

/// <summary>The tip shown when gold is short: visible for 2 seconds, a second request while visible is ignored.</summary>
public sealed class Tips : MessageSystemBehaviour
{
    public float showSeconds = 2f;

    protected override void Awake()
    {
        RegisterEvent(MessageSystemEvents.UI.ShowTips, ShowTips);
        SceneObject.SetActive(false);
    }

    void ShowTips(EventMessage? msg)
    {
        if (SceneObject.ActiveSelf || SceneObject.IsDestroyed) return;
        SceneObject.SetActive(true);
        if (!SceneObject.ActiveInHierarchy) { SceneObject.SetActive(false); return; }
        Tweens.Kill(Transform);
        Transform.LocalScale = Vector3.One;
        Tweens.PunchScale(Transform, 0.18f, 0.3f).SetUpdate(true);
        StartCoroutine(CoroutineHelper.CoroutineDelay(showSeconds, () => SceneObject.SetActive(false)));
    }
}

namespace Tovanek
{
    /// <summary>A short message over every screen; one instance, kept across scene loads. Overlapping toasts keep it up until the last expires.</summary>
    public sealed class ToastCanvas : Behaviour
    {
        public static ToastCanvas? Instance { get; private set; }
        public SceneObject? Toast;
        public Text? ToastText;
        public int ShowCounter;

        protected override void Awake()
        {
            SceneObject.DontDestroyOnLoad(SceneObject);
            Instance = this;
        }

        protected override void OnDestroy()
        {
            if (Instance == this) Instance = null;
        }

        /// <summary>Shows <paramref name="str"/> for <paramref name="time"/> seconds of game time.</summary>
        public void Show(string str, float time)
        {
            if (ToastText != null) ToastText.Value = str;
            Toast?.SetActive(true);
            ShowCounter++;
            StartCoroutine(CoroutineHelper.CoroutineDelay(time, Expire));
        }

        void Expire()
        {
            ShowCounter = Math.Max(0, ShowCounter - 1);
            if (ShowCounter == 0) Toast?.SetActive(false);
        }

        /// <summary>The toast's own canvas (kept across loads), built once.</summary>
        public static ToastCanvas Ensure()
        {
            if (Instance != null && !Instance.IsDestroyed) return Instance;
            var canvas = UiFactory.Canvas("ToastCanvas", 90);
            var box = UiFactory.Image("Toast", canvas.Transform, UiFactory.PanelDark, new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(860, 120));
            box.CornerRadius = 60;
            box.Shadow = true;
            box.RaycastTarget = false;
            var text = UiFactory.Label("ToastText", box.Transform, "", 52, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 100));
            box.SceneObject.SetActive(false);
            var t = canvas.AddComponent<ToastCanvas>();
            t.Toast = box.SceneObject;
            t.ToastText = text;
            return t;
        }
    }
}

/// <summary>A frame-rate overlay: the frames of the last second of real time, in a black box.</summary>
public sealed class DrawFps : Behaviour
{
    public static DrawFps? Instance { get; private set; }
    public float updateInterval = 1f;
    public bool show = true;
    public float fps;
    public string line = "";
    public Text? label;
    public Image? box;
    int frames;
    double lastMeasure;

    protected override void Awake()
    {
        Instance = this;
        lastMeasure = Time.RealTimeSinceStartup;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        frames++;
        double now = Runtime.Time.RealTimeD;
        if (now - lastMeasure > updateInterval)
        {
            fps = (float)(frames / (now - lastMeasure));
            frames = 0;
            lastMeasure = now;
            if (show)
            {
                line = "FPS:        " + fps.ToString("F0", CultureInfo.InvariantCulture);
                if (label != null) label.Value = line;
            }
        }
        if (box != null && box.SceneObject.ActiveSelf != show) box.SceneObject.SetActive(show);
    }

    /// <summary>The overlay in the top-left corner of <paramref name="parent"/> (a canvas).</summary>
    public static DrawFps Create(Transform parent)
    {
        var holder = UiFactory.Node("DrawFps", parent);
        UiFactory.RectOf(holder).Stretch();
        var box = UiFactory.Image("FpsBox", holder.Transform, Color.Black, Vector2.Zero, new Vector2(150, 30), new Vector2(300, 60));
        box.CornerRadius = 0;
        box.RaycastTarget = false;
        var text = UiFactory.Label("FpsText", box.Transform, "", 40, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(290, 56));
        text.Outline = null;
        text.Shadow = false;
        text.Align = TextAlign.Left;
        var d = holder.AddComponent<DrawFps>();
        d.label = text;
        d.box = box;
        return d;
    }
}
