using Zelmar.Protocol;
using Zelmar.Services;

namespace Zelmar.Platform.Rooms;

/// <summary>The socket's side of the service: opening and closing it, its end, the time-outs, and taking a place back after a drop.</summary>
public sealed partial class WebSocketRoomService
{
    private static bool TryAddress(string text, out Uri address) =>
        Uri.TryCreate(text, UriKind.Absolute, out address!) && address.Scheme is "ws" or "wss";

    private long Now => Clock.GetTimestamp();

    private long After(TimeSpan span) => Now + (long)(span.TotalSeconds * Clock.TimestampFrequency);

    private long GreetingDeadline() => After(ConnectTimeout);

    /// <summary>Opens a socket to one process of the room service and says hello; what it sends is handled as it arrives.</summary>
    private void Open(Uri address)
    {
        var number = ++_socketNumber;
        var connection = OpenConnection?.Invoke(address, _sendRate) ?? new WebSocketConnection(address, _sendRate, Trusted);
        connection.Received += message => Enqueue(new Incoming.Message(number, message));
        connection.Closed += cause => Enqueue(new Incoming.Ended(number, cause));
        _socket = new Socket(connection, number);
        var hello = new Hello(_nickName, UserId, "1");
        _ = Task.Run(async () =>
        {
            try
            {
                await connection.ConnectAsync(ConnectTimeout).ConfigureAwait(false);
                connection.Enqueue(hello);
                await connection.FlushNowAsync().ConfigureAwait(false);
            }
            catch (Exception e)
            {
                Enqueue(new Incoming.Ended(number, "could not connect: " + e.GetBaseException().Message));
            }
        });
    }

    /// <summary>The socket of the moment is let go: closed politely, or cut; what it says from now on is not heard.</summary>
    private void CloseSocket(bool cut = false)
    {
        if (_socket is not { } socket)
            return;
        _socket = null;
        _socketNumber++;
        var connection = socket.Connection;
        if (cut)
        {
            connection.Abort();
            _ = connection.DisposeAsync().AsTask();
        }
        else
            _ = connection.CloseAsync().ContinueWith(_ => connection.DisposeAsync().AsTask(), TaskScheduler.Default);
    }

    /// <summary>Out of the room for good: its objects go, and neither the room nor the place is kept.</summary>
    private void LeaveRoomForGood()
    {
        _objects.DestroyAll();
        _mirror.ForgetRoom();
        _mirror.ForgetPlace();
        _address = ServerAddress;
    }

    /// <summary>The socket ended without being asked to: at the table the place is taken back; elsewhere the game is told.</summary>
    private void SocketLost(string cause)
    {
        if (_socket is { } socket)
        {
            _socket = null;
            _ = socket.Connection.DisposeAsync().AsTask();
        }
        switch (_link.State)
        {
            case LinkState.Reconnecting:
                AttemptFailed(_link.Comeback!);
                return;
            case LinkState.InRoom when _mirror.Room is { PlayerTtl: > 0 } room && _mirror.Place is not null && _mirror.TableStarted:
                _log.Write($"room service: connection lost mid-round ({cause}); taking the place back");
                _link.Move(LinkEvent.Lost, LinkState.Reconnecting, comeback: new Comeback(After(TimeSpan.FromMilliseconds(room.PlayerTtl)), Now, RoomAt: _address));
                TryComeback();
                return;
            case LinkState.Leaving:
                // The leave the game asked for is over: the server keeps the place as it would for a leaver.
                _objects.DestroyAll();
                _mirror.ForgetRoom();
                _link.Move(LinkEvent.Lost, LinkState.Disconnected);
                _log.Write($"room service: disconnected while leaving: {cause}");
                Report(t => t.OnLeftRoom());
                Report(t => t.OnDisconnected(cause));
                return;
            default:
                // A place in a room is kept (with the objects) so that the member can come back within its time-to-live.
                if (_link.State is LinkState.Connecting or LinkState.Redirected)
                    BackToTheEntry();
                _link.Move(LinkEvent.Lost, LinkState.Disconnected);
                _log.Write($"room service: disconnected: {cause}");
                Report(t => t.OnDisconnected(cause));
                return;
        }
    }

    /// <summary>The answer the state waits for did not come in time.</summary>
    private void AnswerLate()
    {
        const string cause = "the room server did not answer in time";
        CloseSocket(cut: true);
        if (_link.State == LinkState.Reconnecting)
        {
            AttemptFailed(_link.Comeback!, LinkEvent.TimedOut);
            return;
        }
        BackToTheEntry();
        _link.Move(LinkEvent.TimedOut, LinkState.Disconnected);
        _log.Write($"room service: disconnected: {cause}");
        Report(t => t.OnDisconnected(cause));
    }

    /// <summary>
    /// An attempt to take the place back came to nothing: another one shortly, while the room keeps the
    /// place. One that failed on the room's process goes through the entry address next, whose answer (a
    /// redirect) says where the room is now, with the redirects counted afresh; one that failed on the
    /// entry tries the room's last known process again, so that neither being down alone ends the come-back.
    /// </summary>
    private void AttemptFailed(Comeback comeback, LinkEvent on = LinkEvent.Lost)
    {
        if (Now >= comeback.Until)
        {
            GiveUpComeback("the room server could not be reached again within the time-to-live");
            return;
        }
        if (BackToTheEntry())
            comeback = comeback with { Redirects = 0 };
        else if (comeback.RoomAt is { } roomAt && roomAt != _address)
        {
            _log.Write($"room service: {_address} cannot be reached; trying the room's process at {roomAt} again");
            _address = roomAt;
        }
        _link.Move(on, LinkState.Reconnecting, comeback: comeback with { NextTry = After(RetryDelay) });
    }

    /// <summary>
    /// The process a redirect sent this device to could not be reached (or did not take the place back):
    /// the next connection goes to the address the player connected to, which knows where the room is.
    /// False when the device was talking to that address already.
    /// </summary>
    private bool BackToTheEntry()
    {
        if (_address == ServerAddress)
            return false;
        _log.Write($"room service: the room's process at {_address} cannot be reached; asking {ServerAddress} where the room is");
        _address = ServerAddress;
        return true;
    }

    /// <summary>The next attempt to take the place back, or the end of trying once the time-to-live has passed.</summary>
    private void TryComeback()
    {
        var comeback = _link.Comeback!;
        if (Now >= comeback.Until)
        {
            GiveUpComeback("the room server could not be reached again within the time-to-live");
            return;
        }
        if (!TryAddress(_address, out var address))
        {
            GiveUpComeback($"'{_address}' is not a ws:// address");
            return;
        }
        _link.Move(LinkEvent.Retry, LinkState.Reconnecting, comeback: comeback with { NextTry = null }, answerBy: GreetingDeadline());
        Open(address);
    }

    /// <summary>The place could not be taken back: the device is a leaver, out of the room and the service.</summary>
    private void GiveUpComeback(string cause)
    {
        CloseSocket();
        LeaveRoomForGood();
        _link.Move(LinkEvent.GiveUp, LinkState.Disconnected);
        _log.Write($"room service: {cause}; out of the room");
        Report(t => t.OnLeftRoom());
        Report(t => t.OnDisconnected(cause));
    }

    /// <summary>What the clock decides: an answer that is late, the next come-back attempt, the end of the time-to-live.</summary>
    private void CheckTime()
    {
        if (_link.AnswerBy is { } by && Now >= by)
            AnswerLate();
        else if (_link.State == LinkState.Reconnecting && _link.Comeback!.NextTry is { } next && Now >= next)
            TryComeback();
    }
}
