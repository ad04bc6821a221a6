using System.Numerics;

namespace Quorvel.Game.Flow;

/// <summary>
/// What a level must be to play, shared by the loaders of level data and level templates and by the level
/// file check: sizes and places the physics can hold, door numbers that leave the runner strength, and a
/// finale ahead of the start. A loader skips an element with a problem (logged) and refuses a level with one.
/// </summary>
public static class LevelRules
{
    /// <summary>The longest piece of lane one part of the level data may take.</summary>
    public const float MaxPartLength = 10_000f;
    /// <summary>The longest lane a level may have, and the farthest an element may stand from the middle.</summary>
    public const float MaxLaneLength = 100_000f;
    /// <summary>The largest scale an element may have along any axis.</summary>
    public const float MaxScale = 10_000f;

    /// <summary>Null when a door of this kind and number can play; else why not.</summary>
    public static string? DoorProblem(DoorOperation type, int number) => type switch
    {
        DoorOperation.Multiply when number < 1 => $"a Multiply door of {number} would leave the runner no strength",
        DoorOperation.Divide when number < 1 => $"a Divide door of {number} cannot divide",
        DoorOperation.Add when number < 0 => $"an Add door of {number} would take strength away",
        DoorOperation.Subtract when number < 0 => $"a Subtract door of {number} would add strength",
        _ => null,
    };

    /// <summary>Null when a placed element's position and scale fit the world; else why not.</summary>
    public static string? PlacementProblem(Vector3 position, Vector3 scale)
    {
        if (!Within(position, MaxLaneLength)) return $"its position {position} is too far out (at most {MaxLaneLength} from the start)";
        if (!Within(scale, MaxScale)) return $"its scale {scale} is too large (at most {MaxScale})";
        return null;
    }

    /// <summary>Null when one part of the level data (its sideways position and length) can be laid out; else why not.</summary>
    public static string? PartProblem(float x, float length)
    {
        if (MathF.Abs(x) > MaxLaneLength) return $"its position {x} is too far out";
        if (MathF.Abs(length) > MaxPartLength) return $"its length {length} is beyond {MaxPartLength}";
        return null;
    }

    /// <summary>Null when a whole lane of <paramref name="length"/> can be played; else why not.</summary>
    public static string? LaneProblem(float length)
    {
        if (length < 0) return $"its total length {length} is negative";
        if (length > MaxLaneLength) return $"its total length {length} is beyond {MaxLaneLength}";
        return null;
    }

    /// <summary>Null when a level template's finale is there and lies ahead of the start; else why not.</summary>
    public static string? FinaleProblem(LevelTemplateLoader.LevelTemplate level)
    {
        if (level.Finale == null) return "it has no finale, so it could never end";
        if (level.Finale.Position.Z <= 0) return $"its finale lies at {level.Finale.Position.Z}, not ahead of the start";
        return PlacementProblem(level.Finale.Position, level.Finale.Scale) is { } p ? "its finale: " + p : null;
    }

    static bool Within(Vector3 v, float limit) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)
        && MathF.Abs(v.X) <= limit && MathF.Abs(v.Y) <= limit && MathF.Abs(v.Z) <= limit;
}
