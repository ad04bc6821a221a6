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
        ["1"] = Array.Empty<(int, Finale)>(),
        ["2"] = Array.Empty<(int, Finale)>(),
        ["3"] = Array.Empty<(int, Finale)>(),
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
