
/*
 * Checks the rules for levels that can be read but not played, at the three places that apply
 * them. LevelDataManager leaves out a bad part and refuses a level for its total length.
 * LevelFile.Check refuses the file with a message, and LevelTemplateLoader leaves out bad elements
 * but returns null for a level without a finale. So one and the same fault, such as an Add door of
 * -3, stops the check but costs the loader only that door.
 */
namespace Quorvel.Tests.Map;

/// <summary>Levels that cannot play: sizes the physics cannot hold, doors that leave no strength, no way to end.</summary>
public sealed class LevelRulesTests : IDisposable
{
    readonly MapFixture f = new();
    /// <summary>
    /// Files for the check lie here, apart from the fixture's content folder, where the loader
    /// finds its templates.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("quorvel-rules-").FullName;
    public void Dispose() { f.Dispose(); try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Theory]
    [InlineData("Space,0,1e15", "is beyond")]
    [InlineData("Space,0,-1e15", "is beyond")]
    [InlineData("Obstacle-1,1e9,0", "too far out")]
    [InlineData("Multiply-0,-2,0", "a Multiply door of 0")]
    [InlineData("Divide-0,2,0", "a Divide door of 0")]
    [InlineData("Add--5,-2,0", "an Add door of -5")]
    [InlineData("Subtract--3,2,0", "a Subtract door of -3")]
    [InlineData("Multiply-2,-2,0", null)]
    [InlineData("Add-0,2,0", null)]
    public void APartThatCannotPlayIsLeftOutWithAWarningAndTheRestOfTheLevelStays(string part, string? warning)
    {
        // The part under test stands between two good ones. Unlike a part that cannot be read, it
        // does not end the reading, so Add-3 must still follow. In "Add--5" the first hyphen
        // separates and the second is the sign, which gives -5. Add-0 is kept, as it changes
        // nothing, while Multiply-0 would leave no strength.
        var data = new LevelDataManager();
        data.Read($$"""{"excel":[{"LevelId":"1","Part-1":"Space,0,12","Part-2":"{{part}}","Part-3":"Add-3,0,0","Part-4":"End"}]}""");
        var elements = data.GetLevelMap(1)!.Elements;
        var authored = elements.Take(elements.Count - 10).Select(e => e.Name).ToList(); // the fixed tail of ten aside
        var name = part.Split(',')[0];
        Assert.Equal(warning == null ? new[] { "Space", name, "Add-3" } : new[] { "Space", "Add-3" }, authored);
        if (warning == null) Assert.Equal(0, f.Rt.Log.Warnings);
        else Assert.True(f.Rt.Log.Contains(warning), string.Join("\n", f.Rt.Log.Recent));
        // Leaving out a part is a warning and not an error, since the level can still be played.
        Assert.Equal(0, f.Rt.Log.Errors);
    }

    [Fact]
    public void ALevelWithANegativeLengthIsRefusedAndDoubtfulLevelsAreNamed()
    {
        // Makes Part-1 to Part-99 with no "End", one more than the reader takes: Part-98 is the
        // last it reads.
        var parts = string.Join(",", Enumerable.Range(1, 99).Select(i => $"\"Part-{i}\":\"Space,0,1\""));
        var data = new LevelDataManager();
        data.Read($$"""
            {"excel":[{"LevelId":"1","Part-1":"Space,0,-500","Part-2":"End"},
                      {"LevelId":"2",{{parts}}},
                      {"LevelId":"3","Part-1":"Space,0,5","Part-2":"End"},
                      {"LevelId":"3","Part-1":"Space,0,9","Part-2":"End"}]}
            """);
        // Here the whole level goes, not just the part: with the tail its total is -500 + 32 =
        // -468. The levels after it are still read.
        Assert.Null(data.GetLevelMap(1));
        Assert.True(f.Rt.Log.Contains("level 1: the level is refused: its total length"), string.Join("\n", f.Rt.Log.Recent));
        Assert.True(f.Rt.Log.Contains("Part-99 and later are not read"));
        Assert.True(f.Rt.Log.Contains("a second level with the id '3'"));
        // The later entry wins, as the length 9 shows, but the repeated id is logged.
        Assert.Equal(9f, data.GetLevelMap(3)!.Elements[0].Length);
    }

    string Write(string text)
    {
        var p = Path.Combine(dir, Guid.NewGuid().ToString("N")[..8] + ".json");
        File.WriteAllText(p, text);
        return p;
    }

    /// <summary>
    /// Attribute arguments must be constants, hence a const. It holds only the finale member, so
    /// the text before it ends with a comma and the text after it closes the object. With this
    /// finale the element is the only problem left in a case.
    /// </summary>
    const string End = """ "finale": {"template": "End", "position": [0, 0, 60]} """;

    // The level check names what cannot play.
    [Theory]
    [InlineData("""{"elements": [{"template": "Floor", "position": [0, -1, 30], "scale": [8, 2, 1e15]}], """ + End + "}", "element 1 'Floor': its scale")]
    [InlineData("""{"elements": [{"template": "Floor", "position": [0, -1, 1e15]}], """ + End + "}", "element 1 'Floor': its position")]
    [InlineData("""{"elements": [{"template": "Props", "fields": {"Type": "Add", "Number": -3}}], """ + End + "}", "an Add door of -3")]
    [InlineData("""{"elements": [{"template": "Props", "fields": {"Type": "Multiply", "Number": 0}}], """ + End + "}", "a Multiply door of 0")]
    [InlineData("""{"elements": [{"template": "Props", "fields": {"Type": "Add", "Number": 5}}]}""", "no finale")]
    [InlineData("""{"elements": [], "finale": {"template": "End", "position": [0, 0, -20]}}""", "not ahead of the start")]
    public void TheLevelCheckNamesALevelThatCannotPlay(string text, string problem)
    {
        var message = LevelFile.Check(Write(text));
        Assert.NotNull(message);
        Assert.Contains(problem, message);
    }

    [Fact]
    public void TheLoaderLeavesOutWhatCannotPlayAndRefusesALevelThatCannotEnd()
    {
        // The loader makes elements from registered templates, so these must be there before
        // Instantiate.
        GameTemplates.RegisterAll(f.Rt);
        f.Write("Level1/1.json", """
            {"elements": [{"template": "Floor", "position": [0, -1, 30], "scale": [8, 2, 1e15]},
                          {"template": "Props", "position": [-2, 0, 20], "fields": {"Type": "Add", "Number": -3}},
                          {"template": "Props", "position": [2, 0, 20], "fields": {"Type": "Add", "Number": 4}}],
             "finale": {"template": "End", "position": [0, 0, 60]}}
            """);
        f.Write("Level1/2.json", """{"elements": [{"template": "Props", "position": [2, 0, 20]}]}""");
        var level = LevelTemplateLoader.Instantiate(f.Rt, "Level1/1")!;
        f.Rt.RunFrames(1);
        // Inactive doors are counted too, so a door of -3 that was merely switched off would still
        // fail this.
        Assert.Equal(new[] { 4 }, level.GetComponentsInChildren<ArithmeticDoor>(includeInactive: true).Select(p => p.Number));
        Assert.DoesNotContain(level.Transform.Children, c => c.SceneObject.Name.StartsWith("Floor", StringComparison.Ordinal));
        Assert.True(f.Rt.Log.Contains("its scale"));
        Assert.True(f.Rt.Log.Contains("an Add door of -3"));
        // Without a finale the run could not end, so there is no level at all, although its one
        // door is good.
        Assert.Null(LevelTemplateLoader.Instantiate(f.Rt, "Level1/2"));
        Assert.True(f.Rt.Log.Contains("level template 'Level1/2'") && f.Rt.Log.Contains("no finale"));
        // Nothing is asserted after these frames; they fail the test only if running on after the
        // refusal throws.
        f.Rt.RunFrames(3);
    }
}
