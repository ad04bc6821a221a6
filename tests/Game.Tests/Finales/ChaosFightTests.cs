/*
 * Holds FightMain's two layout functions to fixed tables, then has LevelFile.Check read level
 * files, built by Level, that differ only in the finale's fields.
 */
using System.Numerics;

namespace Quorvel.Tests.Finales;

/// <summary>The chaos fight's pyramid rules and the settings its level check refuses.</summary>
public sealed class ChaosFightTests
{
    /// <summary>
    /// Each plan adds up to the survivor count and, in these cases, has at most ten layers: 58
    /// gives 1 to 9, which take 45, and leaves 13 for the bottom. A count of 6 gives 1 and 5, not
    /// 1, 2 and 3.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(1, new[] { 1 })]
    [InlineData(2, new[] { 2 })]
    [InlineData(3, new[] { 3 })]
    [InlineData(6, new[] { 1, 5 })]
    [InlineData(7, new[] { 1, 2, 4 })]
    [InlineData(11, new[] { 1, 2, 3, 5 })]
    [InlineData(28, new[] { 1, 2, 3, 4, 5, 6, 7 })]
    [InlineData(58, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 13 })]
    [InlineData(100, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 55 })]
    [InlineData(121, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 76 })]
    public void TheLayerPlanStacksOneTwoThreeAndPutsTheRestAtTheBottom(int survivors, int[] layers)
    {
        Assert.Equal(layers, FightMain.LayerPlan(survivors));
    }

    /// <summary>
    /// A row of n starts at x = (n − 1) / 2 and steps down by 1. In a group of 13 the first ten run
    /// from 4.5 to −4.5, and the last three form a centred row of their own, from 1 to −1.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0f, 0f)]
    [InlineData(4, 0, 1.5f, 0f)]
    [InlineData(4, 3, -1.5f, 0f)]
    [InlineData(13, 0, 4.5f, 0f)]
    [InlineData(13, 9, -4.5f, 0f)]
    [InlineData(13, 10, 1f, -1f)]
    [InlineData(13, 12, -1f, -1f)]
    public void SoldiersStandCentredInRowsOfTenOneUnitApart(int size, int j, float x, float z)
    {
        var spot = FightMain.LayerSpot(j, size);
        Assert.Equal(x, spot.X, 3);
        Assert.Equal(z, spot.Y, 3);
    }

    static string Level(string fields) =>
        "{\"elements\": [{\"template\": \"Floor\", \"position\": [0, -1, 30], \"scale\": [8, 2, 60]}], " +
        "\"finale\": {\"template\": \"ChaosFight\", \"position\": [0, 0, 60], \"fields\": " + fields + "}}";

    [Theory]
    [InlineData("""{"StairCount": 6}""", "the staircase has 6 steps")]
    [InlineData("""{"WallLevels": [1, 2, 11]}""", "a wall numbered 11")]
    [InlineData("""{"EnemyCount": -3}""", "EnemyCount is -3")]
    [InlineData("""{"StepDepth": 0.5}""", "StepDepth is 0.5")]
    public void TheLevelCheckRefusesAStaircaseThatCannotEndTheMarch(string fields, string problem)
    {
        var dir = Path.Combine(Path.GetTempPath(), "quorvel-chaos-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "level.json");
        File.WriteAllText(file, Level(fields));
        var error = LevelFile.Check(file);
        Assert.NotNull(error);
        Assert.Contains(problem, error);
        // The same floor and finale pass with a good field, so the refusal above came from the
        // field.
        File.WriteAllText(file, Level("{\"EnemyCount\": 20}"));
        Assert.Null(LevelFile.Check(file));
        Directory.Delete(dir, true);
    }
}
