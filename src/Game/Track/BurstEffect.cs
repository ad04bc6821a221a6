using System.Numerics;

namespace Quorvel.Game.Track;

/// <summary>
/// A small particle burst made of child objects that share one mesh and one material (so a burst
/// draws as one instanced batch): the bits fly out from the object, fall with gravity, turn and shrink,
/// then hide. Plays when enabled (or on <see cref="Play"/>); a looping burst keeps going while enabled.
/// Used for the track's sparkles and puffs and for the runner's hurt, coin, smoke and splinter bursts.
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
    /// <summary>Speed straight up added to every bit after the rest, units per second.</summary>
    public float UpSpeed;
    /// <summary>Flattens the burst along y (1 = round, 0 = a flat ring).</summary>
    public float Vertical = 1f;
    public float Gravity;
    public float StartSize = 0.25f, EndSize;
    /// <summary>Degrees per second each bit turns.</summary>
    public float Spin = 180f;
    /// <summary>Radius of the circle the bits start on (0: all from the centre).</summary>
    public float StartRadius;
    /// <summary>How far out each bit starts along its own random direction (a small puff instead of a point).</summary>
    public float StartSpread;
    public bool PlayOnEnable = true;
    public bool Loop;
    /// <summary>Seconds between the waves of a looping burst (0: the lifetime).</summary>
    public float LoopInterval;
    /// <summary>The object hides itself once a single burst is over (pooled effects).</summary>
    public bool DeactivateWhenDone;
    /// <summary>The bits fly in the world: the effect leaves its parent at Start, so a moving parent does not drag them.</summary>
    public bool WorldSpace;
    /// <summary>Non-zero: the effect draws from its own random numbers with this seed instead of the shared ones.</summary>
    public int Seed;
    public Mesh? ParticleMesh;

    /// <summary>The bits, made when the effect first wakes (copies keep the copied bits).</summary>
    public Transform[]? Bits;
    Material? material;
    Vector3[] velocity = Array.Empty<Vector3>();
    float[] age = Array.Empty<float>();
    float clock, nextWave;
    bool playing;
    Random? rng;

    public bool IsPlaying => playing;

    /// <summary>The bits' material (gold when none is set); a change reaches the bits already made.</summary>
    public Material? Material
    {
        get => material;
        set
        {
            material = value;
            if (Bits == null) return;
            foreach (var b in Bits)
                if (b != null && b.SceneObject.GetComponent<MeshRenderer>() is { } r) r.Material = value ?? TrackLook.Gold;
        }
    }

    protected override void Awake()
    {
        rng = Seed != 0 ? new Random(Seed) : null;
        Build();
    }

    // Leaving the parent waits for Start: an object must not leave its parent while the parent is being switched on.
    protected override void Start()
    {
        if (WorldSpace && Transform.Parent != null) Transform.SetParent(null, true);
    }

    void Build()
    {
        if (Bits != null && Bits.Length == Count) { Prepare(); return; }
        Bits = new Transform[Count];
        for (int i = 0; i < Count; i++)
        {
            var o = new SceneObject("Bit", Transform);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = ParticleMesh ?? MeshFactory.LowSphere;
            r.Material = material ?? TrackLook.Gold;
            r.CastShadow = false;
            o.SetActive(false);
            Bits[i] = o.Transform;
        }
        Prepare();
    }

    void Prepare()
    {
        if (velocity.Length == Count && age.Length == Count) return;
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

    /// <summary>Starts a fresh burst from the object's position (the bits are made now if the effect has not woken yet).</summary>
    public void Play()
    {
        if (IsDestroyed) return;
        if (Bits == null || Bits.Length != Count || velocity.Length != Count) Build();
        clock = 0;
        nextWave = LoopInterval > 0 ? LoopInterval : Lifetime;
        playing = true;
        for (int i = 0; i < Bits!.Length; i++) Launch(i);
    }

    public void Stop()
    {
        playing = false;
        HideAll();
    }

    float Range(float min, float max) => rng == null ? Rand.Range(min, max) : min + (float)rng.NextDouble() * (max - min);

    void Launch(int i)
    {
        var b = Bits![i];
        var dir = new Vector3(Range(-1f, 1f), Range(-1f, 1f) * Vertical, Range(-1f, 1f));
        if (dir.LengthSquared() < 1e-4f) dir = Vector3.UnitY;
        var own = Vector3.Normalize(dir);
        dir = Vector3.Normalize(own + Bias);
        if (float.IsNaN(dir.X)) dir = Vector3.UnitY;
        var start = own * StartSpread;
        if (StartRadius > 0)
        {
            float a = i / (float)Math.Max(1, Bits.Length) * MathF.PI * 2;
            start += new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * StartRadius;
        }
        velocity[i] = dir * Speed * (1 + Range(-SpeedJitter, SpeedJitter)) + Vector3.UnitY * UpSpeed;
        age[i] = 0;
        b.LocalPosition = start;
        b.LocalScale = new Vector3(StartSize);
        b.LocalRotation = MathUtil.FromEuler(Range(0f, 360f), Range(0f, 360f), 0);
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

    static readonly RunLocal<TrackEffects?> instanceSlot = new();
    static TrackEffects? instance { get => instanceSlot.Value!; set => instanceSlot.Value = value; }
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
