using System.Globalization;
using System.Text.Json.Nodes;

namespace Quorvel.Tests;

/// <summary>
/// The team fight and the chaos fight played by the built game from a level file: a short lane with one
/// door in the middle sets the strength, an input script starts the run and taps the result screen, and
/// the report's finale object and event counts tell the rules from outside.
/// </summary>
public sealed class ArmyFinaleCliTests
{
    static string Level(int add, string finale, string fields) =>
        "{ \"elements\": [\n" +
        "  {\"template\": \"Floor\", \"position\": [0, -1, 20], \"scale\": [8, 2, 40]},\n" +
        "  {\"template\": \"Props\", \"position\": [0, 0, 12], \"fields\": {\"Type\": \"Add\", \"Number\": " + add + ", \"GorupID\": 1}}\n" +
        "], \"finale\": {\"template\": \"" + finale + "\", \"position\": [0, 0, 40], \"fields\": " + fields + "} }\n";

    static JsonObject Play(string level, float seconds, string taps = "")
    {
        var d = GameProcess.NewDataDir();
        var file = Path.Combine(d, "level.json");
        File.WriteAllText(file, level);
        // Start, hold the middle of the lane for a moment (the runner runs on by itself), gather 10 gold on the way.
        var script = GameProcess.Script(d, "3.0 tap StartImg\n3.1 drag 270 700 270 700 0.3\n3.5 event Game.UpdateDiamondCount 10\n" + taps);
        var report = Path.Combine(d, "r.json");
        var r = GameProcess.Run(new[] { "--headless", "--seed", "3", "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--data-dir", d,
            "--level-file", file, "--input", script, "--report", report });
        Assert.True(r.ExitCode == 0, r.StdErr);
        var j = GameProcess.ReadReport(report);
        Assert.Equal(0, (int)j["log"]!["errors"]!);
        return j;
    }

    static int Sent(JsonObject j, string name) => j["events"]![name] is JsonNode n ? (int)n : 0;
    static List<string> Open(JsonObject j) => j["openScreens"]!.AsArray().Select(n => (string)n!).ToList();
    static JsonObject Finale(JsonObject j) => j["finale"]!.AsObject();

    [Theory]
    [InlineData(15, 3, 6, 3)]   // strength 16: six soldiers; each blast costs two
    [InlineData(15, 5, 6, 2)]   // four, then the last two
    [InlineData(44, 5, 15, 4)]  // strength 45: three full rows of five; four a blast
    public void TheSquadIsAThirdOfTheStrengthAndEachBlastKillsItsAttackLessOneUntilTheFightIsLost(int add, int attack, int squad, int blasts)
    {
        var j = Play(Level(add, "TeamFight", "{\"BossMaxHp\": 900, \"BossAttackValue\": " + attack + "}"), 16);
        var f = Finale(j);
        Assert.Equal("TeamFight", (string)f["kind"]!);
        Assert.Equal("Lost", (string)f["state"]!);
        Assert.Equal(0, (int)f["result"]!);
        Assert.Equal(squad, (int)f["raised"]!);
        Assert.Equal(0, (int)f["soldiers"]!["player"]!);
        Assert.Equal(squad, Sent(j, "Shot.SoldierDeath"));
        Assert.Equal(blasts, Sent(j, "Shot.BossAttack"));
        Assert.Equal(1, Sent(j, "Game.BossFightResult"));
        Assert.Contains("GameResultUI", Open(j));
    }

    [Fact]
    public void ABeatenBossLeavesTheChestAndTheLevelRewardScreen()
    {
        var j = Play(Level(120, "TeamFight", """{"BossMaxHp": 60, "BossAttackValue": 3}"""), 20);
        var f = Finale(j);
        Assert.Equal("Won", (string)f["state"]!);
        Assert.Equal(41, (int)f["raised"]!);
        Assert.True((int)f["bossHp"]! <= 0);
        Assert.Equal(1, Sent(j, "Game.GetReward"));
        Assert.Equal(0, Sent(j, "Game.BossFightResult"));
        Assert.Contains("LevelRewardUI", Open(j));
    }

    [Fact]
    public void AStrengthAbove121RaisesOnly121AndAPyramidOfTenLayersOpensTheChestAtTheTenthWall()
    {
        var j = Play(Level(200, "ChaosFight", """{"EnemyCount": 30}"""), 26);
        var f = Finale(j);
        Assert.Equal("ChaosFight", (string)f["kind"]!);
        Assert.Equal(121, (int)f["raised"]!);
        int survivors = (int)f["soldiers"]!["player"]!;
        Assert.Equal(0, (int)f["soldiers"]!["enemy"]!);
        var layers = f["stackList"]!.AsArray().Select(n => (int)n!).ToList();
        Assert.Equal(survivors, layers.Sum());
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }, layers.Take(9));
        Assert.Equal(10, layers.Count);
        Assert.Equal(10, (int)f["rewardLevel"]!);
        Assert.Equal(1, Sent(j, "Game.GetReward"));
        Assert.Equal(0, Sent(j, "Game.ChaosFightResult"));
        Assert.Contains("LevelRewardUI", Open(j));
        Assert.Contains(j["trackRecords"]!.AsArray(), r => (string)r! == "201_36_30");
    }

    [Fact]
    public void ASmallerPyramidReachesTheWallOfItsLayerCountAndTheResultScreenPaysThatMultiplier()
    {
        var level = Level(30, "ChaosFight", """{"EnemyCount": 18}""");
        var j = Play(level, 24);
        var f = Finale(j);
        Assert.Equal(31, (int)f["raised"]!);
        var layers = f["stackList"]!.AsArray().Select(n => (int)n!).ToList();
        int survivors = (int)f["soldiers"]!["player"]!;
        Assert.InRange(survivors, 2, 30);
        Assert.Equal(survivors, layers.Sum());
        int multiplier = (int)f["rewardLevel"]!;
        Assert.Equal(layers.Count, multiplier);
        Assert.Equal(multiplier, (int)f["result"]!);
        Assert.Equal(1, Sent(j, "Game.ChaosFightResult"));
        Assert.Contains("GameResultUI", Open(j));

        // The same run, this time taking the gold: the level's 10 gold times the multiplier.
        var paid = Play(level, 26, "24.5 tap NoThanksBtn\n25.0 tap NoThanksBtn\n");
        Assert.Equal(50 + 10 * multiplier, (int)paid["playInfo"]!["gold"]!);
    }
}
