/*
 * Checks the shipped levels at three depths: the built game plays them with --validate-levels and
 * its report is judged level by level, each template is instantiated in a bare runtime whose log
 * is searched for complaints, and the last level of each set is started in-process to check its
 * count and sky. The sky list reader is tried on good and malformed text. The last group of tests
 * feeds LanePlanner small lanes through Plan and checks the x it steers for, and plays a
 * pendulum's swing forward.
 */
using System.Text.Json.Nodes;

namespace Quorvel.Tests;

/// <summary>
/// The shipped levels: every one is won by the autoplayer and needs its steering, every template is made of
/// known pieces with known settings, and each level set has its level count and a sky for every level.
/// The autoplayer's choice of line is checked on small lanes of its own.
/// </summary>
public sealed class LevelValidationTests
{
    /// <summary>
    /// Each use makes a new store over the default content root, so the tests share no store
    /// object.
    /// </summary>
    static ContentStore Shipped => new(ContentStore.DefaultRoot());

    [Fact]
    public void EveryShippedLevelIsWonByTheAutoplayerAndNeedsItsSteering()
    {
        var dir = GameProcess.NewDataDir();
        var report = Path.Combine(dir, "levels.json");
        // The exit code is looked at only after the report has been read, so that a failing run is
        // explained level by level first.
        var r = GameProcess.Run(new[] { "--validate-levels", "--report", report }, timeoutSeconds: 900);
        var levels = GameProcess.ReadReport(report)["levels"]!.AsArray();

        // Faults are gathered over the whole report and asserted once, so one failure message
        // lists every bad level.
        var faults = new List<string>();
        var perSet = new Dictionary<string, int>();
        foreach (var node in levels)
        {
            var l = node!.AsObject();
            string set = (string)l["set"]!, result = (string)l["result"]!;
            int level = (int)l["level"]!, hp = (int)l["hp"]!;
            var straight = l["straight"]!.AsObject();
            string where = $"set {set} level {level}";
            // Counted from the report's own entries: a level left out of the report has no fault
            // to show, and only the minimum counts at the end would notice.
            perSet[set] = perSet.GetValueOrDefault(set) + 1;
            if (result != "win") faults.Add($"{where}: the autoplayer's run ends '{result}' ({l["note"]})");
            if (!(bool)l["onward"]!) faults.Add($"{where}: the screens after the level did not lead on to the next one");
            if (!(bool)straight["onward"]!) faults.Add($"{where}: the screens after the straight run ({straight["result"]}) did not lead on");
            if ((int)l["errors"]! > 0) faults.Add($"{where}: {l["errors"]} errors logged");
            // Past the first lessons, a level that is won without steering asks for no decision.
            if (level > LevelValidation.LessonLevels && (string)straight["result"]! == "win")
                faults.Add($"{where}: running straight ahead wins with {straight["hp"]} (the autoplayer ends with {hp})");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults) + "\n\n" + r.StdOut);
        Assert.True(r.ExitCode == 0, r.StdOut + r.StdErr);
        Assert.True(perSet.GetValueOrDefault("1") >= 40, r.StdOut);
        Assert.True(perSet.GetValueOrDefault("2") >= 10, r.StdOut);
        Assert.True(perSet.GetValueOrDefault("3") >= 10, r.StdOut);
    }

    /// <summary>
    /// Gives each template file its own test case, so a failure names the file and the other
    /// templates are still checked.
    /// </summary>
    public static TheoryData<string> ShippedTemplates()
    {
        var data = new TheoryData<string>();
        foreach (var p in LevelTemplateLoader.FindAll(Shipped)) data.Add(p);
        return data;
    }

    /// <summary>
    /// Keeps the log lines in memory, so that a test can search them and print them when it fails.
    /// </summary>
    sealed class Lines : ILogSink
    {
        public readonly List<string> All = new();
        public void Write(LogLevel level, string line) => All.Add(line);
    }

    [Theory]
    [MemberData(nameof(ShippedTemplates))]
    public void EveryShippedTemplateIsMadeOfKnownPiecesWithKnownSettings(string path)
    {
        var lines = new Lines();
        var options = new RuntimeOptions { Seed = 1, Settings = new MemorySettings() };
        // The sink has to be in the options before the runtime is made from them, and the layers
        // and templates are set up before the level is instantiated.
        options.LogSinks.Add(lines);
        using var rt = new Runtime(options);
        GameLayers.Define();
        GameTemplates.RegisterAll(rt);
        var level = LevelTemplateLoader.Instantiate(rt, path);
        Assert.NotNull(level);
        // These phrases are matched against the text of the log, so a change to the wording there
        // has to be made here too. Matching lines are collected whatever their level; the error
        // count is checked separately below.
        var unknown = lines.All.Where(l => l.Contains("element skipped") || l.Contains("no element template") || l.Contains("has no field")
            || l.Contains("does not fit") || l.Contains("cannot be read")).ToList();
        Assert.True(unknown.Count == 0, string.Join("\n", unknown));
        Assert.True(rt.Log.Errors == 0, string.Join("\n", lines.All));
    }

    [Theory]
    [InlineData("1")]
    [InlineData("2")]
    [InlineData("3")]
    public void EachLevelSetCountsItsLevelsAndEveryLevelHasASky(string set)
    {
        int count = LevelTemplateLoader.CountLevels(Shipped, set);
        Assert.True(count >= 10);

        using var rt = new Runtime(new RuntimeOptions { Seed = 1, Settings = new MemorySettings() });
        // The set is chosen through a static field, so it has to be assigned before Start and is
        // assigned anew for each case.
        GameLaunch.RemoteAb = set;
        // Starts at the last level, whose number equals the count, so a count that is too high
        // would ask for a template that does not exist.
        GameLaunch.Start(rt, count);
        // Gives the launch three seconds of game time to reach the game scene and build the map
        // before they are inspected.
        rt.RunSeconds(3f);
        Assert.Equal(GameScenes.Game, rt.Scenes.ActiveScene);
        var map = MapManager.Instance!;
        Assert.Equal(count, map.TotalMapCount);
        Assert.Equal(MapManager.LevelPath(set, count), map.BuiltTemplatePath);
        var skies = GameData.Instance.SkyData;
        Assert.True(skies.Count >= count, $"{skies.Count} skies for {count} levels");
        // Sky numbers count from 1, so the highest valid one equals the length of the table.
        Assert.All(skies, s => Assert.InRange(s, 1, MapLooks.Skies.Length));
        // Levels count from 1 but the list from 0: level 10 takes its sky from skies[9].
        Assert.Equal(skies[count - 1], map.SkyNumber);
    }

    /// <summary>
    /// One bad entry discards the whole list: [1, 0, 2] gives no skies rather than the two valid
    /// ones, and a number written as a string is refused as well. An empty array is valid and logs
    /// nothing, while each refusal logs exactly one error.
    /// </summary>
    [Theory]
    [InlineData("[1, 2, 5, 3]", 4, false)]
    [InlineData("[]", 0, false)]
    [InlineData("{\"sky\": 1}", 0, true)]
    [InlineData("[1, 0, 2]", 0, true)]
    [InlineData("[1, \"2\"]", 0, true)]
    [InlineData("[1, 2", 0, true)]
    public void TheSkyListIsReadWholeOrNotAtAll(string text, int count, bool error)
    {
        var dir = GameProcess.NewDataDir();
        Directory.CreateDirectory(Path.Combine(dir, "Data"));
        File.WriteAllText(Path.Combine(dir, "Data", "SkyData.json"), text);
        var lines = new Lines();
        var log = new EngineLog(new[] { lines });
        var skies = LevelSkies.Load(new ContentStore(dir), log);
        Assert.Equal(count, skies.Count);
        Assert.Equal(error ? 1 : 0, log.Errors);
    }

    // ---- the autoplayer's choice of line, on small lanes ----

    static LaneItem Door(float x, DoorOperation op, int n, float z = 20, int group = 1) =>
        new() { Kind = LaneKind.Door, Z = z, X0 = x - 1.8f, X1 = x + 1.8f, Op = op, N = n, Group = group };

    /// <summary>
    /// Has the same width and default z as Door, so a left and right pair in one group forms the
    /// same choice, of element instead of strength.
    /// </summary>
    static LaneItem ElementDoor(float x, DressElementEnum e, float z = 20, int group = 1) =>
        new() { Kind = LaneKind.ElementDoor, Z = z, X0 = x - 1.8f, X1 = x + 1.8f, Element = e, Group = group };

    /// <summary>
    /// Covers x from -8 to 8, so steering cannot avoid it and the planner has to arrive prepared.
    /// </summary>
    static LaneItem Across(LaneKind kind, int n, float z, DressElementEnum e = DressElementEnum.Normal) =>
        new() { Kind = kind, Z = z, X0 = -8, X1 = 8, N = n, Element = e };

    /// <summary>
    /// Returns the x the planner steers for. Items are sorted by z first, so callers may list them
    /// in any order; the sort is stable, so doors at the same z keep theirs. The runner starts with
    /// the Normal element and reaches 0.55 to each side.
    /// </summary>
    static float Plan(int hp, params LaneItem[] items) =>
        new LanePlanner().Plan(items.OrderBy(i => i.Z).ToList(), 0f, 0f, hp, DressElementEnum.Normal, 0.55f, Player.DefaultMoveSpeed);

    /// <summary>
    /// A side of -1 means the left door at x = -2, and 1 the right door at x = 2. The Multiply rows
    /// show that the choice depends on the strength at hand: 10 × 2 = 20 beats 10 + 5 = 15, but 2 ×
    /// 2 = 4 loses to 2 + 5 = 7.
    /// </summary>
    [Theory]
    [InlineData(10, DoorOperation.Add, 10, DoorOperation.Subtract, 5, -1)]   // good against bad
    [InlineData(10, DoorOperation.Subtract, 5, DoorOperation.Add, 10, 1)]
    [InlineData(10, DoorOperation.Add, 3, DoorOperation.Add, 8, 1)]           // two good doors: the bigger
    [InlineData(10, DoorOperation.Multiply, 2, DoorOperation.Add, 5, -1)]     // 20 beats 15 ...
    [InlineData(2, DoorOperation.Multiply, 2, DoorOperation.Add, 5, 1)]       // ... but 4 does not beat 7
    [InlineData(10, DoorOperation.Divide, 2, DoorOperation.Subtract, 1, -1)]  // a dividing door takes nothing
    public void OfTwoDoorsTheRunnerTakesTheOneThatLeavesMoreStrength(int hp, DoorOperation left, int ln, DoorOperation right, int rn, int side)
    {
        float x = Plan(hp, Door(-2, left, ln), Door(2, right, rn));
        // Clear of the other door: the runner is 0.55 wide each way and the doors meet at ±0.2.
        Assert.True(side < 0 ? x <= -0.75f : x >= 0.75f, $"steers for {x}");
    }

    [Fact]
    public void ASawInTheMiddleIsPassedBeside()
    {
        float x = Plan(10, new LaneItem { Kind = LaneKind.Hazard, Z = 15, X0 = -1.25f, X1 = 1.25f, N = 5 });
        // The saw ends 1.25 from the middle and the runner reaches 0.55 to each side, so 1.25 +
        // 0.55 = 1.8 is the nearest x that clears it.
        Assert.True(MathF.Abs(x) >= 1.8f, $"steers for {x}");
    }

    /// <summary>
    /// The element doors change no strength, so only the block at z 80 can decide between them:
    /// Fire is offered on the left and Wind on the right.
    /// </summary>
    [Theory]
    [InlineData(DressElementEnum.Fire, -1)]
    [InlineData(DressElementEnum.Wind, 1)]
    public void TheElementDoorChosenIsTheOneOfTheBlockAhead(DressElementEnum blockElement, int side)
    {
        // With 5 strength a block of 10 is only survived by joining it.
        float x = Plan(5, ElementDoor(-2, DressElementEnum.Fire), ElementDoor(2, DressElementEnum.Wind), Across(LaneKind.Block, 10, 80, blockElement));
        Assert.True(side < 0 ? x <= -0.75f : x >= 0.75f, $"steers for {x}");
    }

    [Fact]
    public void ALaneThatCannotBeSurvivedStillGivesALine()
    {
        // The doors lead to 3 + 1 = 4 or 3 - 1 = 2, both far below the block's 50, yet the planner
        // must still return an x inside the lane and favour the larger strength.
        float x = Plan(3, Door(-2, DoorOperation.Add, 1), Door(2, DoorOperation.Subtract, 1), Across(LaneKind.Block, 50, 60));
        Assert.InRange(x, -LanePlanner.Half, LanePlanner.Half);
        Assert.True(x < 0, "the good door is still the better start");
    }

    [Theory]
    [InlineData(0f, 1, 0.5f, 50f)]    // rising
    [InlineData(0f, 1, 1.0f, 40f)]    // past 70 after 0.7 s, then back
    [InlineData(0f, -1, 0.5f, -50f)]  // falling
    [InlineData(60f, 1, 0.2f, 60f)]   // up to 70 and back to 60
    [InlineData(10f, 1, 2.8f, 10f)]   // a whole swing, 4 × 70 / 100 s
    [InlineData(-30f, -1, 1.4f, 30f)] // down to −70, then up past the middle
    public void APendulumsSwingIsPlayedForward(float angle, int dir, float t, float expected)
    {
        // The swing moves at 100 degrees a second and turns at ±70. In the last case it falls 40
        // degrees from -30 to -70 in 0.4 s, then climbs 100 degrees in the remaining second and
        // ends at 30.
        Assert.Equal(expected, HazardReading.SwingAt(angle, dir, 100f, 70f, t), 2);
    }
}
