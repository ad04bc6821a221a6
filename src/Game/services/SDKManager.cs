using Quorvel.Engine;

/// <summary>The ad facade. (Placeholder until the local ad network lands: never has an ad.)</summary>
public sealed class SDKManager : Behaviour
{
    public static SDKManager? instance;
    public static SDKManager? Instance => instance;
    protected override void Awake() => instance = this;

    /// <summary>Asks for an interstitial at a placement; true if one was requested.</summary>
    public bool ShowInterstitial(string type) => false;
}
