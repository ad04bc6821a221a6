using System.Text.Json.Nodes;

namespace Quorvel.Game.Finales;

/// <summary>
/// What a running finale tells the report. A finale makes itself the level's current one
/// (<see cref="FinaleInfo.Current"/>) when the runner starts it; until then the report's "finale" is null.
/// Every finale gives its template name, the name of its state and the value it sent; the rest is its own
/// (a duel its hit points, an army fight its soldiers) and goes in through <see cref="WriteFields"/>.
/// </summary>
public interface IFinaleReport
{
    /// <summary>The finale's template name ("BossFight", "SpecialBoss", "EliteBoss" ...).</summary>
    string Kind { get; }
    /// <summary>The name of the state it is in ("Approach", "AutoDuel", "Flight", "Reported" ...).</summary>
    string State { get; }
    /// <summary>The value it sent as its outcome, or null while none is sent.</summary>
    int? Result { get; }
    /// <summary>Adds the finale's own keys ("bossHp", "playerHp", "soldiers" ...) to the report's object.</summary>
    void WriteFields(JsonObject into);
}

/// <summary>The level's current finale; cleared with every load of "Game".</summary>
public static class FinaleInfo
{
    static readonly RunLocal<IFinaleReport?> CurrentSlot = new();
    public static IFinaleReport? Current { get => CurrentSlot.Value!; set => CurrentSlot.Value = value; }

    /// <summary>The report's "finale" object: null before a finale starts.</summary>
    public static JsonObject? ToJson()
    {
        var f = Current;
        if (f == null) return null;
        var o = new JsonObject { ["kind"] = f.Kind, ["state"] = f.State, ["result"] = f.Result };
        f.WriteFields(o);
        return o;
    }
}
