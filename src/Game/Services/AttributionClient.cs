
namespace Quorvel.Game.Services;

/// <summary>The game's side of the attribution service: its API key (a setting), start-up and named events.</summary>
public sealed class AttributionClient : Behaviour
{
    public string apiKey = "";
    public bool IsInit;
    public LocalAttribution? service;

    public static readonly string[] OptInParameters =
    {
        "ip_address", "advertising_id", "developer_device_id", "limit_ad_tracking", "referrer", "iad",
        "platform", "os_version", "locale", "device_model", "build_id",
    };

    public void StartClient()
    {
        if (IsInit) return;
        service = LocalAttribution.GetInstance(apiKey);
        if (service == null) return;
        foreach (var p in OptInParameters) service.OptInParameter(p);
        service.Connect();
        IsInit = true;
    }

    /// <summary>A named event; dropped while the service is not started.</summary>
    public void LogAttributionEvent(string name)
    {
        if (!IsInit || service == null) return;
        GameLog.i("Attribution event " + name);
        service.LogEvent(name);
    }
}
