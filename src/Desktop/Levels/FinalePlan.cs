namespace Quorvel.Desktop.Levels;

/// <summary>A level's finale: the object template placed at the end of its lane and that template's settings.</summary>
public sealed class Finale
{
    public string Template { get; }
    /// <summary>Settings written into the template's "fields", in this order.</summary>
    public IReadOnlyList<(string name, object value)> Fields { get; }

    readonly Func<float, Finale>? fit;

    public Finale(string template, params (string name, object value)[] fields)
    {
        Template = template;
        Fields = fields;
    }

    /// <summary>A finale whose settings follow the level: <paramref name="fit"/> makes them from the best line's end strength.</summary>
    public Finale(string template, Func<float, Finale> fit) : this(template) { this.fit = fit; }

    /// <summary>The finale as placed in a level whose best line ends with <paramref name="best"/> strength.</summary>
    public Finale Fit(float best) => fit?.Invoke(best) ?? this;

    public override string ToString() => Template;
}

/// <summary>
/// Which finale each shipped level ends in. This table is the one place to put a finale into the level sets:
/// add a line to a set's list with the level number, the finale's template and its settings, and run
/// <c>./quorvel --make-levels</c>. A level not listed ends in the chest run at the end of the lane.
/// Place a finale only once its template exists and the autoplayer wins it: <c>--validate-levels</c> plays
/// every shipped level.
/// </summary>
public static class FinalePlan
{
    /// <summary>The chest run: the runner's strength is spent on a row of chests at the end of the lane.</summary>
    public static readonly Finale ChestRun = new("End");

    /// <summary>
    /// The team fight against a boss whose blasts cost two soldiers. A squad raised from about four fifths of the
    /// level's best strength s deals about s² / 30 before it falls; the boss gets about half of that.
    /// </summary>
    static Finale Team => new("TeamFight", best =>
        new Finale("TeamFight", ("BossMaxHp", Math.Max(10, (int)MathF.Round(0.017f * best * best))), ("BossAttackValue", 3)));

    /// <summary>The chaos fight against about two fifths of the level's best strength in defenders.</summary>
    static Finale Chaos => new("ChaosFight", best =>
        new Finale("ChaosFight", ("EnemyCount", Math.Max(4, (int)MathF.Round(0.4f * Math.Min(best, 121f))))));

    /// <summary>The placed finales of each level set, by level number.</summary>
    static readonly Dictionary<string, (int level, Finale finale)[]> Placed = new(StringComparer.Ordinal)
    {
        ["1"] = new[]
        {
            (16, Team), (17, Chaos), (19, Team), (22, Chaos), (24, Team), (27, Chaos),
            (28, Team), (31, Chaos), (33, Team), (35, Chaos), (36, Team), (37, Chaos),
        },
        ["2"] = new[] { (11, Team), (13, Chaos) },
        ["3"] = new[] { (11, Chaos), (12, Team) },
    };

    /// <summary>The finale of a level of a set.</summary>
    public static Finale For(string set, int level)
    {
        if (Placed.TryGetValue(set, out var list))
            foreach (var (l, f) in list)
                if (l == level) return f;
        return ChestRun;
    }
}
