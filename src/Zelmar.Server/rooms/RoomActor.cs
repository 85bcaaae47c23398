using System.Buffers;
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
    // Whether the commands handled since the guard was last told may have changed what the room keeps.
    private bool _changed;

    public RoomActor(Room room, Action<RoomActor> ended, ILogger log)
    {
        _room = room;
        _ended = ended;
        _log = log;
        _expiry = new Timer(_ => Enqueue(RoomCommand.ExpireDue()));
    }

    public string Name => _room.Name;

    /// <summary>This room's own id, distinct from any earlier room of the same name (its claim on the name in a cluster).</summary>
    public string Id { get; } = Guid.NewGuid().ToString("N");

    /// <summary>The room itself, for tests that look inside once the loop has stopped handling messages.</summary>
    internal Room Room => _room;

    /// <summary>
    /// Told after each run of commands and when the room ends; set before <see cref="Start"/>. A guard that is
    /// also a <see cref="RoomDeliveryGate"/> takes what the room sends its members.
    /// </summary>
    public RoomGuard? Guard
    {
        get => _guard;
        set
        {
            _guard = value;
            _room.Gate = value as RoomDeliveryGate;
        }
    }

    private RoomGuard? _guard;

    /// <summary>Runs <paramref name="work"/> on the room's loop, in turn with its commands (not once the room has ended).</summary>
    public void Run(Action<Room> work) => Enqueue(RoomCommand.Work(work));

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

    /// <summary>A room restored but not held after all: it handles nothing, and its memory goes back at once.</summary>
    public void Discard()
    {
        Abandon();
        _room.Release();
    }

    /// <summary>Queues a join; the answer comes when the room has handled it (Gone when the room has ended).</summary>
    public Task<JoinOutcome?> JoinAsync(RoomPeer peer, RejoinTicket? ticket)
    {
        var answer = new TaskCompletionSource<JoinOutcome?>(TaskCreationOptions.RunContinuationsAsynchronously);
        _ = Write(RoomCommand.Join(peer, ticket, answer), CancellationToken.None).AsTask();
        return answer.Task;
    }

    /// <summary>Queues an in-room message of a member, waiting while the room's queue is full.</summary>
    public ValueTask PostAsync(RoomPeer peer, ClientMessage message, CancellationToken token) =>
        Write(RoomCommand.FromMember(peer, [message], 1, pooled: false, Stopwatch.GetTimestamp()), token);

    /// <summary>Queues in-room messages of a member, handled one after another in this order.</summary>
    public ValueTask PostAsync(RoomPeer peer, ClientMessage[] messages, CancellationToken token) =>
        Write(RoomCommand.FromMember(peer, messages, messages.Length, pooled: false, Stopwatch.GetTimestamp()), token);

    /// <summary>
    /// Queues the first <paramref name="count"/> messages of an array rented from <see cref="MessageArrays"/>:
    /// the room gives the array back once it has handled them (also when the sender is closing and they are dropped).
    /// </summary>
    public ValueTask PostPooledAsync(RoomPeer peer, ClientMessage[] messages, int count, CancellationToken token) =>
        Write(RoomCommand.FromMember(peer, messages, count, pooled: true, Stopwatch.GetTimestamp()), token);

    /// <summary>Where the arrays of a member's frames come from: one per frame, for the time the room takes to handle it.</summary>
    public static ArrayPool<ClientMessage> MessageArrays => ArrayPool<ClientMessage>.Shared;

    public ValueTask LeaveAsync(RoomPeer peer, bool becomeInactive, CancellationToken token) =>
        Write(RoomCommand.Leave(peer, becomeInactive), token);

    /// <summary>
    /// A trip through the room's queue: answered once the room has handled everything queued before it and
    /// handed what that made it send to the connections (also when the room has ended meanwhile).
    /// </summary>
    public Task ProbeAsync()
    {
        var answer = new TaskCompletionSource<JoinOutcome?>(TaskCreationOptions.RunContinuationsAsynchronously);
        Enqueue(RoomCommand.Probe(answer));
        return answer.Task;
    }

    /// <summary>The connection is gone; never waits and never fails.</summary>
    public void Dropped(RoomPeer peer) => Enqueue(RoomCommand.Dropped(peer));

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
            command.Answer?.TrySetResult(null);
            Release(command);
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
                    command.Answer?.TrySetResult(null);
                    Release(command);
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
            PublishFigures();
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

    private void Handle(in RoomCommand command)
    {
        var now = Environment.TickCount64;
        try
        {
            _changed |= command.Kind is RoomCommandKind.Join or RoomCommandKind.Leave or RoomCommandKind.Dropped or RoomCommandKind.ExpireDue;
            switch (command.Kind)
            {
                case RoomCommandKind.Join:
                    command.Answer!.TrySetResult(_room.Join(command.Peer!, command.Ticket, now));
                    break;
                case RoomCommandKind.FromMember:
                    _readAt.Add(command.ReadAt);
                    for (var i = 0; i < command.Count; i++)
                    {
                        var message = command.Messages![i];
                        _changed |= message is not StreamState;
                        HandleOne(command.Peer!, message, now);
                        // Relayed and forgotten: the values go back for the next stream or call read.
                        if (message is StreamState stream)
                            WireValuesPool.Return(stream.Values);
                        else if (message is Call call)
                            WireValuesPool.Return(call.Args);
                    }
                    break;
                case RoomCommandKind.Leave:
                    _room.Leave(command.Peer!, command.BecomeInactive, now);
                    break;
                case RoomCommandKind.Dropped:
                    _room.Drop(command.Peer!, now);
                    break;
                case RoomCommandKind.ExpireDue:
                    _room.Expire(now);
                    break;
                case RoomCommandKind.Probe:
                    Flush();
                    command.Answer!.TrySetResult(null);
                    break;
                case RoomCommandKind.Work:
                    command.Action!(_room);
                    break;
            }
        }
        catch (Exception e)
        {
            _room.Events.Fault();
            _log.LogError(e, "room '{Room}': handling {Command} failed; the room goes on", Room.Printable(_room.Name), command.Kind);
            command.Answer?.TrySetResult(JoinOutcome.Refused(RoomFailure.Unavailable, "the room could not take the join"));
        }
        finally
        {
            Release(command);
        }
    }

    /// <summary>A member's frame read into a rented array goes back to the pool once handled or dropped.</summary>
    private static void Release(in RoomCommand command)
    {
        if (command.Pooled)
            MessageArrays.Return(command.Messages!, clearArray: true);
    }

    /// <summary>One message of a member's run: a fault in it is logged and the rest of the run goes on.</summary>
    private void HandleOne(RoomPeer peer, ClientMessage message, long now)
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
        if (Guard is { } guard && !_over)
        {
            guard.RunEnded(_room, _changed);
            _changed = false;
        }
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
        Guard?.Ended(_room);
        _room.Release();
        PublishFigures();
        _ended(this);
    }

    // The room's stored-call figures as its loop last left them, for the metrics' thread: the room's own
    // counters are its loop's alone. Each figure is whole; together they may be a batch apart.
    private long _publishedCalls;
    private long _publishedBytes;
    private long _publishedHeld;

    /// <summary>The stored calls (all-buffered and kept all-via-server), their bytes and the memory they hold, as of the room's last batch.</summary>
    public (long Calls, long Bytes, long Held) StoredCallFigures =>
        (Volatile.Read(ref _publishedCalls), Volatile.Read(ref _publishedBytes), Volatile.Read(ref _publishedHeld));

    private void PublishFigures()
    {
        var over = _over;
        Volatile.Write(ref _publishedCalls, over ? 0 : _room.StoredCallCount + _room.KeptRelayedCallCount);
        Volatile.Write(ref _publishedBytes, over ? 0 : _room.StoredCallBytes);
        Volatile.Write(ref _publishedHeld, over ? 0 : _room.StoredCallHeldBytes);
    }
}

internal enum RoomCommandKind : byte { Join, FromMember, Leave, Dropped, ExpireDue, Probe, Work }

/// <summary>
/// What the room's loop is asked to do. A struct: the queue holds it in place, so queuing a member's
/// frame (tens of thousands a second on a busy server) leaves nothing behind.
/// </summary>
internal readonly struct RoomCommand
{
    public RoomCommandKind Kind { get; private init; }
    public RoomPeer? Peer { get; private init; }

    /// <summary>A member's messages: the first <see cref="Count"/> of the array.</summary>
    public ClientMessage[]? Messages { get; private init; }
    public int Count { get; private init; }

    /// <summary>The array is rented and goes back to the pool once the messages are handled.</summary>
    public bool Pooled { get; private init; }

    /// <summary>When the member's frame was read, to note how long it took to reach the other members.</summary>
    public long ReadAt { get; private init; }
    public RejoinTicket? Ticket { get; private init; }
    public TaskCompletionSource<JoinOutcome?>? Answer { get; private init; }
    public bool BecomeInactive { get; private init; }
    public Action<Room>? Action { get; private init; }

    /// <summary>Whether the command holds a place in the room's bounded queue (a dropped connection and the expiry timer never wait for one).</summary>
    public bool TookSpace { get; private init; }

    public static RoomCommand Join(RoomPeer peer, RejoinTicket? ticket, TaskCompletionSource<JoinOutcome?> answer) =>
        new() { Kind = RoomCommandKind.Join, Peer = peer, Ticket = ticket, Answer = answer, TookSpace = true };

    public static RoomCommand FromMember(RoomPeer peer, ClientMessage[] messages, int count, bool pooled, long readAt) =>
        new() { Kind = RoomCommandKind.FromMember, Peer = peer, Messages = messages, Count = count, Pooled = pooled, ReadAt = readAt, TookSpace = true };

    public static RoomCommand Leave(RoomPeer peer, bool becomeInactive) =>
        new() { Kind = RoomCommandKind.Leave, Peer = peer, BecomeInactive = becomeInactive, TookSpace = true };

    public static RoomCommand Dropped(RoomPeer peer) => new() { Kind = RoomCommandKind.Dropped, Peer = peer };

    public static RoomCommand ExpireDue() => new() { Kind = RoomCommandKind.ExpireDue };

    public static RoomCommand Work(Action<Room> work) => new() { Kind = RoomCommandKind.Work, Action = work };

    public static RoomCommand Probe(TaskCompletionSource<JoinOutcome?> answer) => new() { Kind = RoomCommandKind.Probe, Answer = answer };
}
