using System.Numerics;

namespace Quorvel.Game.Runner;

/// <summary>The runner's control routine: timers, forward run, flight, ground check, steering, move.</summary>
public sealed partial class Player
{
    /// <summary>Sideways units per screen width of drag.</summary>
    public const float SteerUnitsPerScreen = 8f * 1.5f;
    /// <summary>Drags of this many pixels or less do not steer (they add up instead).</summary>
    public const float SteerThresholdPixels = 2f;
    /// <summary>Sideways units per second while a steering key is held or the stick is pushed fully.</summary>
    public const float KeySteerSpeed = 9f;

    void HandleControl(float dt)
    {
        boostTime -= dt;
        knockBackTime -= dt;
        groundBumpTime -= dt;
        stumbleTime -= dt;
        if (boostTime < 0) BoostFactor = 1f;
        if (runningForward) stepOffset.Z += dt * UpdateRunSpeed();
        if (IsFlying) FlyStep(dt);
        CheckGroundHit(dt);
        if (knockBackTime > 0) stepOffset = new Vector3(0, 0, -0.2f);
        touch?.TouchInput();
        KeySteer(dt);
        if (groundBumpTime > 0 && !OnGround) stepOffset = new Vector3(0, -0.2f, 0.2f);
        if (stumbleTime > 0) stepOffset = Vector3.Zero;
        if (InFight)
        {
            attackAnimSpeed += dt * 0.5f;
            PlayerAniC?.SetFloat("F_AttackSpeed", attackAnimSpeed);
            stepOffset = Vector3.Zero;
        }
        else
        {
            attackAnimSpeed = 1f;
            PlayerAniC?.SetFloat("F_AttackSpeed", 1f);
        }
    }

    /// <summary>Ballistic flight at double time; replaces the forward run of the step.</summary>
    void FlyStep(float dt)
    {
        float a = 2f * dt;
        float vy = flightVelocity.Y;
        flightVelocity.Y = vy - 9.8f * a;
        stepOffset.Y = a * (vy - 4.9f * a);
        stepOffset.Z = a * flightVelocity.Z;
        if (flightVelocity.Y < -15f)
        {
            flightVelocity.Y = -15f;
            flightVelocity.Z = 2f;
        }
    }

    /// <summary>A short ray down from the feet against the layer "Ground": landing, leaving the ground, time in the air.</summary>
    void CheckGroundHit(float dt)
    {
        if (!AcceptInput) return;
        var from = GroundHit ?? Transform;
        bool hit = CurrentPhysics.Raycast(from.Position, -from.Up, out var info, GroundHitDistance, groundMask);
        if (hit && !OnGround)
        {
            PlayerAniC?.SetBool(hRoll, airTime > 1f);
            PlayerAniC?.SetBool(hJump, false);
            IsFlying = false;
            // Stand on the surface the ray met (ground pieces need not have their origin on top).
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, MathF.Max(info.Point.Y, 0f), p.Z);
            stepOffset = Vector3.Zero;
        }
        else if (!hit && OnGround)
        {
            PlayerAniC?.SetBool(hJump, true);
            if (!IsFlying)
            {
                IsFlying = true;
                if (Transform.Position.Y > 0) flightVelocity = LedgeDropVelocity;
            }
        }
        if (!hit && !OnGround) airTime += dt; else airTime = 0;
        OnGround = hit;
    }

    /// <summary>Applies the step's displacement with the lane clamp, and hands it to the followers.</summary>
    void Move()
    {
        if (stepOffset == Vector3.Zero) return;
        var pos = Transform.Position;
        var p = pos + stepOffset;
        if (p.X > EdgePositionX) stepOffset.X = EdgePositionX - pos.X;
        if (p.X < -EdgePositionX) stepOffset.X = -EdgePositionX - pos.X;
        if (p.Y < 0) stepOffset.Y = -pos.Y;
        if (stepOffset.Z > 1f) stepOffset.Z = 1f;
        Transform.Translate(stepOffset);
        if (Transform.Position.Y < 0) Transform.Position = Transform.Position with { Y = 0 }; // rounding of the clamp
        foreach (var f in Crowd.All)
            if (!f.IsDestroyed && f.SceneObject.ActiveSelf) f.MoveOffset = stepOffset;
        if (IsFlying) stepOffset.X = 0;
        else stepOffset = Vector3.Zero;
    }

    /// <summary>Left/Right, A/D and the gamepad's stick move the runner at a steady rate (the lane clamp is the drag's).</summary>
    void KeySteer(float dt)
    {
        if (touch is not { IsEnableTouch: true }) return;
        float axis = Input.SteerAxis;
        if (axis != 0) stepOffset.X += axis * KeySteerSpeed * dt;
    }

    /// <summary>Space, Enter or the gamepad's south button on the start screen: the first touch, when nothing covers the start image.</summary>
    void KeyStart()
    {
        if (firstTouchDone || StartImg == null || StartImg.IsDestroyed || !Input.TapKeyDown) return;
        var start = StartImg.SceneObject;
        if (!start.ActiveInHierarchy) return;
        var rect = start.GetComponent<RectTransform>();
        if (rect == null) return;
        var hit = Runtime.UI.HitTest(rect.Center);
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t.SceneObject == start) { OnFirstTouchDown(); return; }
    }

    // ---- touch handlers (screen pixels) ----

    void OnTouchDown(Vector3 position)
    {
        if (!AcceptInput) return;
        if (OnGround) Run(true);
        runningForward = true;
        lastTouch = position;
    }

    void OnTouchUp(Vector3 position)
    {
        if (PlayerData.Instance.AutoRunSet == 1) return;
        runningForward = false;
        Run(false);
    }

    /// <summary>Steering: 12 units per screen width of drag; rightward drags count at most half a screen per step.</summary>
    void OnTouchMove(Vector3 position)
    {
        float dx = position.X - lastTouch.X;
        if (MathF.Abs(dx) <= SteerThresholdPixels) return;
        float r = MathF.Min(dx / Math.Max(1, Input.ScreenWidth), 0.5f);
        float step = MathF.Abs(r) * SteerUnitsPerScreen;
        if (dx < 0) stepOffset.X -= step; else stepOffset.X += step;
        lastTouch = position;
    }
}
