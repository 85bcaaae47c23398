using System.Diagnostics;
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Zelmar.Protocol;

namespace Zelmar.Server.Rooms;

/// <summary>
/// Hosts one <see cref="Room"/>: every message for the room goes through one queue and is handled one
/// at a time, so a sender's messages keep their order by construction and the room needs no locks. The
/// thread that queues a command to an idle room handles it at once (and whatever others queue
/// meanwhile), so a member's frame reaches the other members' sockets without waiting for a pool thread;
/// a room that stays busy hands its queue to the pool after a while so that no one sender's thread is
/// kept. A fault in handling one message is logged and the room goes on; it never reaches another room.
/// </summary>
public sealed class RoomActor : IThreadPoolWorkItem
{
    private const int QueueCapacity = 8192;
    private const int FlushEvery = 32;
    // Commands handled on a sender's thread before the rest goes to the pool.
    private const int InlineBudget = 256;

    private readonly ConcurrentQueue<RoomCommand> _queue = new();
    // Free places in the queue: a sender waits while the room is this far behind.
    private readonly SemaphoreSlim _space = new(QueueCapacity, QueueCapacity);
    private readonly Room _room;
    private readonly Action<RoomActor> _ended;
    private readonly ILogger _log;
    private readonly Timer _expiry;
    private readonly List<long> _readAt = [];
    // 1 while one thread handles the room's queue.
    private int _handling;
    private volatile bool _started;
    private volatile bool _over;

    public RoomActor(Room room, Action<RoomActor> ended, ILogger log)
    {
        _room = room;
        _ended = ended;
        _log = log;
        _expiry = new Timer(_ => Enqueue(new RoomCommand.ExpireDue { TookSpace = false }));
    }

    public string Name => _room.Name;

    /// <summary>This room's own id, distinct from any earlier room of the same name (its claim on the name in a cluster).</summary>
    public string Id { get; } = Guid.NewGuid().ToString("N");

    /// <summary>The room itself, for tests that look inside once the loop has stopped handling messages.</summary>
    internal Room Room => _room;

    /// <summary>Starts handling. Commands queued before it starts (the creator's join) are handled first.</summary>
    public void Start()
    {
        _started = true;
        Schedule();
    }

    /// <summary>The room is not made after all (another process holds its name): joins queued meanwhile are answered Gone.</summary>
    public void Abandon()
    {
        _over = true;
        _expiry.Dispose();
        Start();
    }

    /// <summary>Queues a join; the answer comes when the room has handled it (Gone when the room has ended).</summary>
    public Task<JoinOutcome?> JoinAsync(IRoomPeer peer, RejoinTicket? ticket)
    {
        var answer = new TaskCompletionSource<JoinOutcome?>(TaskCreationOptions.RunContinuationsAsynchronously);
        _ = Write(new RoomCommand.JoinRoom(peer, ticket, answer), CancellationToken.None).AsTask();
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
    public void Dropped(IRoomPeer peer) => Enqueue(new RoomCommand.Dropped(peer) { TookSpace = false });

    private ValueTask Write(RoomCommand command, CancellationToken token)
    {
        if (_space.Wait(0))
        {
            Enqueue(command);
            return ValueTask.CompletedTask;
        }
        return WriteWhenThereIsSpaceAsync(command, token);
    }

    private async ValueTask WriteWhenThereIsSpaceAsync(RoomCommand command, CancellationToken token)
    {
        try
        {
            await _space.WaitAsync(token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // The sender is closing: its message is dropped, as the connection is. A join is answered Gone.
            (command as RoomCommand.JoinRoom)?.Answer.TrySetResult(null);
            throw;
        }
        Enqueue(command);
    }

    /// <summary>Queues a command and handles the queue here if the room is idle.</summary>
    private void Enqueue(RoomCommand command)
    {
        _queue.Enqueue(command);
        if (_started)
            HandleQueued(InlineBudget);
    }

    private void Schedule() => ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);

    void IThreadPoolWorkItem.Execute() => HandleQueued(int.MaxValue);

    /// <summary>
    /// Handles what is queued, if no other thread is doing so. The room is released before looking at the
    /// queue one last time, so a command queued while the last one was handled is never left waiting.
    /// </summary>
    private void HandleQueued(int budget)
    {
        while (Interlocked.CompareExchange(ref _handling, 1, 0) == 0)
        {
            var handled = 0;
            var handedOn = false;
            while (_queue.TryDequeue(out var command))
            {
                if (command.TookSpace)
                    _space.Release();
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
                if (handled >= budget && !_queue.IsEmpty)
                {
                    handedOn = true;
                    break;
                }
            }
            Flush();
            if (!_over)
                ScheduleExpiry();
            Volatile.Write(ref _handling, 0);
            if (handedOn)
            {
                Schedule();
                return;
            }
            if (_queue.IsEmpty)
                return;
        }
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
                    {
                        HandleOne(m.Peer, message, now);
                        // Relayed and forgotten: the stream's values go back for the next stream read.
                        if (message is StreamState stream)
                            StreamValuesPool.Return(stream.Values);
                    }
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
        _expiry.Dispose();
        _ended(this);
    }
}

/// <summary>What the room's loop is asked to do.</summary>
internal abstract record RoomCommand
{
    /// <summary>Whether the command holds a place in the room's bounded queue (a dropped connection and the expiry timer never wait for one).</summary>
    public bool TookSpace { get; init; } = true;

    public sealed record JoinRoom(IRoomPeer Peer, RejoinTicket? Ticket, TaskCompletionSource<JoinOutcome?> Answer) : RoomCommand;
    public sealed record FromMember(IRoomPeer Peer, ClientMessage[] Messages, long ReadAt) : RoomCommand;
    public sealed record LeaveRoom(IRoomPeer Peer, bool BecomeInactive) : RoomCommand;
    public sealed record Dropped(IRoomPeer Peer) : RoomCommand;
    public sealed record ExpireDue : RoomCommand;
}
