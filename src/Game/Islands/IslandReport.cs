
namespace Quorvel.Game.Islands;

/// <summary>What the island scene tells the host's report: the save's island fields and the scene's state.</summary>
public static class IslandReport
{
    public sealed record Building(int Id, bool Bought, int Ready);

    public sealed record State(int Diamonds, IReadOnlyList<int> UnlockBuilds, IReadOnlyList<Building> Buildings,
        int WarShipPeopleNums, int WarShipMax, int FightStep, int BuildGuideStep, (int player, int enemy)? Soldiers);

    /// <summary>The controller of the loaded island scene, or null outside "Build".</summary>
    static readonly RunLocal<IslandController?> currentSlot = new();
    public static IslandController? Current { get => currentSlot.Value; set => currentSlot.Value = value; }

    /// <summary>The island's state, or null while "Build" is not loaded.</summary>
    public static State? Snapshot()
    {
        var isl = Current;
        if (isl == null || isl.IsDestroyed) return null;
        var pd = PlayerData.Instance;
        var rows = GameData.InstanceOrNull?.BuildDatas ?? new List<BuildData>();
        long now = Time.UnixSeconds;
        var buildings = new List<Building>(rows.Count);
        for (int id = 0; id < rows.Count; id++)
        {
            bool bought = pd.UnlockBuilds.Contains(id);
            buildings.Add(new Building(id, bought, bought ? IslandsBuild.ReadyCount(pd.BuildOutputTimes, id, rows[id], now) : 0));
        }
        var soldiers = isl.islandsFight?.LivingSoldiers;
        return new State(pd.Diamond, pd.UnlockBuilds.ToArray(), buildings, pd.WarShipPeopleNums, isl.WarShipMaxNums,
            isl.FightStep, pd.BuildGuideStep, soldiers);
    }
}

/// <summary>
/// The battle of the island scene as its controller sees it: lay the armies out, start, the living
/// soldiers, the result screen and the clean-up. The army engine stands behind it.
/// </summary>
public abstract class IslandBattle : MessageSystemBehaviour
{
    public abstract void Ready(int soldiers, int islandId);
    public abstract void StartFight();
    public abstract void Clear();
    /// <summary>Shows the result screen with the diamonds won (0 for a loss).</summary>
    public abstract void ShowResult(int diamonds);
    /// <summary>Puts the fight camera where it watches the battle on island <paramref name="islandId"/>.</summary>
    public abstract void PlaceFightCamera(Camera camera, int islandId);
    /// <summary>Living soldiers of both sides while a battle is laid out or fought; null otherwise.</summary>
    public abstract (int player, int enemy)? LivingSoldiers { get; }
}
