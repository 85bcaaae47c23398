using Zelmar.Services;

namespace Zelmar.Platform.Rooms;

internal sealed record LinkTransition(LinkState From, LinkEvent On, LinkState To);

/// <summary>
/// Every move the room service's connection can make. An event with several rows from one state goes
/// where the service's data says (a failed join goes back to where it started; a drop at the table is
/// taken up again, elsewhere it ends the connection). A move not listed here is a fault of the service.
/// </summary>
internal static class LinkTransitions
{
    private static readonly LinkState[] Connected =
    [
        LinkState.Connecting, LinkState.Hello, LinkState.JoiningLobby, LinkState.InLobby, LinkState.Joining,
        LinkState.Redirected, LinkState.InRoom, LinkState.Leaving, LinkState.Reconnecting,
    ];

    public static IReadOnlyList<LinkTransition> All { get; } =
    [
        new(LinkState.Disconnected, LinkEvent.Connect, LinkState.Connecting),

        new(LinkState.Connecting, LinkEvent.Welcomed, LinkState.Hello),
        // A come-back asked for by the game: the join with the kept place follows the greeting.
        new(LinkState.Connecting, LinkEvent.Welcomed, LinkState.Joining),
        new(LinkState.Connecting, LinkEvent.Lost, LinkState.Disconnected),
        new(LinkState.Connecting, LinkEvent.TimedOut, LinkState.Disconnected),

        new(LinkState.Hello, LinkEvent.JoinLobby, LinkState.JoiningLobby),
        new(LinkState.JoiningLobby, LinkEvent.LobbyJoined, LinkState.InLobby),
        new(LinkState.JoiningLobby, LinkEvent.LobbyLeft, LinkState.Hello),
        new(LinkState.InLobby, LinkEvent.LobbyLeft, LinkState.Hello),

        new(LinkState.Hello, LinkEvent.Join, LinkState.Joining),
        new(LinkState.InLobby, LinkEvent.Join, LinkState.Joining),
        new(LinkState.Joining, LinkEvent.Joined, LinkState.InRoom),
        new(LinkState.Joining, LinkEvent.JoinFailed, LinkState.Hello),
        new(LinkState.Joining, LinkEvent.JoinFailed, LinkState.InLobby),
        new(LinkState.Joining, LinkEvent.Redirect, LinkState.Redirected),
        new(LinkState.Redirected, LinkEvent.Welcomed, LinkState.Joining),
        new(LinkState.Redirected, LinkEvent.Lost, LinkState.Disconnected),
        new(LinkState.Redirected, LinkEvent.TimedOut, LinkState.Disconnected),

        new(LinkState.InRoom, LinkEvent.Leave, LinkState.Leaving),
        new(LinkState.Leaving, LinkEvent.Left, LinkState.Hello),
        // The server took the member out by itself.
        new(LinkState.InRoom, LinkEvent.Left, LinkState.Hello),
        new(LinkState.InRoom, LinkEvent.Lost, LinkState.Reconnecting),

        // Each attempt, its greeting, a redirect to the room's process, a failed attempt and a "try again" answer stay in the state.
        new(LinkState.Reconnecting, LinkEvent.Retry, LinkState.Reconnecting),
        new(LinkState.Reconnecting, LinkEvent.Welcomed, LinkState.Reconnecting),
        new(LinkState.Reconnecting, LinkEvent.Redirect, LinkState.Reconnecting),
        new(LinkState.Reconnecting, LinkEvent.Lost, LinkState.Reconnecting),
        new(LinkState.Reconnecting, LinkEvent.TimedOut, LinkState.Reconnecting),
        new(LinkState.Reconnecting, LinkEvent.JoinFailed, LinkState.Reconnecting),
        new(LinkState.Reconnecting, LinkEvent.Joined, LinkState.InRoom),
        new(LinkState.Reconnecting, LinkEvent.GiveUp, LinkState.Disconnected),

        // A drop anywhere but at the table ends the connection; the game is told.
        .. new[] { LinkState.Hello, LinkState.JoiningLobby, LinkState.InLobby, LinkState.Joining, LinkState.InRoom, LinkState.Leaving }
            .Select(from => new LinkTransition(from, LinkEvent.Lost, LinkState.Disconnected)),
        // The game can end the connection from every state it has one in.
        .. Connected.Select(from => new LinkTransition(from, LinkEvent.Disconnect, LinkState.Disconnected)),
    ];

    public static bool Allows(LinkState from, LinkEvent on, LinkState to) =>
        All.Any(t => t.From == from && t.On == on && t.To == to);
}
