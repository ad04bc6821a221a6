using System.Text.Json;

namespace Quorvel.Game.Flow;

/// <summary>
/// The sky of every authored level: the content file "Data/SkyData", a JSON list of sky numbers (from 1),
/// one per level number (entry 1 is level 1, in every level set). The boot scene puts it on the tables'
/// <see cref="GameData.SkyData"/>, where the map builder reads it.
/// </summary>
public static class LevelSkies
{
    public const string Asset = "Data/SkyData";

    /// <summary>Fills the tables' sky list as the boot scene of this run is built.</summary>
    public static void Install()
    {
        if (!GameScenes.BootExtras.Contains(Apply)) GameScenes.BootExtras.Add(Apply);
    }

    static void Apply(Runtime rt)
    {
        var gd = GameData.InstanceOrNull;
        if (gd != null) gd.SkyData = Load(rt.Content, rt.Log);
    }

    /// <summary>The sky numbers of the content file; empty (logged) when it is missing or not a list of whole numbers from 1.</summary>
    public static List<int> Load(ContentStore content, EngineLog? log = null)
    {
        var list = new List<int>();
        var text = content.LoadText(Asset);
        if (text == null)
        {
            log?.Warn($"no sky list '{Asset}': the levels take the skies in turn");
            return list;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new FormatException("not a list");
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var s) || s < 1) throw new FormatException($"entry {list.Count + 1} is not a sky number from 1");
                list.Add(s);
            }
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            log?.Error($"sky list '{Asset}' cannot be read: {e.Message}; the levels take the skies in turn");
            list.Clear();
        }
        return list;
    }
}
