using System.Numerics;

namespace Quorvel.Game.Islands;

/// <summary>
/// The island scene's battle on the army engine: it places the two armies on the island under
/// attack (the attackers on the shore where the warship landed, the defenders before their camp),
/// points the fight camera at them, and opens the result screen.
/// </summary>
public sealed class ArmyIslandBattle : IslandBattle
{
    public IslandsFight? Fight;
    public IslandFightResult? ResultScreen;
    public GestureControl? Orbit;
    /// <summary>Where the armies stand on each island (the island's centre at its ground).</summary>
    public Vector3[] Fields = Array.Empty<Vector3>();
    const float Gap = 1.3f, Ground = 0.33f;

    public override void Ready(int soldiers, int islandId)
    {
        if (Fight == null) return;
        var c = islandId >= 0 && islandId < Fields.Length ? Fields[islandId] : Vector3.Zero;
        int defenders = IslandsFight.Defenders(islandId);
        int rowsE = Math.Clamp((defenders + 10) / 11, 1, 11);
        // the army's first cells are its front row for the attackers (they face +z) and its back row for the defenders
        if (Fight.enemys_player != null) Fight.enemys_player.Transform.Position = new Vector3(c.X, Ground, c.Z - Gap - 9f);
        if (Fight.enemys_enemy != null) Fight.enemys_enemy.Transform.Position = new Vector3(c.X, Ground, c.Z + Gap - 9f + 0.6f * (rowsE - 1));
        Fight.WarShipMaxNums = IslandController.Instance?.WarShipMaxNums ?? soldiers;
        Fight.Ready(soldiers, islandId);
    }

    public override void StartFight() => Fight?.StartFight();

    protected override void LateUpdate()
    {
        // an army with no one left shows no count (its label would hang over the empty ground)
        HideEmpty(Fight?.enemys_player);
        HideEmpty(Fight?.enemys_enemy);
    }

    static void HideEmpty(Enemys? army)
    {
        var label = army?.CounterLabel;
        if (label == null) return;
        bool show = army!.LivingCount > 0;
        if (label.SceneObject.ActiveSelf != show) label.SceneObject.SetActive(show);
    }

    public override void Clear() => Fight?.Clear();

    public override void ShowResult(int diamonds) => ResultScreen?.SetResult(diamonds);

    public override void PlaceFightCamera(Camera camera, int islandId)
    {
        var c = islandId >= 0 && islandId < Fields.Length ? Fields[islandId] : Vector3.Zero;
        int n = Math.Max(Fight?.enemys_player?.LivingCount ?? 0, Fight?.enemys_enemy?.LivingCount ?? 0);
        var target = Orbit?.target;
        if (target != null) target.Position = c + new Vector3(0, 0.6f, 0);
        if (Orbit != null)
        {
            Orbit.distance = Math.Clamp(16f + n * 0.05f, 16f, 24f);
            // the orbit starts from the camera's own angles: from the south-west, 42 degrees down
            camera.Transform.Rotation = MathUtil.FromEuler(new Vector3(42f + 8f, 7f - 18f, 0f));
        }
        else
        {
            camera.Transform.Position = c + new Vector3(0, 11f, -12f);
            camera.Transform.LookAt(c);
        }
    }

    public override (int player, int enemy)? LivingSoldiers
    {
        get
        {
            if (Fight == null || Fight.FightStep == IslandsFight.StepNone) return null;
            return (Fight.enemys_player?.LivingCount ?? 0, Fight.enemys_enemy?.LivingCount ?? 0);
        }
    }

    /// <summary>Adds the battle to a built island scene.</summary>
    public static void AddTo(IslandController isl)
    {
        var root = new SceneObject("IslandsFight");
        var player = ArmyTemplates.BuildArmy("PlayerArmy", root.Transform, 0);
        var enemy = ArmyTemplates.BuildArmy("EnemyArmy", root.Transform, 1);
        var fight = root.Attach(new IslandsFight { enemys_player = player, enemys_enemy = enemy });
        var screenParent = isl.DiamondTxt?.SceneObject.Transform.Parent?.Parent ?? root.Transform;
        var result = IslandFightResult.Build(screenParent);
        result.PlayResEff = isl.PlayResEff;
        // the diamonds fly over the result screen
        isl.flyRoot?.Transform.SetAsLastSibling();
        var targetObj = new SceneObject("FightCameraTarget");
        var orbit = isl.FightCamera?.GetComponent<GestureControl>();
        if (orbit != null) orbit.target = targetObj.Transform;
        var battle = root.Attach(new ArmyIslandBattle
        {
            Fight = fight, ResultScreen = result, Orbit = orbit,
            Fields = IslandLayout.Targets.Select(t => new Vector3(t.centre.X, 0, t.centre.Z)).ToArray(),
        });
        isl.islandsFight = battle;
    }
}
