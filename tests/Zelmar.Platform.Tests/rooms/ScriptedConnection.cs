using Zelmar.Platform.Rooms;
using Zelmar.Protocol;
using Zelmar.Services;

namespace Zelmar.Platform.Tests.Rooms;

/// <summary>A socket to a room server that the test plays: it opens at once, keeps what the client sends, and says and drops what the test tells it to.</summary>
internal sealed class ScriptedConnection(Uri address) : RoomConnection
{
    private readonly List<ClientMessage> _sent = [];
    private int _ended;

    public Uri Address { get; } = address;
    public int SendRate { get; set; }
    public event Action<ServerMessage>? Received;
    public event Action<string>? Closed;

    /// <summary>How the socket ended: "closed by the client", "connection lost", or null while open.</summary>
    public string? EndedAs { get; private set; }

    public IReadOnlyList<ClientMessage> Sent
    {
        get
        {
            lock (_sent)
                return [.. _sent];
        }
    }

    public IEnumerable<T> SentOf<T>() where T : ClientMessage => Sent.OfType<T>();

    public Task ConnectAsync(TimeSpan timeout, CancellationToken token = default) => Task.CompletedTask;

    public void Enqueue(ClientMessage message)
    {
        lock (_sent)
            _sent.Add(message);
    }

    public Task FlushNowAsync() => Task.CompletedTask;

    public Task CloseAsync()
    {
        End("closed by the client");
        return Task.CompletedTask;
    }

    public void Abort() => End("connection lost");

    /// <summary>The server says this.</summary>
    public void Say(ServerMessage message)
    {
        if (EndedAs is null)
            Received?.Invoke(message);
    }

    /// <summary>The network goes, as a cable pulled out would.</summary>
    public void Drop() => End("connection lost");

    private void End(string cause)
    {
        if (Interlocked.Exchange(ref _ended, 1) != 0)
            return;
        EndedAs = cause;
        Closed?.Invoke(cause);
    }

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
