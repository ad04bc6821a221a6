using System.Numerics;

namespace Quorvel.Tests.UI;

/// <summary>
/// The game scene's interface for one test: a fresh runtime (540 × 960 window, fixed clock), every
/// process-wide object reset, the shipped tables loaded, and the screen built at a chosen level.
/// </summary>
public sealed class UiScene : IDisposable
{
    public static readonly DateTime Start = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
    public readonly MemorySettings Settings = new();
    public readonly Runtime Rt;
    public GameUIController Ui { get; private set; } = null!;
    public readonly List<string> Sent = new();

    public UiScene(int level = 2, Action<PlayerData>? save = null, bool build = true)
    {
        Rt = new Runtime(new RuntimeOptions { Seed = 1, Settings = Settings, StartUtc = Start });
        Rt.Input.ScreenWidth = 540;
        Rt.Input.ScreenHeight = 960;
        GameData.LoadTables(Rt.Content);
        GameDataManager.Instance.LevelIndex = level;
        save?.Invoke(PlayerData.Instance);
        new SceneObject("SoundManager").AddComponent<SoundManager>();
        if (build) Build();
    }

    public void Build()
    {
        Ui = GameScreen.Build(Rt);
        Rt.RunFrames(1);
    }

    public GameUI Display => Ui.GameUI!;
    public GameResultUI Result => Ui.GameResultUI!;
    public PlayerData Pd => PlayerData.Instance;

    /// <summary>Records every send of the named events from now on, with the value's text.</summary>
    public void Listen(params string[] names)
    {
        foreach (var n in names)
        {
            var name = n;
            EventManager.Instance.Register(name, m => Sent.Add(name + "=" + (m?.param?.ToString() ?? "")));
        }
    }

    public int Count(string name) => Sent.Count(s => s.StartsWith(name + "=", StringComparison.Ordinal));

    public void Send(string name, object? value = null) => EventManager.Instance.Notify(name, value == null ? null : new EventMessage(value));

    public bool Active(string name) => Rt.UI.FindActive(name) != null;

    public T Find<T>(string name) where T : class => Rt.UI.FindActive(name)!.GetComponent<T>()!;

    /// <summary>Starts the run as the first touch would.</summary>
    public void StartRun()
    {
        Send(MessageSystemEvents.Game.GameStart);
        Rt.RunFrames(1);
    }

    public void Dispose()
    {
        Time.TimeScale = 1f;
        Rt.Dispose();
    }
}
