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
    /// The boss fight: a boss of half the strength the best line ends with, so the autoplayer's taps win the duel
    /// (a runner needs about seven tenths of the boss's hit points to win trading blows) and a weaker runner loses it.
    /// </summary>
    static Finale Boss => new("BossFight", best => new Finale("BossFight", ("FightCharacter.HP", Math.Max(10, (int)best / 2))));

    /// <summary>The same with a bigger boss that carries an axe (a level whose runner may come with a weapon: the charged strike).</summary>
    static Finale AxeBoss => new("BossFight", best => new Finale("BossFight", ("FightCharacter.HP", Math.Max(12, (int)best * 3 / 5)), ("FightCharacter.WeaponEnum", "FuTou")));

    /// <summary>The giant's duel: as many hit points as the best line's strength (about ten blows), a strike of a quarter of it.</summary>
    static Finale Giant => new("SpecialBoss", best => new Finale("SpecialBoss", ("SpecialBoss.Hp", Math.Max(20, (int)best)), ("SpecialBoss.AttackValue", Math.Max(2, (int)best / 4))));

    /// <summary>
    /// The team fight against a boss whose blasts cost two soldiers. A squad raised from about four fifths of the
    /// level's best strength s deals about s² / 30 before it falls; the boss gets about half of that.
    /// </summary>
    static Finale Team => new("TeamFight", best =>
        new Finale("TeamFight", ("BossMaxHp", Math.Max(10, (int)MathF.Round(0.017f * best * best))), ("BossAttackValue", 3)));

    /// <summary>The chaos fight against about two fifths of the level's best strength in defenders.</summary>
    static Finale Chaos => new("ChaosFight", best =>
        new Finale("ChaosFight", ("EnemyCount", Math.Max(4, (int)MathF.Round(0.4f * Math.Min(best, 121f))))));

    /// <summary>
    /// The placed finales of each level set, by level number: a first boss fight early in the set, the giant's duel a
    /// few levels later, then the army fights, all mixed with the chest run (the elite bosses stand on the lanes of
    /// <see cref="EliteLevels"/>).
    /// </summary>
    static readonly Dictionary<string, (int level, Finale finale)[]> Placed = new(StringComparer.Ordinal)
    {
        ["1"] = new[]
        {
            (5, Boss), (8, Giant), (9, AxeBoss), (12, Boss), (14, Boss), (15, Giant), (16, Team), (17, Chaos), (19, Team),
            (20, Boss), (22, Chaos), (23, Giant), (24, Team), (25, Boss), (27, Chaos), (28, Team), (29, Giant), (30, Boss),
            (31, Chaos), (32, Boss), (33, Team), (35, Chaos), (36, Team), (37, Chaos), (38, Giant), (39, Boss),
        },
        ["2"] = new[] { (4, Boss), (7, Giant), (9, AxeBoss), (11, Team), (12, Boss), (13, Chaos), (14, Giant) },
        ["3"] = new[] { (5, Boss), (8, Giant), (10, Boss), (11, Chaos), (12, Team), (13, Giant), (14, Boss) },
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
