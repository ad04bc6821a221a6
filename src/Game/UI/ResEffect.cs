using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Quorvel.Game.UI;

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
