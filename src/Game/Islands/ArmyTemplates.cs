using System.Numerics;

namespace Quorvel.Game.Islands;

/// <summary>
/// Object templates of the army engine: the soldier "FightEnemy" (its figure is one renderer whose mesh
/// the pose table swaps) and a ready army with its counter, for scenes that set up a battle in code.
/// </summary>
public static class ArmyTemplates
{
    public const string SoldierPath = "FightEnemy";
    public const string ArmyPath = "Army";

    public static void Register(TemplateRegistry registry)
    {
        registry.Register(SoldierPath, BuildSoldier);
        registry.Register(ArmyPath, () => BuildArmy("Army", null, 0).SceneObject);
    }

    /// <summary>A soldier, switched off (its army switches it on when it places it).</summary>
    public static SceneObject BuildSoldier()
    {
        var root = new SceneObject(SoldierPath) { Tag = "FightEnemy" };
        root.SetActive(false);
        var model = new SceneObject("Model", root.Transform);
        var r = model.AddComponent<MeshRenderer>();
        r.Material = SoldierLook.Material;
        r.Mesh = SoldierLook.Of(MapLooks.PlayerElements[0].Color, WeaponEnum.Normal).Frame(SoldierPose.Idle, 0);
        model.Transform.LocalScale = new Vector3(SoldierLook.FigureScale);
        var s = root.AddComponent<FightEnemy>();
        s.Frenderer = r;
        return root;
    }

    /// <summary>An army of <paramref name="camp"/> under <paramref name="parent"/>, with its counter label over the formation.</summary>
    public static Enemys BuildArmy(string name, Transform? parent, int camp, bool counter = true)
    {
        var o = new SceneObject(name, parent);
        var army = o.AddComponent<Enemys>();
        army.camp = camp;
        if (counter)
        {
            var label = new SceneObject("CounterLabel", o.Transform).AddComponent<TextLabel>();
            label.Size = 0.9f;
            label.Color = Color.White;
            label.Outline = camp == 0 ? Color.Hex(0x123A80) : Color.Hex(0x7A1414);
            label.OutlineWidth = 0.12f;
            army.CounterLabel = label;
        }
        return army;
    }
}
