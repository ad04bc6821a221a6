namespace Quorvel.Desktop.Levels;

/// <summary>A level's finale: the object template placed at the end of its lane and that template's settings.</summary>
public sealed class Finale
{
    public string Template { get; }
    /// <summary>Settings written into the template's "fields", in this order.</summary>
    public IReadOnlyList<(string name, object value)> Fields { get; }

    readonly Func<int, (string name, object value)[]>? byStrength;

    public Finale(string template, params (string name, object value)[] fields)
    {
        Template = template;
        Fields = fields;
    }

    /// <summary>A finale whose settings follow the strength the level's best line ends with (a boss to match).</summary>
    public Finale(string template, Func<int, (string name, object value)[]> byStrength)
    {
        Template = template;
        Fields = Array.Empty<(string, object)>();
        this.byStrength = byStrength;
    }

    /// <summary>This finale with its settings for a level whose best line ends with <paramref name="best"/> strength.</summary>
    public Finale For(int best) => byStrength == null ? this : new Finale(Template, byStrength(best));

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
    /// The boss fight: a boss of half the strength the best line ends with, so the autoplayer's taps win the duel
    /// (a runner needs about seven tenths of the boss's hit points to win trading blows) and a weaker runner loses it.
    /// </summary>
    public static readonly Finale BossFight = new("BossFight", best => new (string, object)[] { ("FightCharacter.HP", Math.Max(10, best / 2)) });

    /// <summary>The same with a bigger boss that carries an axe (a level whose runner may come with a weapon: the charged strike).</summary>
    public static readonly Finale AxeBoss = new("BossFight", best => new (string, object)[] { ("FightCharacter.HP", Math.Max(12, best * 3 / 5)), ("FightCharacter.WeaponEnum", "FuTou") });

    /// <summary>The giant's duel: as many hit points as the best line's strength (about ten blows), a strike of a quarter of it.</summary>
    public static readonly Finale SpecialBoss = new("SpecialBoss", best => new (string, object)[] { ("SpecialBoss.Hp", Math.Max(20, best)), ("SpecialBoss.AttackValue", Math.Max(2, best / 4)) });

    /// <summary>
    /// The placed finales of each level set, by level number: a first boss fight early in the set, the giant's duel
    /// a few levels later, then both mixed with the chest run (the elite bosses stand on the lanes of <see cref="EliteLevels"/>).
    /// </summary>
    static readonly Dictionary<string, (int level, Finale finale)[]> Placed = new(StringComparer.Ordinal)
    {
        ["1"] = new[]
        {
            (5, BossFight), (8, SpecialBoss), (9, AxeBoss), (12, BossFight), (15, SpecialBoss), (16, BossFight), (20, BossFight),
            (23, SpecialBoss), (25, BossFight), (30, BossFight), (31, SpecialBoss), (35, BossFight), (37, SpecialBoss), (39, BossFight),
        },
        ["2"] = new[] { (4, BossFight), (7, SpecialBoss), (9, AxeBoss), (13, BossFight), (14, SpecialBoss) },
        ["3"] = new[] { (5, BossFight), (8, SpecialBoss), (10, BossFight), (12, SpecialBoss), (14, BossFight) },
    };

    /// <summary>Levels with an elite boss standing on the lane (from level 11, where the levels mix their pieces), by set.</summary>
    static readonly Dictionary<string, int[]> EliteLevels = new(StringComparer.Ordinal)
    {
        ["1"] = new[] { 11, 13, 17, 21, 25, 34 },
        ["2"] = new[] { 11, 12 },
        ["3"] = new[] { 11, 13 },
    };

    /// <summary>Whether a level of a set has an elite boss on its lane.</summary>
    public static bool HasEliteBoss(string set, int level) => EliteLevels.TryGetValue(set, out var list) && list.Contains(level);

    /// <summary>The finale of a level of a set.</summary>
    public static Finale For(string set, int level)
    {
        if (Placed.TryGetValue(set, out var list))
            foreach (var (l, f) in list)
                if (l == level) return f;
        return ChestRun;
    }
}
