namespace Quorvel.Game.Track;

/// <summary>What a piece on the lane does to a runner that touches it.</summary>
public enum LaneKind
{
    /// <summary>An arithmetic door: <see cref="LaneItem.Op"/> and <see cref="LaneItem.N"/>.</summary>
    Door,
    /// <summary>An element door: the runner takes <see cref="LaneItem.Element"/>.</summary>
    ElementDoor,
    /// <summary>An element sphere: +N on a match, −N otherwise (above 1 strength).</summary>
    Sphere,
    /// <summary>Strength gained at once (a weapon pickup).</summary>
    Gain,
    /// <summary>Something nice that is not strength: coins, keys, rewards (<see cref="LaneItem.Bonus"/>).</summary>
    Bonus,
    /// <summary>Costs N strength.</summary>
    Hazard,
    /// <summary>A block of N enemies across the lane; each costs 1 (2 when standing), or joins when of the runner's element.</summary>
    Block,
    /// <summary>A big enemy of N strength fought blow by blow.</summary>
    Big,
    /// <summary>An elite boss of N strength: at least as strong, the runner takes its N; weaker, the level is lost.</summary>
    Elite,
}

/// <summary>One piece of the lane as the rules see it: where a runner touches it and what it does.</summary>
public struct LaneItem
{
    public LaneKind Kind;
    /// <summary>Along the lane (world z) and across it (world x): the volume the runner must touch.</summary>
    public float Z, X0, X1;
    /// <summary>Where the piece begins and ends along the lane (its near and far sides); 0 when not known.</summary>
    public float ZStart, ZEnd;

    /// <summary>The near side along the lane (<see cref="Z"/> when not known).</summary>
    public readonly float Starts => ZStart != 0 || ZEnd != 0 ? MathF.Min(ZStart, Z) : Z;
    /// <summary>The far side along the lane (<see cref="Z"/> when not known).</summary>
    public readonly float Ends => ZStart != 0 || ZEnd != 0 ? MathF.Max(ZEnd, Z) : Z;
    public DoorOperation Op;
    public int N;
    /// <summary>Doors of one group side by side: only the first touched counts.</summary>
    public int Group;
    public DressElementEnum Element;
    /// <summary>Standing enemies cost twice.</summary>
    public bool Idle;
    public float Bonus;
    /// <summary>A hazard that an invincible runner smashes without harm.</summary>
    public bool Breakable;
    /// <summary>A hazard that swings or turns across its zone: whether it hits a runner in the zone depends on the moment.</summary>
    public bool Timed;

    public override readonly string ToString() => $"{Kind} z={Z:0.#} x=[{X0:0.##},{X1:0.##}] n={N} {(Kind == LaneKind.Door ? Op.ToString() : Element.ToString())}";

    /// <summary>True when a runner at <paramref name="x"/>, <paramref name="half"/> wide each way, touches the piece.</summary>
    public readonly bool Touches(float x, float half) => x + half >= X0 && x - half <= X1;
}

/// <summary>How a row of pieces is met on a line.</summary>
public struct MeetRules
{
    /// <summary>
    /// How far off its line the runner may end up: a piece counts for the worse within this margin of the runner's
    /// sides and for the better only well inside them (a hazard near the line is a hit, a coin near it is missed).
    /// 0 for a runner that holds its line exactly.
    /// </summary>
    public float Margin;
    /// <summary>The runner is invincible: matching or not, spheres are gains and breakable hazards do no harm.</summary>
    public bool Invincible;
    /// <summary>Swinging hazards in their zone hit (true) or miss (false) the runner.</summary>
    public bool TimedHits;
    /// <summary>When not negative: of the row's doors only the one at this index counts (the one met first).</summary>
    public int OnlyDoor;

    public static MeetRules Planner(bool invincible) => new() { Margin = LaneRow.PlanMargin, Invincible = invincible, TimedHits = true, OnlyDoor = -1 };
    public static MeetRules Exact(bool timedHits, int onlyDoor = -1) => new() { TimedHits = timedHits, OnlyDoor = onlyDoor };
}

/// <summary>
/// A runner meeting one row of pieces (those within half a unit of each other along the lane), with the rules of
/// <see cref="LaneRules"/>: the strength, element and a score of the little extras (coins, near misses) after it.
/// </summary>
public static class LaneRow
{
    /// <summary>Pieces closer than this along the lane are met together.</summary>
    public const float RowDepth = 0.5f;
    /// <summary>How far off its line the autoplayer may end up (world units).</summary>
    public const float PlanMargin = 0.3f;
    /// <summary>Extra cost of a hit on top of the strength it takes (keeps the runner clear of near misses).</summary>
    public const float HitPenalty = 3f;
    /// <summary>Cost of a line on which it is not sure which door of a choice is met.</summary>
    public const float AmbiguityPenalty = 50f;
    /// <summary>Half the width of the runner at strength 1 (its trigger), and how its scale grows with strength.</summary>
    public const float RunnerHalf = 0.55f;

    /// <summary>The runner's half width at a strength: its scale grows by 0.01 per strength above 1, up to twice.</summary>
    public static float HalfWidth(float hp) => RunnerHalf * Math.Clamp(1f + (hp - 1f) * 0.01f, 0.5f, 2f);

    /// <summary>Splits pieces sorted by z into rows: each row is [start, end) of the list.</summary>
    public static void Rows(IReadOnlyList<LaneItem> items, List<(int start, int end)> rows, int from = 0)
    {
        int i = from;
        while (i < items.Count)
        {
            int j = i + 1;
            while (j < items.Count && items[j].Z - items[i].Z < RowDepth) j++;
            rows.Add((i, j));
            i = j;
        }
    }

    /// <summary>
    /// Meets the pieces <paramref name="rs"/>..<paramref name="re"/> of <paramref name="items"/> on a line at
    /// <paramref name="x"/>. Doors are one choice: a line that may touch more than one of them (or a door it might
    /// just miss) takes the worst of them and is marked down, so the runner goes clearly through one.
    /// </summary>
    public static void Meet(List<LaneItem> items, int rs, int re, float x, float halfWidth, float hp, DressElementEnum el,
        in MeetRules rules, out float outHp, out DressElementEnum outEl, out float bonus) =>
        Meet(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items), rs, re, x, halfWidth, hp, el, rules, out outHp, out outEl, out bonus);

    public static void Meet(ReadOnlySpan<LaneItem> items, int rs, int re, float x, float halfWidth, float hp, DressElementEnum el,
        in MeetRules rules, out float outHp, out DressElementEnum outEl, out float bonus)
    {
        bonus = 0;
        outEl = el;
        float wide = halfWidth + rules.Margin, narrow = MathF.Max(halfWidth - rules.Margin, 0.1f);
        float doorHp = float.NaN;
        DressElementEnum doorEl = el;
        int doors = 0, sure = 0;
        for (int i = rs; i < re; i++)
        {
            ref readonly var it = ref items[i];
            if (it.Kind is not (LaneKind.Door or LaneKind.ElementDoor) || !it.Touches(x, wide)) continue;
            if (rules.OnlyDoor >= 0 && i != rules.OnlyDoor) continue;
            doors++;
            if (it.Touches(x, narrow)) sure++;
            float h = hp;
            var e = el;
            if (it.Kind == LaneKind.Door) h = LaneRules.DoorResult(it.Op, it.N, hp);
            else e = it.Element;
            if (float.IsNaN(doorHp) || h < doorHp) { doorHp = h; doorEl = e; }
        }
        if (doors > 0)
        {
            if (doors > 1 || sure == 0)
            {
                // Not sure which door (or whether one) is met: the worst, and a line to avoid.
                if (sure == 0 && hp < doorHp) { doorHp = hp; doorEl = el; }
                bonus -= AmbiguityPenalty;
            }
            hp = doorHp;
            outEl = doorEl;
        }
        for (int i = rs; i < re; i++)
        {
            ref readonly var it = ref items[i];
            if (!it.Touches(x, wide)) continue;
            bool surely = it.Touches(x, narrow);
            switch (it.Kind)
            {
                case LaneKind.Sphere:
                    {
                        var effect = LaneRules.Sphere(it.Element, outEl, rules.Invincible, hp);
                        if (effect == LaneRules.SphereEffect.Gain) { if (surely) { hp += it.N; bonus += 0.3f; } }
                        else if (effect == LaneRules.SphereEffect.Hurt) hp -= it.N;
                        break;
                    }
                case LaneKind.Gain:
                    if (!surely) break;
                    hp += it.N;
                    bonus += it.Bonus;
                    break;
                case LaneKind.Bonus:
                    if (surely) bonus += it.Bonus;
                    break;
                case LaneKind.Hazard:
                    if (rules.Invincible && it.Breakable) break;
                    if (it.Timed && !rules.TimedHits) break;
                    hp -= it.N;
                    bonus -= HitPenalty;
                    break;
                case LaneKind.Block:
                    hp = LaneRules.BlockResult(hp, it.N, it.Element, outEl, it.Idle);
                    break;
                case LaneKind.Big:
                    hp = LaneRules.BigEnemyResult(hp, it.N);
                    break;
                case LaneKind.Elite:
                    // Only a sure meeting takes its strength; a possible one with a stronger boss is a lost level.
                    if (rules.Invincible) break;
                    if (hp >= it.N) { if (surely) hp = LaneRules.EliteResult(hp, it.N); }
                    else { hp = LaneRules.EliteResult(hp, it.N); bonus -= HitPenalty; }
                    break;
            }
        }
        outHp = hp;
    }
}
