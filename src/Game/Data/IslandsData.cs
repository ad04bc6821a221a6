namespace Quorvel.Game.Data;

/// <summary>One island to attack; row i describes island i.</summary>
public sealed class IslandsData
{
    public int id;
    /// <summary>The island's defenders.</summary>
    public int soldiernum;
    /// <summary>Diamonds paid for conquering it.</summary>
    public int reward;
}
