using System.Numerics;

namespace Quorvel.Game.Track.Hazards;

/// <summary>
/// A spinning saw. Lying flat it cuts the runner once as it passes (its volume is removed after the
/// first cut); turned upright it stands in the lane, cuts and knocks the runner back every time the
/// runner runs into it again.
/// </summary>
public sealed class Trap : Behaviour
{
    /// <summary>Strength taken by one cut.</summary>
    public const int Power = LaneRules.SawCut;
    public const int FlatKind = 31, UprightKind = 32;
    /// <summary>Degrees per second the blade turns.</summary>
    public const float SpinSpeed = 180f;

    /// <summary>The blade that spins about the trap's left axis.</summary>
    public Transform? Model;
    /// <summary>The trap's own volume, taken when it is first enabled.</summary>
    public Collider? ColliderRef;
    /// <summary>Accumulated spin angle in degrees.</summary>
    public float RotationX;

    bool firstEnabled;
    int inside;

    /// <summary>The trap is turned upright: its local rotation has a positive z component.</summary>
    public bool IsVertical => Transform.LocalRotation.Z > 0f;

    protected override void OnEnable()
    {
        if (firstEnabled) return;
        firstEnabled = true;
        ColliderRef ??= SceneObject.GetComponent<Collider>();
    }

    protected override void OnDisable() => inside = 0;

    protected override void Update()
    {
        RotationX += SpinSpeed * Time.DeltaTime;
        if (RotationX >= 360f) RotationX -= 360f;
        if (Model != null) Model.LocalRotation = Quaternion.CreateFromAxisAngle(-Vector3.UnitX, RotationX * MathUtil.Deg2Rad);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!HazardContact.Enter(ref inside, other, out var player)) return;
        int kind;
        if (IsVertical)
        {
            player.KnockBack();
            kind = UprightKind;
        }
        else
        {
            // A flat saw cuts once: its volume goes at once, so the runner's other collider finds nothing.
            if (ColliderRef != null)
            {
                ColliderRef.Enabled = false;
                SceneObject.Destroy(ColliderRef);
                ColliderRef = null;
            }
            kind = FlatKind;
        }
        HazardContact.Record(player.CurrentPlayerHP, kind, -Power);
        HazardContact.Sound("Saw");
        player.BeAttacked(Power, PlayerAniEnum.Hurt);
    }

    protected override void OnTriggerExit(Collider other) => HazardContact.Exit(ref inside, other);
}
