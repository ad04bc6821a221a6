namespace Quorvel.Desktop.Levels;

/// <summary>What the lane's rules say about a laid-out level before it is written.</summary>
public sealed class LevelCheck
{
    /// <summary>The end strength of the autoplayer planner's best line, from strength 1.</summary>
    public float Best;
    /// <summary>The best line gets through every piece.</summary>
    public bool Survives;
    /// <summary>Running straight ahead down the middle: the worst and the best it can end with.</summary>
    public float StraightWorst, StraightBest;
    /// <summary>Pairs of doors that come to the same strength on the best line (a choice that is no choice): their z.</summary>
    public readonly List<float> SameDoors = new();
    /// <summary>About how long the run takes: the lane at full speed, a few seconds at the start, in the blocks and at the end, and every fight.</summary>
    public float Seconds;
}

/// <summary>The checks of the level maker, made with the game's own lane rules and the autoplayer's planner.</summary>
public static class LevelChecks
{
    /// <summary>Seconds a run spends beside running the lane at full speed, and in each block of enemies (measured with the autoplayer).</summary>
    public const float RunOverhead = 3f, BlockSeconds = 0.9f;

    public static LevelCheck Check(List<LaneItem> items, float length)
    {
        var c = new LevelCheck();
        c.Seconds = length / Player.DefaultMoveSpeed + RunOverhead;
        // A big enemy holds the runner for the walk to its spot and a blow a second.
        foreach (var it in items)
        {
            if (it.Kind == LaneKind.Big) c.Seconds += 1 + LaneRules.BigEnemyBlows(it.N);
            if (it.Kind == LaneKind.Block) c.Seconds += BlockSeconds;
        }
        var planner = new LanePlanner { Horizon = float.MaxValue };
        float half = LaneRow.HalfWidth(1);
        planner.Plan(items, 0f, 0f, 1, DressElementEnum.Normal, half, Player.DefaultMoveSpeed);
        c.Best = planner.BestStrength;
        c.Survives = planner.Survives;
        FollowLine(items, planner, half, c.SameDoors);
        (c.StraightWorst, c.StraightBest) = Straight(items);
        return c;
    }

    /// <summary>Walks the planner's best line row by row and notes every pair of doors that would leave the same strength.</summary>
    static void FollowLine(List<LaneItem> items, LanePlanner planner, float half, List<float> same)
    {
        var rows = new List<(int start, int end)>();
        LaneRow.Rows(items, rows);
        float hp = 1;
        var el = DressElementEnum.Normal;
        for (int r = 0; r < rows.Count && r < planner.Line.Count; r++)
        {
            var (rs, re) = rows[r];
            int doors = 0;
            float first = 0;
            bool equal = false;
            for (int i = rs; i < re; i++)
            {
                if (items[i].Kind != LaneKind.Door) continue;
                float result = LaneRules.DoorResult(items[i].Op, items[i].N, hp);
                if (doors++ == 0) first = result;
                else equal = result == first;
            }
            if (doors == 2 && equal) same.Add(items[rs].Z);
            LaneRow.Meet(items, rs, re, planner.Line[r].x, half, hp, el, MeetRules.Planner(false), out hp, out el, out _);
        }
    }

    /// <summary>
    /// Running straight ahead down the middle of the lane, holding the line exactly: where two doors of a choice are
    /// touched at once either may count, and a swinging hazard may hit or miss. The worst and the best end strength.
    /// </summary>
    public static (float worst, float best) Straight(List<LaneItem> items, int startHp = 1)
    {
        var rows = new List<(int start, int end)>();
        LaneRow.Rows(items, rows);
        var states = new HashSet<(float hp, DressElementEnum el)> { (startHp, DressElementEnum.Normal) };
        var next = new HashSet<(float, DressElementEnum)>();
        float worst = float.PositiveInfinity, best = float.NegativeInfinity;
        var doors = new List<int>();
        foreach (var (rs, re) in rows)
        {
            next.Clear();
            foreach (var (hp, el) in states)
            {
                float half = LaneRow.HalfWidth(hp);
                doors.Clear();
                for (int i = rs; i < re; i++)
                    if (items[i].Kind is LaneKind.Door or LaneKind.ElementDoor && items[i].Touches(0, half)) doors.Add(i);
                if (doors.Count < 2) { doors.Clear(); doors.Add(-1); }
                foreach (int only in doors)
                    foreach (bool hits in new[] { true, false })
                    {
                        LaneRow.Meet(items, rs, re, 0f, half, hp, el, MeetRules.Exact(hits, only), out float h, out var e, out _);
                        if (h <= 0) { worst = MathF.Min(worst, h); best = MathF.Max(best, h); }
                        else next.Add((h, e));
                    }
            }
            (states, next) = (next, states);
            if (states.Count == 0) break;
        }
        foreach (var (hp, _) in states) { worst = MathF.Min(worst, hp); best = MathF.Max(best, hp); }
        return (worst, best);
    }
}
