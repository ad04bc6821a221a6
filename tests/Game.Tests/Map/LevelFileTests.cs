
/*
 * Checks LevelFile.Check, which returns null for a level file that can be played and otherwise a
 * message naming the problem. Faulty texts are written to a temporary folder and checked by path,
 * while the shipped templates come from the list in ShippedLevelsTests. Only the last test makes a
 * runtime, to show that the check leaves the caller's in place.
 */
namespace Quorvel.Tests.Map;

/// <summary>The check a level file passes before it is played in place of the shipped level.</summary>
public sealed class LevelFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("quorvel-levelfile-").FullName;
    /// <summary>
    /// A folder that cannot be deleted is ignored, so that cleaning up does not fail a test that
    /// passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    string Write(string text)
    {
        var p = Path.Combine(dir, Guid.NewGuid().ToString("N")[..8] + ".json");
        File.WriteAllText(p, text);
        return p;
    }

    /// <summary>
    /// The cases come from the content folder, so a newly shipped template is checked without a
    /// change here.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedLevelsTests.TemplatePaths), MemberType = typeof(ShippedLevelsTests))]
    public void EveryShippedLevelTemplatePassesTheCheck(string path)
    {
        var file = new ContentStore(ContentStore.DefaultRoot()).Locate(path)!;
        Assert.Null(LevelFile.Check(file));
    }

    /// <summary>
    /// Elements are counted from 1. Several of these texts also lack a finale, which is a problem
    /// of its own, so the message must still hold the element's problem. A level template such as
    /// 'Level1/1' does not count as an element.
    /// </summary>
    [Theory]
    [InlineData("""{"elements": [""", "is not a level template")]
    [InlineData("""{"lane": []}""", "is not a level template")]
    [InlineData("""{"elements": [{"template": "Props"}, {"template": "Nope"}]}""", "element 2 names an unknown template 'Nope'")]
    [InlineData("""{"elements": [{"template": "Level1/1"}]}""", "unknown template 'Level1/1'")]
    [InlineData("""{"elements": [{"position": [0, 0, 1]}]}""", "element 1 names no template")]
    [InlineData("""{"elements": [{"template": "Props", "fields": {"Number": "ten"}}]}""", "\"ten\" does not fit field 'Number'")]
    [InlineData("""{"elements": [{"template": "Props", "fields": {"Colour": 3}}]}""", "has no field 'Colour'")]
    [InlineData("""{"elements": [], "finale": {"template": "Ending"}}""", "the finale names an unknown template 'Ending'")]
    [InlineData("""{"elements": [], "finale": {"template": "BossFight", "fields": {"FightCharacter.HP": 0}}}""", "the boss's HP must be above 0 (it is 0)")]
    [InlineData("""{"elements": [], "finale": {"template": "BossFight", "fields": {"FightCharacter.HP": "lots"}}}""", "does not fit field 'HP'")]
    [InlineData("""{"elements": [], "finale": {"template": "SpecialBoss", "fields": {"SpecialBoss.AttackValue": -5}}}""", "AttackValue must not be negative (it is -5)")]
    [InlineData("""{"elements": [], "finale": {"template": "SpecialBoss", "fields": {"SpecialBoss.Hp": -1}}}""", "Hp must be above 0")]
    [InlineData("""{"elements": [], "finale": {"template": "SpecialBoss", "fields": {"PlayerPoss": []}}}""", "has no stand positions")]
    [InlineData("""{"elements": [{"template": "EliteBoss", "fields": {"CurrentHP": 0}}]}""", "CurrentHP must be above 0")]
    public void AFileThatWouldNotBuildAsWrittenIsRefusedWithItsProblem(string text, string problem)
    {
        var message = LevelFile.Check(Write(text));
        Assert.NotNull(message);
        Assert.Contains(problem, message);
    }

    [Fact]
    public void TheCheckLeavesTheCallersRuntimeCurrentAndWritesNothing()
    {
        using var rt = new Runtime(new RuntimeOptions { Settings = new MemorySettings() });
        var file = Write("""{"elements": [{"template": "Props", "fields": {"Type": "Add", "Number": 5}}], "finale": {"template": "End", "position": [0, 0, 40]}}""");
        Assert.Null(LevelFile.Check(file));
        // The new runtime became the current one, and it must still be so after the check. The
        // single file is the one written above.
        Assert.Same(rt, Runtime.Current);
        Assert.Single(Directory.GetFiles(dir));
    }
}
