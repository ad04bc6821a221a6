using System.Numerics;

namespace Quorvel.Game.Runner;

/// <summary>
/// A little runner that pictures a gain: pulled towards the runner, carried along by the runner's own moves,
/// and back in the pool once it touches the runner after "Game.MergeNow". Followers never count towards the
/// strength. They float at the runner's height and meet nothing but each other and the runner, so they move
/// by their own small integration (<see cref="FollowerCrowd"/>) instead of the body engine.
/// </summary>
public sealed class Follower : MapObj
{
    public const float EdgePositionX = 4.25f;
    public const float DefaultCloseForce = 32f;
    /// <summary>Each merge signal multiplies the pull by 6; past two signals it grows no more (it threw bursts off the lane).</summary>
    public const float MaxCloseForce = DefaultCloseForce * 36f;
    /// <summary>The radius of the follower's body (half a unit at its 0.72 scale).</summary>
    public const float Radius = 0.36f;
    public const float Mass = 1f;
    /// <summary>Linear damping per second: each step the velocity is divided by (1 + Drag × dt).</summary>
    public const float Drag = 1.5f;
    /// <summary>No follower runs faster than this (the merge pull would otherwise reach 128 units a second).</summary>
    public const float MaxSpeed = 40f;
    /// <summary>A follower that has not reached the runner this long after its merge signal joins it anyway.</summary>
    public const float MergeTimeout = 1.5f;

    public Player? PlayerRef;
    public Animator? AnimatorRef;
    /// <summary>The body renderers that take the element material.</summary>
    public MeshRenderer[] ModelRenders = Array.Empty<MeshRenderer>();
    public float CloseForce = DefaultCloseForce;
    public Vector3 MoveOffset;
    public bool MergeStatus;
    public bool Merged;
    /// <summary>The follower's own motion: velocity, and the pull gathered since the last step.</summary>
    public Vector3 Velocity;
    internal Vector3 PendingForce;
    internal float SinceMergeSignal;

    readonly int hRun = Animator.StringToHash("Run");
    int manLayer = -1, mergeLayer = -1;

    protected override void Awake()
    {
        RegisterEvent(MessageSystemEvents.Game.MergeNow, MergeNow);
        manLayer = Layers.NameToLayer("Man");
        mergeLayer = Layers.NameToLayer("MergeMan");
    }

    /// <summary>Taken out of the pool: running again, and stays out until it merges.</summary>
    public override void Reset(object pool)
    {
        SetLayer(manLayer);
        Merged = false;
        CloseForce = DefaultCloseForce;
        MergeStatus = false;
        MoveOffset = Vector3.Zero;
        Velocity = Vector3.Zero;
        PendingForce = Vector3.Zero;
        SinceMergeSignal = 0;
        SceneObject.SetActive(true);
    }

    void SetLayer(int layer)
    {
        if (layer >= 0) SceneObject.Layer = layer;
    }

    public void SetElement(DressElementEnum dressElement)
    {
        var mat = Player.ElementMaterial(dressElement);
        if (mat == null) return;
        for (int i = 0; i < ModelRenders.Length; i++) if (ModelRenders[i] != null) ModelRenders[i].Material = mat;
    }

    public void Run() => AnimatorRef?.SetTrigger(hRun);

    public void MergeNow(EventMessage? m)
    {
        if (!SceneObject.ActiveSelf) return; // pooled followers wait in the pool
        SetLayer(mergeLayer);
        if (!MergeStatus) SinceMergeSignal = 0;
        MergeStatus = true;
        CloseForce = MathF.Min(CloseForce * 6f, MaxCloseForce);
    }

    /// <summary>Every frame the follower pulls itself towards its runner.</summary>
    protected override void Update()
    {
        if (PlayerRef == null) return;
        var d = PlayerRef.Transform.Position - Transform.Position;
        float dist = d.Length();
        if (dist > 0.25f && float.IsFinite(dist)) PendingForce += d / dist * CloseForce;
    }

    /// <summary>Moves along with the runner's step; a follower drifting away loses its horizontal speed.</summary>
    public void Move()
    {
        if (MoveOffset == Vector3.Zero || PlayerRef == null) return;
        var pos = Transform.Position;
        var v = Velocity;
        var d = pos - PlayerRef.Transform.Position;
        if (Vector3.Dot(d, v) > 0 || v == Vector3.Zero) Velocity = new Vector3(0, v.Y, 0);
        var target = pos + MoveOffset;
        target.X = MathUtil.Clamp(target.X, -EdgePositionX, EdgePositionX);
        Transform.Position = target;
        MoveOffset = Vector3.Zero;
    }

    /// <summary>Touching the runner after the merge signal sends the follower back to the pool.</summary>
    public bool TouchRunner()
    {
        if (!MergeStatus || Merged) return false;
        Merged = true;
        PlayerRef?.ClearFollower(this);
        return true;
    }
}
