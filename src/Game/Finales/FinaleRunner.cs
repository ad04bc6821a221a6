using System.Numerics;

namespace Quorvel.Game.Finales;

/// <summary>The runner's side of the finales: its fighter on the model, with the fists as hit points.</summary>
public static class FinaleRunner
{
    /// <summary>Seconds between two of the runner's blows in a duel, and its walking speed to the boss.</summary>
    public const float AttackInterval = 0.5f, ApproachSpeed = 8f;

    /// <summary>The fighter among the runner's children, made on the model the first time a finale needs one.</summary>
    public static FightCharacter FighterOf(Player player)
    {
        var f = player.SceneObject.GetComponentInChildren<FightCharacter>(true);
        if (f != null) return f;
        var model = player.PlayerAniC?.SceneObject ?? player.SceneObject;
        f = new FightCharacter { AttackInterval = AttackInterval, moveSpeed = ApproachSpeed, anim = player.PlayerAniC };
        var fists = new List<Transform?>();
        var indices = new List<int>();
        foreach (var (shoulder, blows) in new[] { ("ShoulderL", new[] { 0, 12 }), ("ShoulderR", new[] { 1, 2, 3, 10, 11 }) })
        {
            var s = Find(model.Transform, shoulder);
            if (s == null) continue;
            var fist = ModelKit.Node("HitPoint", s, new Vector3(0, -0.68f, 0.1f)).Transform;
            foreach (var b in blows) { fists.Add(fist); indices.Add(b); }
        }
        var weaponRoot = Find(model.Transform, "WeaponRoot");
        if (weaponRoot != null)
        {
            var tip = ModelKit.Node("HitPoint", weaponRoot, new Vector3(0, 1.0f, 0)).Transform;
            foreach (var b in new[] { 100, 101, 102, 110, 200, 201, 202, 210, 300, 301, 302, 310 }) { fists.Add(tip); indices.Add(b); }
        }
        f.hitpoints = fists.ToArray();
        f.hitpointIndexs = indices;
        // The element finish: a blast of the element's colour from the runner's palms, one per element.
        for (int i = 0; i < TrackLook.ElementColors.Length; i++)
        {
            var c = TrackLook.ElementColors[i];
            var blast = new SceneObject("ElementBlast" + i, model.Transform);
            blast.Transform.LocalPosition = new Vector3(0, 1.2f, 0.9f);
            var burst = HazardModels.PieceBurst(BlastMaterial(i, c), 26, 9f, 0.7f, 0.3f, 2f, true, MeshFactory.UnitGem, seed: 50 + i);
            burst.WorldSpace = true;
            blast.Attach(burst);
            blast.SetActive(false);
            f.ElementEffects.Add(blast);
        }
        // The runner's damage number: red on white, beside the boss's gold.
        FinaleTemplates.DamageNumber(f, null, "PlayerCountNumber", Color.Hex(0xFF4D4D), Color.White);
        model.Attach(f);
        return f;
    }

    static readonly Dictionary<int, Material> blastMaterials = new();

    static Material BlastMaterial(int i, Color c)
    {
        lock (blastMaterials)
        {
            if (!blastMaterials.TryGetValue(i, out var m)) blastMaterials[i] = m = new Material(c, "element-blast-" + i) { Unlit = true, Emission = c.Scale(0.5f) };
            return m;
        }
    }

    public static Transform? Find(Transform root, string name)
    {
        if (root.SceneObject.Name == name) return root;
        foreach (var c in root.Children)
        {
            var r = Find(c, name);
            if (r != null) return r;
        }
        return null;
    }
}
