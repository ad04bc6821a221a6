using System.Numerics;
using Quorvel.Engine;
using Tovanek;

/// <summary>The three scenes of the game and what each is made of.</summary>
public static class GameScenes
{
    public const string Boot = "Boot", Game = "Game", Build = "Build";

    /// <summary>Hooks that later parts of the game add to a scene as it is built (map builder, screens ...).</summary>
    public static readonly List<Action<Runtime>> BootExtras = new(), GameExtras = new() { rt => GameScreen.Build(rt) }, BuildExtras = new() { IslandPlaceholder.Build };

    /// <summary>Set when something builds the level itself; otherwise the scene shows the level number and a start area.</summary>
    public static Action<Runtime>? LevelBuilder;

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
        if (LevelBuilder != null) LevelBuilder(rt);
        else PlaceholderLevel.Build(rt);
        foreach (var extra in GameExtras) extra(rt);
    }

    static void BuildIslands(Runtime rt)
    {
        new SceneObject("SoundManager").AddComponent<SoundManager>();
        new SceneObject("Quit").AddComponent<Quit>();
        foreach (var extra in BuildExtras) extra(rt);
    }
}

/// <summary>Names of the physics layers the game uses.</summary>
public static class GameLayers
{
    public static void Define()
    {
        Layers.Define(8, "Ground");
        Layers.Define(9, "Man");
        Layers.Define(10, "MergeMan");
        Layers.Define(11, "Player");
        Layers.Define(12, "Props");
        Layers.Define(13, "Enemy");
        Layers.Define(14, "Boss");
        Layers.Define(15, "Follower");
        Layers.Define(22, "AIBarrier");
        Layers.Define(24, "Barrier");
    }
}

/// <summary>The loading screen: title, a bar and (in test builds) the level-set chooser. Lives over the first scenes until full.</summary>
public static class LoadingScreen
{
    public static SceneObject Build()
    {
        var canvas = UiFactory.Canvas("LoadingCanvas", 100);
        SceneObject.DontDestroyOnLoad(canvas);
        var bg = UiFactory.FullScreen("LoadingBg", canvas.Transform, Color.Hex(0x2F80ED));
        bg.GradientBottom = Color.Hex(0x56CCF2);
        var title = UiFactory.Label("Title", canvas.Transform, AppInfo.DisplayName, 180, new Vector2(0.5f, 0.35f), Vector2.Zero, new Vector2(1000, 240));
        title.Outline = Color.Hex(0x1B4F9C);
        title.OutlineWidth = 10;
        UiFactory.Label("Tagline", canvas.Transform, "RUN  ·  GROW  ·  WIN", 56, new Vector2(0.5f, 0.35f), new Vector2(0, 170), new Vector2(900, 80), Color.Hex(0xFFF3C4));
        var slider = UiFactory.Bar("loadingSlider", canvas.Transform, UiFactory.Gold, new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(760, 64));
        UiFactory.Label("LoadingText", canvas.Transform, "Loading...", 48, new Vector2(0.5f, 0.8f), new Vector2(0, 80), new Vector2(600, 70));
        var dd = UiFactory.Button("dropdown", canvas.Transform, "Level set 1", UiFactory.Purple, new Vector2(0.5f, 0.9f), Vector2.Zero, new Vector2(420, 100), 44);
        var dropdown = dd.SceneObject.AddComponent<Dropdown>();
        dropdown.Options.AddRange(new[] { "Level set 0", "Level set 1", "Level set 2", "Level set 3" });
        dropdown.Label = dd.SceneObject.GetComponentInChildren<Text>();
        if (int.TryParse(PlayerData.Instance.GetABValue("Build_AB", "1"), out var set) && set is >= 0 and <= 3)
        {
            dropdown.OnValueChanged.RemoveAllListeners();
            dropdown.Value = set;
        }
        canvas.AddComponent<UIScreen>();
        var loading = canvas.AddComponent<Loading>();
        loading.loadingSlider = slider;
        loading.dropdown = dropdown;
        return canvas;
    }
}

/// <summary>What "Game" shows before a level is built from data: the level number and a start area to tap.</summary>
public static class PlaceholderLevel
{
    public static void Build(Runtime rt)
    {
        var camObj = new SceneObject("Main Camera");
        camObj.AddComponent<Camera>().FieldOfView = 60;
        camObj.Transform.Position = new Vector3(0, 9, -10);
        camObj.Transform.LookAt(new Vector3(0, 0, 6));
        var lane = new SceneObject("Lane");
        lane.Transform.Position = new Vector3(0, -0.25f, 40);
        lane.Transform.LocalScale = new Vector3(8, 0.5f, 100);
        var r = lane.AddComponent<MeshRenderer>();
        r.Mesh = SimpleMeshes.Cube;
        r.Material = new Material(Color.Hex(0xF4F1EA), "lane");

        var canvas = UiFactory.Canvas("GameCanvas", 0);
        int level = GameDataManager.Instance.LevelIndex;
        UiFactory.Label("LevelText", canvas.Transform, "LEVEL " + level, 110, new Vector2(0.5f, 0.08f), Vector2.Zero, new Vector2(900, 160));
        var start = UiFactory.Node("StartImg", canvas.Transform);
        UiFactory.RectOf(start).Place(new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(1080, 700));
        var startImg = start.AddComponent<Image>();
        startImg.Color = Color.Clear;
        UiFactory.Label("StartHint", start.Transform, "TAP TO START", 80, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 120));
        start.AddComponent<PlaceholderStart>();
    }
}

/// <summary>Tapping the start area of the placeholder level hides the hint (the runner takes this over).</summary>
public sealed class PlaceholderStart : Behaviour, IPointerDownHandler
{
    public void OnPointerDown(PointerEvent e)
    {
        EventManager.Instance.Notify(MessageSystemEvents.UI.OnFirstTouchDown);
        EventManager.Instance.Notify(MessageSystemEvents.Game.GameStart);
        SceneObject.SetActive(false);
    }
}

/// <summary>Shared meshes until the mesh factory provides the full set.</summary>
public static class SimpleMeshes
{
    static Mesh? cube;
    public static Mesh Cube => cube ??= BuildCube();

    static Mesh BuildCube()
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var idx = new List<ushort>();
        Vector3[] normals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var normal in normals)
        {
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(normal, u);
            ushort b = (ushort)v.Count;
            foreach (var (a, c) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                v.Add((normal + u * a + w * c) * 0.5f);
                n.Add(normal);
            }
            idx.AddRange(new ushort[] { b, (ushort)(b + 2), (ushort)(b + 1), b, (ushort)(b + 3), (ushort)(b + 2) });
        }
        return new Mesh { Name = "cube", Vertices = v.ToArray(), Normals = n.ToArray(), Indices = idx.ToArray(), BoundsMin = new Vector3(-0.5f), BoundsMax = new Vector3(0.5f) };
    }
}
