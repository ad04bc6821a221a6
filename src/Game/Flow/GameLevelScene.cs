using System.Numerics;
using System.Text.RegularExpressions;

namespace Quorvel.Game.Flow;

/// <summary>
/// What the "Game" scene is made of around its controller: the follow camera, the scene's object pool,
/// the skies and surroundings, the map builder (which builds the level as it is enabled) and the runner.
/// </summary>
public static partial class GameLevelScene
{
    public const string PlayerTemplate = "Player";
    /// <summary>The follow camera's template; the scene makes a camera of its own when there is none.</summary>
    public const string CameraTemplate = "CameraRoot";
    /// <summary>Pooled objects of the level, added to the pool when their templates exist.</summary>
    public static readonly string[] PooledTemplates = { "Follower", "EnemyAttackEffect" };

    /// <summary>The camera root's offset from the runner's start: behind and above it.</summary>
    public static readonly Vector3 CameraOffset = new(0, 10f, -9.5f);
    /// <summary>How far the camera looks down, in degrees.</summary>
    public const float CameraPitch = 35f;
    public const float CameraFieldOfView = 60f;

    [GeneratedRegex(@"^Level[A-Za-z0-9]*/\d+$")]
    private static partial Regex LevelPathPattern();

    public static bool IsLevelTemplatePath(string path) => LevelPathPattern().IsMatch(path);

    /// <summary>Hooks the level building into the "Game" scene.</summary>
    public static void Install() => GameScenes.LevelBuilder = Build;

    public static void Build(Runtime rt)
    {
        rt.Scene3D.Lighting = MapLooks.DefaultLighting();
        if (rt.Templates.Instantiate(CameraTemplate) == null) BuildCamera(Vector3.Zero);
        BuildLaneStart(rt);

        var poolObj = new SceneObject("MapPool");
        var pool = poolObj.AddComponent<MapPool>();
        foreach (var name in PooledTemplates)
            if (rt.Templates.Has(name)) pool.AddTemplate(name);

        var map = BuildMapManager(rt);
        map.SceneObject.SetActive(true); // builds the level

        var player = rt.Templates.Instantiate(PlayerTemplate);
        if (player == null) rt.Log.Warn($"no template '{PlayerTemplate}': the level has no runner");
    }

    /// <summary>A stretch of lane behind the start line, so the runner does not stand at the lane's very edge.</summary>
    public static SceneObject? BuildLaneStart(Runtime rt)
    {
        var start = rt.Templates.Instantiate(MapTemplates.Floor);
        if (start == null) return null;
        start.Name = "LaneStart";
        start.Transform.LocalScale = new Vector3(MapManager.GroundWidth, 2, LaneStartLength);
        start.Transform.Position = new Vector3(0, -1, -LaneStartLength * 0.5f);
        return start;
    }

    public const float LaneStartLength = 30f;

    /// <summary>"CameraRoot" with the follow camera, and the camera itself below it looking down the lane (when the runner's camera template is missing).</summary>
    public static SceneObject BuildCamera(Vector3 runnerStart)
    {
        var root = new SceneObject("CameraRoot");
        root.Transform.Position = runnerStart + CameraOffset;
        var camObj = new SceneObject("Main Camera", root.Transform);
        float pitch = CameraPitch * MathUtil.Deg2Rad;
        camObj.Transform.LocalRotation = MathUtil.LookRotation(new Vector3(0, -MathF.Sin(pitch), MathF.Cos(pitch)), Vector3.UnitY);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = CameraFieldOfView;
        cam.Far = 400f;
        cam.Background = MapLooks.Skies[0].Bottom;
        camObj.AddComponent<ShakeCamera>();
        var follow = new GameCamera { CameraRef = cam };
        root.Attach(follow);
        return root;
    }

    /// <summary>The map builder with the scene's settings, inactive until the caller switches it on.</summary>
    public static MapManager BuildMapManager(Runtime rt)
    {
        var obj = new SceneObject("MapManager");
        obj.SetActive(false);
        var map = obj.AddComponent<MapManager>();
        map.BuildType = GameLaunch.LevelDataFile != null ? EnumBuildMap.Data : EnumBuildMap.Template;
        foreach (var path in rt.Templates.Paths)
            if (!IsLevelTemplatePath(path)) map.ElementTemplates.Add(path);
        map.ElementTemplates.Sort(StringComparer.Ordinal);
        map.EndRef = MapTemplates.End;
        map.TotalMapCount = AuthoredLevels(rt);
        map.SkyBgs.AddRange(MapScenery.BuildSkies());
        foreach (var s in MapLooks.Skies) map.FogColor.Add(s.Fog);
        map.GameEnvs.AddRange(MapScenery.BuildEnvs());
        map.PlayerElementMaterials.AddRange(MapLooks.PlayerElements);
        map.EnemyElementMaterials.AddRange(MapLooks.EnemyElements);
        map.PlayerLevelMaterials.AddRange(MapLooks.PlayerLevels);
        return map;
    }

    /// <summary>Levels of the level set in use (of the shipped set when that one has none), at least 1.</summary>
    public static int AuthoredLevels(Runtime rt)
    {
        int n = LevelTemplateLoader.CountLevels(rt.Content, MapManager.LevelSet());
        if (n == 0) n = LevelTemplateLoader.CountLevels(rt.Content, "1");
        return Math.Max(1, n);
    }
}
