using System.Diagnostics;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Zelmar.Protocol;

namespace Zelmar.Server.Rooms;

/// <summary>
/// Hosts one <see cref="Room"/> on a single loop: every message for the room goes through one channel
/// and is handled one at a time, so a sender's messages keep their order by construction and the room
/// needs no locks. A fault in handling one message is logged and the room goes on; it never reaches
/// another room.
/// </summary>
public sealed class RoomActor
{
    private const int QueueCapacity = 8192;
    private const int FlushEvery = 32;

    private readonly Channel<RoomCommand> _queue = Channel.CreateBounded<RoomCommand>(
        new BoundedChannelOptions(QueueCapacity) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    private readonly Room _room;
    private readonly Action<RoomActor> _ended;
    private readonly ILogger _log;
    private readonly Timer _expiry;
    private readonly List<long> _readAt = [];
    private bool _over;

    public RoomActor(Room room, Action<RoomActor> ended, ILogger log)
    {
        _room = room;
        _ended = ended;
        _log = log;
        _expiry = new Timer(_ => _queue.Writer.TryWrite(new RoomCommand.ExpireDue()));
    }

    public string Name => _room.Name;

    /// <summary>This room's own id, distinct from any earlier room of the same name (its claim on the name in a cluster).</summary>
    public string Id { get; } = Guid.NewGuid().ToString("N");

    /// <summary>The room itself, for tests that look inside once the loop has stopped handling messages.</summary>
    internal Room Room => _room;

    public Task Completion { get; private set; } = Task.CompletedTask;

    /// <summary>Starts the loop. Commands queued before it starts (the creator's join) are handled first.</summary>
    public void Start() => Completion = Task.Run(RunAsync);

    /// <summary>The room is not made after all (another process holds its name): joins queued meanwhile are answered Gone.</summary>
    public void Abandon()
    {
        _over = true;
        _queue.Writer.TryComplete();
        Start();
    }

    /// <summary>Queues a join; the answer comes when the room has handled it (Gone when the room has ended).</summary>
    public Task<JoinOutcome?> JoinAsync(IRoomPeer peer, RejoinTicket? ticket)
    {
        var answer = new TaskCompletionSource<JoinOutcome?>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!_queue.Writer.TryWrite(new RoomCommand.JoinRoom(peer, ticket, answer)))
            _ = PostSlowAsync(new RoomCommand.JoinRoom(peer, ticket, answer), answer);
        return answer.Task;
    }

    /// <summary>Queues an in-room message of a member, waiting while the room's queue is full.</summary>
    public ValueTask PostAsync(IRoomPeer peer, ClientMessage message, CancellationToken token) =>
        Write(new RoomCommand.FromMember(peer, [message], Stopwatch.GetTimestamp()), token);

    /// <summary>Queues in-room messages of a member, handled one after another in this order.</summary>
    public ValueTask PostAsync(IRoomPeer peer, ClientMessage[] messages, CancellationToken token) =>
        Write(new RoomCommand.FromMember(peer, messages, Stopwatch.GetTimestamp()), token);

    public ValueTask LeaveAsync(IRoomPeer peer, bool becomeInactive, CancellationToken token) =>
        Write(new RoomCommand.LeaveRoom(peer, becomeInactive), token);

    /// <summary>The connection is gone; never waits and never fails.</summary>
    public void Dropped(IRoomPeer peer)
    {
        if (!_queue.Writer.TryWrite(new RoomCommand.Dropped(peer)))
            _ = Write(new RoomCommand.Dropped(peer), CancellationToken.None).AsTask();
    }

    private async ValueTask Write(RoomCommand command, CancellationToken token)
    {
        try
        {
            await _queue.Writer.WriteAsync(command, token).ConfigureAwait(false);
        }
        catch (ChannelClosedException)
        {
            // The room has ended; a member's late message has nothing left to act on.
        }
    }

    private async Task PostSlowAsync(RoomCommand command, TaskCompletionSource<JoinOutcome?> answer)
    {
        try
        {
            await _queue.Writer.WriteAsync(command).ConfigureAwait(false);
        }
        catch (ChannelClosedException)
        {
            answer.TrySetResult(null);
        }
    }

    private async Task RunAsync()
    {
        var reader = _queue.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            var handled = 0;
            while (reader.TryRead(out var command))
            {
                if (_over)
                {
                    if (command is RoomCommand.JoinRoom late)
                        late.Answer.TrySetResult(null);
                    continue;
                }
                Handle(command);
                if (_room.IsEmpty)
                    End();
                // What the handled commands queued to the members leaves together, and never waits long behind a busy queue.
                if (++handled % FlushEvery == 0)
                    Flush();
            }
            Flush();
            if (!_over)
                ScheduleExpiry();
        }
        _expiry.Dispose();
    }

    private void Handle(RoomCommand command)
    {
        var now = Environment.TickCount64;
        try
        {
            switch (command)
            {
                case RoomCommand.JoinRoom join:
                    join.Answer.TrySetResult(_room.Join(join.Peer, join.Ticket, now));
                    break;
                case RoomCommand.FromMember m:
                    _readAt.Add(m.ReadAt);
                    foreach (var message in m.Messages)
                        HandleOne(m.Peer, message, now);
                    break;
                case RoomCommand.LeaveRoom leave:
                    _room.Leave(leave.Peer, leave.BecomeInactive, now);
                    break;
                case RoomCommand.Dropped dropped:
                    _room.Drop(dropped.Peer, now);
                    break;
                case RoomCommand.ExpireDue:
                    _room.Expire(now);
                    break;
            }
        }
        catch (Exception e)
        {
            _room.Events.Fault();
            _log.LogError(e, "room '{Room}': handling {Command} failed; the room goes on", Room.Printable(_room.Name), command.GetType().Name);
            if (command is RoomCommand.JoinRoom failed)
                failed.Answer.TrySetResult(JoinOutcome.Refused(RoomFailure.Unavailable, "the room could not take the join"));
        }
    }

    /// <summary>One message of a member's run: a fault in it is logged and the rest of the run goes on.</summary>
    private void HandleOne(IRoomPeer peer, ClientMessage message, long now)
    {
        try
        {
            _room.Handle(peer, message, now);
        }
        catch (Exception e)
        {
            _room.Events.Fault();
            _log.LogError(e, "room '{Room}': handling {Command} failed; the room goes on", Room.Printable(_room.Name), message.GetType().Name);
        }
    }

    /// <summary>Hands what the batch queued to the sockets, and notes how long each member's frame took to get there.</summary>
    private void Flush()
    {
        _room.FlushQueued();
        if (_readAt.Count == 0)
            return;
        var now = Stopwatch.GetTimestamp();
        foreach (var readAt in _readAt)
            _room.Events.Relayed((double)(now - readAt) / Stopwatch.Frequency);
        _readAt.Clear();
    }

    private void ScheduleExpiry()
    {
        if (_room.NextExpiry is { } at)
            _expiry.Change(Math.Max(0, at - Environment.TickCount64 + 1), Timeout.Infinite);
    }

    /// <summary>The last member is gone: the room ends and its name is free again.</summary>
    private void End()
    {
        _over = true;
        _queue.Writer.TryComplete();
        _ended(this);
    }
}

/// <summary>What the room's loop is asked to do.</summary>
internal abstract record RoomCommand
{
    public sealed record JoinRoom(IRoomPeer Peer, RejoinTicket? Ticket, TaskCompletionSource<JoinOutcome?> Answer) : RoomCommand;
    public sealed record FromMember(IRoomPeer Peer, ClientMessage[] Messages, long ReadAt) : RoomCommand;
    public sealed record LeaveRoom(IRoomPeer Peer, bool BecomeInactive) : RoomCommand;
    public sealed record Dropped(IRoomPeer Peer) : RoomCommand;
    public sealed record ExpireDue : RoomCommand;
}
