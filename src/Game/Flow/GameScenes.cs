using System.Numerics;

namespace Quorvel.Game.Flow;

/// <summary>The three scenes of the game and what each is made of.</summary>
public static class GameScenes
{
    public const string Boot = "Boot", Game = "Game", Build = "Build";

    /// <summary>What the scenes of one run are made of beyond their fixed objects.</summary>
    sealed class Wiring
    {
        public readonly List<Action<Runtime>> Boot = new(), Game = new() { rt => GameScreen.Build(rt) }, Build = new() { rt => Quorvel.Game.Islands.IslandScene.Build(rt) };
        public Action<Runtime>? LevelBuilder;
    }

    static readonly RunLocal<Wiring> wiring = new(() => new Wiring());

    /// <summary>Hooks that parts of the game add to a scene of this run as it is built (map builder, screens ...).</summary>
    public static List<Action<Runtime>> BootExtras => wiring.Get().Boot;
    public static List<Action<Runtime>> GameExtras => wiring.Get().Game;
    public static List<Action<Runtime>> BuildExtras => wiring.Get().Build;

    /// <summary>What builds the level of the "Game" scene (the map builder installs itself here).</summary>
    public static Action<Runtime>? LevelBuilder { get => wiring.Get().LevelBuilder; set => wiring.Get().LevelBuilder = value; }

    public static void Register(Runtime rt)
    {
        GameLayers.Define();
        GameTemplates.RegisterAll(rt);
        GameLevelScene.Install();
        ResultScreens.Install();
        Autoplayer.Install();
        LevelSkies.Install();
        rt.Scenes.Register(Boot, BuildBoot);
        rt.Scenes.Register(Game, BuildGame);
        rt.Scenes.Register(Build, BuildIslands);
    }

    static void BuildBoot(Runtime rt)
    {
        var main = new SceneObject("Main");
        main.AddComponent<Main>();
        main.AddComponent<Quit>();
        var data = new SceneObject("GameData");
        data.AddComponent<GameData>();
        new SceneObject("SoundManager").AddComponent<SoundManager>();
        SdkInit.BuildBootObjects(rt);
        foreach (var extra in BootExtras) extra(rt);
        LoadingScreen.Build();
    }

    static void BuildGame(Runtime rt)
    {
        var root = new SceneObject("GameController");
        root.AddComponent<GameController>();
        root.AddComponent<Quit>();
        root.AddComponent<TrackRecordListener>();
        new SceneObject("SoundManager").AddComponent<SoundManager>();
        LevelBuilder?.Invoke(rt);
        foreach (var extra in GameExtras) extra(rt);
    }

    static void BuildIslands(Runtime rt)
    {
        new SceneObject("SoundManager").AddComponent<SoundManager>();
        new SceneObject("Quit").AddComponent<Quit>();
        foreach (var extra in BuildExtras) extra(rt);
    }
}
