namespace Quorvel.Game.Flow;

/// <summary>
/// Work the loading screen does behind its bar so the first level starts without a stutter: the shared
/// scenery meshes and the soldiers' pose tables of both sides are built on a worker thread (they touch no scene and no run). The game's code itself is
/// compiled ahead of time by the build (`./quorvel` builds ReadyToRun).
/// </summary>
public static class Warmup
{
    public static Task Start() => Task.Run(() =>
    {
        MapScenery.WarmMeshes();
        Quorvel.Game.Islands.SoldierLook.WarmCommon();
    });
}
