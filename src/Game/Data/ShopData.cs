using System.Text.Json.Serialization;

namespace Quorvel.Game.Data;

/// <summary>One dress item of the shop table ("Data/ShopData").</summary>
public sealed class ShopData
{
    /// <summary>Unique item id; the id kept in the save record (owned and worn items).</summary>
    public int id;
    /// <summary>Position of the item's model within its slot's list of models on the runner.</summary>
    public int shopid;
    public string name = "";
    /// <summary>Resource path of the icon picture.</summary>
    public string icon = "";
    /// <summary>Resource path of the 3D model template (shown on the level reward screen and the road reward).</summary>
    public string model = "";
    /// <summary>Dress slot, a <see cref="DressEnum"/> value.</summary>
    public int type;
    /// <summary>1 = owned and worn from the first start.</summary>
    public int give;
    /// <summary>1 = its page is sold for gold and it may lie on the lane as a road reward; 0 = reward-only.</summary>
    public int sale;

    /// <summary>
    /// Turns an icon path into the sprite the interface draws. The engine's images take sprite names,
    /// so by default the icon path itself is the sprite; a host with real pictures can set its own.
    /// </summary>
    static readonly RunLocal<Func<string, string>?> SpriteLoaderSlot = new();
    public static Func<string, string>? SpriteLoader { get => SpriteLoaderSlot.Value!; set => SpriteLoaderSlot.Value = value; }

    string? loadedSprite;

    /// <summary>The icon picture, loaded from <see cref="icon"/> on first use and kept.</summary>
    [JsonIgnore]
    public string sprite => loadedSprite ??= SpriteLoader?.Invoke(icon) ?? icon;
}
