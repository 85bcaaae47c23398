using MessagePack;

namespace Zelmar.Protocol;

/// <summary>What a client sends. Every message says what is wrong with it, if anything, before the server acts on it.</summary>
[Union(0, typeof(Hello))]
[Union(1, typeof(JoinLobby))]
[Union(2, typeof(LeaveLobby))]
[Union(3, typeof(SetNickname))]
[Union(4, typeof(CreateRoom))]
[Union(5, typeof(JoinRoom))]
[Union(6, typeof(JoinOrCreateRoom))]
[Union(7, typeof(LeaveRoom))]
[Union(8, typeof(SetRoomState))]
[Union(9, typeof(LoadScene))]
[Union(10, typeof(Instantiate))]
[Union(11, typeof(Call))]
[Union(12, typeof(StreamState))]
public abstract record ClientMessage
{
    /// <summary>What is wrong with the message's shape (lengths, missing parts), or null.</summary>
    public abstract string? Problem();

    protected static string? Text(string? value, string what, int max, bool mayBeEmpty = true)
    {
        if (value is null)
            return $"the {what} is missing";
        if (!mayBeEmpty && value.Length == 0)
            return $"the {what} is empty";
        if (value.Length > max)
            return $"the {what} is longer than {max} characters";
        return null;
    }

    protected static string? RoomName(string? name)
    {
        if (Text(name, "room name", WireLimits.MaxRoomNameLength, mayBeEmpty: false) is { } problem)
            return problem;
        return name!.Any(char.IsControl) ? "the room name holds a control character" : null;
    }
}

/// <summary>The first message of a connection.</summary>
[MessagePackObject]
public sealed record Hello(
    [property: Key(0)] string Nickname,
    [property: Key(1)] string UserId,
    [property: Key(2)] string AppVersion) : ClientMessage
{
    public override string? Problem() =>
        Text(Nickname, "nickname", WireLimits.MaxNicknameLength)
        ?? Text(UserId, "user id", WireLimits.MaxUserIdLength)
        ?? Text(AppVersion, "app version", WireLimits.MaxAppVersionLength);
}

[MessagePackObject]
public sealed record JoinLobby : ClientMessage
{
    public override string? Problem() => null;
}

[MessagePackObject]
public sealed record LeaveLobby : ClientMessage
{
    public override string? Problem() => null;
}

[MessagePackObject]
public sealed record SetNickname([property: Key(0)] string Nickname) : ClientMessage
{
    public override string? Problem() => Text(Nickname, "nickname", WireLimits.MaxNicknameLength);
}

[MessagePackObject]
public sealed record CreateRoom(
    [property: Key(0)] string Name,
    [property: Key(1)] RoomSettings Settings) : ClientMessage
{
    public override string? Problem() => RoomName(Name) ?? (Settings is null ? "the room options are missing" : Settings.Problem());
}

/// <summary>Joins a room by name; with a ticket, takes back the member's own place if it is still kept.</summary>
[MessagePackObject]
public sealed record JoinRoom(
    [property: Key(0)] string Name,
    [property: Key(1)] RejoinTicket? Rejoin) : ClientMessage
{
    public override string? Problem() => RoomName(Name) ?? TicketProblem(Rejoin);

    internal static string? TicketProblem(RejoinTicket? ticket) =>
        ticket is null ? null : Text(ticket.Token, "rejoin token", 64);
}

[MessagePackObject]
public sealed record JoinOrCreateRoom(
    [property: Key(0)] string Name,
    [property: Key(1)] RoomSettings Settings,
    [property: Key(2)] RejoinTicket? Rejoin) : ClientMessage
{
    public override string? Problem() =>
        RoomName(Name) ?? (Settings is null ? "the room options are missing" : Settings.Problem()) ?? JoinRoom.TicketProblem(Rejoin);
}

/// <summary>Leaves the room; BecomeInactive keeps the place for the room's player time-to-live.</summary>
[MessagePackObject]
public sealed record LeaveRoom([property: Key(0)] bool BecomeInactive) : ClientMessage
{
    public override string? Problem() => null;
}

/// <summary>The master client opens or closes the room, shows or hides it in the lobby; null leaves a flag as it is.</summary>
[MessagePackObject]
public sealed record SetRoomState(
    [property: Key(0)] bool? IsOpen,
    [property: Key(1)] bool? IsVisible) : ClientMessage
{
    public override string? Problem() => null;
}

/// <summary>The master client loads a scene by index for every member, later arrivals too.</summary>
[MessagePackObject]
public sealed record LoadScene([property: Key(0)] int SceneIndex) : ClientMessage
{
    public override string? Problem() => SceneIndex is < 0 or > 1000 ? $"no scene index {SceneIndex}" : null;
}

/// <summary>Creates a networked object from a template, under a view id of the sender's own range.</summary>
[MessagePackObject]
public sealed record Instantiate(
    [property: Key(0)] int ViewId,
    [property: Key(1)] string Template,
    [property: Key(2)] WirePose Pose,
    [property: Key(3)] byte Group) : ClientMessage
{
    public override string? Problem() =>
        Text(Template, "template name", WireLimits.MaxTemplateNameLength, mayBeEmpty: false)
        ?? (Pose is null ? "the position is missing" : Pose.IsFinite ? null : "the position is not finite")
        ?? (Group != 0 ? "objects live in interest group 0" : null);
}

/// <summary>A remote call by name on a networked object, with typed arguments.</summary>
[MessagePackObject]
[MessagePackFormatter(typeof(CallFormatter))]
public sealed record Call(
    [property: Key(0)] int ViewId,
    [property: Key(1)] string Name,
    [property: Key(2)] CallTarget Target,
    [property: Key(3)] WireValue[] Args) : ClientMessage
{
    public override string? Problem() =>
        Text(Name, "call name", WireLimits.MaxCallNameLength, mayBeEmpty: false)
        ?? (Args is null ? "the arguments are missing"
            : Args.Length > WireLimits.MaxCallArguments ? $"more than {WireLimits.MaxCallArguments} arguments" : null)
        ?? (Target is CallTarget.AllBuffered or CallTarget.AllViaServer ? null : $"no call target {(int)Target}");
}

/// <summary>One write of an object's streamed state, from the member that drives the object.</summary>
[MessagePackObject]
[MessagePackFormatter(typeof(StreamStateFormatter))]
public sealed record StreamState(
    [property: Key(0)] int ViewId,
    [property: Key(1)] WireValue[] Values) : ClientMessage
{
    public override string? Problem() =>
        Values is null ? "the values are missing"
        : Values.Length > WireLimits.MaxStreamValues ? $"more than {WireLimits.MaxStreamValues} values" : null;
}
