using Zelmar.Protocol;

namespace Zelmar.Server.Lobby;

/// <summary>
/// Shares the listings of this process's rooms with the lobbies of the other processes of a cluster,
/// which hand theirs back through <see cref="Lobby.ListingFromElsewhere"/>. A single process shares nothing.
/// </summary>
public interface LobbyShare
{
    /// <summary>A room of this process changed its listing; never blocks.</summary>
    void Publish(RoomListing listing);
}

public sealed class NoLobbyShare : LobbyShare
{
    public static readonly NoLobbyShare Instance = new();
    public void Publish(RoomListing listing) { }
}
