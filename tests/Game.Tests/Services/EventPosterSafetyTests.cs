using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quorvel.Tests.Services;

/// <summary>The poster against hostile answers from a receiver on the loopback address.</summary>
public sealed class EventPosterSafetyTests : ServicesFixture
{
    /// <summary>Serves every connection with <paramref name="answer"/>(stream) after reading the request head and body.</summary>
    sealed class Server : IDisposable
    {
        readonly TcpListener listener = new(IPAddress.Loopback, 0);
        readonly CancellationTokenSource stop = new();
        readonly Task loop;
        public int Requests;
        public long BytesSent;
        public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

        public Server(Func<NetworkStream, Server, Task> answer)
        {
            listener.Start();
            loop = Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    TcpClient c;
                    try { c = await listener.AcceptTcpClientAsync(stop.Token); } catch (Exception) { return; }
                    _ = Task.Run(async () =>
                    {
                        using (c)
                        {
                            var s = c.GetStream();
                            try
                            {
                                await ReadRequest(s);
                                Interlocked.Increment(ref Requests);
                                await answer(s, this);
                            }
                            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
                        }
                    });
                }
            });
        }

        async Task ReadRequest(NetworkStream s)
        {
            var head = new List<byte>();
            var one = new byte[1];
            while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
            {
                if (await s.ReadAsync(one, stop.Token) != 1) return;
                head.Add(one[0]);
            }
            int length = 0;
            foreach (var line in Encoding.ASCII.GetString(head.ToArray()).Split("\r\n"))
                if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line[15..].Trim());
            var body = new byte[length];
            int got = 0;
            while (got < length) { int n = await s.ReadAsync(body.AsMemory(got), stop.Token); if (n == 0) break; got += n; }
        }

        public void Dispose()
        {
            stop.Cancel();
            listener.Stop();
            try { loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        }
    }

    void RunUntil(Func<bool> done)
    {
        var sw = Stopwatch.StartNew();
        while (!done() && sw.Elapsed < TimeSpan.FromSeconds(20)) { Rt.RunFrames(1); Thread.Sleep(2); }
    }

    [Fact]
    public void A_huge_answer_is_read_only_a_few_kilobytes_far()
    {
        const long declared = 256L << 20;
        using var server = new Server(async (s, srv) =>
        {
            await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {declared}\r\nConnection: close\r\n\r\n"));
            var chunk = new byte[64 * 1024];
            Array.Fill(chunk, (byte)'a');
            for (long sent = 0; sent < declared; sent += chunk.Length)
            {
                await s.WriteAsync(chunk);
                Interlocked.Add(ref srv.BytesSent, chunk.Length);
            }
        });
        var http = new SceneObject("HttpTool").AddComponent<HttpTool>();
        string? answer = null;
        http.Post($"http://127.0.0.1:{server.Port}/api/data", "{}", (ok, text) => answer = text);
        RunUntil(() => answer != null);
        Assert.NotNull(answer);
        Assert.Equal(HttpTool.MaxAnswerBytes, answer!.Length);
        // What the socket buffers took before the poster hung up, not the whole answer.
        Assert.True(Interlocked.Read(ref server.BytesSent) < 32L << 20, $"{server.BytesSent} bytes were sent");
    }

    [Fact]
    public void A_redirect_is_not_followed()
    {
        using var target = new Server(async (s, _) =>
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok")));
        using var endpoint = new Server(async (s, _) =>
            await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 307 Temporary Redirect\r\nLocation: http://127.0.0.1:{target.Port}/steal\r\nContent-Length: 0\r\nConnection: close\r\n\r\n")));
        var http = new SceneObject("HttpTool").AddComponent<HttpTool>();
        bool? result = null;
        http.Post($"http://127.0.0.1:{endpoint.Port}/api/data", "{\"advertising_id\":\"x\"}", (ok, _) => result = ok);
        RunUntil(() => result != null);
        Assert.False(result);
        Assert.Equal(1, endpoint.Requests);
        Assert.Equal(0, target.Requests);
        Assert.True(Rt.Log.Contains("not followed"));
    }

    [Fact]
    public void Credentials_in_the_endpoint_never_reach_the_log()
    {
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        var http = new SceneObject("HttpTool").AddComponent<HttpTool>();
        bool? result = null;
        http.Post($"http://agent:hunter2@127.0.0.1:{port}/api/data?key=secret", "{}", (ok, _) => result = ok);
        RunUntil(() => result != null);
        var line = Rt.Log.Recent.Last(l => l.StartsWith("HttpTool: POST to ", StringComparison.Ordinal));
        Assert.Contains($"http://127.0.0.1:{port}/api/data", line);
        Assert.DoesNotContain("hunter2", line);
        Assert.DoesNotContain("agent", line);
        Assert.DoesNotContain("secret", line);
    }
}
