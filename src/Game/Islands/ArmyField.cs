using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quorvel.Game.Islands;

/// <summary>What a body of the army field hears about its contacts: phase 0 enter, 1 stay (every step), 2 exit.</summary>
public interface IArmyContact
{
    void OnArmyContact(ArmyBody self, ArmyBody other, int phase);
}

/// <summary>A volume the army field tests its bodies against every step (stairs, reward walls).</summary>
public interface IArmyZone
{
    /// <summary>Whether a body standing at <paramref name="feet"/> is inside.</summary>
    bool Contains(Vector3 feet);
    /// <summary>Called every step a zone-testing body is inside.</summary>
    void Touch(ArmyBody body);
}

/// <summary>
/// One fighter in the army field: an upright disc on the ground (its transform's position at its feet).
/// Dynamic bodies are pushed out of each other and drift with their knock-back; kinematic ones only
/// push and are moved by their owner (or their parent).
/// </summary>
public sealed class ArmyBody
{
    public Transform Transform;
    public IArmyContact? Owner;
    public float Radius = 0.24f;
    /// <summary>Bodies of the same camp push each other but never report a contact.</summary>
    public int Camp;
    public bool Kinematic;
    /// <summary>Tested against the zones every step (soldiers of the pyramid).</summary>
    public bool TestZones;
    /// <summary>Knock-back drift on the ground, units per second; fades quickly.</summary>
    public Vector2 Knock;
    /// <summary>Heavier bodies give way less when two dynamic bodies overlap.</summary>
    public float Mass = 1f;
    internal int Id = -1, Slot = -1;

    public ArmyBody(Transform transform, IArmyContact? owner) { Transform = transform; Owner = owner; }
    public bool InField => Slot >= 0;
}

/// <summary>
/// The contact world of the armies: soldiers are discs on the ground, found through a spatial hash each
/// fixed step, pushed apart, and told when a body of another camp begins to touch them, on every step
/// it goes on touching, and when it lets go. It stands apart from the rigid-body world: a brawl of 242
/// soldiers costs a few tens of microseconds a step and allocates nothing once its arrays have grown.
/// Overlapping centres are parted along a fixed direction (never a division by a zero distance).
/// </summary>
public sealed class ArmyField : Behaviour
{
    static readonly ConditionalWeakTable<Runtime, ArmyField> fields = new();

    /// <summary>Extra distance at which touching bodies still count as touching (so pressing fighters stay in contact).</summary>
    public const float Skin = 0.04f;
    /// <summary>Share of an overlap removed per step.</summary>
    public const float Push = 0.8f;
    /// <summary>How fast knock-back fades, per second.</summary>
    public const float KnockDamping = 9f;
    const float CellSize = 0.7f;
    const int Buckets = 1024;

    readonly List<ArmyBody> bodies = new(256);
    readonly List<IArmyZone> zones = new();
    int nextId;
    readonly int[] head = new int[Buckets];
    int[] next = new int[256];
    float[] px = new float[256], pz = new float[256];
    bool[] moved = new bool[256];

    struct Pair { public ulong Key; public ArmyBody A, B; }
    Pair[] cur = new Pair[256], prev = new Pair[256];
    ulong[] keys = new ulong[256];
    int[] order = new int[256];
    int curCount, prevCount;

    /// <summary>Steps taken, and the touching pairs of other camps in the last one (tests and the benchmark).</summary>
    public long Steps { get; private set; }
    public int LastPairs => prevCount;
    public int Count => bodies.Count;

    /// <summary>The field of this run's current scene (made when first asked for; a scene load replaces it).</summary>
    public static ArmyField Of(Runtime rt)
    {
        if (fields.TryGetValue(rt, out var f) && !f.IsDestroyed && !f.SceneObject.IsDestroyed) return f;
        var o = new SceneObject("ArmyField");
        f = o.AddComponent<ArmyField>();
        fields.AddOrUpdate(rt, f);
        return f;
    }

    public static ArmyField Current => Of(Runtime.Current ?? throw new InvalidOperationException("no running game"));

    /// <summary>The current run's field if it has one alive; leaving bodies use it, so a scene being torn down makes no new field.</summary>
    public static ArmyField? Existing
    {
        get
        {
            var rt = Runtime.Current;
            return rt != null && fields.TryGetValue(rt, out var f) && !f.IsDestroyed && !f.SceneObject.IsDestroyed ? f : null;
        }
    }

    public void Add(ArmyBody b)
    {
        if (b.Slot >= 0) return;
        if (b.Id < 0) b.Id = nextId++;
        b.Slot = bodies.Count;
        bodies.Add(b);
    }

    public void Remove(ArmyBody b)
    {
        int s = b.Slot;
        if (s < 0 || s >= bodies.Count || bodies[s] != b) { b.Slot = -1; return; }
        int last = bodies.Count - 1;
        bodies[s] = bodies[last];
        bodies[s].Slot = s;
        bodies.RemoveAt(last);
        b.Slot = -1;
        b.Knock = Vector2.Zero;
    }

    public void AddZone(IArmyZone z) { if (!zones.Contains(z)) zones.Add(z); }
    public void RemoveZone(IArmyZone z) => zones.Remove(z);

    protected override void FixedUpdate() => Step(Time.FixedDeltaTime);

    /// <summary>One step: knock-back drift, pushes, zone tests, then the contact calls in a fixed order.</summary>
    public void Step(float dt)
    {
        Steps++;
        int n = bodies.Count;
        Grow(n);
        Array.Fill(head, -1);
        float fade = MathF.Exp(-KnockDamping * dt);
        for (int i = 0; i < n; i++)
        {
            var b = bodies[i];
            var p = b.Transform.Position;
            if (!b.Kinematic && b.Knock != Vector2.Zero)
            {
                p.X += b.Knock.X * dt; p.Z += b.Knock.Y * dt;
                b.Knock *= fade;
                if (b.Knock.LengthSquared() < 1e-4f) b.Knock = Vector2.Zero;
                moved[i] = true;
            }
            else moved[i] = false;
            px[i] = p.X; pz[i] = p.Z;
            int bucket = Bucket(Cell(p.X), Cell(p.Z));
            next[i] = head[bucket];
            head[bucket] = i;
        }

        curCount = 0;
        for (int i = 0; i < n; i++)
        {
            var a = bodies[i];
            int cx = Cell(px[i]), cz = Cell(pz[i]);
            for (int dx = -1; dx <= 1; dx++)
                for (int dz = -1; dz <= 1; dz++)
                {
                    for (int j = head[Bucket(cx + dx, cz + dz)]; j >= 0; j = next[j])
                    {
                        if (j <= i) continue;
                        // Different cells can share a bucket: only the pair's own cells count.
                        if (Cell(px[j]) != cx + dx || Cell(pz[j]) != cz + dz) continue;
                        var b = bodies[j];
                        float ex = px[j] - px[i], ez = pz[j] - pz[i];
                        float reach = a.Radius + b.Radius;
                        float d2 = ex * ex + ez * ez;
                        if (d2 >= (reach + Skin) * (reach + Skin)) continue;
                        if (a.Camp != b.Camp) AddPair(a, b);
                        if (d2 >= reach * reach || (a.Kinematic && b.Kinematic)) continue;
                        float d = MathF.Sqrt(d2);
                        float nx, nz;
                        if (d > 1e-5f) { nx = ex / d; nz = ez / d; }
                        else
                        {
                            // Centres on one spot: part them along a direction fixed by their ids.
                            float ang = (a.Id * 7 + b.Id * 13) * 0.618034f * MathF.PI * 2f;
                            nx = MathF.Cos(ang); nz = MathF.Sin(ang);
                        }
                        float overlap = (reach - d) * Push;
                        float wa = a.Kinematic ? 0f : b.Kinematic ? 1f : b.Mass / (a.Mass + b.Mass);
                        float wb = 1f - wa;
                        if (b.Kinematic) wb = 0f;
                        px[i] -= nx * overlap * wa; pz[i] -= nz * overlap * wa;
                        px[j] += nx * overlap * wb; pz[j] += nz * overlap * wb;
                        if (wa > 0) moved[i] = true;
                        if (wb > 0) moved[j] = true;
                    }
                }
        }
        for (int i = 0; i < n; i++)
        {
            if (!moved[i]) continue;
            var t = bodies[i].Transform;
            var p = t.Position;
            t.Position = new Vector3(px[i], p.Y, pz[i]);
        }
        if (zones.Count > 0)
            for (int i = 0; i < bodies.Count; i++)
            {
                var b = bodies[i];
                if (!b.TestZones) continue;
                var feet = b.Transform.Position;
                for (int z = 0; z < zones.Count; z++)
                    if (zones[z].Contains(feet)) zones[z].Touch(b);
            }
        Dispatch();
    }

    static int Cell(float v) => (int)MathF.Floor(v / CellSize);
    static int Bucket(int x, int z) => (int)((uint)(x * 73856093 ^ z * 19349663) & (Buckets - 1));

    void Grow(int n)
    {
        if (next.Length >= n) return;
        int size = Math.Max(n, next.Length * 2);
        Array.Resize(ref next, size); Array.Resize(ref px, size); Array.Resize(ref pz, size); Array.Resize(ref moved, size);
    }

    void AddPair(ArmyBody a, ArmyBody b)
    {
        if (a.Id > b.Id) (a, b) = (b, a);
        if (curCount == cur.Length)
        {
            int size = cur.Length * 2;
            Array.Resize(ref cur, size); Array.Resize(ref prev, size); Array.Resize(ref keys, size); Array.Resize(ref order, size);
        }
        ref var p = ref cur[curCount++];
        p.Key = ((ulong)(uint)a.Id << 32) | (uint)b.Id;
        p.A = a; p.B = b;
    }

    /// <summary>Enter, stay and exit calls in the order of the pairs' ids; a body that left the field in an earlier call of the step is skipped.</summary>
    void Dispatch()
    {
        int n = curCount;
        for (int k = 0; k < n; k++) { keys[k] = cur[k].Key; order[k] = k; }
        Array.Sort(keys, order, 0, n);
        int i = 0, j = 0, w = 0;
        while (i < prevCount || j < n)
        {
            if (j >= n || (i < prevCount && prev[i].Key < keys[j]))
            {
                Send(prev[i].A, prev[i].B, 2);
                i++;
            }
            else if (i >= prevCount || keys[j] < prev[i].Key)
            {
                ref var p = ref cur[order[j]];
                if (p.A.InField && p.B.InField) { Send(p.A, p.B, 0); order[w++] = order[j]; }
                j++;
            }
            else
            {
                ref var p = ref cur[order[j]];
                if (p.A.InField && p.B.InField) { Send(p.A, p.B, 1); order[w++] = order[j]; }
                else Send(p.A, p.B, 2);
                i++; j++;
            }
        }
        // Pairs whose bodies are still in the field become the last step's, in key order.
        int live = 0;
        for (int k = 0; k < w; k++)
        {
            var p = cur[order[k]];
            if (p.A.InField && p.B.InField) prev[live++] = p;
        }
        for (int k = live; k < prevCount; k++) prev[k] = default;
        for (int k = 0; k < n; k++) cur[k] = default;
        prevCount = live;
        curCount = 0;
    }

    static void Send(ArmyBody a, ArmyBody b, int phase)
    {
        // Both sides of a pair hear it, also when the first one falls in its own call (two last fighters fall together).
        a.Owner?.OnArmyContact(a, b, phase);
        b.Owner?.OnArmyContact(b, a, phase);
    }

    protected override void OnDestroy()
    {
        foreach (var b in bodies) b.Slot = -1; // free to join the next scene's field
        bodies.Clear();
        zones.Clear();
    }
}
