/*
 * Exercises HttpRequest against a LoopbackServer on this machine: plain success, error statuses,
 * redirects, download to a file, the time limit, aborting and a refused connection. The
 * constructor registers the paths, and xUnit builds a new instance for each test case, so the
 * server, its log of requested paths and the temporary folder are not shared between cases. Tests
 * hand their request to Finish, which blocks until it is done, before they read the result. The
 * abort test first waits for body bytes and only then aborts and finishes.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Valdry.Platform;

namespace Valdry.Tests.Platform;

[Collection(TimingCollection.Name)]
public sealed class HttpRequestTests : IDisposable
{
    /// <summary>
    /// Used both as the request's own time limit and as the limit of the waits in these tests, so a
    /// hang ends in a failed assertion.
    /// </summary>
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(10);
    private readonly LoopbackServer server = new();
    private readonly string folder = Directory.CreateTempSubdirectory("valdry-http-").FullName;

    public HttpRequestTests()
    {
        server.Serve("/hello", Encoding.UTF8.GetBytes("hello"));
        server.Serve("/missing", Encoding.UTF8.GetBytes("nope"), status: 404);
        server.Handle("/moved", (stream, token) =>
            LoopbackServer.RespondAsync(stream, 302, [], token, "Location: /hello\r\n"));
        // Promises 100000 bytes but sends one every 50 ms, which would take over 80 minutes, so a
        // request to this path can only end by time-out, abort or a stopped server.
        server.Handle("/trickle", async (stream, token) =>
        {
            await LoopbackServer.WriteHeadAsync(stream, 200, "Content-Length: 100000\r\n", token);
            while (true)
            {
                await stream.WriteAsync(new byte[] { 1 }, token);
                await stream.FlushAsync(token);
                await Task.Delay(50, token);
            }
        });
    }

    public void Dispose()
    {
        server.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void KeepsTheBodyInMemoryAndCountsIt()
    {
        using var request = Finish(HttpRequest.Get(server.Origin + "/hello", Long, redirectLimit: 0));

        Assert.Equal((HttpResult.Success, 200, "hello", 5L),
            (request.Result, request.StatusCode, request.Text, request.BytesReceived));
    }

    [Theory]
    [InlineData("/missing", 0, HttpResult.ProtocolError, 404)]
    [InlineData("/moved", 0, HttpResult.ProtocolError, 302)]
    [InlineData("/moved", 1, HttpResult.Success, 200)]
    public void AppliesStatusAndRedirectLimit(string path, int redirectLimit, HttpResult result, int status)
    {
        using var request = Finish(HttpRequest.Get(server.Origin + path, Long, redirectLimit));

        Assert.Equal((result, status), (request.Result, request.StatusCode));
        // No case asks for /hello itself, so finding it in the server's log proves that the
        // redirect was followed, and its absence that it was not.
        Assert.Equal(result == HttpResult.Success, server.Requested.Contains("/hello"));
    }

    [Fact]
    public void StreamsTheBodyIntoAFile()
    {
        var file = Path.Combine(folder, "body");
        using var request = Finish(HttpRequest.Get(server.Origin + "/hello", Long, 0, file));

        Assert.Equal(HttpResult.Success, request.Result);
        Assert.Equal("hello", File.ReadAllText(file));
        Assert.True(request.Body.IsEmpty);
    }

    [Fact]
    public void TimeOutCoversTheBodyNotJustTheHeaders()
    {
        var clock = Stopwatch.StartNew();
        using var request = Finish(HttpRequest.Get(server.Origin + "/trickle", TimeSpan.FromSeconds(1), 0));

        Assert.Equal(HttpResult.ConnectionError, request.Result);
        Assert.Equal(200, request.StatusCode);
        // One byte every 50 ms makes about 20 in the one second allowed; 40 leaves slack for
        // timing. The status stays 200 because the headers had arrived before the time ran out.
        Assert.InRange(request.BytesReceived, 1, 40);
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.9, 8);
    }

    [Fact]
    public void AbortEndsTheTransferAndRemovesItsFile()
    {
        var file = Path.Combine(folder, "body");
        using var request = HttpRequest.Get(server.Origin + "/trickle", Long, 0, file);
        // Waiting for the first byte makes sure the abort hits a transfer whose body is already
        // under way.
        Assert.True(SpinWait.SpinUntil(() => request.BytesReceived > 0, Long));

        request.Abort();
        Finish(request);

        Assert.Equal(HttpResult.Aborted, request.Result);
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void UnreachableServerIsAConnectionError()
    {
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        // Port 0 lets the system pick a free port; once the listener stops, nothing answers there
        // and the connection fails. With no response received, the status code stays 0.
        closed.Stop();

        using var request = Finish(HttpRequest.Get($"http://127.0.0.1:{port}/", Long, 0));

        Assert.Equal((HttpResult.ConnectionError, 0), (request.Result, request.StatusCode));
    }

    private static HttpRequest Finish(HttpRequest request)
    {
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, Long), "the request never ended");
        return request;
    }
}
