
namespace Quorvel.Game.Flow;

/// <summary>Start-up of the application, on the boot scene.</summary>
public sealed class Main : Behaviour
{
    /// <summary>Set by the host: whether the application keeps running in the background.</summary>
    public static bool RunInBackground { get; private set; }

    protected override void OnEnable()
    {
        RunInBackground = true;
        PlayerData.Instance.Save();
        RemoteConfig.Init();
        AnalysisHelper.OnGameStart();
    }
}
