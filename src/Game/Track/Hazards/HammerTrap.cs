using System.Numerics;

namespace Quorvel.Game.Track.Hazards;

/// <summary>
/// A giant hammer standing at the side of the lane. After a random wait of up to two seconds it keeps
/// slamming down towards the middle of the lane (a second's pause, half a second's fall with a bounce)
/// and rising again (half a second's pause, a second's climb).
/// </summary>
public sealed class HammerTrap : Behaviour
{
    public const float StartDelayMax = 2f;
    public const float DownDelay = 1f, DownSeconds = 0.5f, UpDelay = 0.5f, UpSeconds = 1f;
    public const float SwingAngle = 90f;

    /// <summary>The hammer's pivot that is swung (about its z axis).</summary>
    public Transform? HammerTrapRef;
    /// <summary>The head, where the dust flies when it lands (optional).</summary>
    public Transform? HeadRef;
    /// <summary>Dust thrown up where the head lands (optional).</summary>
    public BurstEffect? ImpactEffect;

    float angle;
    bool landed;
    Tween? tween;
    Action<float>? setAngle;
    Action? swingDown, swingUp;

    /// <summary>The pivot's angle about z now, in degrees (0 upright).</summary>
    public float Angle => angle;

    /// <summary>+90 when the hammer stands right of the middle (it falls to the left), −90 otherwise.</summary>
    public float DownAngle => Transform.Position.X > 0 ? SwingAngle : -SwingAngle;

    protected override void Start()
    {
        setAngle = SetAngle;
        swingDown = SwingDown;
        swingUp = SwingUp;
        // A tween rather than a routine: the loop keeps its beat even while the hammer is switched off.
        tween = Tweens.Delay(Rand.Range(0f, StartDelayMax), swingDown).SetTarget(this);
    }

    void SwingDown()
    {
        if (IsDestroyed) return;
        landed = false;
        tween = Tweens.Value(angle, DownAngle, DownSeconds, setAngle!).SetDelay(DownDelay).SetEase(Ease.OutBounce)
            .SetTarget(this).OnComplete(swingUp!);
    }

    void SwingUp()
    {
        if (IsDestroyed) return;
        tween = Tweens.Value(angle, 0f, UpSeconds, setAngle!).SetDelay(UpDelay).SetEase(Ease.Linear)
            .SetTarget(this).OnComplete(swingDown!);
    }

    void SetAngle(float a)
    {
        if (IsDestroyed) return;
        angle = a;
        if (HammerTrapRef != null) HammerTrapRef.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a * MathUtil.Deg2Rad);
        if (!landed && MathF.Abs(a) >= SwingAngle - 1f && MathF.Abs(DownAngle - a) < 1f)
        {
            landed = true;
            if (ImpactEffect != null && HeadRef != null && SceneObject.ActiveInHierarchy)
            {
                var at = HeadRef.Position;
                ImpactEffect.Transform.Position = new Vector3(at.X, 0.2f, at.Z);
                ImpactEffect.Play();
            }
            HazardContact.SoundNear(Transform.Position, "Hammer", 30f, 0.8f);
        }
    }

    protected override void OnDestroy()
    {
        tween?.Kill();
        Runtime.Tweens.Kill(this);
    }
}

/// <summary>The hammer's head: the runner it meets is knocked back and loses 4.</summary>
public sealed class HammerHead : Behaviour
{
    public const int Power = LaneRules.SwingBlow;
    /// <summary>Kind of the track-record entry.</summary>
    public int PropID = 41;

    int inside;

    protected override void OnDisable() => inside = 0;

    protected override void OnTriggerEnter(Collider other)
    {
        if (HazardContact.Enter(ref inside, other, out var player)) Hit(player);
    }

    protected override void OnTriggerExit(Collider other) => HazardContact.Exit(ref inside, other);

    protected override void OnCollisionEnter(Collision collision)
    {
        var player = HazardContact.PlayerOf(collision.Collider);
        if (player != null && inside == 0) Hit(player);
    }

    void Hit(Player player)
    {
        HazardContact.Record(player.CurrentPlayerHP, PropID, -Power);
        player.KnockBack();
        HazardContact.Sound("Hammer");
        player.BeAttacked(Power, PlayerAniEnum.Hurt);
    }
}
