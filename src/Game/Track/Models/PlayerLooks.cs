using System.Numerics;

namespace Quorvel.Game.Track.Models;

/// <summary>
/// The looks of the runner's power, element and dress: the invincible shield and auras, element auras
/// and bursts, the glow sparkles, weapon effects, and every dress item placed on the figure's parts
/// (found by name: "Neck", "Torso", "ShoulderL"/"ShoulderR", "HipL"/"HipR").
/// </summary>
public static class PlayerLooks
{
    static Mesh RingMesh => MeshFactory.Cached("aura-ring", () => MeshFactory.Ring(0.5f, 0.42f, 0.04f, 28, "aura-ring"));
    static Mesh ShieldMesh => MeshFactory.Cached("shield-sphere", () => MeshFactory.IcoSphere(0.5f, 2, name: "shield-sphere"));

    static readonly Material[] sparkle = MakeSparkle();

    static Material[] MakeSparkle()
    {
        var list = new Material[TrackLook.ElementColors.Length];
        for (int i = 0; i < list.Length; i++)
        {
            var c = TrackLook.ElementColors[i];
            list[i] = new Material(Color.Lerp(c, Color.White, 0.35f), "sparkle-" + (DressElementEnum)i) { Unlit = true, Emission = c.Scale(0.6f) };
        }
        return list;
    }

    public static Material Sparkle(DressElementEnum e) => sparkle[TrackLook.Index(e)];

    /// <summary>The see-through bubble around an invincible runner.</summary>
    public static SceneObject Shield(Transform parent)
    {
        var o = ModelKit.Part("PowerTrigger", parent, ShieldMesh, TrackLook.ShieldGlow, new Vector3(0, 1.05f, 0), new Vector3(2.6f, 2.6f, 2.6f));
        o.GetComponent<MeshRenderer>()!.CastShadow = false;
        o.AddComponent<Spin>().DegreesPerSecond = new Vector3(0, 90, 0);
        o.SetActive(false);
        return o;
    }

    /// <summary>The invincible aura of an element: two turning rings and rising sparkles.</summary>
    public static SceneObject InvincibleAura(Transform parent, DressElementEnum e)
    {
        var root = ModelKit.Node("InvincibleAura" + (int)e, parent);
        var mat = TrackLook.ElementAura(e);
        var a = ModelKit.Part("Ring", root.Transform, RingMesh, mat, new Vector3(0, 0.1f, 0), new Vector3(2.4f, 1, 2.4f));
        a.AddComponent<Spin>().DegreesPerSecond = new Vector3(0, 180, 0);
        var b = ModelKit.Part("Ring2", root.Transform, RingMesh, mat, new Vector3(0, 1.1f, 0), new Vector3(2.0f, 1, 2.0f), new Vector3(12, 0, 0));
        b.AddComponent<Spin>().DegreesPerSecond = new Vector3(0, -140, 0);
        var fx = Burst(root.Transform, "Sparkles", Sparkle(e), MeshFactory.Symbol('*'), count: 12, life: 0.9f, speed: 2.2f, size: 0.22f);
        fx.Loop = true;
        fx.LoopInterval = 0.3f;
        fx.Bias = new Vector3(0, 1.4f, 0);
        fx.StartRadius = 0.8f;
        fx.Vertical = 0.2f;
        root.SetActive(false);
        return root;
    }

    /// <summary>The steady look of an element on the runner: a glowing ring at the feet and a few motes.</summary>
    public static SceneObject ElementAura(Transform parent, DressElementEnum e)
    {
        var root = ModelKit.Node("ElementAura" + (int)e, parent);
        var ring = ModelKit.Part("Ring", root.Transform, RingMesh, TrackLook.ElementAura(e), new Vector3(0, 0.05f, 0), new Vector3(1.6f, 1, 1.6f));
        ring.AddComponent<Spin>().DegreesPerSecond = new Vector3(0, 120, 0);
        var fx = Burst(root.Transform, "Motes", Sparkle(e), MeshFactory.LowSphere, count: 6, life: 1.1f, speed: 1.1f, size: 0.12f);
        fx.Loop = true;
        fx.LoopInterval = 0.55f;
        fx.Bias = new Vector3(0, 2f, 0);
        fx.StartRadius = 0.55f;
        fx.Vertical = 0.1f;
        root.SetActive(false);
        return root;
    }

    /// <summary>The burst when the runner takes an element.</summary>
    public static BurstEffect ElementChange(Transform parent, DressElementEnum e)
    {
        var fx = Burst(parent, "ElementChange" + (int)e, Sparkle(e), MeshFactory.Symbol('*'), count: 16, life: 0.7f, speed: 4.5f, size: 0.3f);
        fx.Transform.LocalPosition = new Vector3(0, 1f, 0);
        fx.PlayOnEnable = false;
        return fx;
    }

    /// <summary>Sparkles rising around the runner as it grows.</summary>
    public static BurstEffect GlowSparkles(Transform parent)
    {
        var fx = Burst(parent, "GlowParticle", TrackLook.PadArrowLit, MeshFactory.Symbol('*'), count: 10, life: 0.6f, speed: 2.6f, size: 0.2f);
        fx.PlayOnEnable = false;
        fx.Bias = new Vector3(0, 1.6f, 0);
        fx.StartRadius = 0.6f;
        fx.Vertical = 0.2f;
        return fx;
    }

    /// <summary>The effect of a weapon (shown in the boss fight): sparkles around the blade.</summary>
    public static SceneObject WeaponEffect(Transform parent, string name)
    {
        var fx = Burst(parent, name, TrackLook.PadArrowLit, MeshFactory.Symbol('*'), count: 8, life: 0.5f, speed: 1.5f, size: 0.16f);
        fx.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        fx.Loop = true;
        fx.LoopInterval = 0.2f;
        return fx.SceneObject;
    }

    static BurstEffect Burst(Transform parent, string name, Material mat, Mesh mesh, int count, float life, float speed, float size)
    {
        var o = new SceneObject(name, parent);
        var fx = new BurstEffect
        {
            Count = count, Lifetime = life, Speed = speed, StartSize = size, EndSize = 0f,
            ParticleMesh = mesh, Material = mat, Gravity = 0f,
        };
        o.Attach(fx);
        return fx;
    }

    // ---- dress on the figure ----

    /// <summary>Where each kind of item sits on the figure: the part's name, the local position, the scale.</summary>
    static readonly (string part, Vector3 at, float scale) HatSlot = ("Neck", new Vector3(0, 0.24f, 0), 0.52f);
    static readonly (string part, Vector3 at, float scale) CloakSlot = ("Torso", new Vector3(0, 0.7f, -0.22f), 0.72f);
    static readonly (string part, Vector3 at, float scale) GloveSlot = ("Shoulder", new Vector3(0, -0.6f, 0), 0.62f);
    static readonly (string part, Vector3 at, float scale) ShoeSlot = ("Hip", new Vector3(0, -0.85f, 0.03f), 0.72f);

    /// <summary>Builds every dress item, hidden, on the parts of the figure under <paramref name="model"/>.</summary>
    public static void BuildDress(PlayerDress dress, Transform model)
    {
        var head = Part(model, HatSlot.part);
        var torso = Part(model, CloakSlot.part);
        var handL = Part(model, GloveSlot.part + "L");
        var handR = Part(model, GloveSlot.part + "R");
        var footL = Part(model, ShoeSlot.part + "L");
        var footR = Part(model, ShoeSlot.part + "R");

        dress.Hats.Clear();
        for (int i = 0; i < DressItemModels.HatCount; i++)
            dress.Hats.Add(Place(DressItemModels.BuildPiece(DressEnum.Hat, i, head), HatSlot.at, HatSlot.scale));
        dress.Cloaks.Clear();
        for (int i = 0; i < DressItemModels.CloakCount; i++)
            dress.Cloaks.Add(Place(DressItemModels.BuildPiece(DressEnum.Cloak, i, torso), CloakSlot.at, CloakSlot.scale));
        dress.Effects.Clear();
        for (int i = 0; i < DressItemModels.EffectCount; i++)
            dress.Effects.Add(Place(DressItemModels.BuildEffect(i, model), new Vector3(0, 0.05f, 0), 1f));
        dress.GloveItems.Clear();
        for (int i = 0; i < DressItemModels.GlovesCount; i++)
            dress.GloveItems.Add(Pair(model, "Gloves" + i, DressEnum.Gloves, i, handL, handR, GloveSlot.at, GloveSlot.scale));
        dress.Shoes.Clear();
        for (int i = 0; i < DressItemModels.ShoeCount; i++)
            dress.Shoes.Add(Pair(model, "Shoes" + i, DressEnum.Shoe, i, footL, footR, ShoeSlot.at, ShoeSlot.scale));
    }

    static Transform Part(Transform model, string name) => model.FindDeep(name) ?? model;

    static SceneObject Place(SceneObject o, Vector3 at, float scale)
    {
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = new Vector3(scale);
        o.SetActive(false);
        return o;
    }

    /// <summary>A left and a right piece on two parts, shown and hidden together through a <see cref="DressLink"/>.</summary>
    static SceneObject Pair(Transform model, string name, DressEnum type, int id, Transform left, Transform right, Vector3 at, float scale)
    {
        var link = new SceneObject(name, model);
        link.SetActive(false);
        var l = Place(DressItemModels.BuildPiece(type, id, left), at, scale);
        var r = Place(DressItemModels.BuildPiece(type, id, right), at, scale);
        var d = new DressLink();
        d.Parts.Add(l);
        d.Parts.Add(r);
        link.Attach(d);
        return link;
    }
}
