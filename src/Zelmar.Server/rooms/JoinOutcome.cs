using Zelmar.Protocol;

namespace Zelmar.Server.Rooms;

/// <summary>The answer of a room to a join: the actor number taken, or why not.</summary>
public readonly record struct JoinOutcome(int Actor, RoomFailure? Failure, string Message)
{
    public bool Joined => Failure is null;

    public static JoinOutcome In(int actor) => new(actor, null, "");

    public static JoinOutcome Refused(RoomFailure failure, string message) => new(0, failure, message);
}
