
namespace Quorvel.Game.Track.Enemies;

/// <summary>
/// The wall in front of an enemy block. The runner touching it is recorded; if the runner is under
/// control the block's enemies are set on it, the runner slows to a crawl and the wall goes.
/// </summary>
public sealed class EnemyTriggerWall : Behaviour
{
    public EnemyBlock? EnemyBlockRef;
    public bool Enable = true;
    /// <summary>Kind of the track-record entry.</summary>
    public int PropID = 4;

    int inside;

    protected override void Awake() => EnemyBlockRef ??= SceneObject.GetComponentInParent<EnemyBlock>();

    protected override void OnDisable() => inside = 0;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Enable) return;
        if (!HazardContact.Enter(ref inside, other, out var player)) return;
        HazardContact.Record(player.CurrentPlayerHP, PropID, 0);
        if (!player.OnPlay) return;
        Enable = false;
        if (EnemyBlockRef != null && !EnemyBlockRef.IsDestroyed) EnemyBlockRef.OnMeetPlayer(player);
        player.EnterEnemyBlock();
        HazardContact.Sound("Whoosh", 0.7f);
        SceneObject.Destroy(SceneObject);
    }

    protected override void OnTriggerExit(Collider other) => HazardContact.Exit(ref inside, other);
}
