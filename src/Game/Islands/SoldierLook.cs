using System.Collections.Concurrent;
using System.Numerics;

namespace Quorvel.Game.Islands;

/// <summary>What a soldier's figure is doing; each has its own strip of baked poses.</summary>
public enum SoldierPose { Idle = 0, Run = 1, Attack = 2, AttackAxe = 3, Dance = 4, Stack = 5, Tumble = 6, Cheer = 7 }

/// <summary>
/// The look of the army's soldiers: a small helmeted figure in its side's colour with the army's weapon,
/// baked once per side colour and weapon into a strip of whole-body meshes per pose (six run frames,
/// four swing frames, six dance frames ...): few frames, so few instanced draws. A soldier only picks the mesh of its pose and time, so a
/// hundred soldiers cost a table look-up each, and every soldier that shows the same frame of the same
/// look joins one instanced draw. The colours ride in the vertices, so all looks share one white material.
/// </summary>
public sealed class SoldierLook
{
    /// <summary>Scale of the figure under a soldier (the bare figure is about two units tall).</summary>
    public const float FigureScale = 0.55f;
    /// <summary>Height of a standing soldier in world units.</summary>
    public const float Height = 2.05f * FigureScale;

    /// <summary>The material every soldier draws with (white: the colours are in the meshes).</summary>
    public static readonly Material Material = new(Color.White, "soldier");

    static readonly Color Skin = Color.Hex(0xFFD2A8), Trousers = Color.Hex(0x2A3350);
    static readonly Color Steel = Color.Hex(0xD7DEE8), Wood = Color.Hex(0x8A5A33);

    /// <summary>Frames per pose strip and the seconds one cycle of it lasts.</summary>
    public static readonly (int frames, float seconds, bool loop)[] Strips =
    {
        (1, 2.0f, true),   // Idle
        (6, 0.5f, true),   // Run
        (4, 0.45f, true),  // Attack: a sword jab and back
        (4, 0.6f, true),   // AttackAxe: an overhead chop
        (6, 1.0f, true),   // Dance
        (1, 1f, true),     // Stack: arms up, holding the layer above
        (1, 1f, true),     // Tumble: limbs flung out (the body turns by its transform)
        (2, 0.6f, true),   // Cheer: fists pumping
    };

    static readonly ConcurrentDictionary<(uint, WeaponEnum), SoldierLook> cache = new();

    readonly Mesh[][] frames;
    public Color BodyColor { get; }
    public WeaponEnum Weapon { get; }

    SoldierLook(Color body, WeaponEnum weapon)
    {
        BodyColor = body;
        Weapon = weapon;
        frames = new Mesh[Strips.Length][];
        for (int s = 0; s < Strips.Length; s++)
        {
            var (n, _, _) = Strips[s];
            frames[s] = new Mesh[n];
            for (int f = 0; f < n; f++) frames[s][f] = Bake((SoldierPose)s, n == 1 ? 0f : f / (float)n, body, weapon);
        }
    }

    /// <summary>The shared look of a side colour and weapon (built on first use).</summary>
    public static SoldierLook Of(Color body, WeaponEnum weapon) =>
        cache.GetOrAdd((Key(body), weapon), k => new SoldierLook(body, k.Item2));

    static uint Key(Color c) =>
        ((uint)(Math.Clamp(c.R, 0, 1) * 255) << 16) | ((uint)(Math.Clamp(c.G, 0, 1) * 255) << 8) | (uint)(Math.Clamp(c.B, 0, 1) * 255);

    /// <summary>The mesh of a pose at <paramref name="seconds"/> into it (looping strips wrap).</summary>
    public Mesh Frame(SoldierPose pose, float seconds)
    {
        int s = (int)pose;
        if ((uint)s >= (uint)frames.Length) s = 0;
        var strip = frames[s];
        if (strip.Length == 1) return strip[0];
        var (n, length, _) = Strips[s];
        float phase = seconds / length;
        phase -= MathF.Floor(phase);
        int f = (int)(phase * n);
        return strip[f >= n ? n - 1 : f < 0 ? 0 : f];
    }

    /// <summary>Bakes the looks every fight shows (the player's blue with a sword, the enemy's red with an axe and a sword); safe on a worker thread.</summary>
    public static void WarmCommon()
    {
        Of(MapLooks.PlayerElements[0].Color, WeaponEnum.Normal);
        Of(MapLooks.EnemyElements[0].Color, WeaponEnum.Axe);
        Of(MapLooks.EnemyElements[0].Color, WeaponEnum.Normal);
    }

    /// <summary>Every mesh of the look (tests and warm-up).</summary>
    public IEnumerable<Mesh> AllFrames => frames.SelectMany(f => f);

    // ---- baking ----

    const float D = MathF.PI / 180f;
    static Mesh Ball => MeshFactory.Cached("soldier-head", () => MeshFactory.IcoSphere(0.5f, 0, flat: true, name: "soldier-head"));
    static Mesh Helmet => MeshFactory.Cached("soldier-helmet", () => MeshFactory.Cylinder(0.5f, 1f, 6, "soldier-helmet", topRadius: 0.3f));
    static Mesh Block => MeshFactory.UnitCube;

    /// <summary>The joint angles of a pose at a phase of its cycle (0..1), in degrees.</summary>
    public static HumanoidPoser.Angles Angles(SoldierPose pose, float phase)
    {
        HumanoidPoser.Angles a = default;
        a.HipY = HumanoidModel.HipHeight;
        a.ArmLRoll = -6; a.ArmRRoll = 6;
        float w = phase * MathF.PI * 2f;
        switch (pose)
        {
            case SoldierPose.Run:
                {
                    float s = MathF.Sin(w);
                    a.LegLPitch = 46 * s; a.LegRPitch = -46 * s;
                    a.ArmLPitch = -40 * s; a.ArmRPitch = 40 * s - 20;
                    a.TorsoPitch = 14; a.TorsoYaw = 7 * s;
                    a.HipY += 0.08f * MathF.Abs(MathF.Cos(w));
                    break;
                }
            case SoldierPose.Attack:
                {
                    // Wind up, jab forward, pull back; the feet set wide.
                    float jab = phase < 0.35f ? -phase / 0.35f * 0.4f : phase < 0.55f ? -0.4f + (phase - 0.35f) / 0.2f * 1.4f : 1f - (phase - 0.55f) / 0.45f;
                    a.ArmRPitch = -40 - 60 * jab; a.ArmRRoll = 10;
                    a.ArmLPitch = -30 + 20 * jab; a.ArmLRoll = -25;
                    a.TorsoYaw = -20 * jab; a.TorsoPitch = 8 + 12 * jab;
                    a.LegLPitch = -22; a.LegRPitch = 18;
                    a.HipY -= 0.05f;
                    break;
                }
            case SoldierPose.AttackAxe:
                {
                    float up = phase < 0.5f ? phase / 0.5f : 1f - (phase - 0.5f) / 0.15f;
                    if (phase > 0.65f) up = 0;
                    float chop = phase < 0.5f ? 0 : MathF.Min(1, (phase - 0.5f) / 0.15f) * (phase > 0.8f ? 1 - (phase - 0.8f) / 0.2f : 1);
                    a.ArmRPitch = a.ArmLPitch = -170 * up - 40 * chop;
                    a.ArmLRoll = -10; a.ArmRRoll = 10;
                    a.TorsoPitch = -12 * up + 30 * chop;
                    a.LegLPitch = -20; a.LegRPitch = 16;
                    break;
                }
            case SoldierPose.Dance:
                {
                    float s = MathF.Sin(w), c = MathF.Cos(w);
                    a.ArmLPitch = -160 + 25 * s; a.ArmRPitch = -160 - 25 * s;
                    a.ArmLRoll = -25 - 15 * c; a.ArmRRoll = 25 - 15 * c;
                    a.TorsoRoll = 14 * s; a.TorsoYaw = 20 * c;
                    a.HipY += 0.12f * MathF.Abs(s);
                    a.LegLPitch = -25 * MathF.Max(0, s); a.LegRPitch = -25 * MathF.Max(0, -s);
                    a.HeadPitch = 10 * c;
                    break;
                }
            case SoldierPose.Stack:
                a.ArmLPitch = a.ArmRPitch = -172; a.ArmLRoll = -14; a.ArmRRoll = 14;
                a.LegLPitch = -4; a.LegRPitch = 4;
                break;
            case SoldierPose.Tumble:
                a.ArmLPitch = -120; a.ArmRPitch = -60; a.ArmLRoll = -70; a.ArmRRoll = 80;
                a.LegLPitch = -50; a.LegRPitch = 35; a.TorsoPitch = -25; a.HeadPitch = -30;
                break;
            case SoldierPose.Cheer:
                {
                    float s = MathF.Max(0, MathF.Sin(w));
                    a.ArmLPitch = -150 - 20 * s; a.ArmRPitch = -150 - 20 * s;
                    a.ArmLRoll = -20; a.ArmRRoll = 20;
                    a.HipY += 0.18f * s;
                    a.LegLPitch = -15 * s; a.LegRPitch = -15 * s;
                    break;
                }
            default:
                {
                    float b = MathF.Sin(w);
                    a.TorsoPitch = 2 * b; a.ArmLRoll = -8 - 3 * b; a.ArmRRoll = 8 + 3 * b;
                    a.ArmRPitch = -12;
                    break;
                }
        }
        return a;
    }

    static Matrix4x4 Local(Vector3 pos, Quaternion rot, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);

    static Matrix4x4 At(Vector3 pos, Vector3 scale) => Local(pos, Quaternion.Identity, scale);

    /// <summary>
    /// One whole-body mesh: the figure's parts placed by the pose's joints, coloured in. The parts are
    /// boxes, an icosahedron head and a six-sided helmet, about 110 triangles a soldier, so a brawl of
    /// 242 stays light for a software renderer.
    /// </summary>
    static Mesh Bake(SoldierPose pose, float phase, Color body, WeaponEnum weapon)
    {
        var p = Angles(pose, phase);
        var parts = new List<MeshFactory.MeshPart>(12);
        var dark = body.Scale(0.72f);
        var hips = Local(new Vector3(0, p.HipY, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, p.RootPitch * D), Vector3.One);
        var torso = Matrix4x4.CreateFromYawPitchRoll(p.TorsoYaw * D, p.TorsoPitch * D, p.TorsoRoll * D) * hips;
        parts.Add(new(Block, At(new Vector3(0, 0.38f, 0), new Vector3(0.6f, 0.74f, 0.4f)) * torso, body));
        var neck = Local(new Vector3(0, 0.74f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, p.HeadPitch * D), Vector3.One) * torso;
        parts.Add(new(Ball, At(new Vector3(0, 0.24f, 0), new Vector3(0.5f)) * neck, Skin));
        parts.Add(new(Helmet, At(new Vector3(0, 0.43f, -0.02f), new Vector3(0.58f, 0.24f, 0.58f)) * neck, dark));
        var shoulderL = Local(new Vector3(-0.4f, 0.62f, 0), Quaternion.CreateFromYawPitchRoll(0, p.ArmLPitch * D, p.ArmLRoll * D), Vector3.One) * torso;
        var shoulderR = Local(new Vector3(0.4f, 0.62f, 0), Quaternion.CreateFromYawPitchRoll(0, p.ArmRPitch * D, p.ArmRRoll * D), Vector3.One) * torso;
        parts.Add(new(Block, At(new Vector3(0, -0.3f, 0), new Vector3(0.19f, 0.64f, 0.19f)) * shoulderL, body));
        parts.Add(new(Block, At(new Vector3(0, -0.3f, 0), new Vector3(0.19f, 0.64f, 0.19f)) * shoulderR, body));
        var hipL = Local(new Vector3(-0.16f, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, p.LegLPitch * D), Vector3.One) * hips;
        var hipR = Local(new Vector3(0.16f, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, p.LegRPitch * D), Vector3.One) * hips;
        parts.Add(new(Block, At(new Vector3(0, -0.42f, 0.02f), new Vector3(0.25f, 0.84f, 0.28f)) * hipL, Trousers));
        parts.Add(new(Block, At(new Vector3(0, -0.42f, 0.02f), new Vector3(0.25f, 0.84f, 0.28f)) * hipR, Trousers));
        // The weapon in the right fist (the fist at the arm's end, the weapon pointing ahead of it).
        var hand = Matrix4x4.CreateTranslation(0, -0.62f, 0) * shoulderR;
        switch (weapon)
        {
            case WeaponEnum.Axe:
                parts.Add(new(Block, At(new Vector3(0, 0, 0.3f), new Vector3(0.07f, 0.07f, 0.8f)) * hand, Wood));
                parts.Add(new(Block, At(new Vector3(0, -0.12f, 0.62f), new Vector3(0.05f, 0.34f, 0.22f)) * hand, Steel));
                break;
            case WeaponEnum.Bow:
                for (int i = -1; i <= 1; i++)
                {
                    float ang = i * 32f * D;
                    var seg = Matrix4x4.CreateScale(0.05f, 0.05f, 0.24f) * Matrix4x4.CreateRotationY(MathF.PI / 2 + ang)
                        * Matrix4x4.CreateTranslation(MathF.Sin(ang) * 0.5f, 0, 0.25f + MathF.Cos(ang) * 0.12f);
                    parts.Add(new(Block, seg * hand, Wood));
                }
                break;
            default:
                parts.Add(new(Block, At(new Vector3(0, 0, 0.36f), new Vector3(0.08f, 0.05f, 0.72f)) * hand, Steel));
                break;
        }
        return MeshFactory.Combine(parts, $"soldier-{pose}-{(int)(phase * 100)}");
    }
}
