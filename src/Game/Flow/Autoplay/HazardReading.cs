using System.Numerics;

namespace Quorvel.Game.Flow.Autoplay;

/// <summary>
/// The hazards and enemies of the lane, as the autoplayer reads them: where each can hurt and by how much.
/// Swinging and turning pieces count with their whole sweep; the pendulum is timed, its weight's place worked
/// out for the moment the runner gets there.
/// </summary>
public static class HazardReading
{
    /// <summary>Top of the runner at scale 1 (its body is 2 high).</summary>
    const float RunnerTop = 2f;

    /// <summary>Whether <paramref name="b"/> is of a kind that <see cref="Read"/> looks at (a kind added there belongs here too).</summary>
    public static bool IsHazard(Behaviour b) =>
        b is Trap or HammerTrap or Track.Hazards.Mace or Track.Hazards.Pendulum or ObstacleCube or pfWall or EnemyBlock or EliteBoss or EnemyBig;

    /// <summary>Adds <paramref name="b"/> to the reading if it is a hazard or an enemy; other behaviours are ignored.</summary>
    public static void Read(LaneReader reader, Behaviour b, float playerZ, Player p, float forwardSpeed)
    {
        switch (b)
        {
            case Trap t when t.ColliderRef != null && !t.ColliderRef.IsDestroyed:
                reader.Add(LaneKind.Hazard, t, playerZ, n: Trap.Power);
                break;
            case HammerTrap h when h.HammerTrapRef != null:
                Hammer(reader, h, playerZ);
                break;
            case Mace m when m.RotatePart != null:
                Mace(reader, m, playerZ);
                break;
            case Pendulum pd when pd.Root != null:
                Pendulum(reader, pd, playerZ, p, forwardSpeed);
                break;
            case ObstacleCube c:
                reader.Add(LaneKind.Hazard, c, playerZ, n: c.ReduceCount, breakable: c.Broken != null);
                break;
            case pfWall w:
                reader.Add(LaneKind.Bonus, w, playerZ, bonus: 0.1f * w.addGold);
                break;
            case EnemyBlock e when e.PlayerRef == null:
                {
                    int n = e.CurrentEnemyCount > 0 ? e.CurrentEnemyCount : e.EnemyCount;
                    reader.AddAcross(LaneKind.Block, e.Transform.Position.Z, playerZ, n: n, element: e.ElementEnum, idle: e.enemyEnum == EnemyEnum.Idle);
                    break;
                }
            case EliteBoss eb when !eb.IsFly && eb.player == null:
                reader.Add(LaneKind.Elite, eb, playerZ, n: eb.CurrentHP);
                break;
            case EnemyBig g when !g.OnFight && !g.PlayerRun && (g.CurrentHP > 0 || g.InitHp > 0) && (g.Model == null || g.Model.SceneObject.ActiveSelf):
                {
                    if (!LaneReader.Extent(g.SceneObject, out var min, out var max)) break;
                    reader.AddAcross(LaneKind.Big, (min.Z + max.Z) * 0.5f, playerZ, n: g.CurrentHP > 0 ? g.CurrentHP : g.InitHp + g.CurrentHP);
                    break;
                }
        }
    }

    /// <summary>A hammer sweeps from upright down to the lane's middle: all of that is dangerous.</summary>
    static void Hammer(LaneReader reader, HammerTrap h, float playerZ)
    {
        var head = h.HeadRef?.SceneObject ?? h.SceneObject;
        if (!LaneReader.Extent(head, out var hmin, out var hmax)) return;
        var pivot = h.HammerTrapRef!.Position;
        var centre = (hmin + hmax) * 0.5f;
        float half = MathF.Max(hmax.X - hmin.X, hmax.Y - hmin.Y) * 0.5f;
        float arm = new Vector2(centre.X - pivot.X, centre.Y - pivot.Y).Length();
        // Rotating about +z by the down angle: +90 lays the head to the left (−x), −90 to the right.
        float down = pivot.X - MathF.Sign(h.DownAngle) * arm;
        float x0 = MathF.Min(pivot.X, down) - half, x1 = MathF.Max(pivot.X, down) + half;
        reader.AddZone(LaneKind.Hazard, centre.Z, hmin.Z, hmax.Z, x0, x1, playerZ, HammerHead.Power, timed: true);
    }

    [ThreadStatic] static List<Collider>? scratch;

    /// <summary>A mace's arm turns round its post: a disc, read as a few slices along the lane.</summary>
    static void Mace(LaneReader reader, Mace m, float playerZ)
    {
        var pivot = m.RotatePart!.Position;
        float reach = 0;
        var colliders = scratch ??= new List<Collider>();
        m.RotatePart.SceneObject.GetComponentsInChildren(colliders, includeInactive: true);
        for (int i = 0; i < colliders.Count; i++)
        {
            var (a, b) = colliders[i].Bounds;
            // the farthest corner of the piece's box from the post
            float dx = MathF.Max(MathF.Abs(a.X - pivot.X), MathF.Abs(b.X - pivot.X));
            float dz = MathF.Max(MathF.Abs(a.Z - pivot.Z), MathF.Abs(b.Z - pivot.Z));
            reach = MathF.Max(reach, new Vector2(dx, dz).Length());
        }
        colliders.Clear();
        if (reach <= 0) return;
        for (int i = -2; i <= 2; i++)
        {
            float dz = reach * i / 2.5f;
            float chord = MathF.Sqrt(MathF.Max(0, reach * reach - dz * dz));
            reader.AddZone(LaneKind.Hazard, pivot.Z + dz, pivot.Z + dz - 0.5f, pivot.Z + dz + 0.5f, pivot.X - chord, pivot.X + chord, playerZ, MacePole.Power, group: i + 3, timed: true);
        }
    }

    /// <summary>
    /// A pendulum's weight, where it will be while the runner passes under the gantry: its swing is played
    /// forward from its angle and direction now to the moment the runner arrives.
    /// </summary>
    static void Pendulum(LaneReader reader, Pendulum pd, float playerZ, Player p, float forwardSpeed)
    {
        var pivotT = pd.Root!;
        var colliders = scratch ??= new List<Collider>();
        pivotT.SceneObject.GetComponentsInChildren(colliders, includeInactive: true);
        Collider? weight = colliders.Count > 0 ? colliders[0] : null;
        colliders.Clear();
        if (weight == null) return;
        var pivot = pivotT.Position;
        var (wmin, wmax) = weight.Bounds;
        var wc = (wmin + wmax) * 0.5f;
        float radius = (wmax.X - wmin.X) * 0.5f;
        float arm = new Vector2(wc.X - pivot.X, wc.Y - pivot.Y).Length();
        float z = pivot.Z;
        if (z + radius < playerZ - LaneReader.Behind) return;
        float speed = MathF.Max(forwardSpeed, 1f);
        float top = RunnerTop * MathF.Max(p.Transform.LocalScale.Y, 0.5f) + p.Transform.Position.Y;
        float half = 0.55f * MathF.Max(p.Transform.LocalScale.X, 0.5f);
        // From the moment the runner's front reaches the weight to when its back has left it, with a margin.
        float t0 = (z - radius - half - playerZ) / speed - 0.15f, t1 = (z + radius + half - playerZ) / speed + 0.15f;
        if (t1 < 0) return;
        float angle = pd.SignedAngle, dir = pd.direction, rate = MathF.Abs(pd.RotationSpeed), max = MathF.Max(pd.MaxAngle, 1f);
        // Which way an angle swings the weight is read off the weight itself (remembered while it hangs straight down).
        float sin = MathF.Sin(angle * MathUtil.Deg2Rad);
        if (MathF.Abs(sin) > 0.15f) reader.SwingSides[pd] = MathF.Sign((wc.X - pivot.X) * sin);
        float side = reader.SwingSides.TryGetValue(pd, out var known) ? known : 1f;
        float x0 = float.MaxValue, x1 = float.MinValue;
        const int samples = 24;
        for (int i = 0; i <= samples; i++)
        {
            float t = MathF.Max(0, t0 + (t1 - t0) * i / samples);
            float a = SwingAt(angle, dir, rate, max, t) * MathUtil.Deg2Rad;
            float wy = pivot.Y - arm * MathF.Cos(a);
            if (wy - radius > top) continue;
            float wx = pivot.X + side * arm * MathF.Sin(a);
            x0 = MathF.Min(x0, wx - radius);
            x1 = MathF.Max(x1, wx + radius);
        }
        if (x0 > x1) return;
        reader.AddZone(LaneKind.Hazard, z, z - radius, z + radius, x0, x1, playerZ, pd.ReduceCount);
    }

    /// <summary>The swing's angle <paramref name="t"/> seconds on: it turns at <paramref name="rate"/> and turns back past ±max.</summary>
    public static float SwingAt(float angle, float dir, float rate, float max, float t)
    {
        // Unfold the back-and-forth into a triangle wave of period 4 max / rate.
        float span = 4 * max;
        float phase = dir >= 0 ? angle + max : 3 * max - angle; // 0..4max: rising from −max, then falling
        phase = ((phase + rate * t) % span + span) % span;
        return phase <= 2 * max ? phase - max : 3 * max - phase;
    }
}
