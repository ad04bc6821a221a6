using System.Numerics;

namespace Quorvel.Game.Core;

/// <summary>
/// Carries an object along a straight line from where it stood to a target's current position, in a
/// time fixed when the move starts (start distance ÷ <see cref="moveSpeed"/>). The target is read every
/// frame, so a moving target is followed. Fighters, camera anchors and pulled pickups build on it.
/// </summary>
public class MoveTarget : Behaviour
{
    public Vector3 LookDirection;
    public Quaternion targetlook = Quaternion.Identity, targetlook1 = Quaternion.Identity;
    public Transform? m_transform;
    public float RotationSpeed = 3f;
    public bool Active = true;
    public bool IsArrived;
    public Action? ArrivedCallBack;
    public Transform? Target;
    public Vector3 OriginV3;
    public float moveSpeed = 2f;
    public float MoveNeedTime;
    public float MoveTime;

    protected override void Awake()
    {
        m_transform ??= Transform;
        Init();
    }

    protected override void Update() => UpdateState();

    /// <summary>One move step per frame while <see cref="Active"/>.</summary>
    public virtual void UpdateState()
    {
        if (!Active) return;
        if (Target == null || m_transform == null || IsArrived) return;
        MoveTime += Time.DeltaTime;
        UpdateTimeScale(MoveNeedTime > 0 ? MoveTime / MoveNeedTime : 1f);
    }

    /// <summary>Set-up of derived classes; nothing here.</summary>
    public virtual void Init() { }

    /// <summary>Places the moved object at <paramref name="scale"/> (clamped to 0..1) of the way, and arrives once the time is up.</summary>
    public virtual void UpdateTimeScale(float scale)
    {
        if (m_transform == null || Target == null) return;
        m_transform.Position = Vector3.Lerp(OriginV3, Target.Position, MathUtil.Clamp01(scale));
        if (MoveTime > MoveNeedTime) Arrived();
    }

    /// <summary>Starts a fresh move of <paramref name="self"/> (or of this object) towards <paramref name="target"/>.</summary>
    public virtual void SetTarget(Transform target, Transform? self = null)
    {
        m_transform = self ?? Transform;
        OriginV3 = m_transform.Position;
        MoveTime = 0;
        Target = target;
        IsArrived = false;
        MoveNeedTime = moveSpeed > 0 ? Vector3.Distance(OriginV3, target.Position) / moveSpeed : 0f;
    }

    public virtual void Arrived()
    {
        IsArrived = true;
        var cb = ArrivedCallBack;
        if (cb == null) return;
        ArrivedCallBack = null;
        cb();
    }
}
