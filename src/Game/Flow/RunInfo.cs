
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

    /// <summary>The runner's state, or null when no runner is in the scene.</summary>
    public static Func<PlayerState?>? Player;
    /// <summary>Gold gathered in this level so far.</summary>
    public static Func<int>? LevelGold;
    /// <summary>This level's "Game.TriggerPorp" texts in order.</summary>
    public static readonly List<string> TrackRecords = new();

    static bool hooked;

    /// <summary>Clears the per-level state whenever "Game" loads, and records prop texts.</summary>
    public static void Hook(Runtime rt)
    {
        rt.Scenes.SceneLoaded += name =>
        {
            if (name == GameScenes.Game)
            {
                TrackRecords.Clear();
                Quorvel.Game.Finales.FinaleInfo.Current = null;
            }
        };
        if (hooked) return;
        hooked = true;
    }

    public static void ResetForTests() { Player = null; LevelGold = null; TrackRecords.Clear(); Quorvel.Game.Finales.FinaleInfo.Current = null; }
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
