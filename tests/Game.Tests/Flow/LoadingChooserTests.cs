/*
 * Builds the loading screen with the test-build flag off and on, then taps the chooser and follows
 * the choice through its label, the stored group and MapManager.
 */
namespace Quorvel.Tests;

/// <summary>The loading screen's level-set chooser: only a test build shows it, and there a choice is the test group.</summary>
public sealed class LoadingChooserTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnlyATestBuildShowsTheChooserAndThereItStoresTheChosenSet(bool testBuild)
    {
        using var f = new GameFixture();
        // Set after the fixture, which resets process-wide objects, and before Build, so the
        // screen is made under this flag.
        VersionStyle.Instance = new VersionStyle { IsGM = testBuild };
        LoadingScreen.Build();
        f.Rt.RunFrames(1);
        var chooser = f.Rt.UI.FindActive("dropdown");
        if (!testBuild)
        {
            Assert.Null(chooser);
            return;
        }
        Assert.NotNull(chooser);
        Assert.Equal("Level set 1", chooser!.GetComponentInChildren<Text>()!.Value);
        // One tap is enough to move from set 1 to set 2 and store it.
        Assert.True(f.Rt.UI.Tap("dropdown"));
        Assert.Equal("2", PlayerData.Instance.GetABValue("Build_AB", "1"));
        Assert.Equal("Level set 2", chooser.GetComponentInChildren<Text>()!.Value);
        Assert.Equal("2", MapManager.LevelSet());
    }
}
