/*
 * Listens on a loopback port and holds accepted connections open without sending anything. The
 * constructor starts a background accept loop that adds clients to a list, which Accepted counts
 * and Dispose closes. The lock on that list guards it between the loop and the test's threads.
 */
using System.Net;
using System.Net.Sockets;

namespace SkyPatrol.TestKit;

/// <summary>A server on 127.0.0.1 that accepts every connection and never reads or answers: a client sees its connection open and nothing more.</summary>
public sealed class SilentServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Keeps each client referenced, so its socket is not finalized and closed while a test still
    /// waits on it.
    /// </summary>
    private readonly List<TcpClient> held = [];
    private readonly CancellationTokenSource stop = new();

    public SilentServer()
    {
        listener.Start();
        // Port 0 lets the system choose, so the real port is known only after Start.
        Address = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        _ = AcceptAsync();
    }

    public string Address { get; }

    public int Accepted
    {
        get
        {
            lock (held)
            {
                return held.Count;
            }
        }
    }

    private async Task AcceptAsync()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                lock (held)
                {
                    held.Add(client);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        // Cancelling ends the pending accept through its token, and AcceptAsync swallows the
        // resulting exception.
        stop.Cancel();
        listener.Stop();
        lock (held)
        {
            foreach (var c in held)
            {
                c.Dispose();
            }
        }

        stop.Dispose();
    }
}
