
namespace Quorvel.Game.Services;

/// <summary>Logs the game's start and each level's start and end (a persistent listener of the bus).</summary>
public sealed class AnalysisHelper : MessageSystemBehaviour
{
    static readonly RunLocal<AnalysisHelper?> instanceSlot = new();
    static AnalysisHelper? instance { get => instanceSlot.Value!; set => instanceSlot.Value = value; }

    /// <summary>The helper, made on first use on a persistent object "AnalysisHelper"; null without a runtime.</summary>
    public static AnalysisHelper? Instance
    {
        get
        {
            var rt = Runtime.Current;
            if (rt == null) return null;
            if (instance != null && !instance.IsDestroyed && ReferenceEquals(instance.Runtime, rt)) return instance;
            var o = new SceneObject("AnalysisHelper");
            SceneObject.DontDestroyOnLoad(o);
            instance = o.AddComponent<AnalysisHelper>();
            return instance;
        }
    }

    protected override void Awake() => RegisterEvent(MessageSystemEvents.Game.ChangeGameStatus, ChangeGameStatus);

    public static void OnGameStart()
    {
        _ = Instance;
        GameLog.i("OnGameStart");
    }

    public static void OnLevelStart(int level)
    {
        _ = Instance;
        GameLog.i("OnLevelStart " + level);
    }

    void ChangeGameStatus(EventMessage? msg)
    {
        if (msg?.param is not GameStatus status) return;
        int level = GameDataManager.Instance.LevelIndex;
        if (status == GameStatus.Fail) GameLog.i("OnLevelFail " + level);
        else if (status == GameStatus.Win) GameLog.i("OnLevelFinish " + level);
    }
}
