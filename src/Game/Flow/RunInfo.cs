
namespace Quorvel.Game.Flow;

/// <summary>
/// What the game tells the host about the running level, for the report and the trace. The level's
/// behaviours fill it as they come and go; everything resets with each load of "Game".
/// </summary>
public static class RunInfo
{
    public sealed class PlayerState
    {
        public int hp;
        public string status = "Playing";
        public bool acceptInput;
        public float x, y, z;
        public int followers;
    }

    static readonly RunLocal<Func<PlayerState?>?> player = new();
    static readonly RunLocal<Func<int>?> levelGold = new();
    static readonly RunLocal<List<string>> trackRecords = new(() => new List<string>());

    /// <summary>The runner's state, or null when no runner is in the scene.</summary>
    public static Func<PlayerState?>? Player { get => player.Value; set => player.Value = value; }
    /// <summary>Gold gathered in this level so far.</summary>
    public static Func<int>? LevelGold { get => levelGold.Value; set => levelGold.Value = value; }
    /// <summary>This level's "Game.TriggerPorp" texts in order.</summary>
    public static List<string> TrackRecords => trackRecords.Get();

    /// <summary>Clears the per-level state whenever "Game" loads, and records prop texts.</summary>
    public static void Hook(Runtime rt)
    {
        rt.Scenes.SceneLoaded += name =>
        {
            if (name == GameScenes.Game)
            {
                TrackRecords.Clear();
                FinaleInfo.Current = null;
            }
        };
    }
}

/// <summary>Marks an interface panel; the report lists the names of the open ones.</summary>
public sealed class UIScreen : Behaviour
{
    public static IEnumerable<string> OpenScreens(Runtime rt)
    {
        foreach (var c in rt.UI.OrderedCanvases())
            foreach (var s in c.SceneObject.GetComponentsInChildren<UIScreen>())
                yield return s.SceneObject.Name;
    }
}

/// <summary>Keeps the level's track records for the report.</summary>
public sealed class TrackRecordListener : MessageSystemBehaviour
{
    protected override void Awake() => RegisterEvent(MessageSystemEvents.Game.TriggerProp, m => RunInfo.TrackRecords.Add(m?.GetParam<string>() ?? ""));
}
