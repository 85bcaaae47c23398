using Orleans.Runtime.Placement;
using Zelmar.Server.Cluster.Grains;
using Zelmar.Server.Rooms;

namespace Zelmar.Server.Cluster.Failover;

/// <summary>
/// Keeps one room's standby up to date and holds back what the room sends until the standby has it.
/// After each run of commands that changed the room, the changes since the last batch go to the standby
/// (one call in flight; what the room changes meanwhile goes in the next call), and the frames that run
/// queued to the members leave only when the standby has answered: no member is delivered a call the
/// standby lacks. A run of stream frames only sends nothing and holds nothing back unless a call is in
/// flight (then its frames wait their turn, so that each member's messages keep their order).
/// Everything here runs on the room's thread; answers come back to it through <see cref="RoomActor.Run"/>.
/// </summary>
public sealed class StandbyGuard : RoomGuard, RoomDeliveryGate
{
    /// <summary>How long a standby may take to answer before the next process is picked.</summary>
    public static readonly TimeSpan AnswerWithin = TimeSpan.FromSeconds(2);

    /// <summary>How often a room going on without a standby looks for one again.</summary>
    private static readonly TimeSpan LookAgainEvery = TimeSpan.FromSeconds(1);

    private readonly RoomActor _actor;
    private readonly IGrainFactory _grains;
    private readonly StandbyPick _pick;
    private readonly string _self;
    private readonly FailoverMetrics _metrics;
    private readonly ILogger _log;
    private readonly long _epoch;
    // What the call in flight secures, and what was queued since (for the next call).
    private List<(RoomPeer Peer, byte[] Message)> _held = [];
    private List<(RoomPeer Peer, byte[] Message)> _next = [];
    private readonly HashSet<RoomPeer> _toFlush = new(ReferenceEqualityComparer.Instance);
    private readonly List<SiloAddress> _failed = [];
    private bool _nextChanged;
    private bool _inFlight;
    private bool _unguarded;
    private bool _ended;
    private Timer? _lookAgain;
    // The standby: its process and grain, and what it holds.
    private SiloAddress? _standby;
    private RoomStandby? _grain;
    private int _generation;
    private bool _needSnapshot = true;
    private long _number;
    private long _lastSeq;
    private long _snapshotBytes;
    private long _batchBytes;
    private long _failingSince;

    public StandbyGuard(RoomActor actor, long epoch, IGrainFactory grains, StandbyPick pick, string self, FailoverMetrics metrics, ILogger log)
    {
        _actor = actor;
        _epoch = epoch;
        _grains = grains;
        _pick = pick;
        _self = self;
        _metrics = metrics;
        _log = log;
    }

    public void Queue(RoomPeer peer, ReadOnlySpan<byte> message)
    {
        if (_unguarded || _ended)
        {
            peer.Queue(message);
            _toFlush.Add(peer);
            return;
        }
        _next.Add((peer, message.ToArray()));
    }

    public void RunEnded(Room room, bool changed)
    {
        _nextChanged |= changed;
        FlushDirect();
        if (_ended || _unguarded || _inFlight)
            return;
        if (!_nextChanged)
        {
            Release(ref _next);
            return;
        }
        Send(room);
    }

    public void Ended(Room room)
    {
        _ended = true;
        _lookAgain?.Dispose();
        if (_unguarded)
            _metrics.UnguardedRooms.Dec();
        Release(ref _held);
        Release(ref _next);
        FlushDirect();
        if (_grain is { } grain)
            _ = Quietly(grain.End(_epoch));
    }

    /// <summary>The room's changes since the last batch (or the whole room) go to the standby; what is queued waits for the answer.</summary>
    private void Send(Room room)
    {
        if (_needSnapshot && !PickStandby())
        {
            GoUnguarded(room, "no other process can hold its standby");
            return;
        }
        var now = Environment.TickCount64;
        var whole = _needSnapshot || _batchBytes > _snapshotBytes;
        var snapshot = room.Snapshot(now, whole ? 0 : _lastSeq);
        var (oldestCall, oldestRelayed) = room.OldestKept;
        var batch = new StandbyBatch(++_number, whole ? 0 : _lastSeq, oldestCall, oldestRelayed, snapshot.ToBytes());
        _lastSeq = snapshot.LastSeq;
        if (whole)
        {
            _snapshotBytes = batch.Room.Length;
            _batchBytes = 0;
            _metrics.Snapshots.Inc();
        }
        else
        {
            _batchBytes += batch.Room.Length;
        }
        _metrics.BatchBytes.Inc(batch.Room.Length);
        (_held, _next) = (_next, _held);
        _nextChanged = false;
        _inFlight = true;
        var grain = _grain!;
        var standby = _standby!;
        Task call;
        if (whole)
        {
            // The hint places a new activation on the picked process; an existing one stays where it is.
            RequestContext.Set(IPlacementDirector.PlacementHintKey, standby);
            try
            {
                call = grain.Begin(room.Name, _epoch, _self, batch);
            }
            finally
            {
                RequestContext.Remove(IPlacementDirector.PlacementHintKey);
            }
        }
        else
        {
            call = grain.Append(_epoch, batch);
        }
        _ = AnswerAsync(call, whole, standby);
    }

    private async Task AnswerAsync(Task call, bool whole, SiloAddress standby)
    {
        Exception? failure = null;
        try
        {
            await call.WaitAsync(AnswerWithin).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            failure = e;
        }
        // The answer may complete on one of the silo's own threads: the room's work goes on from the pool.
        await Task.Yield();
        _actor.Run(room => Answered(room, failure, whole, standby));
    }

    private void Answered(Room room, Exception? failure, bool whole, SiloAddress standby)
    {
        _inFlight = false;
        if (_ended)
            return;
        if (failure is null)
        {
            _metrics.Batches.Inc();
            _failed.Clear();
            _failingSince = 0;
            if (whole && _needSnapshot)
            {
                _needSnapshot = false;
                _ = Quietly(_grains.GetGrain<Grains.RoomGrain>(room.Name).SetStandby(_actor.Id, _epoch, standby.ToParsableString()));
            }
            if (_unguarded)
                BackOnGuard(room);
            Release(ref _held);
            if (_nextChanged)
                Send(room);
            else
                Release(ref _next);
            return;
        }
        _metrics.StandbyFailures.Inc();
        _log.LogWarning("room '{Room}': its standby on {Silo} did not take {What} ({Reason}); picking another process",
            room.Name, standby, whole ? "the snapshot" : "a batch", failure.Message);
        // What waited for this call waits for the next one, ahead of what came since; the next standby gets the whole room.
        _held.AddRange(_next);
        (_next, _held) = (_held, []);
        _nextChanged = true;
        _needSnapshot = true;
        if (!_failed.Contains(standby))
            _failed.Add(standby);
        var now = Environment.TickCount64;
        if (_failingSince == 0)
            _failingSince = now;
        if (_unguarded)
        {
            // A look for a standby while unguarded: the frames went out already.
            Release(ref _next);
            return;
        }
        if (now - _failingSince > AnswerWithin.TotalMilliseconds)
            GoUnguarded(room, "no other process answered in time");
        else
            Send(room);
    }

    /// <summary>Picks the standby's process; a new one gets a grain of its own (a new key). False when there is none.</summary>
    private bool PickStandby()
    {
        var silo = _pick.For(_actor.Name, _failed);
        if (silo is null)
            return false;
        if (!silo.Equals(_standby) || _grain is null)
        {
            if (_grain is { } old)
                _ = Quietly(old.End(_epoch));
            _standby = silo;
            _generation++;
            _grain = _grains.GetGrain<RoomStandby>($"{_actor.Name}#{_actor.Id}#{_generation}");
        }
        return true;
    }

    /// <summary>No standby: the room goes on as without failover, said in the log and the metrics, and looks for one every second.</summary>
    private void GoUnguarded(Room room, string why)
    {
        if (!_unguarded)
        {
            _unguarded = true;
            _metrics.Unguarded.Inc();
            _metrics.UnguardedRooms.Inc();
            _log.LogWarning("room '{Room}' goes on without a standby: {Why}; it ends if its process dies", room.Name, why);
        }
        Release(ref _held);
        Release(ref _next);
        _lookAgain ??= new Timer(_ => _actor.Run(LookAgain), null, LookAgainEvery, LookAgainEvery);
    }

    /// <summary>While unguarded: a standby again, from a whole snapshot (the frames keep going out meanwhile).</summary>
    private void LookAgain(Room room)
    {
        if (!_unguarded || _inFlight || _ended)
            return;
        _failed.Clear();
        _failingSince = 0;
        _needSnapshot = true;
        Send(room);
    }

    private void BackOnGuard(Room room)
    {
        _unguarded = false;
        _metrics.UnguardedRooms.Dec();
        _lookAgain?.Dispose();
        _lookAgain = null;
        _log.LogInformation("room '{Room}' has a standby again on {Silo}", room.Name, _standby);
    }

    private void Release(ref List<(RoomPeer Peer, byte[] Message)> frames)
    {
        if (frames.Count == 0)
            return;
        foreach (var (peer, message) in frames)
        {
            peer.Queue(message);
            _toFlush.Add(peer);
        }
        frames.Clear();
        FlushDirect();
    }

    private void FlushDirect()
    {
        if (_toFlush.Count == 0)
            return;
        foreach (var peer in _toFlush)
            peer.Flush();
        _toFlush.Clear();
    }

    private async Task Quietly(Task call)
    {
        try
        {
            await call.WaitAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            _log.LogDebug(e, "room '{Room}': a call about its standby failed", _actor.Name);
        }
    }
}
