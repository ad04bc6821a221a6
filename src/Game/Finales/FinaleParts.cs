using System.Numerics;

namespace Quorvel.Game.Finales;

/// <summary>What the army finales' templates share: parts, the trigger across the lane, the arena floor with its kerbs.</summary>
public static class FinaleParts
{
    public static MeshRenderer Part(Transform parent, string name, Mesh mesh, Material mat, Vector3 pos, Vector3 scale)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = mat;
        return r;
    }

    /// <summary>The finale's root with its trigger across the lane at its start, where the runner comes in.</summary>
    public static SceneObject Root(string name)
    {
        var root = new SceneObject(name);
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0, 1.5f, 1f);
        trigger.Size = new Vector3(MapManager.GroundWidth + 1, 3, 1);
        return root;
    }

    /// <summary>A floor of <paramref name="width"/> × <paramref name="length"/> from the finale's start on, top at 0, on the layer "Ground", with kerbs.</summary>
    public static void Arena(Transform root, float width, float length, Material floor, Material trim)
    {
        int ground = Layers.NameToLayer("Ground") is var g && g >= 0 ? g : 8;
        var arena = Part(root, "Arena", MeshFactory.UnitCube, floor, new Vector3(0, -1, length / 2), new Vector3(width, 2, length)).SceneObject;
        arena.Layer = ground;
        arena.Tag = "Ground";
        arena.AddComponent<BoxCollider>().Size = Vector3.One;
        foreach (var side in new[] { -1f, 1f })
            Part(root, "ArenaTrim", MeshFactory.UnitCube, trim, new Vector3(side * (width / 2 + 0.25f), 0.15f, length / 2), new Vector3(0.5f, 0.5f, length));
    }
}
