using System.Collections;
using System.Text;

namespace Quorvel.Game.Services;

/// <summary>
/// The game's one HTTP client: a POST runs on the platform's client off the frame loop, and a timed
/// routine looks for its end once a frame, so no frame ever waits for the network. A failed or slow
/// request is logged once and dropped; nothing is retried. Only the first <see cref="MaxAnswerBytes"/> of an
/// answer are read, a redirect is not followed (the body would go to an address nobody configured), and the
/// log names the address without its credentials or query.
/// </summary>
public sealed class HttpTool : Behaviour
{
    static readonly RunLocal<HttpTool?> instanceSlot = new();
    static HttpTool? instance { get => instanceSlot.Value!; set => instanceSlot.Value = value; }
    static readonly HttpClient client = new(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false, MaxResponseHeadersLength = 16 })
    {
        Timeout = TimeSpan.FromSeconds(RequestTimeoutSeconds),
    };
    public const int RequestTimeoutSeconds = 10;
    /// <summary>The most of an answer that is read; the rest is left unread.</summary>
    public const int MaxAnswerBytes = 4096;

    /// <summary>The instance of the boot scene; reading it while there is none logs an error.</summary>
    public static HttpTool? Instance
    {
        get
        {
            if (instance != null && !instance.IsDestroyed && ReferenceEquals(instance.Runtime, Runtime.Current)) return instance;
            GameLog.e("HttpTool: there is no instance in the scene");
            return null;
        }
    }

    /// <summary>Headers added to every request.</summary>
    public readonly Dictionary<string, string> requestHeader = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Requests sent and not yet finished.</summary>
    public int Pending { get; private set; }
    /// <summary>Requests that ended, and those of them that failed (tests and the report read them).</summary>
    public int Completed { get; private set; }
    public int Failed { get; private set; }

    protected override void Awake()
    {
        instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
        requestHeader["Content-Type"] = "application/json";
    }

    /// <summary>POSTs <paramref name="body"/> (UTF-8) to <paramref name="url"/>; <paramref name="callback"/> gets (success, answer text).</summary>
    public void Post(string url, string body, Action<bool, string>? callback)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            GameLog.e("HttpTool: not an http(s) address; the request is dropped");
            callback?.Invoke(false, "");
            return;
        }
        var request = new HttpRequestMessage(HttpMethod.Post, uri);
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        foreach (var (name, value) in requestHeader)
        {
            // Content headers belong to the body; the rest to the request.
            if (name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase)) content.Headers.TryAddWithoutValidation(name, value);
            else request.Headers.TryAddWithoutValidation(name, value);
        }
        request.Content = content;
        var task = Task.Run(() => Send(request));
        Pending++;
        StartCoroutine(Await(task, Describe(uri), callback));
    }

    static async Task<(bool ok, string answer, string error)> Send(HttpRequestMessage request)
    {
        try
        {
            using (request)
            using (var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false))
            {
                var text = await ReadCapped(response).ConfigureAwait(false);
                if (response.IsSuccessStatusCode) return (true, text, "");
                var status = $"status {(int)response.StatusCode} {Clip(response.ReasonPhrase)}";
                if ((int)response.StatusCode is >= 300 and < 400) status += " (a redirect; not followed)";
                return (false, text, status);
            }
        }
        catch (TaskCanceledException) { return (false, "", $"no answer within {RequestTimeoutSeconds} s"); }
        catch (HttpRequestException e) { return (false, "", e.Message); }
        catch (Exception e) when (e is IOException or InvalidOperationException) { return (false, "", e.Message); }
    }

    /// <summary>The start of the answer's body, at most <see cref="MaxAnswerBytes"/> of it.</summary>
    static async Task<string> ReadCapped(HttpResponseMessage response)
    {
        using var stream = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
        var buffer = new byte[MaxAnswerBytes];
        int got = 0;
        while (got < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(got)).ConfigureAwait(false);
            if (n == 0) break;
            got += n;
        }
        return Encoding.UTF8.GetString(buffer, 0, got);
    }

    static string Clip(string? s) => s == null ? "" : s.Length <= 80 ? s : s[..80] + "...";

    IEnumerator Await(Task<(bool ok, string answer, string error)> task, string where, Action<bool, string>? callback)
    {
        while (!task.IsCompleted) yield return null;
        Pending--;
        Completed++;
        var (ok, answer, error) = task.IsCompletedSuccessfully ? task.Result : (false, "", task.Exception?.GetBaseException().Message ?? "failed");
        if (!ok)
        {
            Failed++;
            GameLog.e($"HttpTool: POST to {where} failed: {error}");
        }
        callback?.Invoke(ok, answer);
    }

    /// <summary>The address without its credentials and query, for log lines (either may carry a key).</summary>
    public static string Describe(Uri uri) => uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);
}
