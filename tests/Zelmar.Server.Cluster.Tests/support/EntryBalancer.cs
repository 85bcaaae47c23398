using System.Net;
using System.Net.Sockets;

namespace Zelmar.Server.Cluster.Tests.Support;

/// <summary>
/// One address in front of the cluster's processes, as a balancer is in production: each connection goes
/// to the first process of the list that takes it, so that the players' entry outlives any one process.
/// Bytes are passed on as they are (WebSocket and HTTP alike).
/// </summary>
public sealed class EntryBalancer : IAsyncDisposable
{
    private readonly TcpListener _listener;
    private readonly IReadOnlyList<ServerNode> _behind;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _accepting;

    public EntryBalancer(IReadOnlyList<ServerNode> behind)
    {
        _behind = behind;
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _accepting = AcceptAsync();
    }

    public int Port { get; }
    public string Address => $"ws://127.0.0.1:{Port}";
    public string HttpAddress => $"http://127.0.0.1:{Port}";

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }
            _ = PassAsync(client);
        }
    }

    private async Task PassAsync(TcpClient client)
    {
        using (client)
        {
            foreach (var node in _behind)
            {
                if (node.Process.HasExited)
                    continue;
                using var server = new TcpClient();
                try
                {
                    await server.ConnectAsync(IPAddress.Loopback, node.Port, _stop.Token);
                }
                catch (Exception) when (!_stop.IsCancellationRequested)
                {
                    continue;
                }
                var there = server.GetStream();
                var here = client.GetStream();
                // Either side closing ends both.
                await Task.WhenAny(CopyAsync(here, there), CopyAsync(there, here));
                return;
            }
        }
    }

    private async Task CopyAsync(Stream from, Stream to)
    {
        try
        {
            await from.CopyToAsync(to, _stop.Token);
        }
        catch (Exception)
        {
            // A side went away; the other is closed with it.
        }
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        try
        {
            await _accepting;
        }
        catch (Exception)
        {
        }
    }
}
