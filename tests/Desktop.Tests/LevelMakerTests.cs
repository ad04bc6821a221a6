/*
 * Runs the built game's level maker into a fresh folder and compares the result with the committed
 * content, first by file list and then by bytes, and tries its check mode on matching and altered
 * folders. The remaining tests call LevelChecks directly on small lanes built with the Door and
 * Hazard helpers. Their expected strengths are written as sums that start from 1, the runner's
 * strength at the start of a lane.
 */
namespace Quorvel.Tests;

/// <summary>
/// The level maker: it reproduces the committed level sets and skies byte for byte, and its checks read a lane
/// the way the game's rules play it.
/// </summary>
public sealed class LevelMakerTests
{
    /// <summary>The repository's own content folder (the committed files), found above the test's folder.</summary>
    static string CommittedContent()
    {
        // Climbs from the test's output folder to the folder that holds the solution file, so the
        // depth of the build output does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorvel.sln"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no Quorvel.sln above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void TheMakerReproducesTheCommittedLevelsAndSkies()
    {
        var dir = GameProcess.NewDataDir();
        var r = GameProcess.Run(new[] { "--make-levels", dir });
        Assert.True(r.ExitCode == 0, r.StdOut + r.StdErr);

        var committed = CommittedContent();
        // Paths are made relative and sorted on both sides, because the two roots differ and the
        // order in which a directory is listed is not guaranteed.
        var made = Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(dir, f)).Order().ToList();
        var shipped = LevelMaker.Sets.SelectMany(s => Directory.GetFiles(Path.Combine(committed, "Level" + s.Name), "*.json"))
            .Select(f => Path.GetRelativePath(committed, f)).Append(Path.Combine("Data", "SkyData.json")).Order().ToList();
        // The lists must match before the bytes are compared: a made file without a committed
        // counterpart would make the read below throw instead of being named.
        Assert.Equal(shipped, made);
        var differ = made.Where(f => !File.ReadAllBytes(Path.Combine(dir, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(committed, f)))).ToList();
        Assert.True(differ.Count == 0, "made differently: " + string.Join(", ", differ));

        // The check mode agrees, and writes nothing.
        var check = GameProcess.Run(new[] { "--make-levels", committed, "--check" });
        Assert.True(check.ExitCode == 0, check.StdOut + check.StdErr);
    }

    [Fact]
    public void TheCheckModeNamesAFileThatIsNotAsMade()
    {
        var dir = GameProcess.NewDataDir();
        Assert.Equal(0, GameProcess.Run(new[] { "--make-levels", dir }).ExitCode);
        var changed = Path.Combine(dir, "Level2", "7.json");
        // A trailing space leaves the JSON's meaning unchanged, so only a comparison of the bytes
        // notices it.
        File.AppendAllText(changed, " ");
        File.WriteAllText(Path.Combine(dir, "Level1", "41.json"), "[]");
        var r = GameProcess.Run(new[] { "--make-levels", dir, "--check" });
        Assert.Equal(1, r.ExitCode);
        Assert.Contains(Path.Combine("Level2", "7.json") + ": differs", r.StdOut);
        Assert.Contains(Path.Combine("Level1", "41.json") + ": not made by the level maker", r.StdOut);
        // The added space is still there, so the check reported the file without rewriting it.
        Assert.EndsWith(" ", File.ReadAllText(changed));
    }

    /// <summary>
    /// A door reaches 1.8 to each side: at x = -2 it covers -3.8 to -0.2, at x = 2 it covers 0.2 to
    /// 3.8, which leaves a gap of 0.4 in the middle.
    /// </summary>
    static LaneItem Door(float x, DoorOperation op, int n, float z, int group) =>
        new() { Kind = LaneKind.Door, Z = z, X0 = x - 1.8f, X1 = x + 1.8f, Op = op, N = n, Group = group };

    static LaneItem Hazard(float x, int n, float z, bool timed) =>
        new() { Kind = LaneKind.Hazard, Z = z, X0 = x - 1.25f, X1 = x + 1.25f, N = n, Timed = timed };

    [Fact]
    public void RunningStraightAheadMayMeetEitherDoorAndASwingMayMiss()
    {
        // Two doors that the middle touches both of, then a swinging hazard and a fixed one in the middle.
        var lane = new List<LaneItem>
        {
            Door(-2, DoorOperation.Add, 10, 20, 1), Door(2, DoorOperation.Add, 4, 20, 1),
            Hazard(0, 4, 50, timed: true),
            Hazard(0, 5, 80, timed: false),
            Hazard(3, 5, 110, timed: false), // beside the line: never met
        };
        // Worst case: the +4 door, then both middle hazards, 1 + 4 - 4 - 5 = -4. Best case: the
        // +10 door and a swing that misses, 1 + 10 - 5 = 6.
        var (worst, best) = LevelChecks.Straight(lane);
        Assert.Equal(1 + 4 - 4 - 5, worst);
        Assert.Equal(1 + 10 - 5, best);
    }

    [Fact]
    public void TheBestLineAvoidsWhatRunningStraightMeets()
    {
        var lane = new List<LaneItem>
        {
            Door(-2, DoorOperation.Add, 10, 20, 1), Door(2, DoorOperation.Subtract, 4, 20, 1),
            Hazard(0, 5, 60, timed: false),
            new() { Kind = LaneKind.Block, Z = 120, X0 = -4.2f, X1 = 4.2f, N = 8 },
        };
        var c = LevelChecks.Check(lane, 200);
        Assert.True(c.Survives);
        // The best line takes the +10 door, passes beside the hazard and pays 8 at the block that
        // fills the lane, which leaves 3. Straight ahead the hazard costs 5 more, so even the good
        // door ends at -2.
        Assert.Equal(1 + 10 - 8, c.Best);
        Assert.True(c.StraightBest <= 0, $"straight ahead ends with {c.StraightBest}");
        Assert.True(LevelMaker.Passes(4, c) == false, "a best line of 3 is not enough to spare");
    }
}
