using System.Numerics;
using Zelmar.Engine;
using Zelmar.Protocol;
using Zelmar.Services;

namespace Zelmar.Platform.Rooms;

/// <summary>What the server says: each message moves the link, updates the mirror or reaches the objects, and the game hears what it must.</summary>
public sealed partial class WebSocketRoomService
{
    /// <summary>Slots A..E of each seat in a hands-shown message.</summary>
    private const int HandsShownSlotsPerSeat = 5;

    private void Handle(ServerMessage message)
    {
        switch (message)
        {
            case Welcome welcome:
                UserId = welcome.UserId;
                RegionName = welcome.Region;
                Greeted();
                break;
            case Refused refused:
                _log.Write($"room server refused: {refused.Code}: {refused.Detail}");
                Refused?.Invoke(refused.Code.ToString(), refused.Detail);
                break;
            case JoinedLobby:
                _mirror.ClearListings();
                // Only the lobby the game asked for is reported; the lobby again after a redirected join failed
                // (the device is in the lobby as far as the game knows) is not.
                if (_link.State == LinkState.JoiningLobby)
                {
                    _link.Move(LinkEvent.LobbyJoined, LinkState.InLobby);
                    Report(t => t.OnJoinedLobby());
                }
                break;
            case LeftLobby:
                if (_link.State is LinkState.InLobby or LinkState.JoiningLobby)
                    _link.Move(LinkEvent.LobbyLeft, LinkState.Hello);
                _mirror.ClearListings();
                Report(t => t.OnLeftLobby());
                break;
            case RoomList list:
                var infos = _mirror.Apply(list);
                Report(t => t.OnRoomListUpdate(infos));
                break;
            case JoinedRoom joined:
                EnterRoom(joined);
                break;
            case CreateFailed failed:
                if (JoinEnded())
                    Report(t => t.OnCreateRoomFailed(WireConversions.FromWire(failed.Code), failed.Message));
                break;
            case JoinFailed { Code: RoomFailure.Unavailable } failed when _link.State == LinkState.Reconnecting:
                // "Try again" (the process that knows where the room is may be the one that died): another attempt shortly.
                _log.Write($"room service: the come-back was answered '{failed.Message}'; trying again");
                CloseSocket();
                AttemptFailed(_link.Comeback!, LinkEvent.JoinFailed);
                break;
            case JoinFailed failed when _link.State == LinkState.Reconnecting:
                GiveUpComeback("the place in the room is gone: " + failed.Message);
                break;
            case JoinFailed failed:
                if (JoinEnded())
                    Report(t => t.OnJoinRoomFailed(WireConversions.FromWire(failed.Code), failed.Message));
                break;
            case Redirect redirect:
                FollowRedirect(redirect.Address);
                break;
            case LeftRoom when _link.State is LinkState.Leaving or LinkState.InRoom:
                _objects.DestroyAll();
                _mirror.ForgetRoom();
                _link.Move(LinkEvent.Left, LinkState.Hello);
                Report(t => t.OnLeftRoom());
                Report(t => t.OnConnectedToMaster());
                break;
            default:
                if (_link.State is LinkState.InRoom or LinkState.Leaving && _mirror.Room is not null)
                    HandleInRoom(message);
                break;
        }
    }

    /// <summary>The server greeted the socket: the join it was opened for goes out, or the game hears it is connected.</summary>
    private void Greeted()
    {
        switch (_link.State)
        {
            case LinkState.Connecting when _link.Join is { } join:
                _link.Move(LinkEvent.Welcomed, LinkState.Joining, join);
                Send(join.Request);
                break;
            case LinkState.Connecting:
                _link.Move(LinkEvent.Welcomed, LinkState.Hello);
                Report(t => t.OnConnectedToMaster());
                break;
            case LinkState.Redirected:
                // Sent on by a redirect: the same create or join, on the process that holds the room.
                var repeated = _link.Join!;
                _link.Move(LinkEvent.Welcomed, LinkState.Joining, repeated);
                Send(repeated.Request);
                break;
            case LinkState.Reconnecting when _mirror.Place is { } place:
                Send(new JoinRoom(place.Room, _mirror.TicketFor(place.Room, _objects.LastSeq)));
                _link.Move(LinkEvent.Welcomed, LinkState.Reconnecting, comeback: _link.Comeback, answerBy: GreetingDeadline());
                break;
        }
    }

    /// <summary>
    /// The room lives on another process: this device connects there and repeats its join, and the game
    /// sees nothing but a join that takes a moment longer. A redirect that cannot be followed ends the join as failed.
    /// </summary>
    private void FollowRedirect(string address)
    {
        var redirects = _link.State switch
        {
            LinkState.Joining => _link.Join!.Redirects,
            LinkState.Reconnecting => _link.Comeback!.Redirects,
            _ => -1,
        };
        if (redirects < 0)
            return;
        if (redirects + 1 > MaxRedirects || !TryAddress(address, out var target))
        {
            _log.Write($"room service: a redirect to '{address}' is not followed");
            if (_link.State == LinkState.Reconnecting)
            {
                GiveUpComeback("the room service could not say where the room is");
                return;
            }
            var join = _link.Join!;
            JoinEnded();
            const string message = "the room service could not say where the room is";
            Report(join.Request is CreateRoom
                ? t => t.OnCreateRoomFailed(RoomFailureCode.Unavailable, message)
                : t => t.OnJoinRoomFailed(RoomFailureCode.Unavailable, message));
            return;
        }
        _log.Write($"room service: the room is on {address}; joining there");
        CloseSocket();
        _address = address;
        if (_link.State == LinkState.Reconnecting)
            _link.Move(LinkEvent.Redirect, LinkState.Reconnecting, comeback: _link.Comeback! with { Redirects = redirects + 1, RoomAt = address }, answerBy: GreetingDeadline());
        else
            _link.Move(LinkEvent.Redirect, LinkState.Redirected, _link.Join! with { Redirects = redirects + 1 }, answerBy: GreetingDeadline());
        Open(target);
    }

    /// <summary>A create or join failed: the state before it comes back, and a device that a redirect took out of the lobby goes back in. False when no join was on its way.</summary>
    private bool JoinEnded()
    {
        if (_link.State != LinkState.Joining)
            return false;
        var join = _link.Join!;
        _link.Move(LinkEvent.JoinFailed, join.From, answerBy: null);
        if (join.LeftTheLobby)
            Send(new JoinLobby());
        return true;
    }

    private void EnterRoom(JoinedRoom joined)
    {
        if (_link.State is not (LinkState.Joining or LinkState.Reconnecting))
            return;
        var resumed = _mirror.Resumes(joined);
        if (_link.State == LinkState.Reconnecting && !resumed)
        {
            // The place ran out on the server first and the ticket made a new member of this device: that is not the seat it had.
            Send(new LeaveRoom(false));
            GiveUpComeback("the place in the room ran out");
            return;
        }
        if (!resumed)
            _objects.DestroyAll();
        _mirror.Enter(joined);
        _link.Move(LinkEvent.Joined, LinkState.InRoom);
        if (AutomaticallySyncScene && joined.SceneIndex >= 0 && _game!.Scenes.Active?.Index != joined.SceneIndex)
            _game.Scenes.Load(joined.SceneIndex);
        Report(t => t.OnJoinedRoom());
    }

    private void HandleInRoom(ServerMessage message)
    {
        switch (message)
        {
            case MemberJoined joined:
                if (_mirror.Apply(joined) is { } player)
                    Report(t => t.OnPlayerEnteredRoom(player));
                break;
            case MemberLeft left:
                if (_mirror.Apply(left) is { } leaver)
                    Report(t => t.OnPlayerLeftRoom(leaver));
                break;
            case MasterChanged master:
                if (_mirror.Apply(master, out var newMaster))
                    Report(t => t.OnMasterClientSwitched(newMaster));
                break;
            case NicknameChanged nick:
                _mirror.Apply(nick);
                break;
            case RoomStateChanged state:
                _mirror.Apply(state);
                break;
            case SceneLoad load:
                // The seats are fixed before the table's scene is built.
                _mirror.Apply(load);
                if (AutomaticallySyncScene)
                    _game!.Scenes.Load(load.SceneIndex);
                break;
            case ObjectCreated created:
                _objects.Seen(created.Seq);
                if (_objects.Find(created.ViewId) is not null)
                    return;
                if (!_objects.TryGetTemplate(created.Template, out var build) || _game!.Scenes.Active is not { } scene)
                {
                    _log.Write($"room service: object {created.ViewId} of template '{created.Template}' cannot be made here");
                    return;
                }
                var p = created.Pose;
                _objects.Create(scene, build, created.ViewId, created.Owner, created.Template, new Vector3(p.X, p.Y, p.Z), new Quaternion(p.Qx, p.Qy, p.Qz, p.Qw));
                break;
            case CallDelivered call:
                _objects.Seen(call.Seq);
                if (_objects.Find(call.ViewId) is { } target)
                {
                    _objects.Deliver(target, call.Name, WireConversions.ToObjects(call.Args));
                    // What the call spawned meets the table before the next call from the batch runs.
                    _game!.SettleContacts();
                }
                else
                    _log.Write($"room service: call '{call.Name}' for object {call.ViewId}, which is not here");
                break;
            case HandsShown shown:
                // Twenty values or nothing: a message of another shape is the server's fault, not a hand to show.
                if (shown.Slots is { Length: TableSeats.Count * HandsShownSlotsPerSeat } slots)
                {
                    IReadOnlyList<int> hands = [.. slots];
                    Report(t => t.OnHandsShown(hands, shown.ForDetection));
                }
                else
                    _log.Write($"room service: a hands-shown message with {shown.Slots?.Length ?? 0} values instead of 20; not shown");
                break;
            case StreamDelivered stream:
                if (_objects.Find(stream.ViewId) is { } streamed)
                    _objects.Read(streamed, new RoomStreamReader(WireConversions.ToObjects(stream.Values)) { Sender = stream.Sender });
                break;
        }
    }
}
