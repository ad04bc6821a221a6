namespace Quorvel.Desktop.Levels;

/// <summary>A level's finale: the object template placed at the end of its lane and that template's settings.</summary>
public sealed class Finale
{
    public string Template { get; }
    /// <summary>Settings written into the template's "fields", in this order.</summary>
    public IReadOnlyList<(string name, object value)> Fields { get; }

    public Finale(string template, params (string name, object value)[] fields)
    {
        Template = template;
        Fields = fields;
    }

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

    /// <summary>The placed finales of each level set, by level number.</summary>
    static readonly Dictionary<string, (int level, Finale finale)[]> Placed = new(StringComparer.Ordinal)
    {
        ["1"] = new[]
        {
            (16, Team(18)), (17, Chaos(16)), (19, Team(24)), (22, Chaos(18)), (24, Team(44)), (27, Chaos(24)),
            (28, Team(74)), (31, Chaos(32)), (33, Team(93)), (35, Chaos(38)), (36, Team(250)), (37, Chaos(40)),
        },
        ["2"] = new[] { (11, Team(15)), (13, Chaos(8)) },
        ["3"] = new[] { (11, Chaos(17)), (12, Team(28)) },
    };

    /// <summary>
    /// The team fight against a boss of <paramref name="bossHp"/> hit points whose blasts cost two soldiers: a squad
    /// raised from about four fifths of the level's best strength s deals about s² / 20 before it falls, so the boss
    /// gets a little under half of that.
    /// </summary>
    static Finale Team(int bossHp) => new("TeamFight", ("BossMaxHp", bossHp), ("BossAttackValue", 3));

    /// <summary>The chaos fight against <paramref name="enemies"/> defenders (about two fifths of the level's best strength).</summary>
    static Finale Chaos(int enemies) => new("ChaosFight", ("EnemyCount", enemies));

    /// <summary>The finale of a level of a set.</summary>
    public static Finale For(string set, int level)
    {
        if (Placed.TryGetValue(set, out var list))
            foreach (var (l, f) in list)
                if (l == level) return f;
        return ChestRun;
    }
}
