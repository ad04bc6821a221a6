using System.Globalization;

namespace Quorvel.Game.Islands;

/// <summary>
/// Mends the island fields of a stored save record to the nearest sound value, one warning for each
/// mend; nothing else in the record changes.
/// </summary>
public static class IslandSave
{
    public const int BuildingCount = 15;

    /// <summary>Repairs <paramref name="p"/> in place and returns what was wrong (empty when it was sound).</summary>
    public static List<string> Repair(PlayInfo p)
    {
        var problems = new List<string>();
        p.buildOutputTimes ??= new List<long>();
        int n = p.buildOutputTimes.Count;
        if (n != BuildingCount)
        {
            if (n < BuildingCount) p.buildOutputTimes.AddRange(Enumerable.Repeat(0L, BuildingCount - n));
            else p.buildOutputTimes.RemoveRange(BuildingCount, n - BuildingCount);
            problems.Add($"BuildOutputTimes had {n} entries, not {BuildingCount}; {(n < BuildingCount ? "padded with 0" : "cut")}");
        }
        p.unlockBuilds ??= new List<int>();
        var seen = new HashSet<int>();
        var kept = new List<int>();
        foreach (var id in p.unlockBuilds)
        {
            if (id < 0 || id >= BuildingCount) { problems.Add($"UnlockBuilds named the unknown building {id.ToString(CultureInfo.InvariantCulture)}; dropped"); continue; }
            if (!seen.Add(id)) { problems.Add($"UnlockBuilds named building {id.ToString(CultureInfo.InvariantCulture)} twice; kept once"); continue; }
            kept.Add(id);
        }
        if (kept.Count != p.unlockBuilds.Count) p.unlockBuilds = kept;
        if (p.diamond < 0) { problems.Add($"the diamonds were {p.diamond.ToString(CultureInfo.InvariantCulture)}; set to 0"); p.diamond = 0; }
        if (p.WarShipPeopleNums < 0) { problems.Add($"the soldiers on the warship were {p.WarShipPeopleNums.ToString(CultureInfo.InvariantCulture)}; set to 0"); p.WarShipPeopleNums = 0; }
        if (p.BuildGuideStep < 0) { problems.Add($"the island tutorial step was {p.BuildGuideStep.ToString(CultureInfo.InvariantCulture)}; set to 0"); p.BuildGuideStep = 0; }
        return problems;
    }
}
