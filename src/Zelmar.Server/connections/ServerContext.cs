using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Zelmar.Server.Metrics;
using Zelmar.Server.Rooms;

namespace Zelmar.Server.Connections;

/// <summary>What every connection of one server shares: the rooms, the lobby, the metrics and the settings.</summary>
public sealed class ServerContext(RoomRegistry rooms, Lobby.Lobby lobby, ServerMetrics metrics, string region, ConnectionLimits limits, ILogger log,
    SendWindow? sendWindow = null)
{
    private readonly CancellationTokenSource _goingAway = new();
    private readonly ConcurrentDictionary<ClientSession, byte> _sessions = new();
    private int _readingStopped;

    public RoomRegistry Rooms { get; } = rooms;
    public Lobby.Lobby Lobby { get; } = lobby;
    public ServerMetrics Metrics { get; } = metrics;
    public string Region { get; } = region;
    public ConnectionLimits Limits { get; } = limits;
    public ILogger Log { get; } = log;

    /// <summary>How the connections' outgoing messages gather before each write.</summary>
    public SendWindow SendWindow { get; } = sendWindow ?? SendWindow.None;

    /// <summary>Cancelled when the process stops serving: every connection is closed with "going away" (1001).</summary>
    public CancellationToken GoingAway => _goingAway.Token;

    /// <summary>The open WebSocket connections.</summary>
    public int SessionCount => _sessions.Count;

    /// <summary>True once the server takes no more frames from its connections (it is closing them).</summary>
    public bool ReadingStopped => Volatile.Read(ref _readingStopped) != 0;

    internal void Opened(ClientSession session) => _sessions.TryAdd(session, 0);

    internal void Closed(ClientSession session) => _sessions.TryRemove(session, out _);

    /// <summary>Closes every connection with "going away" at once; the clients show that the server was lost.</summary>
    public void CloseAll() => _goingAway.Cancel();

    /// <summary>
    /// Closes every connection with "going away" (1001) without losing what was already taken: no frame is
    /// read from now on, every frame read before has reached its room, every room has handed what that
    /// made it send to the connections, and each connection's close follows its last queued message.
    /// Returns the connections still open when <paramref name="limit"/> ran out.
    /// </summary>
    public async Task<int> CloseAllAsync(TimeSpan limit, CancellationToken token = default)
    {
        var until = DateTime.UtcNow + limit;
        Interlocked.Exchange(ref _readingStopped, 1);
        // A frame a connection was handling when reading stopped is let through to its room first.
        foreach (var session in _sessions.Keys)
            while (session.HandlingFrame && DateTime.UtcNow < until)
                await Task.Delay(1, token).ConfigureAwait(false);
        // One trip through every room's queue: each handled what was queued before it and flushed.
        await Rooms.ProbeAllAsync(until - DateTime.UtcNow).ConfigureAwait(false);
        _goingAway.Cancel();
        while (!_sessions.IsEmpty && DateTime.UtcNow < until)
            await Task.Delay(50, token).ConfigureAwait(false);
        return _sessions.Count;
    }
}
