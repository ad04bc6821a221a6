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
/// add a line to a set's list with the level number and the finale (its template and its settings), and run
/// <c>./quorvel --make-levels</c>. A finale whose settings depend on what the runner brings to it is given as a
/// rule of the strength at the end of the planner's best line (<see cref="ByStrength"/>). A level not listed
/// ends in the chest run at the end of the lane. Place a finale only once its template exists and the
/// autoplayer wins it: <c>--validate-levels</c> plays every shipped level.
/// </summary>
public static class FinalePlan
{
    /// <summary>The chest run: the runner's strength is spent on a row of chests at the end of the lane.</summary>
    public static readonly Finale ChestRun = new("End");

    /// <summary>One placed finale: the level it ends, and the finale for the strength the best line brings there.</summary>
    public sealed record Entry(int Level, Func<int, Finale> For);

    /// <summary>A finale with fixed settings.</summary>
    public static Entry At(int level, Finale finale) => new(level, _ => finale);

    /// <summary>A finale whose settings follow the strength the best line brings to it.</summary>
    public static Entry ByStrength(int level, Func<int, Finale> finale) => new(level, finale);

    /// <summary>The placed finales of each level set.</summary>
    static readonly Dictionary<string, Entry[]> Placed = new(StringComparer.Ordinal)
    {
        ["1"] = Array.Empty<Entry>(),
        ["2"] = Array.Empty<Entry>(),
        ["3"] = Array.Empty<Entry>(),
    };

    /// <summary>The finale of a level of a set, for the strength the best line ends the lane with.</summary>
    public static Finale For(string set, int level, int strength)
    {
        if (Placed.TryGetValue(set, out var list))
            foreach (var e in list)
                if (e.Level == level) return e.For(strength);
        return ChestRun;
    }
}
