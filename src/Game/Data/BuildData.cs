namespace Quorvel.Game.Data;

/// <summary>One building of the home island; row i describes building id i.</summary>
public sealed class BuildData
{
    public int id;
    public int buildid;
    public string buildname = "";
    /// <summary>Soldiers the building holds at most.</summary>
    public int maxnum;
    /// <summary>Diamonds to unlock it.</summary>
    public int unlockprice;
    /// <summary>Seconds per soldier produced.</summary>
    public int output;
    /// <summary>Places on the warship that the unlocked building adds.</summary>
    public int fightsoldier;
}
