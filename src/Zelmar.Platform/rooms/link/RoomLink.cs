using Zelmar.Protocol;
using Zelmar.Services;

namespace Zelmar.Platform.Rooms;

/// <summary>A create or join on its way: the request, the state it started from, and how many redirects it has followed.</summary>
internal sealed record JoinAttempt(ClientMessage Request, LinkState From, int Redirects = 0)
{
    /// <summary>A redirect took the device out of the lobby on the way, so a failed join goes back in (the game never saw it leave).</summary>
    public bool LeftTheLobby => From == LinkState.InLobby && Redirects > 0;
}

/// <summary>
/// Taking the place back after a drop at the table: the clock reading until which the room keeps the
/// place, when the next attempt starts (null while one is under way), the redirects followed since the
/// entry address was last asked, and the process the room was last known on (where the device played,
/// or where the latest redirect sent it).
/// </summary>
internal sealed record Comeback(long Until, long? NextTry, int Redirects = 0, string? RoomAt = null);

/// <summary>
/// The connection's life as one state machine: the state, the data that state carries (the join on its
/// way, the come-back) and the answer it waits for by a deadline. Every move is checked against
/// <see cref="LinkTransitions"/>; data belongs to its state and goes with it.
/// </summary>
internal sealed class RoomLink
{
    public LinkState State { get; private set; } = LinkState.Disconnected;

    /// <summary>In <see cref="LinkState.Joining"/> and <see cref="LinkState.Redirected"/>, and in <see cref="LinkState.Connecting"/> for a come-back the game asked for.</summary>
    public JoinAttempt? Join { get; private set; }

    /// <summary>In <see cref="LinkState.Reconnecting"/>.</summary>
    public Comeback? Comeback { get; private set; }

    /// <summary>The clock reading by which the answer the state waits for must come (the greeting, the come-back's join); null when none is awaited.</summary>
    public long? AnswerBy { get; private set; }

    /// <summary>Each move made, after it is made.</summary>
    public event Action<LinkTransition>? Moved;

    public void Move(LinkEvent on, LinkState to, JoinAttempt? join = null, Comeback? comeback = null, long? answerBy = null)
    {
        if (!LinkTransitions.Allows(State, on, to))
            throw new InvalidOperationException($"the room link cannot move from {State} on {on} to {to}");
        var carriesJoin = to is LinkState.Joining or LinkState.Redirected;
        if (carriesJoin ? join is null : join is not null && to != LinkState.Connecting)
            throw new InvalidOperationException($"{to} {(carriesJoin ? "needs" : "carries no")} join");
        if ((to == LinkState.Reconnecting) != (comeback is not null))
            throw new InvalidOperationException($"{to} {(comeback is null ? "needs" : "carries no")} come-back");
        var from = State;
        State = to;
        Join = join;
        Comeback = comeback;
        AnswerBy = answerBy;
        Moved?.Invoke(new LinkTransition(from, on, to));
    }

    /// <summary>The state as the game sees it.</summary>
    public RoomClientState Public => State switch
    {
        LinkState.Disconnected => RoomClientState.Disconnected,
        LinkState.Connecting or LinkState.Reconnecting => RoomClientState.Connecting,
        LinkState.Hello => RoomClientState.ConnectedToMaster,
        LinkState.JoiningLobby => RoomClientState.JoiningLobby,
        LinkState.InLobby => RoomClientState.InLobby,
        LinkState.Joining or LinkState.Redirected => RoomClientState.Joining,
        LinkState.InRoom => RoomClientState.InRoom,
        LinkState.Leaving => RoomClientState.Leaving,
        _ => throw new InvalidOperationException($"no public state for {State}"),
    };
}
