using System.Diagnostics;

namespace Zelmar.Server.Connections;

/// <summary>
/// The short window over which a connection's outgoing messages gather before they leave in one write. A
/// member of a table hears from three others, each at its own moment; a write for each costs a system call
/// and a wake-up of the reader per frame, where a few milliseconds' wait lets what several senders said
/// leave together. A window opens when a room hands an idle connection its first messages and closes
/// <see cref="Window"/> later, or at once when what gathered reaches <see cref="BatchBytes"/>.
/// Every window is as long as every other, so each lane's windows close in the order they opened: a lane is
/// a queue. The windows that are due are closed by the connections' own threads as they pass by after each
/// frame read (<see cref="CloseDue"/>: they are awake anyway, and the writes are made there as they were
/// without a window); a thread of each lane's own closes what nobody came by to close, a little late.
/// </summary>
public sealed class SendWindow
{
    /// <summary>No window: each batch a room hands a connection is written at once.</summary>
    public static readonly SendWindow None = new(TimeSpan.Zero, 0);

    private readonly Lane[] _lanes;
    private int _next;

    /// <param name="lanes">How many queues share the connections' windows; 0: one per two cores the process may use.</param>
    public SendWindow(TimeSpan window, int batchBytes, int lanes = 0)
    {
        Window = window < TimeSpan.Zero ? TimeSpan.Zero : window;
        BatchBytes = batchBytes;
        var count = !Gathers ? 0 : lanes > 0 ? lanes : Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        _lanes = new Lane[count];
        for (var i = 0; i < count; i++)
            _lanes[i] = new Lane(Window);
    }

    public TimeSpan Window { get; }

    /// <summary>What gathered to one connection is written at once from this many bytes on.</summary>
    public int BatchBytes { get; }

    public bool Gathers => Window > TimeSpan.Zero;

    /// <summary>The lane a new connection's windows close on (taken in turn).</summary>
    internal Lane NextLane() => _lanes[(uint)Interlocked.Increment(ref _next) % (uint)_lanes.Length];

    /// <summary>Closes the windows that are due, here; cheap when none is (a look at each lane's oldest).</summary>
    public void CloseDue()
    {
        if (_lanes.Length == 0)
            return;
        var now = Stopwatch.GetTimestamp();
        foreach (var lane in _lanes)
            lane.CloseDue(now);
    }

    /// <summary>
    /// The windows of some connections, oldest first, and the thread that closes those nobody else has: it
    /// sleeps until the oldest is a little overdue. A lane with nothing open for a while lets its thread go
    /// (an idle server keeps none) and starts one again with its next window.
    /// </summary>
    internal sealed class Lane
    {
        private static readonly TimeSpan IdleFor = TimeSpan.FromSeconds(10);
        [ThreadStatic]
        private static List<Outbox>? t_closing;

        private readonly Queue<(long Due, Outbox Outbox)> _open = new();
        private readonly long _windowTicks;
        // What the lane's own thread leaves to the connections' threads before it closes a window itself,
        // and how far ahead it then closes the windows behind it: one wake-up for all of them.
        private readonly long _graceTicks;
        // The oldest window's due time (long.MaxValue: none), for a look without the lock.
        private long _headDue = long.MaxValue;
        private bool _running;
        private bool _sleeping;

        public Lane(TimeSpan window)
        {
            _windowTicks = (long)(window.TotalSeconds * Stopwatch.Frequency);
            _graceTicks = _windowTicks / 4;
        }

        /// <summary>Opens a window for the outbox; its <see cref="Outbox.WindowClosed"/> is called when it ends.</summary>
        public void Open(Outbox outbox)
        {
            var due = Stopwatch.GetTimestamp() + _windowTicks;
            lock (_open)
            {
                _open.Enqueue((due, outbox));
                if (_open.Count > 1)
                    return;
                Volatile.Write(ref _headDue, due);
                if (!_running)
                {
                    _running = true;
                    new Thread(Run) { IsBackground = true, Name = "send window" }.Start();
                }
                // A later window never closes before the oldest: only a first one wakes the thread.
                else if (_sleeping)
                    Monitor.Pulse(_open);
            }
        }

        /// <summary>Closes the windows due by <paramref name="now"/> on the calling thread, unless another thread is at it.</summary>
        public void CloseDue(long now)
        {
            if (now < Volatile.Read(ref _headDue) || !Monitor.TryEnter(_open))
                return;
            // The thread's own list, taken while in use: a write made here never finds it half read.
            var closing = t_closing ?? [];
            t_closing = null;
            try
            {
                TakeDue(now, closing);
            }
            finally
            {
                Monitor.Exit(_open);
            }
            Close(closing);
            t_closing = closing;
        }

        private void Run()
        {
            var closing = new List<Outbox>();
            while (true)
            {
                lock (_open)
                {
                    while (true)
                    {
                        if (_open.TryPeek(out var head))
                        {
                            var wait = head.Due + _graceTicks - Stopwatch.GetTimestamp();
                            if (wait <= 0)
                                break;
                            // Whole milliseconds, rounded up: a wait of none would spin.
                            Sleep(TimeSpan.FromMilliseconds(Math.Ceiling(wait * 1000.0 / Stopwatch.Frequency)));
                        }
                        else if (!Sleep(IdleFor) && _open.Count == 0)
                        {
                            _running = false;
                            return;
                        }
                    }
                    TakeDue(Stopwatch.GetTimestamp() + _graceTicks, closing);
                }
                Close(closing);
            }
        }

        // Under the lock.
        private void TakeDue(long until, List<Outbox> into)
        {
            while (_open.TryPeek(out var head) && head.Due <= until)
                into.Add(_open.Dequeue().Outbox);
            Volatile.Write(ref _headDue, _open.TryPeek(out var next) ? next.Due : long.MaxValue);
        }

        // Outside the lock: a write that the socket takes at once is made here, one that must wait goes on elsewhere.
        private static void Close(List<Outbox> closing)
        {
            foreach (var outbox in closing)
            {
                try
                {
                    outbox.WindowClosed();
                }
                catch (Exception)
                {
                    // One connection's fault must not strand the windows of the others on this lane.
                }
            }
            closing.Clear();
        }

        /// <summary>Waits on the lane's lock (held) for a pulse or the time; true when pulsed.</summary>
        private bool Sleep(TimeSpan time)
        {
            _sleeping = true;
            try
            {
                return Monitor.Wait(_open, time);
            }
            finally
            {
                _sleeping = false;
            }
        }
    }
}
