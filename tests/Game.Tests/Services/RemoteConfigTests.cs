
namespace Quorvel.Tests.Services;

public sealed class RemoteConfigTests : ServicesFixture
{
    void LaunchWithRemote(string? value, float delay = 0.5f)
    {
        GameLaunch.RemoteAb = value;
        GameLaunch.RemoteDelay = delay;
        Boot();
        RemoteConfig.Init();
    }

    static string StoredRecord(MemorySettings store) => store.GetString(PlayerData.Key);

    [Fact]
    public void The_first_value_of_a_version_is_taken_once_and_kept_over_later_values()
    {
        LaunchWithRemote("2");
        Rt.RunSeconds(0.4f);
        Assert.False(RemoteConfig.RemoteConfigsUpdated);
        Rt.RunSeconds(0.2f);
        Assert.True(RemoteConfig.RemoteConfigsUpdated);
        Assert.Equal("2", PlayerData.Instance.GetABValue("Build_AB", "1"));
        Assert.Equal("0.1=1", PlayerData.Instance.playInfo.ABState);
        var first = Custom("FirstGetABValue");
        Assert.Equal(new[] { "2", "50", "1" }, new[] { first.Get("ABValue"), first.Get("Gold"), first.Get("LevelIndex") });
        Assert.Equal("Build_AB2", first.Get("abversion"));
        // the mark is on disk together with the value, so a restart cannot take another one
        Assert.Contains("Build_AB=2", StoredRecord(Store));
        Assert.Contains("0.1=1", StoredRecord(Store));
        Assert.True(Rt.Log.Contains("RemoteConfig:Used Time "));

        Relaunch();
        LaunchWithRemote("3");
        Rt.RunSeconds(1);
        Assert.False(RemoteConfig.RemoteConfigsUpdated);
        Assert.Equal("2", PlayerData.Instance.GetABValue("Build_AB", "1"));
        Assert.Equal(0, Count(PublisherNativeLibrary.Receiver, "FirstGetABValue"));

        // an update of the application takes a new value once more
        Relaunch();
        DeviceInfo.AppVersion = "0.2";
        LaunchWithRemote("3");
        Rt.RunSeconds(1);
        Assert.Equal("3", PlayerData.Instance.GetABValue("Build_AB", "1"));
        Assert.Equal("0.1=1&0.2=1", PlayerData.Instance.playInfo.ABState);
        Assert.Equal("3", Custom("FirstGetABValue").Get("ABValue"));
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("2.5")]
    [InlineData("")]
    public void A_value_that_is_not_an_integer_is_logged_and_ignored(string value)
    {
        LaunchWithRemote(value);
        Rt.RunSeconds(1);
        Assert.True(Rt.Log.Contains("names no level set"));
        Assert.Equal(0, Rt.Log.Errors);
        Assert.False(RemoteConfig.RemoteConfigsUpdated);
        Assert.Equal("Build_AB=1", PlayerData.Instance.playInfo.ABkv);
        Assert.Equal("0", PlayerData.Instance.GetABState("0.1", "?"));
        Assert.Equal(0, Count(PublisherNativeLibrary.Receiver, "FirstGetABValue"));
    }

    [Fact]
    public void Without_a_remote_value_nothing_arrives_and_the_default_stays()
    {
        LaunchWithRemote(null);
        Rt.RunSeconds(3);
        Assert.False(RemoteConfig.RemoteConfigsUpdated);
        Assert.Equal("1", PlayerData.Instance.GetABValue("Build_AB", "1"));
        Assert.Equal(0, ServiceRecorder.Find(AnalyticsService.Receiver).Count(e => e.Kind == "remote"));
    }

    [Fact]
    public void The_settings_file_gives_values_and_delay_and_reports_land_in_the_event_file()
    {
        var dir = Directory.CreateTempSubdirectory("quorvel-remote-").FullName;
        try
        {
            GameLaunch.DataDir = dir;
            File.WriteAllText(Path.Combine(dir, AnalyticsService.RemoteFileName), """{ "Build_AB": 3, "delay": 1.5 }""");
            Boot();
            RemoteConfig.Init();
            Rt.RunSeconds(1.2f);
            Assert.False(RemoteConfig.RemoteConfigsUpdated);
            Rt.RunSeconds(0.5f);
            Assert.Equal("3", PlayerData.Instance.GetABValue("Build_AB", "1"));
            var lines = File.ReadAllLines(Path.Combine(dir, ServiceRecorder.FileName));
            Assert.Single(lines, l => l.Contains("\"name\":\"FirstGetABValue\"", StringComparison.Ordinal));
            Assert.All(lines, l => System.Text.Json.JsonDocument.Parse(l).Dispose());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_broken_settings_file_is_logged_and_the_command_line_value_still_counts()
    {
        var dir = Directory.CreateTempSubdirectory("quorvel-remote-").FullName;
        try
        {
            GameLaunch.DataDir = dir;
            File.WriteAllText(Path.Combine(dir, AnalyticsService.RemoteFileName), "{ not json");
            LaunchWithRemote("4");
            Rt.RunSeconds(1);
            Assert.True(Rt.Log.Contains("remote.json could not be read"));
            Assert.Equal("4", PlayerData.Instance.GetABValue("Build_AB", "1"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("2", 0.5f, 0.6f)]   // the value arrives: the game scene follows at once
    [InlineData(null, 0.5f, 2.1f)]  // nothing arrives: the loading screen waits its 2 s
    [InlineData("2", 3.0f, 2.1f)]   // arriving late: the game goes on after 2 s with the stored value
    public void The_loading_screen_waits_for_the_remote_value_at_most_two_seconds(string? value, float delay, float loadedBy)
    {
        GameLaunch.RemoteAb = value;
        GameLaunch.RemoteDelay = delay;
        GameLaunch.Start(Rt, null);
        Rt.RunSeconds(loadedBy - 0.2f);
        Assert.Equal(GameScenes.Boot, Rt.Scenes.ActiveScene);
        Rt.RunSeconds(0.25f);
        Assert.Equal(GameScenes.Game, Rt.Scenes.ActiveScene);
        Rt.RunSeconds(2);
        Assert.Equal(value ?? "1", PlayerData.Instance.GetABValue("Build_AB", "1"));
    }
}
