using Zelmar.Protocol;

namespace Zelmar.Server.Rooms;

/// <summary>The answer of a room to a join: the actor number taken, why not, or the process that holds the room.</summary>
public readonly record struct JoinOutcome(int Actor, RoomFailure? Failure, string Message, string? RedirectTo = null, bool Forwarded = false)
{
    public bool Joined => Failure is null && RedirectTo is null;

    public static JoinOutcome In(int actor) => new(actor, null, "");

    public static JoinOutcome Refused(RoomFailure failure, string message) => new(0, failure, message);

    /// <summary>The room lives on another process of the cluster, at this public address (or, forwarded, is to be made there).</summary>
    public static JoinOutcome Redirect(string address, bool forwarded = false) => new(0, null, "", address, forwarded);
}
