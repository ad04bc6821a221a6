using System.Numerics;

namespace Quorvel.Game.Track;

/// <summary>A jump pad: every contact springs it ("T_play"), launches the runner with <see cref="UpValue"/> and records it.</summary>
public sealed class BounceProps : Behaviour
{
    /// <summary>Launch velocity: y up, z forward.</summary>
    public Vector3 UpValue = new(0, 9, 8);
    public Animator? animator;
    public int PropID = DefaultPropID;
    public const int DefaultPropID = 42;

    readonly RunnerContacts contacts = new();

    protected override void OnDisable() => contacts.Clear();
    protected override void OnTriggerExit(Collider other) => contacts.Exit(other);

    protected override void OnTriggerEnter(Collider other)
    {
        var p = contacts.Enter(other);
        if (p == null) return;
        animator?.SetTrigger("T_play");
        p.FlyUp(UpValue);
        SoundManager.instance?.PlayingSound("tiaoban", 0.5f);
        TrackRecord.Send(p.CurrentPlayerHP, PropID, TrackRecord.BounceSuffix(UpValue.Y, UpValue.Z));
    }
}
