namespace Quorvel.Game.Data;

/// <summary>One possible content of a chest.</summary>
public sealed class ChestRewardData
{
    public const string Gold = "gold";
    public const string Shop = "shop";

    public int id;
    /// <summary>"gold" or "shop".</summary>
    public string type = "";
    /// <summary>The amount of gold, or the <see cref="ShopData.id"/> of the item.</summary>
    public int value;
    /// <summary>1 = the chests opened with keys; 2 = the best prize shown when the chest screen opens.</summary>
    public int level;
}
