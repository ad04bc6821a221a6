
namespace Quorvel.Tests;

public class SettingsTests
{
    [Fact]
    public void ValuesSurviveAReloadWithTheirTypes()
    {
        var dir = Directory.CreateTempSubdirectory().FullName;
        var path = Path.Combine(dir, "settings.json");
        var s = new JsonFileSettings(path);
        s.SetInt("i", 5); s.SetFloat("f", 1.5f); s.SetString("s", "a \"quoted\" \\ text");
        var again = new JsonFileSettings(path);
        Assert.Equal(5, again.GetInt("i"));
        Assert.Equal(1.5f, again.GetFloat("f"));
        Assert.Equal("a \"quoted\" \\ text", again.GetString("s"));
        Assert.Equal(7, again.GetInt("missing", 7));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"k\": 5}")]
    [InlineData("{\"k\": {\"t\": \"q\", \"v\": 1}}")]
    public void ADamagedFileIsKeptAsideAndDefaultsAreUsed(string content)
    {
        var dir = Directory.CreateTempSubdirectory().FullName;
        var path = Path.Combine(dir, "settings.json");
        File.WriteAllText(path, content);
        var log = new EngineLog(Array.Empty<ILogSink>());
        var s = new JsonFileSettings(path, log);
        Assert.False(s.HasKey("k"));
        Assert.Equal(1, log.Errors);
        var aside = Directory.GetFiles(dir, "settings.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        s.SetInt("k", 1);
        Assert.Equal(1, new JsonFileSettings(path).GetInt("k"));
    }
}
