/*
 * Checks how LevelDataManager reads its text, without building a map. The tests hand JSON to Read
 * and look at the level count, the elements and the log, except the last one, which lets the
 * constructor find its file. Bad input is logged rather than thrown, and the kind of fault decides
 * what is kept: a part that cannot be read stops the reading there, while a level without "End" is
 * still taken.
 */
namespace Quorvel.Tests.Map;

/// <summary>Reading the level-data text: parts, "End", ids, and what a bad part does.</summary>
public sealed class LevelDataReadingTests : IDisposable
{
    /// <summary>
    /// The content folder starts empty, so a new LevelDataManager holds no levels but those a test
    /// gives it.
    /// </summary>
    readonly MapFixture f = new();
    public void Dispose() => f.Dispose();

    [Fact]
    public void PartsAreReadUpToEndAndTheFixedTailIsAppended()
    {
        // Blanks after the commas are allowed, and Part-3 is not read because it stands behind
        // "End".
        var data = new LevelDataManager();
        data.Read("""
            {"excel":[{"LevelId":"1","Part-1":"Add-5, -2.5, 6","Part-2":"End","Part-3":"Obstacle-1,0,3"},
                      {"LevelId":2,"Part-1":"Space,0,24","Part-2":"End"}]}
            """);
        Assert.Equal(2, data.LevelsCount());
        var map = data.GetLevelMap(1)!;
        var first = map.Elements[0];
        Assert.Equal(("Add-5", -2.5f, 6f), (first.Name, first.PositionX, first.Length));
        Assert.Equal(11, map.Elements.Count); // one part, then the tail of ten
        Assert.Equal(new[] { "Diamond-3", "Space", "Diamond-2", "Space", "Diamond-3", "Space", "Diamond-2", "Space", "Diamond-3", "Space" },
            map.Elements.Skip(1).Select(e => e.Name));
        // The diamonds take no length; four spaces of 4 and a last one of 16 make 32.
        Assert.Equal(32f, map.Elements.Skip(1).Sum(e => e.Length));
        Assert.NotNull(data.GetLevelMap(2)); // a number as id works too
        Assert.Null(data.GetLevelMap(3));
    }

    [Fact]
    public void ALaterLevelWithTheSameIdReplacesTheEarlier()
    {
        var data = new LevelDataManager();
        data.Read("""{"excel":[{"LevelId":"1","Part-1":"Space,0,5","Part-2":"End"},{"LevelId":"1","Part-1":"Space,0,9","Part-2":"End"}]}""");
        // The count is of ids, not of entries, so two entries with one id are one level.
        Assert.Equal(1, data.LevelsCount());
        Assert.Equal(9f, data.GetLevelMap(1)!.Elements[0].Length);
    }

    [Theory]
    [InlineData("Add-5,0", "Part-1 has fewer than three fields")]
    [InlineData("Add-5", "Part-1 has fewer than three fields")]
    [InlineData("Add-5,left,6", "Part-1: the position 'left' is not a number")]
    [InlineData("Add-5,0,six", "Part-1: the length 'six' is not a number")]
    [InlineData("Add-5,0,6,5", null)] // a fourth field is ignored
    public void ABadPartEndsTheReadingAndTheLevelsBeforeItStay(string part, string? error)
    {
        // The part under test sits between two good levels. When it is refused, level 3 is lost
        // too although it is well formed, so the count is 1; a null error means the part is
        // accepted and all three stay.
        var data = new LevelDataManager();
        data.Read($$"""
            {"excel":[{"LevelId":"1","Part-1":"Space,0,5","Part-2":"End"},
                      {"LevelId":"2","Part-1":"{{part}}","Part-2":"End"},
                      {"LevelId":"3","Part-1":"Space,0,5","Part-2":"End"}]}
            """);
        if (error == null)
        {
            Assert.Equal(3, data.LevelsCount());
            Assert.Equal(0, f.Rt.Log.Errors);
            return;
        }
        Assert.Equal(1, data.LevelsCount());
        Assert.NotNull(data.GetLevelMap(1));
        Assert.True(f.Logged(LevelDataManager.ErrorPrefix), string.Join("\n", f.Rt.Log.Recent));
        Assert.True(f.Logged("level 2: " + error), string.Join("\n", f.Rt.Log.Recent));
        Assert.True(f.Logged(LevelDataManager.ErrorContentPrefix + part));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"levels\":[]}")]
    [InlineData("{\"excel\":[{\"Part-1\":\"Space,0,5\"}]}")]
    [InlineData("{\"excel\":[{\"LevelId\":\"1\",\"Part-1\":5}]}")]
    public void TextsThatAreNoLevelDataAreLoggedAndGiveNoLevels(string text)
    {
        // The four texts fail at different depths: no JSON, no "excel" list, a level without an
        // id, and a part that is a number instead of a string.
        var data = new LevelDataManager();
        data.Read(text);
        Assert.Equal(0, data.LevelsCount());
        Assert.True(f.Logged(LevelDataManager.ErrorPrefix));
    }

    [Fact]
    public void ALevelWithoutEndEndsAtItsLastPartWithAWarning()
    {
        var data = new LevelDataManager();
        data.Read("""{"excel":[{"LevelId":"1","Part-1":"Space,0,5"},{"LevelId":"2","Part-1":"Space,0,7","Part-2":"End"}]}""");
        Assert.Equal(2, data.LevelsCount());
        // The level is the same as with an "End", one part and the tail of ten, and the reading
        // goes on to level 2.
        Assert.Equal(11, data.GetLevelMap(1)!.Elements.Count);
        Assert.True(f.Logged("no Part-2 and no \"End\" before it"));
    }

    [Fact]
    public void TheFileGivenOnTheCommandLineIsReadInsteadOfTheShippedOne()
    {
        f.Write("Data/LevelData_Data.json", """{"excel":[{"LevelId":"1","Part-1":"Space,0,1","Part-2":"End"}]}""");
        var file = Path.Combine(f.ContentDir, "mine.json");
        File.WriteAllText(file, """{"excel":[{"LevelId":"1","Part-1":"Space,0,2","Part-2":"End"},{"LevelId":"2","Part-1":"Space,0,2","Part-2":"End"}]}""");
        // The content folder's file has one level and mine.json has two, so the count tells which
        // was read.
        Assert.Equal(1, new LevelDataManager().LevelsCount());
        GameLaunch.LevelDataFile = file;
        Assert.Equal(2, new LevelDataManager().LevelsCount());
        GameLaunch.LevelDataFile = Path.Combine(f.ContentDir, "missing.json");
        // A given file that cannot be read leaves no levels; falling back to the content folder
        // would give 1.
        Assert.Equal(0, new LevelDataManager().LevelsCount());
        Assert.True(f.Logged("could not be read"));
    }
}
