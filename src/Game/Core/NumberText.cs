using System.Globalization;

namespace Quorvel.Game.Core;

/// <summary>
/// The texts of small whole numbers, each made once: labels that count up (the runner's strength, the chest
/// run's per cent) show a new number every physics step, which would otherwise be a new string each time.
/// </summary>
public static class NumberText
{
    const int Kept = 10_000;
    static readonly string?[] plain = new string?[Kept];
    static readonly string?[] percent = new string?[101];

    /// <summary>The number as the invariant culture writes it ("1234", "-5").</summary>
    public static string Of(int v) =>
        (uint)v < Kept ? plain[v] ??= v.ToString(CultureInfo.InvariantCulture) : v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The number followed by "%" ("42%").</summary>
    public static string Percent(int v) =>
        (uint)v <= 100 ? percent[v] ??= v.ToString(CultureInfo.InvariantCulture) + "%" : v.ToString(CultureInfo.InvariantCulture) + "%";
}
