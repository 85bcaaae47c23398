using Zelmar.Server.Connections;
using Zelmar.Server.Hosting;
using Zelmar.Server.Rooms;

namespace Zelmar.Server.Tests.Support;

/// <summary>A real room server on 127.0.0.1 at a free port, for one test.</summary>
public static class TestServer
{
    /// <param name="referee">Off for tests of the relay itself, whose calls follow no round.</param>
    /// <param name="hideHands">Whether the rooms deal and hide the hands; null: the rooms' default. A test whose devices deal (the master's deck) says false.</param>
    /// <param name="dealSeed">The seed of the rooms' deals, where they deal.</param>
    public static Task<EmbeddedRoomServer> StartAsync(ConnectionLimits? limits = null, int lobbyAnnounceMs = 50, RoomLimits? room = null,
        Zelmar.Server.Leaderboard.LeaderboardLimits? leaderboard = null, bool publicTablesScale = false, bool referee = true,
        bool? hideHands = null, int? dealSeed = null) =>
        EmbeddedRoomServer.StartAsync(new RoomServerOptions
        {
            Urls = "http://127.0.0.1:0",
            LobbyAnnounceMs = lobbyAnnounceMs,
            Connection = limits ?? new ConnectionLimits(),
            LeaderboardPath = ":memory:",
            // A test's server closes its connections at once when it is disposed.
            DrainSeconds = 0,
            Room = Limits(room ?? new RoomLimits(), referee, hideHands, dealSeed),
            Leaderboard = leaderboard ?? new Zelmar.Server.Leaderboard.LeaderboardLimits(),
            PublicTablesScale = publicTablesScale,
        });

    private static RoomLimits Limits(RoomLimits room, bool referee, bool? hideHands, int? dealSeed) =>
        room with { Referee = referee, HideHands = hideHands ?? room.HideHands, DealSeed = dealSeed ?? room.DealSeed };
}
