using System.Numerics;

namespace Quorvel.Game.Track;

/// <summary>
/// Colours and shared materials of the track pieces. Every copy of a piece points at the same
/// instances, so copies draw as one instanced batch; nothing here is changed after it is made.
/// </summary>
public static class TrackLook
{
    /// <summary>Element colours by <see cref="DressElementEnum"/>: player blue, wind teal, thunder violet, fire orange, ice pale cyan.</summary>
    public static readonly Color[] ElementColors =
    {
        Color.Hex(0x2F7BEA), Color.Hex(0x19C3A6), Color.Hex(0x8E4FE0), Color.Hex(0xFF8A1F), Color.Hex(0x9FE8F7),
    };

    public static Color ElementColor(DressElementEnum e) => ElementColors[Index(e)];

    public static int Index(DressElementEnum e) => (int)e is >= 0 and < 5 ? (int)e : 0;

    // ---- doors ----

    /// <summary>Good door panel: blue-green, see-through.</summary>
    public static readonly Material DoorGood = new(Color.Hex(0x22C7D8, 0.5f), "door-good") { Emission = Color.Hex(0x06323A) };
    /// <summary>Bad door panel: red, see-through.</summary>
    public static readonly Material DoorBad = new(Color.Hex(0xF0383B, 0.5f), "door-bad") { Emission = Color.Hex(0x3A0808) };
    /// <summary>Frame of a good door: light aqua with a soft glow.</summary>
    public static readonly Material EdgeGood = new(Color.Hex(0xDDFBFF), "door-edge-good") { Emission = Color.Hex(0x0E3A44) };
    /// <summary>Frame of a bad door: dark red with warning stripes.</summary>
    public static readonly Material EdgeBad = new(Color.Hex(0xC21F24), "door-edge-bad") { Texture = "hazard" };
    public static readonly Material BadgeGood = new(Color.Hex(0x0FA3B8), "door-badge-good");
    public static readonly Material BadgeBad = new(Color.Hex(0x8E1014), "door-badge-bad");
    /// <summary>The big sign on a door badge.</summary>
    public static readonly Material Sign = new(Color.White, "door-sign") { Emission = Color.Hex(0x303030) };

    public static readonly Color TextGood = Color.White;
    public static readonly Color TextBad = Color.Hex(0xFFF1E6);
    public static readonly Color TextOutline = Color.Hex(0x10202E);
    public static readonly Color TextOutlineBad = Color.Hex(0x3A0608);

    // ---- pickups and pads ----

    /// <summary>Gold of coins and keys.</summary>
    public static readonly Material Gold = new(Color.Hex(0xFFC62E), "gold") { Emission = Color.Hex(0x4A3300) };
    /// <summary>Renders the vertex colours of combined models as they are.</summary>
    public static readonly Material VertexColor = new(Color.White, "vertex-colour");
    public static readonly Material Metal = new(Color.Hex(0xC9D3DD), "metal");
    public static readonly Material DarkMetal = new(Color.Hex(0x3B4350), "dark-metal");
    public static readonly Material Wood = new(Color.Hex(0x8A5A33), "wood");
    public static readonly Material Rubber = new(Color.Hex(0x23262B), "rubber");
    public static readonly Material PadBase = new(Color.Hex(0x49556A), "pad-base");
    public static readonly Material PadUnlit = new(Color.Hex(0x8FA3BF), "pad-unlit");
    public static readonly Material PadLit = new(Color.Hex(0xFFE14A), "pad-lit") { Emission = Color.Hex(0x8A6A00) };
    public static readonly Material PadArrowUnlit = new(Color.Hex(0x5E6E86), "pad-arrow-unlit");
    public static readonly Material PadArrowLit = new(Color.Hex(0xFFFFFF), "pad-arrow-lit") { Emission = Color.Hex(0x7A7A7A) };
    public static readonly Material StripAdd = new(Color.Hex(0x16C784), "strip-add") { Texture = "stripes", Emission = Color.Hex(0x06301E) };
    public static readonly Material StripReduce = new(Color.Hex(0xF25F3A), "strip-reduce") { Texture = "stripes", Emission = Color.Hex(0x361006) };
    public static readonly Material ArrowGlow = new(Color.Hex(0xFFFFFF, 0.9f), "arrow-glow") { Unlit = true };
    public static readonly Material Spring = new(Color.Hex(0xFF9F1C), "spring") { Emission = Color.Hex(0x3A2000) };
    public static readonly Material SpringTop = new(Color.Hex(0xFFE14A), "spring-top") { Emission = Color.Hex(0x4A3C00) };
    public static readonly Material RewardBase = new(Color.Hex(0xFFFFFF, 0.55f), "reward-base") { Emission = Color.Hex(0x4A3C10), Unlit = true };
    public static readonly Material RewardRing = new(Color.Hex(0xFFD54A), "reward-ring") { Emission = Color.Hex(0x6A4A00) };
    public static readonly Material TransformPanel = new(Color.Hex(0xB86CFF, 0.45f), "transform-panel") { Emission = Color.Hex(0x2A0A44) };
    public static readonly Material TransformFrame = new(Color.Hex(0xFFD54A), "transform-frame") { Emission = Color.Hex(0x3A2A00) };
    public static readonly Material WeaponDoorPanel = new(Color.Hex(0xFFE9A8, 0.4f), "weapon-door-panel") { Emission = Color.Hex(0x33280A) };
    public static readonly Material WeaponDoorFrame = new(Color.Hex(0xF6B73C), "weapon-door-frame") { Emission = Color.Hex(0x2A1C00) };
    public static readonly Material ShieldGlow = new(Color.Hex(0xFFFFFF, 0.28f), "shield-glow") { Unlit = true };

    // ---- element pieces ----

    static readonly Material[] elementCore = MakeElement("core", 1f, 0.35f, false);
    static readonly Material[] elementHalo = MakeElement("halo", 0.3f, 0.45f, true);
    static readonly Material[] elementPanel = MakeElement("panel", 0.45f, 0.25f, false);
    static readonly Material[] elementFrame = MakeElement("frame", 1f, 0.2f, false);
    static readonly Material[] elementAura = MakeElement("aura", 0.4f, 1f, true);

    static Material[] MakeElement(string what, float alpha, float glow, bool unlit)
    {
        var list = new Material[ElementColors.Length];
        for (int i = 0; i < list.Length; i++)
        {
            var c = ElementColors[i];
            list[i] = new Material(c.WithAlpha(alpha), $"element-{what}-{(DressElementEnum)i}") { Emission = c.Scale(glow), Unlit = unlit };
        }
        return list;
    }

    /// <summary>Glowing core of an element sphere.</summary>
    public static Material ElementCore(DressElementEnum e) => elementCore[Index(e)];
    /// <summary>See-through glow shell around an element sphere.</summary>
    public static Material ElementHalo(DressElementEnum e) => elementHalo[Index(e)];
    /// <summary>See-through panel of an element door.</summary>
    public static Material ElementPanel(DressElementEnum e) => elementPanel[Index(e)];
    /// <summary>Frame and icon of an element door.</summary>
    public static Material ElementFrame(DressElementEnum e) => elementFrame[Index(e)];
    /// <summary>The runner's element aura (dress and invincible state).</summary>
    public static Material ElementAura(DressElementEnum e) => elementAura[Index(e)];

    /// <summary>
    /// The body material of the player side for an element: the map builder's list when it has one,
    /// else the same colours made here.
    /// </summary>
    public static Material? PlayerElementMaterial(DressElementEnum e)
    {
        var list = MapManager.Instance?.PlayerElementMaterials;
        int i = (int)e;
        if (list != null && i >= 0 && i < list.Count && list[i] != null) return list[i];
        return i >= 0 && i < fallbackBodies.Length ? fallbackBodies[i] : null;
    }

    /// <summary>The player's body by level stage (growth variant): the map builder's list, else a blue ramp.</summary>
    public static Material? PlayerLevelMaterial(int stage)
    {
        var list = MapManager.Instance?.PlayerLevelMaterials;
        if (list != null && stage >= 0 && stage < list.Count && list[stage] != null) return list[stage];
        return stage >= 0 && stage < fallbackLevels.Length ? fallbackLevels[stage] : null;
    }

    static readonly Material[] fallbackBodies = MakeBodies();
    static readonly Material[] fallbackLevels = MakeLevels();

    static Material[] MakeBodies()
    {
        var list = new Material[ElementColors.Length];
        for (int i = 0; i < list.Length; i++) list[i] = new Material(ElementColors[i], $"body-{(DressElementEnum)i}");
        return list;
    }

    static Material[] MakeLevels()
    {
        var list = new Material[10];
        var from = Color.Hex(0x6FB1FF);
        var to = Color.Hex(0x1238A8);
        for (int i = 0; i < 9; i++) list[i] = new Material(Color.Lerp(from, to, i / 8f), "body-level-" + i);
        list[9] = new Material(Color.Hex(0xFFC62E), "body-level-9") { Emission = Color.Hex(0x3A2A00) };
        return list;
    }
}

/// <summary>Small helpers for building models out of shared meshes in code.</summary>
public static class ModelKit
{
    /// <summary>A child object drawing <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public static SceneObject Part(string name, Transform parent, Mesh mesh, Material material,
        Vector3 position, Vector3? scale = null, Vector3? euler = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        if (scale.HasValue) o.Transform.LocalScale = scale.Value;
        if (euler.HasValue) o.Transform.LocalEulerAngles = euler.Value;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    /// <summary>An empty child object.</summary>
    public static SceneObject Node(string name, Transform parent, Vector3 position = default)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        return o;
    }

    /// <summary>Where a piece of a combined mesh goes: scaled, then turned by Euler degrees, then moved.</summary>
    public static Matrix4x4 At(Vector3 position, Vector3 scale, Vector3 euler = default) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(euler)) * Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 At(Vector3 position, float scale = 1f, Vector3 euler = default) => At(position, new Vector3(scale), euler);

    public static MeshFactory.MeshPart Piece(Mesh mesh, Vector3 position, Vector3 scale, Color color, Vector3 euler = default) =>
        new(mesh, At(position, scale, euler), color);

    /// <summary>A combined mesh built once under <paramref name="key"/> and shared afterwards.</summary>
    public static Mesh Combined(string key, Func<IEnumerable<MeshFactory.MeshPart>> parts) =>
        MeshFactory.Cached(key, () => MeshFactory.Combine(parts(), key));

    /// <summary>A 3D text on a door, lying in the door's plane and facing the runner.</summary>
    public static TextLabel Label(string name, Transform parent, Vector3 position, float size, Color color, Color outline)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        var l = o.AddComponent<TextLabel>();
        l.Size = size;
        l.Color = color;
        l.Outline = outline;
        l.OutlineWidth = size * 0.12f;
        l.Billboard = false;
        return l;
    }

    /// <summary>Sets the layer of an object and everything below it.</summary>
    public static void SetLayerRecursively(SceneObject o, int layer)
    {
        o.Layer = layer;
        foreach (var c in o.Transform.Children) SetLayerRecursively(c.SceneObject, layer);
    }
}
