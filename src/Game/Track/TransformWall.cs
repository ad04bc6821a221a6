
namespace Quorvel.Game.Track;

/// <summary>
/// The transformation wall across the lane: every contact wakes the running enemies, takes the settings
/// button away, turns the runner into its vehicle and records the wall.
/// </summary>
public sealed class TransformWall : MessageSystemBehaviour
{
    public EnumTransform enumTransform = EnumTransform.Sphere;
    public int PropID = DefaultPropID;
    public const int DefaultPropID = 44;

    /// <summary>Vehicle pictures on the wall, one per <see cref="EnumTransform"/>; the wall's own one shows.</summary>
    public SceneObject?[] Pictures = Array.Empty<SceneObject?>();

    readonly RunnerContacts contacts = new();

    protected override void OnDisable() => contacts.Clear();
    protected override void OnTriggerExit(Collider other) => contacts.Exit(other);

    protected override void Start()
    {
        int k = (int)enumTransform;
        for (int i = 0; i < Pictures.Length; i++) Pictures[i]?.SetActive(i == k);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var p = contacts.Enter(other);
        if (p == null) return;
        NotifyEvent(MessageSystemEvents.Game.EnemyEnableRun);
        NotifyEvent(MessageSystemEvents.UI.DisableSetting);
        NotifyEvent(MessageSystemEvents.Player.Transform, new EventMessage(enumTransform));
        TrackRecord.Send(p.CurrentPlayerHP, PropID, TrackRecord.Plain(0));
    }
}
