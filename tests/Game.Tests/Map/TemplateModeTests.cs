/*
 * Builds levels in template mode from JSON files and checks the resulting scene, the log and the
 * stored player data. A test writes its files through the fixture, sets f.LevelIndex and sometimes
 * the "Build_AB" group, and then calls f.Build, whose callback sets TotalMapCount and any sky or
 * surrounding lists on the MapManager. These inputs have to be in place before the build that
 * reads them. PlayerData.Instance is shared by successive builds in one test, which is how a
 * stored random pick or a test group carries over from one build to the next.
 */
using System.Numerics;

namespace Quorvel.Tests.Map;

/// <summary>Levels from authored templates: paths, the random pick past the last level, loading and its errors, sky.</summary>
public sealed class TemplateModeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case and disposes it afterwards, so
    /// files and settings written through this fixture belong to one case.
    /// </summary>
    readonly MapFixture f = new MapFixture().WithFakeElements();
    public void Dispose() => f.Dispose();

    /// <summary>A level template whose one door carries the level number, so a test can tell levels apart.</summary>
    static string Level(int number) => $$"""
        { "elements": [
            { "template": "Floor", "position": [0, -1, 30], "scale": [8, 2, 60] },
            { "template": "Props", "position": [0, 0, 20], "fields": { "Type": "Multiply", "Number": {{number}}, "GorupID": 1 } } ],
          "finale": { "template": "End", "position": [0, 0, 60] } }
        """;

    /// <summary>
    /// Files are numbered from 1 because the level index is the last part of the path. Tests pass
    /// the same count as TotalMapCount when they want every level to exist.
    /// </summary>
    void WriteLevels(string folder, int count)
    {
        for (int i = 1; i <= count; i++) f.Write($"{folder}/{i}.json", Level(i));
    }

    /// <summary>
    /// Relies on Level() placing exactly one door. If a build has no level root or no door, this
    /// throws instead of failing an assertion.
    /// </summary>
    int BuiltNumber(MapManager map) => map.LevelRoot!.GetComponentInChildren<Fakes.ArithmeticDoor>()!.Number;

    /// <summary>
    /// Set "0" maps to the bare folder "Level"; the other sets append their number to it.
    /// </summary>
    [Theory]
    [InlineData("0", 12, "Level/12")]
    [InlineData("1", 12, "Level1/12")]
    [InlineData("3", 1, "Level3/1")]
    public void LevelPaths(string set, int index, string path) => Assert.Equal(path, MapManager.LevelPath(set, index));

    [Theory]
    [InlineData("0", "Level")]
    [InlineData("1", "Level1")]
    [InlineData("2", "Level2")]
    public void TheLevelSetChoosesTheFolder(string set, string folder)
    {
        // Only the expected folder is filled, so a build that looked in another set's folder would
        // find no level 2 there.
        WriteLevels(folder, 2);
        PlayerData.Instance.AddABkv("Build_AB", set);
        f.LevelIndex = 2;
        var map = f.Build(EnumBuildMap.Template, m => m.TotalMapCount = 2);
        Assert.Equal(folder + "/2", map.BuiltTemplatePath);
        Assert.Equal(2, BuiltNumber(map));
        Assert.True(f.Logged("abLevel====" + set));
    }

    [Fact]
    public void PastTheLastLevelARandomPickIsStoredKeptForReplaysAndClearedByTheNextLevel()
    {
        // Five levels exist and the index is 6, one past TotalMapCount, which is what starts the
        // random pick.
        WriteLevels("Level1", 5);
        f.LevelIndex = 6;
        var first = f.Build(EnumBuildMap.Template, m => m.TotalMapCount = 5);
        int pick = PlayerData.Instance.RealLevelIndex;
        Assert.InRange(pick, 1, 4); // the last authored level is never picked
        Assert.Equal(pick, BuiltNumber(first));

        // The level index stays 6 and the stored pick is left alone, so all five replays must add
        // the same number and the set must end with one entry.
        var picks = new HashSet<int>();
        for (int replay = 0; replay < 5; replay++)
        {
            var again = f.Build(EnumBuildMap.Template, m => m.TotalMapCount = 5);
            picks.Add(BuiltNumber(again));
        }
        Assert.Equal(new[] { pick }, picks);

        // Moving on clears the pick (the level flow does this); the next level picks again, within 1..4.
        for (int level = 7; level < 40; level++)
        {
            // Zero means that no pick is stored. Without this reset the old pick would be reused
            // and the set would never grow.
            PlayerData.Instance.RealLevelIndex = 0;
            f.LevelIndex = level;
            var next = f.Build(EnumBuildMap.Template, m => m.TotalMapCount = 5);
            Assert.InRange(BuiltNumber(next), 1, 4);
            picks.Add(BuiltNumber(next));
        }
        // Levels 7 to 39 give 33 further picks among four candidates, so a set that still holds
        // one number means the stored pick is not being renewed.
        Assert.True(picks.Count > 1, "the picks never changed");
    }

    [Fact]
    public void TheLastAuthoredLevelItselfIsBuilt()
    {
        WriteLevels("Level1", 5);
        // The boundary case: an index equal to TotalMapCount still names an authored level, so
        // nothing is picked and RealLevelIndex stays 0.
        f.LevelIndex = 5;
        var map = f.Build(EnumBuildMap.Template, m => m.TotalMapCount = 5);
        Assert.Equal(5, BuiltNumber(map));
        Assert.Equal(0, PlayerData.Instance.RealLevelIndex);
    }

    [Fact]
    public void ElementsArePlacedTurnedScaledAndSetFromTheirFields()
    {
        // Covers the ways an element can be written: a field with or without its behaviour's name
        // in front, enum values given by name, a single number as scale, and a "name" that
        // replaces the template's own.
        f.Write("Level1/1.json", """
            { "elements": [
                { "template": "Props", "position": [-2, 0, 15], "fields": { "Props.Type": "Subtract", "Number": 7, "GorupID": 4 } },
                { "template": "ElementDoor-Fire", "position": [2, 0, 15], "rotation": [0, 90, 0], "scale": 2,
                  "fields": { "DoorGorupID": 5, "DressElement": "Ice" } },
                { "template": "Diamond-2", "name": "Coins", "position": [0, 0, 25], "fields": { "Count": 6 } } ],
              "finale": { "template": "End", "position": [0, 0, 40] } }
            """);
        f.LevelIndex = 1;
        var map = f.Build(EnumBuildMap.Template, m => m.TotalMapCount = 1);
        // The level is the first child of LevelRoot and is named after its template path, not
        // after the file on disk.
        var level = map.LevelRoot!.Transform.GetChild(0).SceneObject;
        Assert.Equal("Level1/1", level.Name);
        var door = level.GetComponentInChildren<Fakes.ArithmeticDoor>()!;
        Assert.Equal((Fakes.DoorOperation.Subtract, 7, 4), (door.Type, door.Number, door.GorupID));
        Assert.Equal(new Vector3(-2, 0, 15), door.Transform.LocalPosition);
        var element = level.GetComponentInChildren<Fakes.ElementDoor>()!;
        Assert.Equal((5, DressElementEnum.Ice), (element.DoorGorupID, element.DressElement));
        // The ElementDoor behaviour sits one level below the template's root, and the placement is
        // applied to that root, so scale and rotation are read from the parent.
        var elementRoot = element.Transform.Parent!;
        Assert.Equal(new Vector3(2, 2, 2), elementRoot.LocalScale);
        Assert.Equal(90f, elementRoot.LocalEulerAngles.Y, 2);
        // Found by the "name" given in the file, not by its template name "Diamond-2".
        Assert.Equal(6, level.Transform.Find("Coins")!.SceneObject.GetComponent<Fakes.Coins>()!.Count);
        Assert.Equal(40f, level.Transform.Find(MapTemplates.End)!.LocalPosition.Z);
        Assert.Equal(0, f.Rt.Log.Errors);
    }

    [Fact]
    public void AnUnknownTemplateOrFieldIsLoggedWithFileAndElementAndOnlyThatElementIsLeftOut()
    {
        // Elements 1 and 6 are valid. The four between them fail in different ways: unknown
        // template, unknown field, a value of the wrong type, and a field of a behaviour the
        // element does not have.
        f.Write("Level1/1.json", """
            { "elements": [
                { "template": "Props", "position": [0, 0, 10], "fields": { "Number": 3 } },
                { "template": "Sawblade", "position": [0, 0, 20] },
                { "template": "Props", "position": [0, 0, 30], "fields": { "Colour": "red" } },
                { "template": "Props", "position": [0, 0, 35], "fields": { "Number": "many" } },
                { "template": "Obstacle", "position": [0, 0, 40], "fields": { "Props.Number": 2 } },
                { "template": "Obstacle", "position": [0, 0, 50], "fields": { "HP": 9 } } ],
              "finale": { "template": "End", "position": [0, 0, 60] } }
            """);
        f.LevelIndex = 1;
        var map = f.Build(EnumBuildMap.Template, m => m.TotalMapCount = 1);
        f.Rt.RunFrames(1); // the left-out elements go at the end of the frame
        var file = Path.Combine(f.ContentDir, "Level1", "1.json");
        // Each message starts with the level path and the full file name, followed by the
        // element's position counted from 1, so an author can find the entry.
        string where = $"level template 'Level1/1' ({file})";
        Assert.True(f.Logged($"{where}, element 2 'Sawblade': no element template of that name; element skipped"), string.Join("\n", f.Rt.Log.Recent));
        Assert.True(f.Logged($"{where}, element 3 'Props': the element has no field 'Colour'; element skipped"));
        Assert.True(f.Logged($"{where}, element 4 'Props': the value \"many\" does not fit field 'Number' (Int32) of Props; element skipped"));
        Assert.True(f.Logged($"{where}, element 5 'Obstacle': the element has no Props behaviour (for field 'Number'); element skipped"));
        var level = map.LevelRoot!.Transform.GetChild(0);
        // The Z position tells the Props elements apart: only the one at 10 may stay, while those
        // at 30 and 35 must be gone. Six elements less four, plus the finale, leaves three
        // children.
        var left = level.Children.Select(c => (c.Name, c.LocalPosition.Z)).ToList();
        Assert.Equal(new[] { ("Props", 10f), ("Obstacle", 50f), (MapTemplates.End, 60f) }, left);
    }

    [Fact]
    public void AMissingOrBrokenLevelTemplateFallsBackToLevel1()
    {
        WriteLevels("Level1", 3);
        // Replaces the valid level 2 just written. Two messages are expected: one for the
        // unreadable file and one for the level built in its place.
        f.Write("Level1/2.json", "{ this is not json");
        f.LevelIndex = 2;
        var map = f.Build(EnumBuildMap.Template, m => m.TotalMapCount = 3);
        Assert.True(f.Logged("level template 'Level1/2' ("), string.Join("\n", f.Rt.Log.Recent));
        Assert.True(f.Logged("no level template 'Level1/2' to build; building 'Level1/1' instead"));
        Assert.Equal(1, BuiltNumber(map));

        // A test group that names no set plays set 1, with one warning that says which sets there are.
        PlayerData.Instance.AddABkv("Build_AB", "7");
        // Level 3 is valid, so getting number 3 shows that only the set was replaced, not the
        // level index.
        f.LevelIndex = 3;
        var other = f.Build(EnumBuildMap.Template, m => m.TotalMapCount = 3);
        Assert.True(f.Logged("test group \"Build_AB\" = '7' names no level set (there are 1); playing level set 1"), string.Join("\n", f.Rt.Log.Recent));
        Assert.Equal("Level1/3", other.BuiltTemplatePath);
        Assert.Equal(3, BuiltNumber(other));
        // Builds again with the same unknown group to show that the warning is not repeated.
        f.Build(EnumBuildMap.Template, m => m.TotalMapCount = 3);
        Assert.Equal(1, f.Rt.Log.Recent.Count(l => l.Contains("names no level set")));
    }

    [Fact]
    public void WithNoLevelTemplateAtAllAnEmptyLaneWithItsEndIsBuilt()
    {
        // No file is written, so the fallback level 1 is missing as well. The lane must still get
        // its end object.
        f.LevelIndex = 1;
        var map = f.Build(EnumBuildMap.Template, m => m.TotalMapCount = 1);
        Assert.True(f.Logged("no level template to build; laying out an empty lane"));
        Assert.NotNull(map.EndObject);
    }

    /// <summary>
    /// The set becomes part of a folder name in LevelPath, so text with dots and slashes could lead
    /// elsewhere; LevelSet answers "1" instead.
    /// </summary>
    [Theory]
    [InlineData("../Data")]
    [InlineData("1/../../x")]
    [InlineData("")]
    public void ALevelSetThatIsNoPlainNameIsRefused(string set)
    {
        PlayerData.Instance.AddABkv("Build_AB", set);
        Assert.Equal("1", MapManager.LevelSet());
    }

    [Fact]
    public void TheSkyOfTheLevelSetsFogAndSwitchesOnOneSkyObject()
    {
        WriteLevels("Level1", 3);
        f.LevelIndex = 2;
        // Only the first sky starts active, so the build has to switch one off as well as another
        // on.
        var skies = Enumerable.Range(1, 3).Select(i => { var o = new SceneObject("Sky" + i); o.SetActive(i == 1); return o; }).ToList();
        var fog = new List<Color> { Color.Red, Color.Green, Color.Blue };
        var map = f.Build(EnumBuildMap.Template, m => { m.TotalMapCount = 3; m.SkyBgs.AddRange(skies); m.FogColor.AddRange(fog); });
        // SkyNumber counts from 1, so 2 stands for index 1 in both the sky list and the fog list.
        Assert.Equal(2, map.SkyNumber);
        Assert.Equal(Color.Green, f.Rt.Scene3D.Lighting.FogColor);
        Assert.Equal(new[] { false, true, false }, skies.Select(s => s.ActiveSelf));
    }

    [Fact]
    public void OneSurroundingIsSwitchedOnAtRandom()
    {
        WriteLevels("Level1", 1);
        f.LevelIndex = 1;
        var seen = new HashSet<int>();
        for (int i = 0; i < 20; i++)
        {
            // New objects for each build, because the previous build has already switched some of
            // its own off.
            var envs = Enumerable.Range(0, 3).Select(k => new SceneObject("Env" + k)).ToList();
            f.Build(EnumBuildMap.Template, m => { m.TotalMapCount = 1; m.GameEnvs.AddRange(envs); });
            Assert.Single(envs, e => e.ActiveSelf);
            // Collects which index stayed active; over twenty builds more than one of the three
            // must turn up.
            seen.Add(envs.FindIndex(e => e.ActiveSelf));
        }
        Assert.True(seen.Count > 1);
    }
}
