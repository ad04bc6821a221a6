using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Quorvel.Game.Runner;

/// <summary>The runner's side of the followers: bursts of little runners that picture a gain.</summary>
public sealed partial class Player
{
    public const string FollowerName = "Follower";
    /// <summary>Followers spawned per frame of a burst.</summary>
    public const int FollowersPerFrame = 4;

    /// <summary>Starts a burst for a gain of <paramref name="count"/>: at most 30 followers, 4 a frame, then "Game.MergeNow".</summary>
    public void AddFollower(int count)
    {
        if (count > 0) FlashGain(count);
        int n = Math.Min(count, MaxFollowersPerGain);
        StartCoroutine(AddFollowerPerFrame(n));
    }

    /// <summary>Every "+" label shows "+" and the amount and plays "Show".</summary>
    void FlashGain(int value)
    {
        var text = "+" + value.ToString(CultureInfo.InvariantCulture);
        foreach (var l in AddCountsRef) if (l != null) l.Text = text;
        AddCountsAniCRef?.Play("Show");
    }

    /// <summary>Hides the followers on the lane (a finale that raises its own crowd takes over from them).</summary>
    void HideFollowers()
    {
        foreach (var f in followers) if (!f.IsDestroyed) f.SceneObject.SetActive(false);
    }

    /// <summary>Every follower this runner has spawned on the level (pooled ones included).</summary>
    public IReadOnlyCollection<Follower> CurrentFollowers => followers;

    IEnumerator AddFollowerPerFrame(int n)
    {
        int spawned = 0;
        while (true)
        {
            var f = NewFollower();
            if (f != null)
            {
                f.Run();
                if (followers.Add(f)) Crowd.Add(f);
            }
            n--;
            spawned++;
            if (n <= 0) break;
            if (spawned % FollowersPerFrame == 0) yield return null;
        }
        yield return new WaitForSeconds(0.2f);
        NotifyEvent(MessageSystemEvents.Game.MergeNow);
    }

    /// <summary>Takes one follower from the scene pool and puts it just behind the runner.</summary>
    public Follower? NewFollower()
    {
        var pool = FollowerPool();
        if (pool == null) return null;
        var f = pool.Clone(FollowerName, Vector3.Zero) as Follower;
        if (f == null) return null;
        f.SetElement(CurrentElement);
        f.PlayerRef = this;
        float r1 = Rand.Range(-0.25f, 0.25f), r2 = Rand.Range(-0.5f, 0.5f);
        f.Transform.Position = Transform.Position + new Vector3(r1, 0, r2 - 1);
        return f;
    }

    /// <summary>Returns a follower to the pool.</summary>
    public void ClearFollower(Follower follower) => FollowerPool()?.Clear(follower);

    /// <summary>The scene's pool with the follower template in it (made if the scene has none).</summary>
    MapPool? FollowerPool()
    {
        MapPool ??= Quorvel.Game.Flow.MapPool.Inst;
        if (MapPool == null || MapPool.IsDestroyed)
        {
            var o = new SceneObject("MapPool");
            MapPool = o.AddComponent<MapPool>();
        }
        if (!hasFollowerTemplate)
        {
            hasFollowerTemplate = MapPool.PoolList.Exists(p => p.objName == FollowerName) || MapPool.AddTemplate(FollowerName);
            if (!hasFollowerTemplate) return null;
        }
        return MapPool;
    }

    bool hasFollowerTemplate;

    /// <summary>The followers' motion, stepped with the runner's own step.</summary>
    public readonly FollowerCrowd Crowd = new();
}
