using System.Numerics;

namespace Quorvel.Game.Flow.Autoplay;

/// <summary>
/// Looks at the lane: every piece under the level's root, with where it stands and what it does.
/// </summary>
public sealed class LaneReader
{
    public readonly List<LaneItem> Items = new();
    /// <summary>For each pendulum, which way a positive angle swings its weight along x (+1 or −1).</summary>
    public readonly Dictionary<Behaviour, float> SwingSides = new();

    /// <summary>Pieces behind the runner by more than this are left out.</summary>
    public const float Behind = 1.5f;

    /// <summary>The behaviours of the kinds the reader knows, in the runtime's order, kept between looks.</summary>
    readonly List<Behaviour> pieces = new();
    /// <summary>Behaviours registered since the last look; one list per thread, as a level's first look takes in thousands.</summary>
    [ThreadStatic] static List<Behaviour>? freshList;
    Runtime? seenIn;
    long seenUpTo;

    public void Read(Runtime rt, Player p, float forwardSpeed)
    {
        Items.Clear();
        var level = MapManager.Instance?.LevelRoot;
        float pz = p.Transform.Position.Z;
        UpdatePieces(rt);
        for (int i = 0; i < pieces.Count; i++)
        {
            var b = pieces[i];
            if (b.IsDestroyed || b.SceneObject.IsDestroyed) continue;
            if (level != null && !Under(b.SceneObject, level)) continue;
            switch (b)
            {
                case ArithmeticDoor d when d.Enable && !p.IsDoorGroupUsed(d.GorupID):
                    Add(LaneKind.Door, d, pz, n: d.Number, op: d.Type, group: d.GorupID);
                    break;
                case ElementDoor e when !p.IsElementDoorUsed(e.DoorGorupID):
                    Add(LaneKind.ElementDoor, e, pz, element: e.DressElement, group: e.DoorGorupID);
                    break;
                case ElementSphere s:
                    Add(LaneKind.Sphere, s, pz, n: s.Hurt, element: s.DressElement);
                    break;
                case WeaponProps w when !w.isTrigger:
                    Add(LaneKind.Gain, w, pz, n: w.AddHp, bonus: 0.2f * w.AddGold);
                    break;
                case RoadReward r:
                    Add(LaneKind.Bonus, r, pz, bonus: 1f);
                    break;
                case PropBase c when c.PropType == "Diamond":
                    Add(LaneKind.Bonus, c, pz, bonus: 0.25f);
                    break;
                default:
                    HazardReading.Read(this, b, pz, p, forwardSpeed);
                    break;
            }
        }
        Items.Sort(ByZ);
    }

    static readonly Comparison<LaneItem> ByZ = (a, c) => a.Z.CompareTo(c.Z);

    /// <summary>
    /// Brings the list of pieces up to date: drops the destroyed ones and adds those registered since the last look,
    /// keeping the runtime's order (the sort by z keeps the order of pieces at the same z as they were read).
    /// </summary>
    void UpdatePieces(Runtime rt)
    {
        if (!ReferenceEquals(seenIn, rt)) { pieces.Clear(); seenIn = rt; seenUpTo = 0; }
        int kept = 0;
        for (int i = 0; i < pieces.Count; i++)
            if (!pieces[i].IsDestroyed) pieces[kept++] = pieces[i];
        pieces.RemoveRange(kept, pieces.Count - kept);
        var fresh = freshList ??= new List<Behaviour>();
        fresh.Clear();
        seenUpTo = rt.BehavioursSince(seenUpTo, fresh);
        for (int i = 0; i < fresh.Count; i++)
            if (IsPiece(fresh[i])) pieces.Add(fresh[i]);
        fresh.Clear();
    }

    /// <summary>The kinds of behaviour that <see cref="Read"/> and <see cref="HazardReading.Read"/> take in; a kind added to either belongs here too.</summary>
    static bool IsPiece(Behaviour b) => b is ArithmeticDoor or PropBase or RoadReward || HazardReading.IsHazard(b);

    static bool Under(SceneObject o, SceneObject root)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.SceneObject == root) return true;
        return false;
    }

    /// <summary>Adds a piece with the extent of its colliders (the piece's own, else its children's).</summary>
    public void Add(LaneKind kind, Behaviour b, float playerZ, int n = 0, DoorOperation op = DoorOperation.Add, int group = 0,
        DressElementEnum element = DressElementEnum.Normal, bool idle = false, float bonus = 0f, bool breakable = false)
    {
        if (!Extent(b.SceneObject, out var min, out var max)) return;
        if (max.Z < playerZ - Behind) return;
        Items.Add(new LaneItem
        {
            Kind = kind, Z = (min.Z + max.Z) * 0.5f, ZStart = min.Z, ZEnd = max.Z, X0 = min.X, X1 = max.X, N = n, Op = op, Group = group,
            Element = element, Idle = idle, Bonus = bonus, Breakable = breakable,
        });
    }

    /// <summary>Adds a piece that stands across the whole lane at <paramref name="z"/>.</summary>
    public void AddAcross(LaneKind kind, float z, float playerZ, int n = 0, DressElementEnum element = DressElementEnum.Normal, bool idle = false)
    {
        if (z < playerZ - Behind) return;
        Items.Add(new LaneItem { Kind = kind, Z = z, ZStart = z, ZEnd = z, X0 = -MapManager.GroundWidth, X1 = MapManager.GroundWidth, N = n, Element = element, Idle = idle });
    }

    /// <summary>Adds a zone worked out by the reader (a sweep, a slice of a disc) at <paramref name="z"/>, spanning z0..z1.</summary>
    public void AddZone(LaneKind kind, float z, float z0, float z1, float x0, float x1, float playerZ, int n, int group = 0, bool timed = false)
    {
        if (z1 < playerZ - Behind) return;
        Items.Add(new LaneItem { Kind = kind, Z = z, ZStart = z0, ZEnd = z1, X0 = x0, X1 = x1, N = n, Group = group, Timed = timed });
    }

    /// <summary>The world box of an object's colliders (its own first, else those of its children).</summary>
    public static bool Extent(SceneObject o, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue); max = new Vector3(float.MinValue);
        var colliders = scratch ??= new List<Collider>();
        o.GetComponents(colliders);
        if (colliders.Count == 0) o.GetComponentsInChildren(colliders, includeInactive: true);
        bool any = colliders.Count > 0;
        for (int i = 0; i < colliders.Count; i++) Grow(colliders[i], ref min, ref max);
        colliders.Clear();
        if (!any)
        {
            var at = o.Transform.Position;
            min = at - new Vector3(0.5f); max = at + new Vector3(0.5f);
        }
        return true;
    }

    [ThreadStatic] static List<Collider>? scratch;

    static void Grow(Collider c, ref Vector3 min, ref Vector3 max)
    {
        var (a, b) = c.Bounds;
        min = Vector3.Min(min, a);
        max = Vector3.Max(max, b);
    }
}
