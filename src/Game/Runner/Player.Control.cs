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
        AcceTime -= dt;
        onBackTime -= dt;
        onTriggerGroundTime -= dt;
        onStumble -= dt;
        if (AcceTime < 0) AcceIncrement = 1f;
        if (AutoMoveForward) MoveOffset.Z += dt * UpdateRunSpeed();
        if (onFly) FlyStep(dt);
        CheckGroundHit(dt);
        if (onBackTime > 0) MoveOffset = new Vector3(0, 0, -0.2f);
        PlayerInput?.TouchInput();
        KeySteer(dt);
        if (onTriggerGroundTime > 0 && !OnGround) MoveOffset = new Vector3(0, -0.2f, 0.2f);
        if (onStumble > 0) MoveOffset = Vector3.Zero;
        if (onAttackBoss)
        {
            atk_MSpeed += dt * 0.5f;
            PlayerAniC?.SetFloat("F_AttackSpeed", atk_MSpeed);
            MoveOffset = Vector3.Zero;
        }
        else
        {
            atk_MSpeed = 1f;
            PlayerAniC?.SetFloat("F_AttackSpeed", 1f);
        }
    }

    /// <summary>Ballistic flight at double time; replaces the forward run of the step.</summary>
    void FlyStep(float dt)
    {
        float a = 2f * dt;
        float vy = UpOffset.Y;
        UpOffset.Y = vy - 9.8f * a;
        MoveOffset.Y = a * (vy - 4.9f * a);
        MoveOffset.Z = a * UpOffset.Z;
        if (UpOffset.Y < -15f)
        {
            UpOffset.Y = -15f;
            UpOffset.Z = 2f;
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
            PlayerAniC?.SetBool(hRoll, FlyTime > 1f);
            PlayerAniC?.SetBool(hJump, false);
            onFly = false;
            // Stand on the surface the ray met (ground pieces need not have their origin on top).
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, MathF.Max(info.Point.Y, 0f), p.Z);
            MoveOffset = Vector3.Zero;
        }
        else if (!hit && OnGround)
        {
            PlayerAniC?.SetBool(hJump, true);
            if (!onFly)
            {
                onFly = true;
                if (Transform.Position.Y > 0) UpOffset = DownV3;
            }
        }
        if (!hit && !OnGround) FlyTime += dt; else FlyTime = 0;
        OnGround = hit;
    }

    /// <summary>Applies the step's displacement with the lane clamp, and hands it to the followers.</summary>
    void Move()
    {
        if (MoveOffset == Vector3.Zero) return;
        var pos = Transform.Position;
        var p = pos + MoveOffset;
        if (p.X > EdgePositionX) MoveOffset.X = EdgePositionX - pos.X;
        if (p.X < -EdgePositionX) MoveOffset.X = -EdgePositionX - pos.X;
        if (p.Y < 0) MoveOffset.Y = -pos.Y;
        if (MoveOffset.Z > 1f) MoveOffset.Z = 1f;
        Transform.Translate(MoveOffset);
        if (Transform.Position.Y < 0) Transform.Position = Transform.Position with { Y = 0 }; // rounding of the clamp
        foreach (var f in Crowd.All)
            if (!f.IsDestroyed && f.SceneObject.ActiveSelf) f.MoveOffset = MoveOffset;
        if (onFly) MoveOffset.X = 0;
        else MoveOffset = Vector3.Zero;
    }

    /// <summary>Left/Right, A/D and the gamepad's stick move the runner at a steady rate (the lane clamp is the drag's).</summary>
    void KeySteer(float dt)
    {
        if (PlayerInput is not { IsEnableTouch: true }) return;
        float axis = Input.SteerAxis;
        if (axis != 0) MoveOffset.X += axis * KeySteerSpeed * dt;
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
        AutoMoveForward = true;
        PreTouchPosition = position;
    }

    void OnTouchUp(Vector3 position)
    {
        if (PlayerData.Instance.AutoRunSet == 1) return;
        AutoMoveForward = false;
        Run(false);
    }

    /// <summary>Steering: 12 units per screen width of drag; rightward drags count at most half a screen per step.</summary>
    void OnTouchMove(Vector3 position)
    {
        float dx = position.X - PreTouchPosition.X;
        if (MathF.Abs(dx) <= SteerThresholdPixels) return;
        float r = MathF.Min(dx / Math.Max(1, Input.ScreenWidth), 0.5f);
        float step = MathF.Abs(r) * SteerUnitsPerScreen;
        if (dx < 0) MoveOffset.X -= step; else MoveOffset.X += step;
        PreTouchPosition = position;
    }
}
