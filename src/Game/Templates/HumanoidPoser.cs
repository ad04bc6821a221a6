/*
 * Turns the animator's state name and normalised time into joint rotations for one figure. Each
 * LateUpdate advances two private clocks, asks Compute for the angles of the current state, mixes
 * in the previous state while a transition is under way, and hands the result to Apply, which
 * alone writes to the transforms. Run and idle motion follow the private clocks, while the other
 * poses built here follow the time in the state or hold still. HumanoidModel.Build must fill in
 * the joints and renderers first, and the state names must match those of its controllers.
 */
using System.Numerics;

namespace Quorvel.Game.Templates;

/// <summary>
/// Poses a <see cref="HumanoidModel"/> figure every frame from its animation controller's current state
/// and the time in it: limbs swing while running, tuck in a jump, the body rolls, reels from blows,
/// smashes the chest. Only local rotations and the hip height change; nothing is allocated per frame.
/// </summary>
public sealed class HumanoidPoser : Behaviour
{
    /// <summary>
    /// Arms, legs and head are pivots at shoulder, hip and neck, with the meshes hung below or
    /// above them, so rotating a pivot swings the whole limb from its joint.
    /// </summary>
    public Transform? Root, Hips, Torso, Head, ArmL, ArmR, LegL, LegR;
    public MeshRenderer[] Renderers = Array.Empty<MeshRenderer>();
    /// <summary>The renderers that wear the side's (or element's) colour.</summary>
    public MeshRenderer[] BodyRenderers = Array.Empty<MeshRenderer>();
    public Animator? Animator;
    /// <summary>Steps per second of the run at speed 1.</summary>
    public float RunCadence = 1.6f;
    /// <summary>Offsets the run cycle so a crowd does not move in step.</summary>
    public float PhaseOffset;

    /// <summary>
    /// runPhase is in radians and scales with run speed; clock is in plain seconds and drives the
    /// idle sway and the duel poses.
    /// </summary>
    float runPhase, clock;
    static readonly int hRunSpeed = Animator.StringToHash("F_RunSpeed");

    const float D = MathF.PI / 180f;

    /// <summary>Joint angles of one pose, in degrees (hip height in units).</summary>
    public struct Angles
    {
        public float HipY, RootPitch, TorsoPitch, TorsoRoll, TorsoYaw, HeadPitch;
        public float ArmLPitch, ArmRPitch, ArmLRoll, ArmRRoll, LegLPitch, LegRPitch;

        /// <summary>
        /// Plain linear mix per joint: w = 0 gives a, w = 1 gives b, and w is not clamped. Hip
        /// heights 0.85 and 0.92 at w = 0.5 give 0.885.
        /// </summary>
        public static Angles Lerp(in Angles a, in Angles b, float w)
        {
            // Left unassigned on purpose of safety: a field added to Angles but forgotten here
            // stops the build. Apply has no such check and must be extended by hand.
            Angles r;
            r.HipY = a.HipY + (b.HipY - a.HipY) * w;
            r.RootPitch = a.RootPitch + (b.RootPitch - a.RootPitch) * w;
            r.TorsoPitch = a.TorsoPitch + (b.TorsoPitch - a.TorsoPitch) * w;
            r.TorsoRoll = a.TorsoRoll + (b.TorsoRoll - a.TorsoRoll) * w;
            r.TorsoYaw = a.TorsoYaw + (b.TorsoYaw - a.TorsoYaw) * w;
            r.HeadPitch = a.HeadPitch + (b.HeadPitch - a.HeadPitch) * w;
            r.ArmLPitch = a.ArmLPitch + (b.ArmLPitch - a.ArmLPitch) * w;
            r.ArmRPitch = a.ArmRPitch + (b.ArmRPitch - a.ArmRPitch) * w;
            r.ArmLRoll = a.ArmLRoll + (b.ArmLRoll - a.ArmLRoll) * w;
            r.ArmRRoll = a.ArmRRoll + (b.ArmRRoll - a.ArmRRoll) * w;
            r.LegLPitch = a.LegLPitch + (b.LegLPitch - a.LegLPitch) * w;
            r.LegRPitch = a.LegRPitch + (b.LegRPitch - a.LegRPitch) * w;
            return r;
        }
    }

    /// <summary>
    /// An animator already handed over by HumanoidModel.Animate is kept; the lookup runs only when
    /// none is set.
    /// </summary>
    protected override void Awake() => Animator ??= SceneObject.GetComponent<Animator>();

    /// <summary>
    /// Swaps the reference on torso and arms only, so head and legs keep theirs and other figures
    /// sharing the old material are unaffected.
    /// </summary>
    public void SetBodyMaterial(Material m)
    {
        for (int i = 0; i < BodyRenderers.Length; i++) BodyRenderers[i].Material = m;
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        clock += dt;
        var a = Animator;
        float speed = a?.GetFloat(hRunSpeed) ?? 1f;
        // A zero or negative speed would freeze the legs or run them backwards, so it counts as 1.
        if (speed <= 0) speed = 1f;
        // Advances in every state, not just Run. At cadence 1.6 and speed 1 the legs make 1.6 full
        // back-and-forth swings a second.
        runPhase += dt * RunCadence * speed * MathF.PI * 2f;
        // 200π is exactly 100 cycles, so the wrap keeps the float small without a visible jump in
        // sine or cosine.
        if (runPhase > MathF.PI * 200f) runPhase -= MathF.PI * 200f;
        if (a == null || a.CurrentState == null)
        {
            Apply(Compute("Idle", 0));
            return;
        }
        var now = Compute(a.CurrentStateName, a.NormalizedTime);
        var prev = a.PreviousState;
        // At weight 0.25 the figure still shows three quarters of the previous pose. Both poses
        // read the same runPhase, so legs keep swinging while Run fades in or out.
        if (prev != null && a.BlendWeight < 1f)
            now = Angles.Lerp(Compute(prev.Name, a.PreviousNormalizedTime), now, a.BlendWeight);
        Apply(now);
    }

    /// <summary>Poses the figure for a state at normalised time <paramref name="t"/> (tests and previews).</summary>
    public void Pose(string state, float t) => Apply(Compute(state, t));

    /// <summary>The joint angles of a state at normalised time <paramref name="t"/>.</summary>
    public Angles Compute(string state, float t)
    {
        float hipY = HumanoidModel.HipHeight;
        float rootPitch = 0, torsoPitch = 0, torsoRoll = 0, torsoYaw = 0, headPitch = 0;
        float armLPitch = 0, armRPitch = 0, armLRoll = -6, armRRoll = 6, legLPitch = 0, legRPitch = 0;
        float phase = runPhase + PhaseOffset;
        // Rises from 0 to 1 at t = 0.5 and returns to 0 at t = 1, so offsets scaled by it start
        // and end at rest.
        float k = MathF.Sin(MathF.PI * MathUtil.Clamp01(t));
        switch (state)
        {
            case "Run":
                {
                    float s = MathF.Sin(phase);
                    legLPitch = 42 * s; legRPitch = -42 * s;
                    armLPitch = -38 * s; armRPitch = 38 * s;
                    torsoPitch = 12; torsoYaw = 6 * s;
                    // The hips are highest (0.92) as the legs pass each other and lowest (0.85) at
                    // full stride, which makes two bobs per cycle.
                    hipY += 0.07f * MathF.Abs(MathF.Cos(phase));
                    break;
                }
            case "Jump":
                legLPitch = -55; legRPitch = -20;
                armLPitch = -150; armRPitch = -150; armLRoll = -20; armRRoll = 20;
                torsoPitch = 8;
                break;
            case "Roll":
                // One full turn, ending in the orientation it began with, while the hips dip to
                // 0.60 half-way.
                rootPitch = 360 * MathUtil.Clamp01(t);
                legLPitch = legRPitch = -80; armLPitch = armRPitch = -70;
                torsoPitch = 30;
                hipY -= 0.25f * k;
                break;
            case "Hurt":
                torsoPitch = -22 * k; headPitch = -15 * k;
                armLRoll = -6 - 50 * k; armRRoll = 6 + 50 * k;
                legLPitch = -10 * k; legRPitch = 10 * k;
                break;
            case "HurtPlus":
                torsoPitch = -35 * k; headPitch = -20 * k; torsoRoll = 12 * MathF.Sin(t * 4 * MathF.PI);
                armLRoll = -6 - 70 * k; armRRoll = 6 + 70 * k; armLPitch = armRPitch = -40 * k;
                hipY += 0.2f * k;
                break;
            case "Tripping":
                {
                    // Triangle wave: 0 at the start, 1 at t = 0.5, 0 at the end; t = 0.25 pitches
                    // the torso 22.5 degrees.
                    float f = t < 0.5f ? t / 0.5f : (1 - t) / 0.5f;
                    torsoPitch = 45 * f; armLPitch = armRPitch = -90 * f;
                    legLPitch = 25 * f; legRPitch = -35 * f;
                    break;
                }
            case "Hitfly":
                rootPitch = -70 * k; hipY += 1.2f * k;
                armLPitch = armRPitch = -160 * k; legLPitch = -30 * k; legRPitch = 30 * k;
                break;
            case "Stumble":
                {
                    float w = MathF.Sin(t * 6 * MathF.PI);
                    torsoRoll = 18 * w; torsoPitch = 15;
                    armLPitch = -70 + 40 * w; armRPitch = -70 - 40 * w;
                    armLRoll = -40; armRRoll = 40;
                    legLPitch = 15 * w; legRPitch = -15 * w;
                    break;
                }
            case "Hit1":
            case "Hit2":
                {
                    // Both arms up over the head, then a smash down at the impact (about half-way).
                    float raise = MathUtil.Clamp01(t / 0.4f), slam = MathUtil.Clamp01((t - 0.4f) / 0.1f), back = MathUtil.Clamp01((t - 0.7f) / 0.3f);
                    // The arms reach -175 at t = 0.4, come down to -40 by 0.5, hold there until
                    // 0.7, then ease to 0 at t = 1.
                    float up = -175 * raise + 135 * slam;
                    up += (0 - up) * back;
                    armLPitch = armRPitch = up;
                    torsoPitch = (-15 * raise + 45 * slam) * (1 - back);
                    legLPitch = -20 * slam * (1 - back); legRPitch = 20 * slam * (1 - back);
                    if (state == "Hit2") torsoYaw = 25 * (raise - slam) * (1 - back);
                    break;
                }
            case "WeaponAttack":
            case "Attack":
                {
                    float swing = t < 0.4f ? t / 0.4f : 1 - (t - 0.4f) / 0.6f;
                    // The arm is at -150 at t = 0.4, -40 at 0.6 (-100 from the swing plus 60 of
                    // follow-through) and 0 at the end.
                    armRPitch = -150 * swing + 60 * MathUtil.Clamp01((t - 0.4f) / 0.2f) * (1 - MathUtil.Clamp01((t - 0.6f) / 0.4f));
                    torsoYaw = -25 * swing; torsoPitch = 10 * swing;
                    armLPitch = -30 * swing;
                    break;
                }
            default: // Idle, unless it is a duel state
                {
                    Angles fight = default;
                    // Seeds the resting hip height and arm spread, since default would put the
                    // hips at 0. If TryCompute returns false, this struct is dropped and the idle
                    // pose below applies, also for unknown state names.
                    fight.HipY = hipY; fight.ArmLRoll = armLRoll; fight.ArmRRoll = armRRoll;
                    if (Quorvel.Game.Finales.FightPoses.TryCompute(state, t, clock + PhaseOffset, ref fight)) return fight;
                    float b = MathF.Sin(clock * 2.2f + PhaseOffset);
                    torsoPitch = 2 * b; armLRoll = -8 - 3 * b; armRRoll = 8 + 3 * b;
                    break;
                }
        }
        Angles r;
        r.HipY = hipY; r.RootPitch = rootPitch; r.TorsoPitch = torsoPitch; r.TorsoRoll = torsoRoll; r.TorsoYaw = torsoYaw; r.HeadPitch = headPitch;
        r.ArmLPitch = armLPitch; r.ArmRPitch = armRPitch; r.ArmLRoll = armLRoll; r.ArmRRoll = armRRoll; r.LegLPitch = legLPitch; r.LegRPitch = legRPitch;
        return r;
    }

    void Apply(in Angles p)
    {
        if (Hips != null)
        {
            Hips.LocalPosition = new Vector3(0, p.HipY, 0);
            // RootPitch turns the hips, the parent of torso and legs, so the whole body tips about
            // hip height and the Root transform stays untouched.
            Hips.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, p.RootPitch * D);
        }
        if (Torso != null) Torso.LocalRotation = Quaternion.CreateFromYawPitchRoll(p.TorsoYaw * D, p.TorsoPitch * D, p.TorsoRoll * D);
        if (Head != null) Head.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, p.HeadPitch * D);
        if (ArmL != null) ArmL.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, p.ArmLPitch * D, p.ArmLRoll * D);
        if (ArmR != null) ArmR.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, p.ArmRPitch * D, p.ArmRRoll * D);
        if (LegL != null) LegL.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, p.LegLPitch * D);
        if (LegR != null) LegR.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, p.LegRPitch * D);
    }
}
