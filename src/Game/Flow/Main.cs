
namespace Quorvel.Game.Flow;

/// <summary>Start-up of the application, on the boot scene.</summary>
public sealed class Main : Behaviour
{
    protected override void OnEnable()
    {
        PlayerData.Instance.Save();
        RemoteConfig.Init();
        AnalysisHelper.OnGameStart();
    }
}
