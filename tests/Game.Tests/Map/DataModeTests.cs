/*
 * Checks how a map is laid out from level-data text. A test turns parts into JSON with LevelData,
 * reads it into the shared LevelDataManager, sets the level index and has the fixture build a
 * MapManager in data mode, then looks at positions, door groups, lane length and the log. Reading
 * and setting the index must come before the build, because the map is built as soon as its object
 * is switched on. A level read from text gets a fixed tail of 32 units behind its own parts, which
 * the expected lane lengths include.
 */
using System.Numerics;
using System.Text.Json;

namespace Quorvel.Tests.Map;

/// <summary>Levels laid out from the level data: positions from lengths, door groups, the tail, the floor and the end.</summary>
public sealed class DataModeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own runtime
    /// and content folder.
    /// </summary>
    readonly MapFixture f = new MapFixture().WithFakeElements();
    public void Dispose() => f.Dispose();

    /// <summary>A level-data text: one level per entry, its parts in order, "End" appended.</summary>
    public static string LevelData(params (string id, string[] parts)[] levels)
    {
        var list = new List<Dictionary<string, string>>();
        foreach (var (id, parts) in levels)
        {
            var d = new Dictionary<string, string> { ["LevelId"] = id };
            for (int i = 0; i < parts.Length; i++) d["Part-" + (i + 1)] = parts[i];
            // "End" takes the number after the last part: two parts give Part-1, Part-2 and Part-3
            // = "End", and a level without parts has it as Part-1.
            d["Part-" + (parts.Length + 1)] = "End";
            list.Add(d);
        }
        // The reader looks for the levels under the key "excel", so the name of this property is
        // part of the format.
        return JsonSerializer.Serialize(new { excel = list });
    }

    MapManager BuildLevel(int levelIndex, params (string id, string[] parts)[] levels)
    {
        LevelDataManager.Instance.Read(LevelData(levels));
        f.LevelIndex = levelIndex;
        return f.Build(EnumBuildMap.Data);
    }

    [Fact]
    public void ElementsFollowOneAnotherByTheirLengthsAndAreSetFromTheirNames()
    {
        // An element stands at the middle of its length and the next one starts at its end. The
        // space ends at 10, the Add of 6 stands at 10 + 3 = 13 and ends at 16, the obstacle of 2
        // stands at 17, and the Multiply of 0 at 18.
        var map = BuildLevel(1, ("1", new[] { "Space,0,10", "Add-5,-2,6", "Obstacle-4,1.5,2", "Multiply-3,2,0" }));
        var placed = MapFixture.Placed(map);
        var add = placed[0];
        Assert.Equal("Props", add.Name);
        Assert.Equal(new Vector3(-2, 0, 13), add.Transform.LocalPosition);
        var props = add.GetComponent<Fakes.ArithmeticDoor>()!;
        Assert.Equal((Fakes.DoorOperation.Add, 5), (props.Type, props.Number));
        var obstacle = placed[1];
        Assert.Equal(new Vector3(1.5f, 0, 17), obstacle.Transform.LocalPosition);
        Assert.Equal(4, obstacle.GetComponent<Fakes.Obstacle>()!.HP);
        var mul = placed[2].GetComponent<Fakes.ArithmeticDoor>()!;
        Assert.Equal(new Vector3(2, 0, 18), placed[2].Transform.LocalPosition);
        Assert.Equal((Fakes.DoorOperation.Multiply, 3), (mul.Type, mul.Number));

        // The tail: coins of 3, 2, 3, 2, 3 every 4 units from z = 18, then 16 units to the end at 50.
        var coins = placed.Skip(3).Take(5).ToList();
        Assert.Equal(new[] { 3, 2, 3, 2, 3 }, coins.Select(c => c.GetComponent<Fakes.Coins>()!.Count));
        Assert.Equal(new float[] { 18, 22, 26, 30, 34 }, coins.Select(c => c.Transform.LocalPosition.Z));
        Assert.Equal(50f, map.LaneLength);
        Assert.Equal(50f, map.EndObject!.Transform.LocalPosition.Z);
        // The floor is centred on its position: half of the length 50 is 25, and a height of 2
        // around y = -1 puts its top at 0, where the elements stand.
        var floor = placed.Single(p => p.Name == MapTemplates.Floor);
        Assert.Equal(new Vector3(8, 2, 50), floor.Transform.LocalScale);
        Assert.Equal(new Vector3(0, -1, 25), floor.Transform.LocalPosition);
        Assert.False(f.Rt.Log.Errors > 0, string.Join("\n", f.Rt.Log.Recent));
    }

    [Fact]
    public void ALevelOfOneSpaceGetsTheTailAndAFloorOf56()
    {
        var map = BuildLevel(1, ("1", new[] { "Space,0,24" }));
        // The space of 24 and the tail of 32 make 56.
        Assert.Equal(56f, map.LaneLength);
        Assert.Equal(56f, map.EndObject!.Transform.LocalPosition.Z);
        Assert.Equal("Level", map.LevelRoot!.Name);
        Assert.Equal(11, map.CurrentMap!.Elements.Count); // the space and the tail of ten
    }

    [Fact]
    public void DoorsSideBySideShareAGroupAndEveryOtherDoorHasItsOwn()
    {
        var map = BuildLevel(1, ("1", new[]
        {
            "Space,0,10",
            "Add-10,-2,0", "Multiply-2,2,0",      // one choice at z = 10
            "Add-5,0,6",                          // its own door at z = 13
            "Subtract-3,-2,0", "Add-3,2,10",      // z = 16 and z = 21: two choices
            "ElementDoor-Fire,-2,0", "ElementDoor-Fire,2,0", // one element choice at z = 26
            "ElementDoor-Fire,0,8",               // its own at z = 30
        }));
        // A length of 0 leaves the next door at the same z, and that makes the two one group. The
        // fake doors start with group 99, so a door that was given no group would show up here.
        var doors = map.LevelRoot!.GetComponentsInChildren<Fakes.ArithmeticDoor>();
        Assert.Equal(new[] { 1, 1, 2, 3, 4 }, doors.Select(d => d.GorupID));
        var elementDoors = map.LevelRoot.GetComponentsInChildren<Fakes.ElementDoor>();
        // Element doors have a count of their own that starts at 1, although four arithmetic
        // groups come before them on the lane.
        Assert.Equal(new[] { 1, 1, 2 }, elementDoors.Select(d => d.DoorGorupID));
    }

    [Theory]
    [InlineData(31, 30, 1)]
    [InlineData(45, 30, 15)]
    [InlineData(30, 30, 30)]
    [InlineData(7, 3, 1)]
    public void LevelIndicesPastTheLastLevelRepeatTheLevelsInOrder(int levelIndex, int levels, int expected)
    {
        // Each level's space is as long as its id, so the length of the first element tells which
        // level was built. The expected index is (index - 1) % levels + 1: 45 of 30 gives 44 % 30
        // + 1 = 15, and 30 of 30 stays 30 instead of becoming 0.
        var data = Enumerable.Range(1, levels).Select(i => (i.ToString(), new[] { $"Space,0,{i}" })).ToArray();
        var map = BuildLevel(levelIndex, data);
        Assert.Equal(expected, map.CurrentMap!.Elements[0].Length);
    }

    [Fact]
    public void ALevelMissingFromTheDataFallsBackToLevel1WithAnError()
    {
        // Two levels, ids 1 and 3: level index 2 asks for id 2.
        var map = BuildLevel(2, ("1", new[] { "Space,0,11" }), ("3", new[] { "Space,0,33" }));
        // There are two levels, so index 2 does not wrap and is looked up as an id. The lengths 11
        // and 33 show that level 1 is taken, not the next id present.
        Assert.True(f.Logged("level 2 is not in the level data; building level 1 instead"));
        Assert.Equal(11f, map.CurrentMap!.Elements[0].Length);
        Assert.NotNull(map.EndObject);
    }

    [Fact]
    public void WithNoLevelsAtAllTheLaneIsStillBuiltWithAnError()
    {
        LevelDataManager.Instance.Read("{\"excel\":[]}");
        f.LevelIndex = 4;
        var map = f.Build(EnumBuildMap.Data);
        Assert.True(f.Logged("no levels in the level data"));
        Assert.Equal(56f, map.LaneLength);
        Assert.NotNull(map.EndObject);
    }

    [Fact]
    public void AnElementWithoutATemplateIsLoggedWithItsLevelAndPartAndTheRestIsBuilt()
    {
        var map = BuildLevel(1, ("1", new[] { "Add-2,0,5", "Saw-3,0,5", "Obstacle-1,0,5" }));
        Assert.True(f.Logged("level 1, Part-2: no element template 'Saw-3' for 'Saw-3'; element skipped"));
        // The skipped element leaves no object, so the obstacle moves up to index 1 of the list.
        // Its place on the lane does not move: 5 + 5 + 2.5 = 12.5.
        var placed = MapFixture.Placed(map);
        Assert.Equal("Props", placed[0].Name);
        Assert.Equal("Obstacle", placed[1].Name);
        Assert.Equal(12.5f, placed[1].Transform.LocalPosition.Z); // the skipped element still takes its length
    }

    [Fact]
    public void AnArgumentThatIsNoNumberKeepsTheTemplateValueAndSaysSo()
    {
        var map = BuildLevel(1, ("1", new[] { "Add-x,0,5" }));
        // Only the number is given up; the operation named before the hyphen is still set on the
        // door.
        Assert.True(f.Logged("level 1, Part-1: 'Add-x' has no whole number after '-'"));
        Assert.Equal(Fakes.DoorOperation.Add, map.LevelRoot!.GetComponentInChildren<Fakes.ArithmeticDoor>()!.Type);
    }

    /// <summary>
    /// Arithmetic doors share one template whatever their operation, and obstacles and enemy blocks
    /// drop what follows the hyphen. Diamonds and weapon doors keep the full name, so each variant
    /// needs a template of its own.
    /// </summary>
    [Theory]
    [InlineData("Add-5", "Props")]
    [InlineData("Subtract-10", "Props")]
    [InlineData("Divide-2", "Props")]
    [InlineData("Obstacle-3", "Obstacle")]
    [InlineData("EnemyBlock-20", "EnemyBlock")]
    [InlineData("ShapeEnemyBlock-Heart", "EnemyBlock")]
    [InlineData("Diamond-2", "Diamond-2")]
    [InlineData("WeaponDoor-Axe", "WeaponDoor-Axe")]
    public void ElementNamesMapToTheirTemplates(string element, string template) =>
        Assert.Equal(template, MapManager.TemplateNameOf(element));

    [Fact]
    public void BuildMapEventLaysOutTheMapItCarries()
    {
        var map = BuildLevel(1, ("1", new[] { "Space,0,4" }));
        var test = MapManager.GetTestMap();
        EventManager.Instance.Notify(MessageSystemEvents.Game.BuildMap, new EventMessage(test));
        Assert.Same(test, map.CurrentMap);
        // The level built first would be 4 + 32 = 36 long, so 24 shows that the event laid out the
        // lane again.
        Assert.Equal(24f, map.LaneLength);
    }
}
