
namespace Quorvel.Game.Track.Hazards;

/// <summary>
/// A heavy weight swinging across the lane from a gantry: it turns about its pivot's z axis and reverses
/// as soon as its angle passes <see cref="MaxAngle"/> either way. A runner it meets loses <see cref="ReduceCount"/>.
/// </summary>
public sealed class Pendulum : Behaviour
{
    /// <summary>The swinging pivot.</summary>
    public Transform? Root;
    public int ReduceCount = LaneRules.HeavyHit;
    /// <summary>Swing speed in degrees per second.</summary>
    public float RotationSpeed = 2f;
    /// <summary>Swing amplitude in degrees.</summary>
    public float MaxAngle = 70f;
    /// <summary>+1 or −1.</summary>
    public int direction = 1;

    int inside;

    protected override void Start()
    {
        direction = 1;
        if (Root != null) Root.LocalEulerAngles = System.Numerics.Vector3.Zero;
    }

    protected override void OnDisable() => inside = 0;

    protected override void Update()
    {
        if (Root == null) return;
        Root.Rotate(new System.Numerics.Vector3(0, 0, RotationSpeed * Time.DeltaTime * direction));
        // Past the limit on either side it turns back towards the middle. (Only flipping the sign would leave
        // it rattling at the limit whenever one step back does not bring it inside again, as after a long frame.)
        float a = SignedAngle;
        if (a > MaxAngle) direction = -1;
        else if (a < -MaxAngle) direction = 1;
    }

    /// <summary>The swing's angle now, from −180 to 180 degrees.</summary>
    public float SignedAngle
    {
        get
        {
            float z = Root?.LocalEulerAngles.Z ?? 0f;
            return z > 180f ? z - 360f : z;
        }
    }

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
        HazardContact.Sound("Hurt", 0.7f);
        player.BeAttacked(ReduceCount, PlayerAniEnum.Hurt);
    }
}
