
namespace Quorvel.Game.Track.Hazards;

/// <summary>A post in the lane with a spiked arm sweeping round it, one way or the other, 270 degrees a second.</summary>
public sealed class Mace : Behaviour
{
    public const float RotateSpeed = 270f;

    /// <summary>The part that turns about the vertical.</summary>
    public Transform? RotatePart;
    /// <summary>+1 or −1, drawn when the mace starts.</summary>
    public int RotateDir = 1;

    protected override void Start() => RotateDir = Rand.Range(-1f, 1f) > 0 ? 1 : -1;

    protected override void Update()
    {
        if (RotatePart == null) return;
        var e = RotatePart.EulerAngles;
        e.Y += RotateSpeed * Time.DeltaTime * RotateDir;
        RotatePart.EulerAngles = e;
    }
}

/// <summary>The mace's arm: a runner it sweeps into loses 4.</summary>
public sealed class MacePole : Behaviour
{
    public const int Power = LaneRules.SwingBlow;

    int inside;

    protected override void OnDisable() => inside = 0;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!HazardContact.Enter(ref inside, other, out var player)) return;
        HazardContact.Sound("Hurt", 0.7f);
        player.BeAttacked(Power, PlayerAniEnum.Hurt);
    }

    protected override void OnTriggerExit(Collider other) => HazardContact.Exit(ref inside, other);
}
