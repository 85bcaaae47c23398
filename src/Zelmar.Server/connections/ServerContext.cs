using Microsoft.Extensions.Logging;
using Zelmar.Server.Metrics;
using Zelmar.Server.Rooms;

namespace Zelmar.Server.Connections;

/// <summary>What every connection of one server shares: the rooms, the lobby, the metrics and the settings.</summary>
public sealed class ServerContext(RoomRegistry rooms, Lobby.Lobby lobby, ServerMetrics metrics, string region, ConnectionLimits limits, ILogger log)
{
    private readonly CancellationTokenSource _goingAway = new();

    public RoomRegistry Rooms { get; } = rooms;
    public Lobby.Lobby Lobby { get; } = lobby;
    public ServerMetrics Metrics { get; } = metrics;
    public string Region { get; } = region;
    public ConnectionLimits Limits { get; } = limits;
    public ILogger Log { get; } = log;

    /// <summary>Cancelled when the process stops serving: every connection is closed with "going away" (1001).</summary>
    public CancellationToken GoingAway => _goingAway.Token;

    /// <summary>Closes every connection with "going away"; the clients show that the server was lost.</summary>
    public void CloseAll() => _goingAway.Cancel();
}
