
namespace Quorvel.Game.Track;

/// <summary>
/// A dress item lying on the road: on start it picks a random item on sale that the player does not own
/// (no cloaks) and shows its model; without one it hides. On contact the runner wears it at once, the
/// level keeps it, it is recorded, and the piece goes.
/// </summary>
public sealed class RoadReward : MessageSystemBehaviour
{
    /// <summary>Where the item's model is shown.</summary>
    public Transform? Root;
    /// <summary>Shop id of the item (replaced on start).</summary>
    public int RewardId = 5;
    public int PropID = DefaultPropID;
    public const int DefaultPropID = 43;

    bool used;

    protected override void Start()
    {
        var data = GameData.InstanceOrNull;
        RewardId = data?.GetSaleRandomList() ?? -1;
        var item = RewardId < 0 ? null : data!.GetShopData(RewardId);
        if (item == null)
        {
            SceneObject.SetActive(false);
            return;
        }
        var model = Runtime.Templates.Instantiate(item.model, Root ?? Transform);
        if (model == null)
        {
            GameLog.e($"road reward: no model '{item.model}' for shop item {RewardId}");
            return;
        }
        model.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        ModelKit.SetLayerRecursively(model, Layers.NameToLayer("Default") is var d && d >= 0 ? d : 0);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (used) return;
        var p = PropBase.RunnerOf(other);
        if (p == null) return;
        used = true;
        NotifyEvent(MessageSystemEvents.Player.DressUpdate, new EventMessage(RewardId));
        NotifyEvent(MessageSystemEvents.Game.GetRoadReward, new EventMessage(RewardId));
        TrackRecord.Send(p.CurrentPlayerHP, PropID, TrackRecord.Plain(RewardId));
        TrackEffects.Play(TrackEffects.PickupSparkle, Transform.Position + new System.Numerics.Vector3(0, 1, 0));
        SceneObject.SetActive(false);
    }
}

/// <summary>A chest key: any collider that enters it takes it; it flies to the key counter ("Game.GetChestKey" with its position).</summary>
public sealed class ChestKey : MessageSystemBehaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!SceneObject.ActiveSelf) return;
        var at = Transform.Position;
        SceneObject.SetActive(false);
        TrackEffects.Play(TrackEffects.KeySparkle, at);
        NotifyEvent(MessageSystemEvents.Game.GetChestKey, new EventMessage(at));
    }
}
