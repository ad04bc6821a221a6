namespace Quorvel.Game.Flow.Autoplay;

/// <summary>
/// Picks the runner's line: the lane's width is cut into narrow strips and the pieces ahead, nearest first,
/// are played through on every strip the runner can reach in time, keeping for each strip and element the
/// best strength (every piece's effect grows with the strength it meets, so the best strength so far is the
/// best start for what follows). Coins and rewards break ties; a hit also costs a little extra, so the
/// autoplayer keeps clear of hazards when it costs nothing.
/// </summary>
public sealed class LanePlanner
{
    public const float Half = 3.75f;
    public const float Step = 0.25f;
    public static readonly int Strips = (int)MathF.Round(2 * Half / Step) + 1;
    const int Elements = 5;
    /// <summary>Pieces this far ahead are planned for.</summary>
    public float Horizon = 400f;
    /// <summary>Sideways units per forward unit that the plan allows (the finger steers faster).</summary>
    public float Reach = 0.45f;
    /// <summary>Cost of moving one strip sideways (prefers the quiet line).</summary>
    public float MovePenalty = 0.01f;

    float[] hp = Array.Empty<float>(), score = Array.Empty<float>(), nhp = Array.Empty<float>(), nscore = Array.Empty<float>();
    readonly List<int[]> back = new();
    readonly List<float> rowZ = new(), rowStart = new(), rowEnd = new();
    readonly List<(int start, int end)> rows = new();

    public static float XOf(int strip) => -Half + strip * Step;
    public static int StripOf(float x) => Math.Clamp((int)MathF.Round((x + Half) / Step), 0, Strips - 1);

    /// <summary>The x to steer for now.</summary>
    public float Plan(LaneReader reader, Player p, float forwardSpeed)
    {
        var t = p.Transform;
        var dress = PlayerParts.Dress(p);
        var power = PlayerParts.Power(p);
        float invincibleUntil = power != null && power.Invincible
            ? t.Position.Z + MathF.Max(0, power.InvincibleTime - power.OnInvincibleTime - 0.3f) * forwardSpeed
            : float.NegativeInfinity;
        return Plan(reader.Items, t.Position.X, t.Position.Z, p.CurrentPlayerHP, dress?.CurrElement ?? DressElementEnum.Normal,
            LaneRow.RunnerHalf * MathF.Max(t.LocalScale.X, 0.5f), forwardSpeed, invincibleUntil);
    }

    /// <summary>The runner's forward speed, worked out from what it shows (no query of the runner's state is made).</summary>
    public static float ForwardSpeed(Player p)
    {
        float f = MathF.Max(p.BoostFactor, 1f) * MathF.Max(p.StripSpeedFactor, 0.1f) * MathF.Max(p.EnemyBlockSlowDown, 0.1f);
        if (PlayerParts.IsInvincible(p)) f *= 1.2f;
        return Player.DefaultMoveSpeed * f;
    }

    /// <summary>
    /// The x to steer for, given the pieces ahead (sorted by z), the runner's x, z, strength, element, its
    /// half width and its forward speed.
    /// </summary>
    public float Plan(List<LaneItem> items, float x, float z, int strength, DressElementEnum element, float halfWidth, float forwardSpeed,
        float invincibleUntil = float.NegativeInfinity)
    {
        int n = Strips;
        int size = n * Elements;
        if (hp.Length != size)
        {
            hp = new float[size]; score = new float[size]; nhp = new float[size]; nscore = new float[size];
        }
        Array.Fill(hp, float.NegativeInfinity);
        Array.Fill(score, float.NegativeInfinity);
        int start = StripOf(x);
        hp[start * Elements + (int)element] = strength;
        score[start * Elements + (int)element] = strength;

        // Rows: pieces within half a unit of each other along z are met together.
        rows.Clear(); rowZ.Clear(); rowStart.Clear(); rowEnd.Clear();
        int i = 0;
        while (i < items.Count)
        {
            if (items[i].Ends < z - halfWidth - 0.1f) { i++; continue; }
            if (items[i].Z > z + Horizon) break;
            int j = i + 1;
            while (j < items.Count && items[j].Z - items[i].Z < LaneRow.RowDepth) j++;
            rows.Add((i, j));
            rowZ.Add(items[i].Z);
            float startZ = items[i].Z, endZ = items[i].Z;
            for (int q = i; q < j; q++)
            {
                startZ = MathF.Min(startZ, items[q].Starts);
                endZ = MathF.Max(endZ, items[q].Ends);
            }
            rowStart.Add(startZ);
            rowEnd.Add(endZ);
            i = j;
        }
        while (back.Count < rows.Count) back.Add(new int[size]);
        if (bestAt.Length < rows.Count) { bestAt = new int[rows.Count * 2]; bestHp = new float[rows.Count * 2]; }
        int lastAlive = -1;

        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
        if (penaltyOf != MovePenalty)
        {
            // the cost of a move of d strips, as the move step works it out (kept while the penalty stays)
            for (int d = 0; d < penalty.Length; d++) penalty[d] = MovePenalty * d;
            penaltyOf = MovePenalty;
        }
        // Sideways reach per forward unit: slower forward running leaves more time to steer.
        float reachPerZ = Reach * Player.DefaultMoveSpeed / MathF.Max(forwardSpeed, Player.DefaultMoveSpeed * 0.5f);
        // Steering happens between rows: from leaving one (its far side passed) to touching the next.
        float free = z;
        for (int r = 0; r < rows.Count; r++)
        {
            float dz = MathF.Max(rowStart[r] - halfWidth - free - Lag, 0f);
            free = MathF.Max(free, rowEnd[r] + halfWidth);
            int k = Math.Min(n - 1, (int)MathF.Floor(dz * reachPerZ / Step));
            var bk = back[r];
            // Move: best reachable strip before the row. Only the strips between an element's first and last
            // live one can be a move's start; the others are passed over.
            for (int e = 0; e < Elements; e++)
            {
                int first = -1, lastLive = -1;
                for (int q = 0; q < n; q++)
                    if (!float.IsNegativeInfinity(score[q * Elements + e])) { if (first < 0) first = q; lastLive = q; }
                for (int s = 0; s < n; s++)
                {
                    float best = float.NegativeInfinity, bestHp = float.NegativeInfinity;
                    int from = -1;
                    // (no live strip: first and last are -1, and the window is empty)
                    int lo = Math.Max(Math.Max(0, first), s - k), hi = Math.Min(lastLive, s + k);
                    for (int q = lo; q <= hi; q++)
                    {
                        float v = score[q * Elements + e];
                        if (float.IsNegativeInfinity(v)) continue;
                        v -= penalty[Math.Abs(q - s)];
                        if (v > best) { best = v; bestHp = hp[q * Elements + e]; from = q; }
                    }
                    nscore[s * Elements + e] = best;
                    nhp[s * Elements + e] = bestHp;
                    bk[s * Elements + e] = from * Elements + e;
                }
            }
            // Meet the row's pieces on each strip.
            Array.Fill(hp, float.NegativeInfinity);
            Array.Fill(score, float.NegativeInfinity);
            var (rs, re) = rows[r];
            var rules = MeetRules.Planner(rowZ[r] < invincibleUntil);
            for (int s = 0; s < n; s++)
            {
                float sx = XOf(s);
                for (int e = 0; e < Elements; e++)
                {
                    float h0 = nhp[s * Elements + e];
                    if (float.IsNegativeInfinity(h0)) continue;
                    float sc0 = nscore[s * Elements + e] - h0; // bonus part
                    LaneRow.Meet(span, rs, re, sx, halfWidth, h0, (DressElementEnum)e, rules, out float h1, out var e1, out float bonus);
                    if (h1 <= 0) continue;
                    int idx = s * Elements + (int)e1;
                    float sc = h1 + sc0 + bonus;
                    if (sc > score[idx])
                    {
                        score[idx] = sc;
                        hp[idx] = h1;
                        // Remember which move state led here (through the element change).
                        moveOf[idx] = s * Elements + e;
                    }
                }
            }
            // Fold the element change into the back pointer: row r maps an after-state to its before-move state.
            for (int q = 0; q < size; q++)
                after[q] = float.IsNegativeInfinity(score[q]) ? -1 : bk[moveOf[q]];
            Array.Copy(after, bk, size);
            int bestEnd = -1;
            float top = float.NegativeInfinity;
            for (int q = 0; q < size; q++) if (score[q] > top) { top = score[q]; bestEnd = q; }
            if (bestEnd < 0) break;
            bestAt[r] = bestEnd;
            bestHp[r] = hp[bestEnd];
            lastAlive = r;
        }

        // The best end (or, when every line is lost, the line that lasts longest), then back to the first row's strip.
        int last = lastAlive;
        Survives = last == rows.Count - 1;
        BestStrength = last < 0 ? (rows.Count == 0 ? strength : 0) : bestHp[last];
        if (last < 0) { Line.Clear(); return Math.Clamp(x, -Half, Half); }
        int state = bestAt[last];
        // The line's strip at the first row the runner has not left behind yet: a row it is in is held until it is through.
        Line.Clear();
        for (int r = last; r >= 0; r--)
        {
            Line.Add((rowEnd[r] + halfWidth, XOf(state / Elements)));
            state = back[r][state];
            if (state < 0) break;
        }
        Line.Reverse();
        return AimAt(z);
    }

    /// <summary>The planned line: for each row ahead, nearest first, where the runner is through it and the x it passes at.</summary>
    public readonly List<(float through, float x)> Line = new();

    /// <summary>The x of the planned line for a runner at <paramref name="z"/>: that of the first row it is not through yet.</summary>
    public float AimAt(float z)
    {
        for (int i = 0; i < Line.Count; i++)
            if (Line[i].through > z) return Line[i].x;
        return Line.Count > 0 ? Line[^1].x : 0f;
    }

    readonly float[] penalty = new float[Strips];
    float penaltyOf = float.NaN;
    int[] moveOf = new int[Strips * Elements], after = new int[Strips * Elements], bestAt = new int[64];
    float[] bestHp = new float[64];

    /// <summary>The strength at the end of the best line of the last plan (that of the line lasting longest when none survives).</summary>
    public float BestStrength { get; private set; }
    /// <summary>The best line of the last plan survives every row planned for.</summary>
    public bool Survives { get; private set; }

    /// <summary>Forward units the runner covers before a turn of the finger takes effect.</summary>
    const float Lag = 0.5f;
    /// <summary>How far off its line the runner may end up (world units).</summary>
    public const float Margin = LaneRow.PlanMargin;

}
