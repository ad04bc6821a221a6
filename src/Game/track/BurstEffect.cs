using System.Numerics;
using Quorvel.Engine;

/// <summary>
/// A small particle burst made of child objects that share one mesh and one material (so a burst
/// draws as one instanced batch): the bits fly out from the object, fall with gravity, turn and shrink,
/// then hide. Plays when enabled (or on <see cref="Play"/>); a looping burst keeps going while enabled.
/// </summary>
public sealed class BurstEffect : Behaviour
{
    public int Count = 10;
    public float Lifetime = 0.6f;
    /// <summary>Start speed of a bit, units per second, and how much it varies (0..1).</summary>
    public float Speed = 4f;
    public float SpeedJitter = 0.5f;
    /// <summary>Added to every bit's direction before it is normalised (up = fountain, zero = sphere).</summary>
    public Vector3 Bias = new(0, 0.6f, 0);
    /// <summary>Flattens the burst along y (1 = round, 0 = a flat ring).</summary>
    public float Vertical = 1f;
    public float Gravity;
    public float StartSize = 0.25f, EndSize;
    /// <summary>Degrees per second each bit turns.</summary>
    public float Spin = 180f;
    /// <summary>Radius of the circle the bits start on (0: all from the centre).</summary>
    public float StartRadius;
    public bool PlayOnEnable = true;
    public bool Loop;
    /// <summary>Seconds between the waves of a looping burst (0: the lifetime).</summary>
    public float LoopInterval;
    /// <summary>The object hides itself once a single burst is over (pooled effects).</summary>
    public bool DeactivateWhenDone;
    public Mesh? ParticleMesh;
    public Material? ParticleMaterial;

    /// <summary>The bits, made when the effect first wakes (copies keep the copied bits).</summary>
    public Transform[]? Bits;
    Vector3[] velocity = Array.Empty<Vector3>();
    float[] age = Array.Empty<float>();
    float clock, nextWave;
    bool playing;

    public bool IsPlaying => playing;

    protected override void Awake()
    {
        if (Bits != null && Bits.Length == Count) { Prepare(); return; }
        Bits = new Transform[Count];
        for (int i = 0; i < Count; i++)
        {
            var o = new SceneObject("Bit", Transform);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = ParticleMesh ?? MeshFactory.LowSphere;
            r.Material = ParticleMaterial ?? TrackLook.Gold;
            r.CastShadow = false;
            o.SetActive(false);
            Bits[i] = o.Transform;
        }
        Prepare();
    }

    void Prepare()
    {
        velocity = new Vector3[Count];
        age = new float[Count];
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable()
    {
        playing = false;
        HideAll();
    }

    /// <summary>Starts a fresh burst from the object's position.</summary>
    public void Play()
    {
        if (Bits == null) return;
        clock = 0;
        nextWave = LoopInterval > 0 ? LoopInterval : Lifetime;
        playing = true;
        for (int i = 0; i < Bits.Length; i++) Launch(i);
    }

    public void Stop()
    {
        playing = false;
        HideAll();
    }

    void Launch(int i)
    {
        var b = Bits![i];
        var dir = new Vector3(Rand.Range(-1f, 1f), Rand.Range(-1f, 1f) * Vertical, Rand.Range(-1f, 1f));
        if (dir.LengthSquared() < 1e-4f) dir = Vector3.UnitY;
        dir = Vector3.Normalize(Vector3.Normalize(dir) + Bias);
        if (float.IsNaN(dir.X)) dir = Vector3.UnitY;
        var start = Vector3.Zero;
        if (StartRadius > 0)
        {
            float a = i / (float)Math.Max(1, Bits.Length) * MathF.PI * 2;
            start = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * StartRadius;
        }
        velocity[i] = dir * Speed * (1 + Rand.Range(-SpeedJitter, SpeedJitter));
        age[i] = 0;
        b.LocalPosition = start;
        b.LocalScale = new Vector3(StartSize);
        b.LocalRotation = MathUtil.FromEuler(Rand.Range(0f, 360f), Rand.Range(0f, 360f), 0);
        b.SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        if (!playing || Bits == null) return;
        float dt = Time.DeltaTime;
        clock += dt;
        bool any = false;
        for (int i = 0; i < Bits.Length; i++)
        {
            var b = Bits[i];
            if (!b.SceneObject.ActiveSelf) continue;
            age[i] += dt;
            float k = age[i] / Lifetime;
            if (k >= 1) { b.SceneObject.SetActive(false); continue; }
            any = true;
            velocity[i].Y -= Gravity * dt;
            b.LocalPosition += velocity[i] * dt;
            float s = StartSize + (EndSize - StartSize) * k;
            b.LocalScale = new Vector3(s);
            if (Spin != 0) b.Rotate(new Vector3(Spin * dt, Spin * 0.7f * dt, 0));
        }
        if (Loop)
        {
            if (clock >= nextWave)
            {
                nextWave += LoopInterval > 0 ? LoopInterval : Lifetime;
                for (int i = 0; i < Bits.Length; i++) if (!Bits[i].SceneObject.ActiveSelf) Launch(i);
            }
            return;
        }
        if (!any)
        {
            playing = false;
            if (DeactivateWhenDone) SceneObject.SetActive(false);
        }
    }

    void HideAll()
    {
        if (Bits == null) return;
        foreach (var b in Bits) if (b != null && !b.SceneObject.IsDestroyed) b.SceneObject.SetActive(false);
    }
}

/// <summary>
/// The short effects of the track, made in code and recycled: a pool per kind lives on one object of
/// the game scene and goes with it. <see cref="Play"/> takes a free copy (or makes one) and starts it.
/// </summary>
public sealed class TrackEffects : Behaviour
{
    public const string CoinSparkle = "Effects/CoinSparkle";
    public const string ChangePuff = "Effects/ChangePuff";
    public const string Glow = "Effects/Glow";
    public const string PadFlash = "Effects/PadFlash";
    public const string KeySparkle = "Effects/KeySparkle";
    public const string DoorGood = "Effects/DoorGood";
    public const string DoorBad = "Effects/DoorBad";
    public const string PickupSparkle = "Effects/PickupSparkle";
    /// <summary>"Effects/ElementBurst/" and the element number.</summary>
    public const string ElementBurstPrefix = "Effects/ElementBurst/";

    static TrackEffects? instance;
    readonly Dictionary<string, List<BurstEffect>> pools = new(StringComparer.Ordinal);

    /// <summary>The scene's effect pool, made on first use.</summary>
    public static TrackEffects Instance
    {
        get
        {
            if (instance == null || instance.IsDestroyed || instance.Runtime != Runtime.Current)
                instance = new SceneObject("TrackEffects").AddComponent<TrackEffects>();
            return instance;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Plays the effect template <paramref name="path"/> at a world position; null if there is no such template.</summary>
    public static BurstEffect? Play(string path, Vector3 position) => Instance.PlayAt(path, position);

    public static BurstEffect? PlayElementBurst(DressElementEnum e, Vector3 position) =>
        Play(ElementBurstPrefix + TrackLook.Index(e), position);

    BurstEffect? PlayAt(string path, Vector3 position)
    {
        if (!pools.TryGetValue(path, out var pool)) pools[path] = pool = new List<BurstEffect>();
        BurstEffect? fx = null;
        for (int i = 0; i < pool.Count; i++)
            if (!pool[i].IsDestroyed && !pool[i].SceneObject.ActiveSelf) { fx = pool[i]; break; }
        if (fx == null)
        {
            var o = Runtime.Templates.Instantiate(path, Transform);
            if (o == null) return null;
            fx = o.GetComponent<BurstEffect>();
            if (fx == null) { SceneObject.Destroy(o); return null; }
            fx.DeactivateWhenDone = true;
            fx.Loop = false;
            pool.Add(fx);
            o.SetActive(false);
        }
        fx.Transform.Position = position;
        fx.SceneObject.SetActive(true);
        if (!fx.PlayOnEnable) fx.Play();
        return fx;
    }

    /// <summary>Copies of <paramref name="path"/> made so far (tests).</summary>
    public int PoolSize(string path) => pools.TryGetValue(path, out var p) ? p.Count : 0;
}
