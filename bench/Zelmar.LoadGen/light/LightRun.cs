using System.Diagnostics;

namespace Zelmar.LoadGen.Light;

/// <summary>
/// The light load: rooms of four devices playing real rounds, driven by a few sender threads that own
/// every device's clock (each device sends a packet 20 times a second at its own moment within the
/// 50 ms; no timer or delay per device) and receive loops that only read and check. Nothing is
/// allocated per message once the rooms play.
/// </summary>
public sealed class LightRun(Uri server, int roomCount, int firstRoom = 0, int senders = 2, int passMs = 3000, int seed = 1, bool inStep = false, int? dealSeed = null)
{
    private const int SlotMs = 5;
    private const int SlotsPerPacket = 10;
    private readonly long _start = Stopwatch.GetTimestamp();
    private readonly List<LightRoom> _rooms = [];
    private volatile bool _stopping;
    private volatile bool _stoppedEarly;
    private int _measureFrom = int.MaxValue;
    private int _measureTo = int.MaxValue;
    private double _worstLateMs;
    private long _lateSlots;
    private long _slots;
    private long _busy;

    internal LatencyHistogram Latency { get; } = new();

    /// <summary>The passes' latencies alone: each "CmdActivation" reaching each of the other three devices of its room.</summary>
    internal LatencyHistogram PassLatency { get; } = new();
    internal int PassMs { get; } = passMs;
    internal int Seed { get; } = seed;

    /// <summary>
    /// Where the room does not deal, the master's device deals what a room that deals with this seed
    /// (RoomServer:Room:DealSeed) would deal, so that a room with hidden hands and one without play the same
    /// rounds; null: the master deals from <see cref="Seed"/>.
    /// </summary>
    internal int? DealSeed { get; } = dealSeed;

    /// <summary>
    /// Every room's first round passes at the same moments (all rooms start together), as the generator
    /// did before rooms were spread: kept to compare. Otherwise each room's first pass waits its own
    /// share of a pass's time, so that the rooms pass at their own moments as a room server's tables do.
    /// </summary>
    internal bool InStep { get; } = inStep;
    internal string RoomPrefix { get; } = $"lb{firstRoom}x";
    internal bool Closing { get; private set; }

    public int Rooms => roomCount;

    /// <summary>Every connection has been closed (by the server, or lost).</summary>
    public bool AllClosed => _rooms.All(r => r.Clients.All(c => c.ClosedBecause is not null));

    /// <summary>Checked while playing: once true the play ends early (the server has gone, say).</summary>
    public Func<bool>? StopEarly { get; set; }

    /// <summary>
    /// The rooms whose round had ended when play stopped (all four out of their room, none in a new one:
    /// a stopping server opens none) and the deliveries lost in them, and the same for the rooms still playing.
    /// </summary>
    public (int Ended, long LostInEnded, int Playing, long LostInPlaying) ByRoundEnd()
    {
        var ended = _rooms.Where(r => r.BetweenRounds).ToList();
        var playing = _rooms.Where(r => !r.BetweenRounds).ToList();
        return (ended.Count, ended.Sum(r => r.Clients.Sum(c => c.Lost)), playing.Count, playing.Sum(r => r.Clients.Sum(c => c.Lost)));
    }

    /// <summary>Rounds that reached their claim, passes made and how many of them by auto-play, over all rooms.</summary>
    public (int Rounds, int Passes, int AutoPlayed) Progress() =>
        (_rooms.Sum(r => r.RoundsPlayed), _rooms.Sum(r => r.Passes), _rooms.Sum(r => r.AutoPlayed));

    internal int Micros(long ticks) => (int)((ticks - _start) * 1_000_000 / Stopwatch.Frequency);

    internal long Ticks(int micros) => _start + micros * Stopwatch.Frequency / 1_000_000;

    internal bool IsMeasured(int sentMicros) => sentMicros >= Volatile.Read(ref _measureFrom) && sentMicros < Volatile.Read(ref _measureTo);

    public async Task ConnectAsync(int parallel = 64)
    {
        for (var i = 0; i < roomCount; i++)
            _rooms.Add(new LightRoom(this, firstRoom + i));
        using var gate = new SemaphoreSlim(parallel);
        using var deadline = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        await Task.WhenAll(_rooms.SelectMany(r => r.Clients).Select(async client =>
        {
            await gate.WaitAsync(deadline.Token);
            try
            {
                await client.ConnectAsync(server, deadline.Token);
            }
            finally
            {
                gate.Release();
            }
        }));
    }

    /// <summary>
    /// Plays for warm-up + measured + cool-down on the sender threads (in the cool-down nothing new
    /// starts: only replies and streams), calling back when the measured window opens and closes.
    /// </summary>
    public void Play(TimeSpan warmUp, TimeSpan measured, TimeSpan coolDown, Action measuringStarted, Action measuringStopped)
    {
        var clock = Stopwatch.StartNew();
        var threads = new List<Thread>();
        var count = Math.Clamp(senders, 1, Math.Max(1, _rooms.Count));
        for (var t = 0; t < count; t++)
        {
            var index = t;
            var mine = _rooms.Where((_, i) => i % count == index).ToArray();
            var thread = new Thread(() => SendLoop(mine, clock, warmUp + measured + coolDown))
            {
                Name = $"load sender {index}",
                Priority = ThreadPriority.AboveNormal,
                IsBackground = true,
            };
            threads.Add(thread);
        }
        foreach (var thread in threads)
            thread.Start();
        Wait(clock, warmUp);
        Volatile.Write(ref _measureFrom, Micros(Stopwatch.GetTimestamp()));
        measuringStarted();
        Wait(clock, warmUp + measured);
        Volatile.Write(ref _measureTo, Micros(Stopwatch.GetTimestamp()));
        measuringStopped();
        _stopping = true;
        foreach (var thread in threads)
            thread.Join();
    }

    private void Wait(Stopwatch clock, TimeSpan until)
    {
        while (clock.Elapsed < until && !_stoppedEarly)
        {
            if (StopEarly?.Invoke() == true)
                _stoppedEarly = true;
            else
                Thread.Sleep(TimeSpan.FromMilliseconds(Math.Min(100, Math.Max(1, (until - clock.Elapsed).TotalMilliseconds))));
        }
    }

    /// <summary>
    /// One sender thread: every 5 ms, the devices whose moment it is send their packet. A device's
    /// moment is its place in the room and the room's place on the thread, so rooms do not send in step.
    /// </summary>
    private void SendLoop(LightRoom[] rooms, Stopwatch clock, TimeSpan end)
    {
        var bySlot = new List<(LightRoom Room, LightClient Client)>[SlotsPerPacket];
        for (var s = 0; s < SlotsPerPacket; s++)
            bySlot[s] = [];
        for (var r = 0; r < rooms.Length; r++)
            foreach (var client in rooms[r].Clients)
                bySlot[(r * 3 + client.Seat * 5 / 2) % SlotsPerPacket].Add((rooms[r], client));
        var slices = bySlot.Select(l => l.ToArray()).ToArray();
        double worst = 0;
        long late = 0, slots = 0, busy = 0;
        for (long slot = 0; clock.Elapsed < end && !_stoppedEarly; slot++)
        {
            var now = clock.Elapsed.TotalMilliseconds;
            var behind = now - slot * SlotMs;
            var measuring = Volatile.Read(ref _measureFrom) != int.MaxValue && Volatile.Read(ref _measureTo) == int.MaxValue;
            if (measuring)
            {
                slots++;
                if (behind > 10)
                    late++;
                worst = Math.Max(worst, behind);
            }
            var nowMs = (long)now;
            var stopping = _stopping;
            foreach (var (room, client) in slices[slot % SlotsPerPacket])
            {
                var before = client.BusyFlushes;
                room.Flush(client, nowMs, stopping);
                busy += client.BusyFlushes - before;
            }
            if (slot % SlotsPerPacket == SlotsPerPacket - 1)
                foreach (var room in rooms)
                    room.AfterFlushes();
            var wait = (slot + 1) * SlotMs - clock.Elapsed.TotalMilliseconds;
            if (wait > 0)
                Thread.Sleep(TimeSpan.FromMilliseconds(wait));
        }
        lock (_rooms)
        {
            _worstLateMs = Math.Max(_worstLateMs, worst);
            _lateSlots += late;
            _slots += slots;
            _busy += busy;
        }
    }

    /// <summary>Waits until nothing has arrived for a second (or the limit), then settles what each receiver is still owed.</summary>
    public async Task DrainAsync(TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        long last = -1;
        var quietSince = clock.Elapsed;
        while (clock.Elapsed < limit)
        {
            var now = _rooms.Sum(r => r.Clients.Sum(c => Volatile.Read(ref c.Received)));
            if (now != last)
            {
                last = now;
                quietSince = clock.Elapsed;
            }
            else if (clock.Elapsed - quietSince > TimeSpan.FromSeconds(1))
                break;
            await Task.Delay(100);
        }
        foreach (var client in _rooms.SelectMany(r => r.Clients))
            client.Settle();
    }

    public RunSummary Summary(RunCpu cpu)
    {
        var clients = _rooms.SelectMany(r => r.Clients).ToList();
        var (buckets, beyond) = Latency.Export();
        var (passBuckets, passBeyond) = PassLatency.Export();
        var received = clients.Sum(c => c.Received);
        var lost = clients.Sum(c => c.Lost);
        var (rounds, passes, auto) = Progress();
        var summary = new RunSummary
        {
            Rooms = roomCount,
            Clients = clients.Count,
            Expected = received + lost,
            Received = received,
            ExpectedMeasured = clients.Sum(c => c.ReceivedMeasured),
            ReceivedMeasured = clients.Sum(c => c.ReceivedMeasured),
            Reordered = clients.Sum(c => c.Reordered),
            Refusals = clients.Sum(c => c.Refusals),
            Closed = clients.Count(c => c.ClosedBecause is not null),
            ClosedCauses = clients.Where(c => c.ClosedBecause is not null).GroupBy(c => c.ClosedBecause)
                .Take(3).Select(g => $"{g.Count()} x {g.Key}")
                .Concat(clients.Where(c => c.FirstRefusal is not null).Take(1).Select(c => "refused: " + c.FirstRefusal)).ToList(),
            Buckets = buckets,
            Beyond = beyond,
            MaxMs = Latency.MaxMs,
            PassBuckets = passBuckets,
            PassBeyond = passBeyond,
            PassMaxMs = PassLatency.MaxMs,
            Unfollowed = clients.Sum(c => c.Unfollowed),
            HandsCompared = clients.Sum(c => c.HandsCompared),
            HandsDiffering = clients.Sum(c => c.HandsDiffering),
            HandsHiddenClients = clients.Count(c => c.HandsHidden),
            TimedBySecond = Latency.BySecond().Timed,
            LateBySecond = Latency.BySecond().Late,
            FirstSecondUtc = Latency.BySecond().FirstSecondUtc,
            WorstTickLateMs = _worstLateMs,
            LateSlots = _lateSlots,
            Slots = _slots,
            BusyFlushes = _busy,
            Unchecked = clients.Sum(c => c.Unchecked),
            Rounds = rounds,
            Passes = passes,
            AutoPlayed = auto,
        };
        cpu.Fill(summary);
        return summary;
    }

    public async Task CloseAsync()
    {
        Closing = true;
        using var gate = new SemaphoreSlim(128);
        await Task.WhenAll(_rooms.SelectMany(r => r.Clients).Select(async c =>
        {
            await gate.WaitAsync();
            try
            {
                await c.CloseAsync();
            }
            finally
            {
                gate.Release();
            }
        }));
    }
}
