namespace Quorvel.Game.Data;

/// <summary>One level's mark on the level reward bar; row i describes level i + 1.</summary>
public sealed class LevelRewardData
{
    public int id;
    /// <summary>1 = the level's progress bar shows a gift.</summary>
    public int reward;
}
