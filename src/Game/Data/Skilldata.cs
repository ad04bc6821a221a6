namespace Quorvel.Game.Data;

/// <summary>One level of a skill; the strength and the gold skill tables share this layout.</summary>
public sealed class Skilldata
{
    /// <summary>Record id; the tables number their rows so that a row's id is its level.</summary>
    public int id;
    /// <summary>The skill level this row describes (the save record's level selects it).</summary>
    public int lv;
    /// <summary>Group of levels shown together on the skill button.</summary>
    public int section;
    /// <summary>Gold that raising the skill from this level costs (0 on the top level).</summary>
    public int cost;
    /// <summary>Strength skill: the runner starts with value + 1. Gold skill: every level starts with value gold.</summary>
    public int value;
}
