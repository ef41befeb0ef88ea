using System.Net;
using System.Net.Sockets;

namespace Valdry.Tests.Platform;

/// <summary>
/// A listener on 127.0.0.1 that hands every client it accepts to <c>serve</c>, each on its own task, until it is
/// disposed; the token it passes is cancelled then.
/// </summary>
public sealed class LoopbackAcceptLoop : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stopping = new();

    public LoopbackAcceptLoop(Func<TcpClient, CancellationToken, Task> serve)
    {
        listener.Start();
        _ = AcceptAsync(serve);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public void Dispose()
    {
        stopping.Cancel();
        listener.Stop();
    }

    private async Task AcceptAsync(Func<TcpClient, CancellationToken, Task> serve)
    {
        while (!stopping.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stopping.Token);
            }
            catch (Exception)
            {
                return;
            }

            _ = serve(client, stopping.Token);
        }
    }
}
