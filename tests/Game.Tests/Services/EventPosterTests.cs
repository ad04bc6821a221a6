using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quorvel.Tests.Services;

/// <summary>The poster against a small HTTP receiver on the loopback address.</summary>
public sealed class EventPosterTests : ServicesFixture
{
    /// <summary>Accepts one request at a time on 127.0.0.1, keeps what it got, answers 200 once allowed.</summary>
    sealed class Receiver : IDisposable
    {
        readonly TcpListener listener = new(IPAddress.Loopback, 0);
        readonly CancellationTokenSource stop = new();
        public readonly ManualResetEventSlim Answer = new(true);
        public readonly List<(string head, byte[] body)> Requests = new();
        public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;
        readonly Task loop;

        public Receiver()
        {
            listener.Start();
            loop = Task.Run(Serve);
        }

        async Task Serve()
        {
            while (!stop.IsCancellationRequested)
            {
                TcpClient client;
                try { client = await listener.AcceptTcpClientAsync(stop.Token); }
                catch (Exception) { return; }
                using (client)
                {
                    var s = client.GetStream();
                    var buf = new List<byte>();
                    var one = new byte[1];
                    while (!EndsWithBlankLine(buf) && await s.ReadAsync(one, stop.Token) == 1) buf.Add(one[0]);
                    var head = Encoding.ASCII.GetString(buf.ToArray());
                    int length = 0;
                    foreach (var line in head.Split("\r\n"))
                        if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line[15..].Trim());
                    var body = new byte[length];
                    int got = 0;
                    while (got < length) { int n = await s.ReadAsync(body.AsMemory(got), stop.Token); if (n == 0) break; got += n; }
                    lock (Requests) Requests.Add((head, body));
                    Answer.Wait(TimeSpan.FromSeconds(20));
                    var answer = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok");
                    await s.WriteAsync(answer, stop.Token);
                }
            }
        }

        static bool EndsWithBlankLine(List<byte> b) =>
            b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

        public void Dispose()
        {
            Answer.Set();
            stop.Cancel();
            listener.Stop();
            try { loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        }
    }

    /// <summary>Runs frames until the request has ended (bounded: at most 15 s of wall time).</summary>
    void RunUntilDone(HttpTool http, int completed)
    {
        var sw = Stopwatch.StartNew();
        while (http.Completed < completed && sw.Elapsed < TimeSpan.FromSeconds(15))
        {
            Rt.RunFrames(1);
            Thread.Sleep(2);
        }
        Assert.Equal(completed, http.Completed);
    }

    static string Q(string s) => "\"" + s + "\"";

    /// <summary>The poster alone (no ads or start-up reports to post besides the test's own).</summary>
    static HttpTool Poster()
    {
        var http = new SceneObject("HttpTool").AddComponent<HttpTool>();
        new SceneObject("KestivSDK").AddComponent<KestivSDK>();
        return http;
    }

    [Fact]
    public void A_custom_event_is_posted_as_the_wire_format_byte_for_byte()
    {
        using var receiver = new Receiver();
        GameLaunch.AnalyticsEndpoint = $"http://127.0.0.1:{receiver.Port}/api/data";
        var http = Poster();
        SDKManager.ADID = "0a1b2c3d";
        int before = http.Completed;
        ZentrikSDK.setCustomEvent("quote_test", new Dictionary<string, string> { ["note"] = "say \"hi\" \\ back\nsoon", ["city"] = "Zürich" });
        RunUntilDone(http, before + 1);
        Assert.Equal(0, http.Failed);

        var (head, body) = receiver.Requests.Single(r => Encoding.UTF8.GetString(r.body).Contains("quote_test"));
        Assert.StartsWith("POST /api/data HTTP/1.1\r\n", head);
        Assert.Contains("\r\nContent-Type: application/json\r\n", head);
        string expected = "{\"game\":\"quill_marsh\",\"name\":\"quote_test\",\"data\":{"
            + "\"note\":\"say \\\"hi\\\" \\\\ back\\nsoon\",\"city\":\"Zürich\","
            + "\"datetime\":\"2026-01-02 03:04:05\",\"channel\":\"PC\",\"eqpt\":" + Q(DeviceInfo.DeviceModel) + ",\"platform\":\"PC\",\"ver\":\"0.1\","
            + "\"net\":\"wifi\",\"advertising_id\":\"0a1b2c3d\",\"userid\":" + Q(DeviceInfo.DeviceId) + ",\"abversion\":\"Build_AB1\"}}";
        Assert.Equal(Encoding.UTF8.GetBytes(expected), body);
        using var doc = System.Text.Json.JsonDocument.Parse(body);
        Assert.Equal("say \"hi\" \\ back\nsoon", doc.RootElement.GetProperty("data").GetProperty("note").GetString());
    }

    [Fact]
    public void A_slow_answer_never_holds_up_a_frame()
    {
        using var receiver = new Receiver();
        receiver.Answer.Reset();
        GameLaunch.AnalyticsEndpoint = $"http://127.0.0.1:{receiver.Port}/api/data";
        var http = Poster();
        int before = http.Completed;
        SDKEventManager.ZentrikClickOwnAd();
        long frame = Rt.Time.FrameCount;
        var sw = Stopwatch.StartNew();
        while (receiver.Requests.Count == 0 && sw.Elapsed < TimeSpan.FromSeconds(15)) { Rt.RunFrames(1); Thread.Sleep(2); }
        Rt.RunFrames(30);
        Assert.True(Rt.Time.FrameCount >= frame + 30);
        Assert.True(http.Pending >= 1);
        receiver.Answer.Set();
        RunUntilDone(http, before + 1);
        Assert.Equal(0, http.Failed);
    }

    [Fact]
    public void A_failed_post_is_logged_once_and_not_retried()
    {
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        GameLaunch.AnalyticsEndpoint = $"http://127.0.0.1:{port}/api/data?key=secret";
        var http = Poster();
        int failedBefore = http.Failed, errorsBefore = Rt.Log.Errors;
        SDKEventManager.ZentrikClickOwnAd();
        RunUntilDone(http, http.Completed + 1);
        Rt.RunSeconds(3);
        Assert.Equal(failedBefore + 1, http.Failed);
        Assert.Equal(0, http.Pending);
        Assert.Equal(errorsBefore + 1, Rt.Log.Errors);
        var line = Rt.Log.Recent.Last(l => l.StartsWith("HttpTool: POST to ", StringComparison.Ordinal));
        Assert.DoesNotContain("secret", line);
    }

    [Fact]
    public void Without_an_endpoint_no_request_is_made()
    {
        Boot();
        var http = HttpTool.Instance!;
        SDKEventManager.ZentrikClickOwnAd();
        Rt.RunSeconds(2);
        Assert.Equal(0, http.Completed + http.Pending);
        Assert.True(Rt.Log.Contains("KestivSDK setCustomEvent"));
    }

    [Fact]
    public void An_endpoint_that_is_not_http_posts_nothing_and_says_so_once()
    {
        SDKStyle.Instance = new SDKStyle { AnalyticsEndpoint = "file:///etc/passwd" };
        Boot();
        SDKEventManager.ZentrikClickOwnAd();
        SDKEventManager.ZentrikClickOwnAd();
        Rt.RunSeconds(1);
        Assert.Equal(0, HttpTool.Instance!.Completed + HttpTool.Instance.Pending);
        Assert.Single(Rt.Log.Recent, l => l.Contains("not an http(s) address", StringComparison.Ordinal));
    }
}
