using System.Net;

namespace Valdry.Platform;

/// <summary>
/// One HTTP GET that runs off the main thread while the game polls it once a frame. The time-out covers the
/// whole transfer, body included, and a redirect is only followed while the redirect limit allows it. The body
/// is kept in memory, or streamed straight into a file when a file path is given.
/// </summary>
public sealed class HttpRequest : IDisposable
{
    private const int ChunkSize = 81920;

    // One client for the process: its handler pools connections, and it never follows redirects itself so that
    // the redirect limit is ours to apply. Time-outs are per request, through the cancellation token.
    private static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = false })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly object gate = new();
    private readonly CancellationTokenSource cancellation = new();
    private readonly MemoryStream? memoryBody;
    private long bytesReceived;
    private volatile bool done;
    private bool aborted;

    private HttpRequest(string url, string? filePath)
    {
        Url = url;
        FilePath = filePath;
        memoryBody = filePath is null ? new MemoryStream() : null;
    }

    public string Url { get; }

    /// <summary>The file that receives the body, or null when the body is kept in memory.</summary>
    public string? FilePath { get; }

    /// <summary>True once the request has ended; every other result property is final from then on.</summary>
    public bool IsDone => done;

    public HttpResult Result { get; private set; }

    /// <summary>The status of the last answer received; 0 when none arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>What went wrong, for logs; null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>Body bytes received so far; safe to read from any thread while the transfer runs.</summary>
    public long BytesReceived => Interlocked.Read(ref bytesReceived);

    /// <summary>
    /// Starts a GET of <paramref name="url"/>. The transfer is cut off after <paramref name="timeout"/>;
    /// <paramref name="redirectLimit"/> is how many redirects may be followed (0: a redirect ends the request
    /// unsuccessfully). A malformed address throws here. With <paramref name="filePath"/>, the body is written to
    /// that file (created or truncated), and the file is removed again if the request is aborted.
    /// </summary>
    public static HttpRequest Get(string url, TimeSpan timeout, int redirectLimit, string? filePath = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(redirectLimit);
        var uri = new Uri(url, UriKind.Absolute);
        var request = new HttpRequest(url, filePath);
        request.cancellation.CancelAfter(timeout);
        _ = Task.Run(() => request.RunAsync(uri, redirectLimit));
        return request;
    }

    /// <summary>The body kept in memory; empty while running, when streamed to a file, or when none arrived.</summary>
    public ReadOnlySpan<byte> Body =>
        done && memoryBody is not null ? memoryBody.GetBuffer().AsSpan(0, (int)memoryBody.Length) : default;

    /// <summary>The in-memory body as UTF-8 text.</summary>
    public string Text => System.Text.Encoding.UTF8.GetString(Body);

    /// <summary>Ends a running request; the result becomes <see cref="HttpResult.Aborted"/> once it stops.</summary>
    public void Abort()
    {
        lock (gate)
        {
            if (done)
            {
                return;
            }

            aborted = true;
            cancellation.Cancel();
        }
    }

    public void Dispose() => Abort();

    private async Task RunAsync(Uri uri, int redirectLimit)
    {
        var result = HttpResult.ConnectionError;
        try
        {
            result = await TransferAsync(uri, redirectLimit, cancellation.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!aborted)
        {
            Error = "timed out";
        }
        catch (Exception error)
        {
            // A TLS failure says only "see inner exception" at the top; the reason is further in.
            Error = error.Message;
            for (var inner = error.InnerException; inner is not null; inner = inner.InnerException)
            {
                Error += ": " + inner.Message;
            }
        }

        lock (gate)
        {
            if (aborted)
            {
                result = HttpResult.Aborted;
                Error = "aborted";
            }

            if (result == HttpResult.Aborted && FilePath is not null)
            {
                TryDelete(FilePath);
            }

            Result = result;
            cancellation.Dispose();
            done = true;
        }
    }

    private async Task<HttpResult> TransferAsync(Uri uri, int redirectLimit, CancellationToken token)
    {
        for (var redirects = 0; ; redirects++)
        {
            using var response = await Client
                .GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, token)
                .ConfigureAwait(false);
            StatusCode = (int)response.StatusCode;

            if (IsRedirect(response.StatusCode) && response.Headers.Location is { } location)
            {
                if (redirects >= redirectLimit)
                {
                    Error = "redirect limit reached";
                    return HttpResult.ProtocolError;
                }

                uri = new Uri(uri, location);
                continue;
            }

            if (!response.IsSuccessStatusCode)
            {
                Error = $"status {StatusCode}";
                return HttpResult.ProtocolError;
            }

            await using var source = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            if (FilePath is null)
            {
                await CopyAsync(source, memoryBody!, token).ConfigureAwait(false);
            }
            else
            {
                await using var file = new FileStream(
                    FilePath, FileMode.Create, FileAccess.Write, FileShare.Read | FileShare.Delete,
                    ChunkSize, useAsync: true);
                await CopyAsync(source, file, token).ConfigureAwait(false);
            }

            return HttpResult.Success;
        }
    }

    private async Task CopyAsync(Stream source, Stream target, CancellationToken token)
    {
        var buffer = new byte[ChunkSize];
        int read;
        while ((read = await source.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            await target.WriteAsync(buffer.AsMemory(0, read), token).ConfigureAwait(false);
            Interlocked.Add(ref bytesReceived, read);
        }
    }

    private static bool IsRedirect(HttpStatusCode status) => (int)status is >= 300 and < 400;

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
