using Zelmar.Server.Connections;
using Zelmar.Server.Hosting;
using Zelmar.Server.Rooms;

namespace Zelmar.Server.Tests.Support;

/// <summary>A real room server on 127.0.0.1 at a free port, for one test.</summary>
public static class TestServer
{
    public static Task<EmbeddedRoomServer> StartAsync(ConnectionLimits? limits = null, int lobbyAnnounceMs = 50, RoomLimits? room = null,
        Zelmar.Server.Leaderboard.LeaderboardLimits? leaderboard = null, bool publicTablesScale = false) =>
        EmbeddedRoomServer.StartAsync(new RoomServerOptions
        {
            Urls = "http://127.0.0.1:0",
            LobbyAnnounceMs = lobbyAnnounceMs,
            Connection = limits ?? new ConnectionLimits(),
            LeaderboardPath = ":memory:",
            Room = room ?? new RoomLimits(),
            Leaderboard = leaderboard ?? new Zelmar.Server.Leaderboard.LeaderboardLimits(),
            PublicTablesScale = publicTablesScale,
        });
}
