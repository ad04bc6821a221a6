/*
 * Checks the two rewards lying on the road: a dress item picked from the shop table and a chest
 * key. A reward makes its choice in its first frame, so tables and owned items must be in place
 * before that frame runs. Contact is made by putting objects on top of each other and running a
 * few frames, and the results are read from the events sent and from the track record.
 */
using System.Numerics;

namespace Quorvel.Tests.Track;

/// <summary>The dress item on the road and the chest key.</summary>
public sealed class RewardTests
{
    [Fact]
    public void ARoadRewardShowsAnUnownedItemOnSaleAndHandsItOver()
    {
        using var s = new TrackScene(tables: true);
        s.Floor();
        var p = s.Runner(10);
        var reward = s.Place(TrackTemplates.RoadReward, new Vector3(0, 0, 30)).GetComponent<RoadReward>()!;
        s.Rt.RunFrames(1);
        // RewardId is an id in the shop table, so the row behind it shows which rules the choice
        // kept: on sale, not a cloak and not yet owned.
        var item = GameData.Instance.GetShopData(reward.RewardId)!;
        Assert.NotNull(item);
        Assert.Equal(1, item.sale);
        Assert.NotEqual((int)DressEnum.Cloak, item.type);
        Assert.DoesNotContain(item.id, PlayerData.Instance.ShopItems);
        var model = reward.Root!.GetChild(0);
        Assert.Equal(item.model, model.Name);
        Assert.Equal(Vector3.Zero, model.LocalPosition);
        Assert.All(model.SceneObject.GetComponentsInChildren<MeshRenderer>(true), r => Assert.Equal(0, r.SceneObject.Layer));

        var dress = s.Values(MessageSystemEvents.Player.DressUpdate);
        var road = s.Values(MessageSystemEvents.Game.GetRoadReward);
        // The reward is moved onto the standing runner, which gives the contact without having to
        // run there.
        reward.Transform.Position = p.Transform.Position;
        s.Rt.RunFrames(2);
        Assert.Equal(new object?[] { item.id }, dress);
        Assert.Equal(new object?[] { item.id }, road);
        // Strength 10, kind 43 and the item's id as suffix. The single entry also shows that two
        // frames of contact hand the item over once.
        Assert.Equal(new[] { "10_43_" + item.id }, s.Records);
        Assert.False(reward.SceneObject.ActiveSelf);
        // Worn gives the shopid, while the events above carry the id.
        Assert.Equal(item.shopid, p.GetComponent<PlayerDress>()!.Worn((DressEnum)item.type));
    }

    [Fact]
    public void ARoadRewardHidesWhenEverythingOnSaleIsOwned()
    {
        using var s = new TrackScene(tables: true);
        // Owning every row of the table leaves nothing to choose, so RewardId is -1 and the object
        // hides itself. The list must be set before the reward's first frame.
        PlayerData.Instance.ShopItems = GameData.Instance.ShopDatas.Select(d => d.id).ToList();
        var reward = s.Place(TrackTemplates.RoadReward, new Vector3(0, 0, 30)).GetComponent<RoadReward>()!;
        s.Rt.RunFrames(1);
        Assert.Equal(-1, reward.RewardId);
        Assert.False(reward.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AChestKeyIsTakenByAnyColliderOnceAndFliesFromWhereItStood()
    {
        using var s = new TrackScene();
        var keys = s.Values(MessageSystemEvents.Game.GetChestKey);
        var key = s.Place(TrackTemplates.ChestKey, new Vector3(1, 0, 30));
        // No runner is made here: a plain ball with a collider and a kinematic body is enough to
        // take the key.
        var ball = new SceneObject("Ball");
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        ball.AddComponent<Rigidbody>().IsKinematic = true;
        ball.Transform.Position = new Vector3(1, 1.2f, 30);
        s.Rt.RunFrames(3);
        // The value is the key's own position at y 0, not the ball's at 1.2. One entry after three
        // frames shows the key is taken once.
        Assert.Equal(new object?[] { new Vector3(1, 0, 30) }, keys);
        Assert.False(key.ActiveSelf);
    }
}
