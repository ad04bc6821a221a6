using System.Numerics;

namespace Quorvel.Game.Runner;

/// <summary>
/// On "CameraRoot", the parent of the level's camera: follows a target at a fixed offset, backs off as
/// the runner grows, keeps towards the middle of the lane and eases its field of view to a target.
/// </summary>
public sealed class GameCamera : MessageSystemBehaviour
{
    public Camera? CameraRef;
    public SceneObject? FollowObj;
    public Vector3 FollowOffset;
    /// <summary>Extra offset at full growth (blend 1).</summary>
    public Vector3 V3Lerp = new(0, 6f, -6f);
    public float currValue, startV, endV;
    public float moveTime;
    public float moveSpeed = 2f;
    public float followSpeed = 20f;
    public bool LookMiddle = true;
    public float OriginFieldOfView, TargetFieldOfView;
    public const float FieldOfViewAniSpeed = 8f;
    public Vector3 OriginPosition;
    /// <summary>The final-fight camera animation (triggers "T_LookBoss", "T_Exit"); disabled until a finale takes the camera over.</summary>
    public Animator? anim;

    bool enabledOnce;

    protected override void Awake()
    {
        CameraRef ??= SceneObject.GetComponentInChildren<Camera>(true);
        OriginFieldOfView = TargetFieldOfView = CameraRef?.FieldOfView ?? 60f;
        if (anim != null) anim.Enabled = false;
        RegisterEvent(MessageSystemEvents.Game.MakeCameraFollowObj, MakeCameraFollowObj);
        RegisterEvent(MessageSystemEvents.Game.PlayerSizeChange, Change);
        RegisterEvent(MessageSystemEvents.Game.ChangeCameraParent, ChangeParent);
        RegisterEvent(MessageSystemEvents.Game.SetFieldOfViewOffset, SetFieldOfViewOffset);
        RegisterEvent(MessageSystemEvents.Game.MoveCamera, MoveCamera);
    }

    protected override void OnEnable()
    {
        if (enabledOnce) return;
        enabledOnce = true;
        OriginPosition = Transform.Position;
    }

    public void MakeCameraFollowObj(EventMessage? m)
    {
        var o = m?.GetParam<SceneObject>();
        if (o == null) return;
        FollowObj = o;
        FollowOffset = Transform.Position - o.Transform.Position;
    }

    /// <summary>The runner's new scale: blend towards the backed-off offset over half a second.</summary>
    public void Change(EventMessage? m)
    {
        if (FollowObj == null) return;
        float scale = m?.GetParam<float>() ?? 0f;
        moveTime = 0;
        startV = currValue;
        endV = (scale - 0.8f) / 3.2f;
    }

    public void ChangeParent(EventMessage? m)
    {
        var parent = m?.param switch { Transform t => t, SceneObject o => o.Transform, _ => null };
        if (parent == null) return;
        Transform.SetParent(parent, true);
        Enabled = false;
    }

    public void SetFieldOfViewOffset(EventMessage? m) => TargetFieldOfView = OriginFieldOfView + (m?.GetParam<float>() ?? 0f);

    public void MoveCamera(EventMessage? m)
    {
        float dz = m?.GetParam<float>() ?? 0f;
        Tweens.Move(Transform, Transform.Position + new Vector3(0, 0, dz), 5f);
    }

    public void SetTarget(Transform? target)
    {
        if (target == null) { FollowObj = null; return; }
        FollowObj = target.SceneObject;
        FollowOffset = Transform.Position - target.Position;
    }

    public void SetEnterFinalFight() { if (anim != null) anim.Enabled = true; }
    public void SetLookBoss() => anim?.SetTrigger("T_LookBoss");
    public void SetExitFinalFight() => anim?.SetTrigger("T_Exit");

    /// <summary>Where the camera root heads for in this step (before the follow stiffness).</summary>
    public Vector3 Goal()
    {
        var goal = FollowObj!.Transform.Position + FollowOffset + V3Lerp * MathUtil.Clamp01(currValue);
        if (LookMiddle) goal.X *= 0.5f;
        return goal;
    }

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        if (FollowObj != null && !FollowObj.IsDestroyed)
        {
            moveTime += dt * moveSpeed;
            currValue = startV + (endV - startV) * MathF.Min(moveTime, 1f);
            var pos = Transform.Position;
            Transform.Position = pos + (Goal() - pos) * MathF.Min(followSpeed * dt, 1f);
        }
        if (CameraRef != null)
        {
            float fov = CameraRef.FieldOfView;
            if (MathF.Abs(fov - TargetFieldOfView) > 0.01f)
                CameraRef.FieldOfView = MathUtil.MoveTowards(fov, TargetFieldOfView, FieldOfViewAniSpeed * dt);
        }
    }
}

/// <summary>
/// Shakes the picture by jittering the camera's viewport for a while (hits of the runner and of the
/// finales' fighters). The viewport shift is drawn as a small sideways offset of the camera.
/// </summary>
public sealed class ShakeCamera : Behaviour
{
    static readonly RunLocal<ShakeCamera?> instanceSlot = new();
    public static ShakeCamera? instance { get => instanceSlot.Value!; set => instanceSlot.Value = value; }

    public int shakeLevel = 3;
    public float shakeFps = 45f;
    public float shakeDelta = 0.005f;
    public bool isShakeCamera;
    public float shakeTime;
    public float frameTime;
    public Camera? selfCamera;
    /// <summary>The viewport rectangle's corner, in fractions of the screen; (0, 0) when still.</summary>
    public float ViewportX, ViewportY;
    /// <summary>Distance at which the viewport shift is matched by the camera offset.</summary>
    public float FocusDistance = 12f;

    protected override void Awake()
    {
        instance = this;
        selfCamera ??= SceneObject.GetComponent<Camera>();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void EnableShake(float time)
    {
        isShakeCamera = true;
        shakeTime = time;
        frameTime = 0.03f;
        shakeDelta = 0.005f;
    }

    public void DisableShake()
    {
        SetViewport(0, 0);
        isShakeCamera = false;
    }

    protected override void Update()
    {
        if (!isShakeCamera || shakeTime <= 0) return;
        float dt = Time.DeltaTime;
        shakeTime -= dt;
        if (shakeTime <= 0) { DisableShake(); return; }
        frameTime += dt;
        if (frameTime > 1f / shakeFps)
        {
            frameTime = 0;
            SetViewport(shakeDelta * (shakeLevel * Rand.Value - 1), shakeDelta * (shakeLevel * Rand.Value - 1));
        }
    }

    void SetViewport(float x, float y)
    {
        ViewportX = x; ViewportY = y;
        if (selfCamera == null) return;
        if (x == 0 && y == 0) { selfCamera.ShakeOffset = Vector3.Zero; return; }
        // Moving the viewport right by x of the screen shows the picture as if the camera went left.
        float h = 2f * FocusDistance * MathF.Tan(selfCamera.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        float w = h * Runtime.Input.ScreenWidth / Math.Max(1, Runtime.Input.ScreenHeight);
        var t = selfCamera.Transform;
        selfCamera.ShakeOffset = -t.Right * (x * w) - t.Up * (y * h);
    }
}
