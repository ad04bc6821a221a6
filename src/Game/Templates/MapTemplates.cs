using System.Numerics;

namespace Quorvel.Game.Templates;

/// <summary>
/// Object templates of the map builder: the lane's floor and the end of a lane (finish line, the
/// destination trigger, the spot where the giant stands, the big chest and its percentage label).
/// </summary>
public static class MapTemplates
{
    public const string Floor = "Floor";
    public const string End = "End";

    static readonly Material LaneMat = new(Color.Hex(0xE6E0D4), "lane");
    static readonly Material LaneLineMat = new(Color.Hex(0x9DA3B0), "lane-line");
    static readonly Material KerbMat = new(Color.Hex(0xFF6B5A), "kerb");
    static readonly Material ArenaMat = new(Color.Hex(0xFFF6DA), "arena");
    static readonly Material ArenaTrimMat = new(Color.Hex(0xFFC23D), "arena-trim");
    static readonly Material FinishMat = new(Color.Hex(0x2B2B36), "finish") { Texture = "checker" };
    static readonly Material PostMat = new(Color.Hex(0xFFFFFF), "finish-post");
    static readonly Material BannerMat = new(Color.Hex(0x2F7BEA), "finish-banner");
    static readonly Material ChestWood = new(Color.Hex(0xB5562E), "chest-wood");
    static readonly Material ChestGold = new(Color.Hex(0xFFC93C), "chest-gold") { Emission = Color.Hex(0x2A1E00) };
    static readonly Material ChestDark = new(Color.Hex(0x6E2E17), "chest-dark");

    public static void Register(TemplateRegistry registry)
    {
        registry.Register(Floor, BuildFloor);
        registry.Register(End, BuildEnd);
    }

    static MeshRenderer Part(SceneObject parent, string name, Mesh mesh, Material mat, Vector3 pos, Vector3 scale)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = mat;
        return r;
    }

    /// <summary>
    /// A unit box on the layer "Ground", meant to be scaled to (8, 2, length) with its top at y = 0; the
    /// kerbs and lines are children, so they stretch with it.
    /// </summary>
    public static SceneObject BuildFloor()
    {
        var floor = new SceneObject(Floor) { Layer = Layers.NameToLayer("Ground") is var g && g >= 0 ? g : 8 };
        var r = floor.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.UnitCube;
        r.Material = LaneMat;
        floor.AddComponent<BoxCollider>().Size = Vector3.One;
        // In the floor's own units (x: 1 = 8 world units, y: 1 = 2 world units): kerbs 0.5 wide and 0.3 high.
        foreach (var side in new[] { -1f, 1f })
        {
            Part(floor, side < 0 ? "KerbL" : "KerbR", MeshFactory.UnitCube, KerbMat, new Vector3(side * 0.53125f, 0.525f, 0), new Vector3(0.0625f, 0.25f, 1));
            Part(floor, side < 0 ? "LineL" : "LineR", MeshFactory.UnitCube, LaneLineMat, new Vector3(side * 0.42f, 0.5f, 0), new Vector3(0.012f, 0.01f, 1));
        }
        floor.Transform.LocalScale = new Vector3(MapManager.GroundWidth, 2, 1);
        floor.Transform.LocalPosition = new Vector3(0, -1, 0.5f);
        return floor;
    }

    /// <summary>
    /// The end of a lane, standing at the lane's end z: finish line and arch, the trigger tagged
    /// "Destination", an arena floor beyond it, "pos" where the giant stands, the chest "pf_dabaoxiang"
    /// and "ChestLabel" with its text "ChestValue" (inactive until the chest is hit).
    /// </summary>
    public static SceneObject BuildEnd()
    {
        var end = new SceneObject(End);
        int ground = Layers.NameToLayer("Ground") is var g && g >= 0 ? g : 8;

        var arena = Part(end, "Arena", MeshFactory.UnitCube, ArenaMat, new Vector3(0, -1, 14), new Vector3(12, 2, 28)).SceneObject;
        arena.Layer = ground;
        arena.AddComponent<BoxCollider>().Size = Vector3.One;
        foreach (var side in new[] { -1f, 1f })
            Part(end, "ArenaTrim", MeshFactory.UnitCube, ArenaTrimMat, new Vector3(side * 6.2f, 0.1f, 14), new Vector3(0.5f, 0.4f, 28));
        Part(end, "ArenaBack", MeshFactory.UnitCube, ArenaTrimMat, new Vector3(0, 0.1f, 28), new Vector3(12.9f, 0.4f, 0.5f));

        Part(end, "FinishLine", MeshFactory.UnitCube, FinishMat, new Vector3(0, 0.01f, 0.75f), new Vector3(8, 0.04f, 1.5f));
        foreach (var side in new[] { -1f, 1f })
            Part(end, "FinishPost", MeshFactory.RoundedCube, PostMat, new Vector3(side * 4.6f, 2.6f, 0.75f), new Vector3(0.6f, 5.2f, 0.6f));
        Part(end, "FinishBanner", MeshFactory.RoundedCube, BannerMat, new Vector3(0, 5.4f, 0.75f), new Vector3(9.8f, 1.3f, 0.5f));
        var caption = new SceneObject("FinishText", end.Transform);
        caption.Transform.LocalPosition = new Vector3(0, 5.4f, 0.45f);
        var label = caption.AddComponent<TextLabel>();
        label.Text = "FINISH";
        label.Size = 0.9f;
        label.Billboard = false;
        label.Color = Color.White;
        label.Outline = Color.Hex(0x123A80);

        var destination = new SceneObject("Destination", end.Transform) { Tag = "Destination" };
        destination.Transform.LocalPosition = new Vector3(0, 1.5f, 1f);
        var trigger = destination.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(MapManager.GroundWidth + 1, 3, 1);
        trigger.IsTrigger = true;

        var pos = new SceneObject("pos", end.Transform);
        pos.Transform.LocalPosition = new Vector3(0, 0, 10);

        // The chest faces the runner: turned half round, so its lid (hinged at the back) swings open away from the camera.
        BuildChest("pf_dabaoxiang", end.Transform, new Vector3(0, 0, 16));

        var chestLabel = new SceneObject("ChestLabel", end.Transform);
        chestLabel.Transform.LocalPosition = new Vector3(0, 6.4f, 16);
        var value = new SceneObject("ChestValue", chestLabel.Transform);
        var text = value.AddComponent<TextLabel>();
        text.Text = "0%";
        text.Size = 1.6f;
        text.Color = Color.Hex(0xFFE066);
        text.OutlineWidth = 0.12f;
        chestLabel.SetActive(false);
        return end;
    }
    /// <summary>The big chest (body, treasure, a lid "Lid" hinged at the back) facing the runner, at a local position under <paramref name="parent"/>.</summary>
    public static SceneObject BuildChest(string name, Transform parent, Vector3 localPosition)
    {
        var chest = new SceneObject(name, parent);
        chest.Transform.LocalPosition = localPosition;
        chest.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Part(chest, "Body", MeshFactory.RoundedCube, ChestWood, new Vector3(0, 1.1f, 0), new Vector3(4.4f, 2.2f, 3f));
        Part(chest, "Treasure", MeshFactory.UnitCube, ChestGold, new Vector3(0, 2.15f, 0), new Vector3(4f, 0.2f, 2.6f));
        var lid = new SceneObject("Lid", chest.Transform);
        lid.Transform.LocalPosition = new Vector3(0, 2.2f, -1.5f);
        Part(lid, "LidTop", MeshFactory.RoundedCube, ChestWood, new Vector3(0, 0.45f, 1.5f), new Vector3(4.5f, 0.9f, 3.1f));
        Part(lid, "LidBand", MeshFactory.UnitCube, ChestGold, new Vector3(0, 0.47f, 1.5f), new Vector3(0.5f, 0.95f, 3.15f));
        Part(lid, "LidLock", MeshFactory.RoundedCube, ChestGold, new Vector3(0, 0.1f, 3.1f), new Vector3(0.8f, 0.9f, 0.3f));
        Part(chest, "Band", MeshFactory.UnitCube, ChestGold, new Vector3(0, 1.1f, 0), new Vector3(0.5f, 2.25f, 3.05f));
        foreach (var side in new[] { -1f, 1f })
            Part(chest, "Corner", MeshFactory.UnitCube, ChestGold, new Vector3(side * 2.1f, 1.1f, 0), new Vector3(0.3f, 2.25f, 3.08f));
        Part(chest, "Base", MeshFactory.UnitCube, ChestDark, new Vector3(0, 0.08f, 0), new Vector3(4.7f, 0.16f, 3.3f));
        return chest;
    }
}
