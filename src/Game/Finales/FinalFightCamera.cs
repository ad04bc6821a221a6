using System.Numerics;

namespace Quorvel.Game.Finales;

/// <summary>
/// The final-fight camera animation on "CameraRoot": while the follow camera's animation is switched on
/// (<see cref="GameCamera.SetEnterFinalFight"/>) the camera glides from its follow place to a view over the
/// runner's shoulder that frames both fighters; "T_LookBoss" turns it to the winning boss, "T_Exit" gives the
/// picture back to the follow camera (which then follows whatever the finale chose, the flung boss).
/// </summary>
public sealed class FinalFightCamera : Behaviour
{
    public const string FightState = "Fight", LookBossState = "LookBoss", ExitState = "Exit";

    public Animator? Anim;
    public Transform? Cam;
    /// <summary>The runner's fighter and the boss the view frames.</summary>
    public Transform? Near, Far;
    /// <summary>Seconds (of real time) the camera takes to settle on a new view.</summary>
    public float Settle = 0.35f;

    Vector3 restPos;
    Quaternion restRot;
    bool hasRest;
    Vector3 pos;
    Quaternion rot;
    bool placed;

    static AnimatorController? controller;

    /// <summary>The controller of the camera animation: the fight view, then the look at the boss or the exit.</summary>
    public static AnimatorController Controller => controller ??= Build();

    static AnimatorController Build()
    {
        var c = new AnimatorController("final-fight-camera");
        c.AddTrigger("T_LookBoss").AddTrigger("T_Exit");
        var fight = c.AddState(FightState, 1f, loop: true);
        var look = c.AddState(LookBossState, 1f, loop: true);
        var exit = c.AddState(ExitState, 1f, loop: true);
        c.DefaultState = fight;
        c.AddAnyStateTransition(look).If("T_LookBoss");
        c.AddAnyStateTransition(exit).If("T_Exit");
        return c;
    }

    /// <summary>The camera animation of <paramref name="follow"/>, added the first time a finale needs it; frames the two fighters.</summary>
    public static FinalFightCamera For(GameCamera follow, Transform near, Transform far)
    {
        var f = follow.SceneObject.GetComponent<FinalFightCamera>();
        if (f == null)
        {
            f = new FinalFightCamera();
            var anim = new Animator();
            follow.SceneObject.Attach(anim);
            anim.Controller = Controller;
            anim.UnscaledTime = true;
            anim.Enabled = false;
            f.Anim = anim;
            f.Cam = follow.CameraRef?.Transform;
            follow.SceneObject.Attach(f);
            follow.anim = anim;
        }
        f.Near = near;
        f.Far = far;
        return f;
    }

    protected override void LateUpdate()
    {
        if (Cam == null || Anim == null) return;
        if (!hasRest) { restPos = Cam.LocalPosition; restRot = Cam.LocalRotation; hasRest = true; }
        if (!Anim.Enabled) { placed = false; return; }
        var state = Anim.CurrentStateName;
        Vector3 goalPos;
        Quaternion goalRot;
        if (state == ExitState && Far != null) FlightView(out goalPos, out goalRot);
        else if (Near == null || Far == null)
        {
            var parent = Cam.Parent;
            goalPos = parent != null ? Vector3.Transform(restPos, parent.WorldMatrix) : restPos;
            goalRot = parent != null ? parent.Rotation * restRot : restRot;
        }
        else if (state == LookBossState) LookAtBoss(out goalPos, out goalRot);
        else FightView(out goalPos, out goalRot);
        if (!placed) { pos = Cam.Position; rot = Cam.Rotation; placed = true; }
        float k = 1f - MathF.Exp(-Time.UnscaledDeltaTime / MathF.Max(0.01f, Settle));
        pos = Vector3.Lerp(pos, goalPos, k);
        rot = Quaternion.Slerp(rot, goalRot, k);
        Cam.Position = pos;
        Cam.Rotation = rot;
    }

    static float Height(Transform t) => HumanoidModel.Height * t.LossyScale.Y;

    /// <summary>Over the runner's right shoulder, high enough to see the boss's head above the runner.</summary>
    void FightView(out Vector3 p, out Quaternion r)
    {
        var near = Near!.Position;
        var far = Far!.Position;
        var fwd = far - near;
        fwd.Y = 0;
        float gap = fwd.Length();
        fwd = gap > 1e-3f ? fwd / gap : Vector3.UnitZ;
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fwd));
        float hn = Height(Near), hf = Height(Far);
        float span = MathF.Max(hf * 1.25f, gap + hn * 0.6f);
        var look = Vector3.Lerp(near, far, 0.7f) + Vector3.UnitY * (hf * 0.55f);
        p = near - fwd * (span * 0.75f + 2f) + right * (span * 0.4f) + Vector3.UnitY * (hn * 0.9f + span * 0.95f);
        r = MathUtil.LookRotation(Vector3.Normalize(look - p), Vector3.UnitY);
    }

    /// <summary>High behind the flung boss, looking down the score floor it slides along, so its marks read.</summary>
    void FlightView(out Vector3 p, out Quaternion r)
    {
        var far = Far!.Position;
        float hf = HumanoidModel.Height * MathF.Max(1f, Far.LossyScale.Y);
        var look = new Vector3(0, 0, far.Z + 4f + hf * 0.3f);
        p = new Vector3(2.5f, 7f + hf * 1.1f, far.Z - 7f - hf * 0.8f);
        r = MathUtil.LookRotation(Vector3.Normalize(look - p), Vector3.UnitY);
    }

    /// <summary>In front of the boss, a little to its side, looking up at it as it dances over the beaten runner.</summary>
    void LookAtBoss(out Vector3 p, out Quaternion r)
    {
        var near = Near!.Position;
        var far = Far!.Position;
        var back = near - far;
        back.Y = 0;
        back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : -Vector3.UnitZ;
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, back));
        float hf = Height(Far);
        var look = far + Vector3.UnitY * (hf * 0.55f);
        p = far + back * (hf * 1.5f + 2.5f) + right * (hf * 0.45f) + Vector3.UnitY * (hf * 0.7f);
        r = MathUtil.LookRotation(Vector3.Normalize(look - p), Vector3.UnitY);
    }
}
