using System.Diagnostics;

namespace Zelmar.Server.Connections;

/// <summary>
/// The short window over which a connection's outgoing messages gather before they leave in one write,
/// and the few threads that close the windows. A member of a table hears from three others, each at its own
/// moment; a write for each costs a system call and a wake-up of the reader per frame, where a few
/// milliseconds' wait lets what several senders said leave together. A window opens when a room hands an
/// idle connection its first messages and closes <see cref="Window"/> later, or at once when what gathered
/// reaches <see cref="BatchBytes"/>. Every window is as long as every other, so each lane's windows close in
/// the order they opened: a lane is a queue and a thread that sleeps until its head is due. The lanes let
/// the writes of many connections go out on several threads at once.
/// </summary>
public sealed class SendWindow
{
    /// <summary>No window: each batch a room hands a connection is written at once.</summary>
    public static readonly SendWindow None = new(TimeSpan.Zero, 0);

    private readonly Lane[] _lanes;
    private int _next;

    /// <param name="lanes">How many threads share the connections' windows; 0: one per core the process may use.</param>
    public SendWindow(TimeSpan window, int batchBytes, int lanes = 0)
    {
        Window = window < TimeSpan.Zero ? TimeSpan.Zero : window;
        BatchBytes = batchBytes;
        var count = !Gathers ? 0 : lanes > 0 ? lanes : Math.Clamp(Environment.ProcessorCount, 1, 16);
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

    /// <summary>
    /// One thread and the windows it closes, oldest first. The thread sleeps until its oldest window is due
    /// and then writes every window due by then; a lane with nothing to close for a while lets its thread go
    /// (an idle server keeps none) and starts one again with its next window.
    /// </summary>
    internal sealed class Lane
    {
        private static readonly TimeSpan IdleFor = TimeSpan.FromSeconds(10);

        private readonly Queue<(long Due, Outbox Outbox)> _open = new();
        private readonly List<Outbox> _closing = [];
        private readonly long _windowTicks;
        // Windows that close within this much after the oldest close with it: one wake-up for all of them.
        private readonly long _togetherTicks;
        private bool _running;
        private bool _sleeping;

        public Lane(TimeSpan window)
        {
            _windowTicks = (long)(window.TotalSeconds * Stopwatch.Frequency);
            _togetherTicks = _windowTicks / 4;
        }

        /// <summary>Opens a window for the outbox; its <see cref="Outbox.WindowClosed"/> is called when it ends.</summary>
        public void Open(Outbox outbox)
        {
            var due = Stopwatch.GetTimestamp() + _windowTicks;
            lock (_open)
            {
                _open.Enqueue((due, outbox));
                if (!_running)
                {
                    _running = true;
                    new Thread(Run) { IsBackground = true, Name = "send window" }.Start();
                }
                // A later window never closes before the oldest: only a first one wakes the thread.
                else if (_open.Count == 1 && _sleeping)
                    Monitor.Pulse(_open);
            }
        }

        private void Run()
        {
            while (true)
            {
                lock (_open)
                {
                    while (true)
                    {
                        if (_open.TryPeek(out var head))
                        {
                            var wait = head.Due - Stopwatch.GetTimestamp();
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
                    var until = Stopwatch.GetTimestamp() + _togetherTicks;
                    while (_open.TryPeek(out var head) && head.Due <= until)
                        _closing.Add(_open.Dequeue().Outbox);
                }
                // Outside the lock: a write that the socket takes at once is made here, one that must wait goes on elsewhere.
                foreach (var outbox in _closing)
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
                _closing.Clear();
            }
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
