
namespace Quorvel.Game.Services;

/// <summary>
/// Web addresses the game hands to the platform: the store page and the review page come from the
/// service settings in content ("SDKStyle"), a link button brings its own. Every request is logged and
/// written to the events file; only an absolute http or https address reaches the platform's opener
/// (which on a headless run opens nothing).
/// </summary>
public static class PlatformLinks
{
    public static bool IsWebAddress(string? url) =>
        !string.IsNullOrEmpty(url) && url.Trim() == url && Uri.TryCreate(url, UriKind.Absolute, out var u)
        && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(u.Host);

    /// <summary>Asks the platform to open <paramref name="url"/>; returns whether it was handed on.</summary>
    public static bool Open(string? url, string what)
    {
        var rt = Runtime.Current;
        if (rt == null) return false;
        url ??= "";
        ServiceRecorder.Record("platform", "url", "OpenURL", new[] { new KeyValuePair<string, string>("what", what), new KeyValuePair<string, string>("url", url) });
        if (!IsWebAddress(url))
        {
            rt.Log.Info($"{what}: no http(s) address to open ('{url}')");
            return false;
        }
        rt.Log.Info($"{what}: open {url}");
        rt.UrlOpener.Open(url);
        return true;
    }

    public static string StorePageUrl => SDKStyle.Instance?.StorePageUrl ?? "";
    public static string ReviewUrl => SDKStyle.Instance?.ReviewUrl ?? "";

    /// <summary>The game's own page in the app store.</summary>
    public static bool OpenStorePage() => Open(StorePageUrl, "store page");
}

/// <summary>
/// The platform's in-app review flow. The desktop has none: the stand-in asks for it on the ad facade's
/// object a moment later, as the real flow would, writes the request to the events file and opens the
/// review address of the service settings.
/// </summary>
public static class InAppReview
{
    public const float RequestDelay = 0.2f;

    public static void Open()
    {
        Behaviour? host = SDKManager.Instance;
        var init = SdkInit.Instance;
        if (host == null && init != null && !init.IsDestroyed && ReferenceEquals(init.Runtime, Runtime.Current)) host = init;
        if (host == null || !host.IsActiveAndEnabled) { Launch(); return; }
        host.StartCoroutine(CoroutineHelper.CoroutineDelay(RequestDelay, Launch));
    }

    static void Launch()
    {
        ServiceRecorder.Record("review", "review", "RequestReview");
        PlatformLinks.Open(PlatformLinks.ReviewUrl, "in-app review");
    }
}
