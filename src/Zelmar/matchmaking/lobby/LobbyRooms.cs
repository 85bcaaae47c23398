using Zelmar.Engine;

namespace Zelmar.Matchmaking.Lobby;

/// <summary>The lobby's one use of the room service on its own: leaving it before a bot table starts.</summary>
internal static class LobbyRooms
{
    public static void DisconnectIfConnected(Game game)
    {
        if (game.Services.Rooms is { IsConnected: true } rooms)
            rooms.Disconnect();
    }
}
