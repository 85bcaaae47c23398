using System.Threading.Channels;
using Zelmar.Platform.Rooms;
using Zelmar.Protocol;

namespace Zelmar.ClusterBench;

/// <summary>One bare client of the room service: says hello, sends a message at once (no packet wait), reads what comes.</summary>
public sealed class Probe : IAsyncDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);
    private readonly WebSocketConnection _connection;
    private readonly Channel<ServerMessage> _inbox = Channel.CreateUnbounded<ServerMessage>();

    private Probe(WebSocketConnection connection)
    {
        _connection = connection;
        _connection.Received += m => _inbox.Writer.TryWrite(m);
    }

    public static async Task<Probe> ConnectAsync(string address, string name)
    {
        var probe = new Probe(new WebSocketConnection(new Uri(address), sendRate: 100));
        await probe._connection.ConnectAsync(Wait);
        await probe.SendAsync(new Hello(name, "", "1"));
        await probe.NextAsync<Welcome>();
        return probe;
    }

    public async Task SendAsync(ClientMessage message)
    {
        _connection.Enqueue(message);
        await _connection.FlushNowAsync();
    }

    /// <summary>The next message of one of the kinds asked for; others are passed over.</summary>
    public async Task<ServerMessage> NextAsync(params Type[] kinds)
    {
        using var deadline = new CancellationTokenSource(Wait);
        while (true)
        {
            var message = await _inbox.Reader.ReadAsync(deadline.Token);
            if (kinds.Contains(message.GetType()))
                return message;
        }
    }

    public async Task<T> NextAsync<T>() where T : ServerMessage => (T)await NextAsync(typeof(T));

    public ValueTask DisposeAsync() => _connection.DisposeAsync();
}
