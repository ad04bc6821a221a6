
/*
 * Checks the shipped content with the game's own templates instead of the fakes. Level templates
 * are instantiated one by one, the levels of the level data are looked through and then built, and
 * last the whole game scene is started in both modes. RegisterGame must run before a map is built
 * by hand, because the fixture copies the list of registered templates at that moment. The error
 * count of the log is the common measure.
 */
namespace Quorvel.Tests.Map;

/// <summary>
/// The levels the game ships: every level template and every level of the level data builds with the
/// game's own templates and without a logged error, and the game scene puts camera, lane and runner together.
/// </summary>
public sealed class ShippedLevelsTests : IDisposable
{
    readonly MapFixture f = new(shippedContent: true);
    public void Dispose() => f.Dispose();

    void RegisterGame() => GameTemplates.RegisterAll(f.Rt);

    string Errors() => string.Join("\n", f.Rt.Log.Recent);

    /// <summary>
    /// xUnit calls this static method to list the cases, without an instance or its fixture, so it
    /// opens a content store of its own.
    /// </summary>
    public static TheoryData<string> TemplatePaths()
    {
        var data = new TheoryData<string>();
        foreach (var p in LevelTemplateLoader.FindAll(new ContentStore(ContentStore.DefaultRoot()))) data.Add(p);
        return data;
    }

    [Fact]
    public void TheShippedSetHasAtLeastFiveLevelsNumberedWithoutGaps()
    {
        Assert.True(LevelTemplateLoader.CountLevels(f.Rt.Content, "1") >= 5);
        // Both counts must agree, so a file under Level1/ that CountLevels does not reach fails
        // the test.
        Assert.Equal(LevelTemplateLoader.CountLevels(f.Rt.Content, "1"), LevelTemplateLoader.FindAll(f.Rt.Content).Count(p => p.StartsWith("Level1/")));
    }

    [Theory]
    [MemberData(nameof(TemplatePaths))]
    public void EveryLevelTemplateBuildsWithoutErrorsAndEndsInAFinishOrAFinaleFight(string path)
    {
        RegisterGame();
        var level = LevelTemplateLoader.Instantiate(f.Rt, path);
        Assert.NotNull(level);
        Assert.True(f.Rt.Log.Errors == 0, Errors());
        // The lane ends at the chest run's destination or at a finale fight's entry trigger.
        var destination = level!.GetComponentsInChildren<Collider>().SingleOrDefault(c => c.CompareTag("Destination"));
        // (an elite boss reports like a finale but stands on the lane)
        var fight = level.GetComponentsInChildren<Quorvel.Game.Finales.IFinaleReport>().OfType<Behaviour>().SingleOrDefault(b => b is not Quorvel.Game.Finales.EliteBoss);
        Assert.True(destination != null || fight != null, path + " ends in neither a finish nor a finale fight");
        // The destination goes first when there is one; otherwise the trigger is the collider on
        // the fight's own object.
        var entry = destination ?? fight!.SceneObject.GetComponent<Collider>();
        Assert.True(entry != null && entry.IsTrigger);
        var floor = level.Transform.Find(MapTemplates.Floor);
        Assert.NotNull(floor);
        // The floor runs from the start to the finish.
        float end = (destination != null ? destination.Transform.Parent! : fight!.Transform).LocalPosition.Z;
        // The destination's collider is a child, so the end is taken from its parent, while a
        // fight gives its own position. The floor is as long as the end's z and centred at half of
        // it, to one decimal: an end at 50 needs a length of 50 and a centre at 25.
        Assert.Equal(end, floor!.LocalScale.Z, 1);
        Assert.Equal(end * 0.5f, floor.LocalPosition.Z, 1);
    }

    [Fact]
    public void TheLevelDataHasTwelveLevelsAndEveryElementHasATemplate()
    {
        RegisterGame();
        var data = LevelDataManager.Instance;
        Assert.True(data.LevelsCount() >= 12, Errors());
        Assert.True(f.Rt.Log.Errors == 0, Errors());
        var names = new HashSet<string>(f.Rt.Templates.Paths);
        // The ids must run from 1 without a gap: with ids 1, 2 and 4 the count is 3 and the lookup
        // of 3 fails.
        for (int id = 1; id <= data.LevelsCount(); id++)
        {
            var map = data.GetLevelMap(id);
            Assert.True(map != null, $"level {id} is missing");
            foreach (var e in map!.Elements)
                if (e.Name != "Space") Assert.True(names.Contains(MapManager.TemplateNameOf(e.Name)), $"{e.Source}: no template for '{e.Name}'");
        }
    }

    [Fact]
    public void EveryLevelOfTheLevelDataLaysOutWithoutErrors()
    {
        RegisterGame();
        int count = LevelDataManager.Instance.LevelsCount();
        for (int level = 1; level <= count; level++)
        {
            f.LevelIndex = level;
            var map = f.Build(EnumBuildMap.Data);
            // The log is never emptied here, but the first error ends the test, so the level named
            // is the one that caused it.
            Assert.True(f.Rt.Log.Errors == 0, $"level {level}:\n" + Errors());
            Assert.NotNull(map.EndObject);
            // The level root and the builder are destroyed separately, and a frame is run so that
            // they are gone before the next level is built.
            SceneObject.Destroy(map.LevelRoot);
            SceneObject.Destroy(map.SceneObject);
            f.Rt.RunFrames(1);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheGameSceneHasCameraLevelAndRunner(bool dataMode)
    {
        // A level-data file set before the start is what switches the game to data mode; here it
        // is the shipped one.
        if (dataMode) GameLaunch.LevelDataFile = Path.Combine(f.Rt.Content.Root, "Data", "LevelData_Data.json");
        GameLaunch.Start(f.Rt, 2);
        // The scene gets 2.5 s of game time to load and build before it is looked at.
        f.Rt.RunSeconds(2.5f);
        Assert.Equal(GameScenes.Game, f.Rt.Scenes.ActiveScene);
        var map = MapManager.Instance!;
        Assert.Equal(dataMode ? EnumBuildMap.Data : EnumBuildMap.Template, map.BuildType);
        Assert.NotNull(map.LevelRoot);
        Assert.NotNull(MapPool.Inst);
        Assert.NotNull(SceneObject.FindObjectOfType<GameCamera>());
        Assert.NotNull(Camera.Main);
        Assert.Single(map.GameEnvs, e => e.ActiveSelf);
        var destination = map.LevelRoot!.GetComponentsInChildren<Collider>().Count(c => c.CompareTag("Destination"));
        Assert.Equal(1, destination);
        if (!dataMode) Assert.Equal("Level1/2", map.BuiltTemplatePath);
        // The runner is looked for only when its template is registered.
        if (f.Rt.Templates.Has(GameLevelScene.PlayerTemplate))
            Assert.NotNull(SceneObject.Find(GameLevelScene.PlayerTemplate));
        Assert.True(f.Rt.Log.Errors == 0, Errors());
    }
}
