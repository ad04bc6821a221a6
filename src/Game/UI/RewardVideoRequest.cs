namespace Quorvel.Game.UI;

/// <summary>
/// One rewarded-video offer of a screen (double gold, revive, keep the item, more keys) with its
/// lock: while a video is pending a second request is refused, and the result is handed on at most
/// once. The lock opens on the result, on the close of any rewarded video, or at once when the ad
/// facade drops the request or is not there (which counts as a video not watched).
/// </summary>
public sealed class RewardVideoRequest
{
    public readonly string Placement;
    public bool Pending { get; private set; }
    int ticket;

    public RewardVideoRequest(string placement) { Placement = placement; }

    /// <summary>Asks for a video; <paramref name="onResult"/> gets true only for a watched one. False if a request is already pending.</summary>
    public bool Request(Action<bool> onResult)
    {
        if (Pending) return false;
        Pending = true;
        int mine = ++ticket;
        bool answered = false;
        Action<bool> cb = watched =>
        {
            if (answered || mine != ticket) return;
            answered = true;
            Pending = false;
            onResult(watched);
        };
        var sdk = SDKManager.Instance;
        if (sdk == null) { cb(false); return true; }
        sdk.ShowRewardVideo(cb, Placement);
        // A request the facade did not take (another one was starting in this frame) never answers.
        if (!answered && !ReferenceEquals(sdk.rewardAction, cb)) cb(false);
        return true;
    }

    /// <summary>A rewarded video closed ("AD.RewardADClose"): whatever was pending is over, unpaid if no result came.</summary>
    public void Closed()
    {
        if (!Pending) return;
        Pending = false;
        ticket++;
    }

    /// <summary>Forgets a pending request: its result, if it ever comes, is dropped.</summary>
    public void Cancel() => Closed();
}
