using System.Collections.Concurrent;
using System.Reflection;

namespace Zelmar.Engine;

/// <summary>
/// Named timers. A timer runs an operation of its owner, by name, once or repeatedly. Due timers run in the
/// order of their due time, ties in the order they were scheduled. A timer scheduled while timers are
/// running waits at least until the next frame. A repeating timer runs at most once a frame and keeps
/// its rhythm: the runs a long frame missed are dropped. Timers keep
/// running while their node is inactive, and end when their owner is destroyed or cancels them.
/// </summary>
public sealed class TimerQueue
{
    private sealed class Entry
    {
        public required Behaviour Owner;
        public required string Name;
        public required Action Run;
        public required double Due;
        public required float? Interval;
        public required long Sequence;
        public bool Cancelled;
    }

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo> Operations = new();

    private readonly Game _game;
    private readonly List<Entry> _entries = [];
    private long _sequence;

    internal TimerQueue(Game game) => _game = game;

    public int Count => _entries.Count(e => !e.Cancelled);

    internal static Action Resolve(Behaviour owner, string operation)
    {
        var method = Operations.GetOrAdd((owner.GetType(), operation), static key =>
        {
            var (type, name) = key;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            for (var t = type; t is not null; t = t.BaseType)
            {
                var m = t.GetMethod(name, flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m is not null)
                    return m;
            }
            throw new ArgumentException($"{type.Name} has no parameterless operation '{name}' to run on a timer");
        });
        return (Action)method.CreateDelegate(typeof(Action), owner);
    }

    internal void Schedule(Behaviour owner, string name, Action run, float delay, float? interval)
    {
        if (owner.Node.IsDestroyed)
            return;
        _entries.Add(new Entry
        {
            Owner = owner,
            Name = name,
            Run = run,
            Due = _game.Time + Math.Max(0f, delay),
            Interval = interval,
            Sequence = _sequence++,
        });
    }

    internal void Cancel(Behaviour owner, string? name)
    {
        foreach (var e in _entries)
            if (ReferenceEquals(e.Owner, owner) && (name is null || e.Name == name))
                e.Cancelled = true;
        _entries.RemoveAll(e => e.Cancelled);
    }

    internal bool IsScheduled(Behaviour owner, string name) =>
        _entries.Exists(e => !e.Cancelled && ReferenceEquals(e.Owner, owner) && e.Name == name);

    internal void CancelOwnedBy(Node node)
    {
        foreach (var e in _entries)
            if (ReferenceEquals(e.Owner.Node, node))
                e.Cancelled = true;
        _entries.RemoveAll(e => e.Cancelled);
    }

    /// <summary>Runs every timer that is due by now and was scheduled before this call.</summary>
    internal void RunDue()
    {
        var now = _game.Time;
        var horizon = _sequence;
        if (!_entries.Exists(e => e.Due <= now))
            return;
        var due = _entries.Where(e => e.Due <= now && e.Sequence < horizon)
                          .OrderBy(e => e.Due).ThenBy(e => e.Sequence).ToList();
        foreach (var e in due)
        {
            if (e.Cancelled)
                continue;
            if (e.Interval is { } interval)
            {
                // The next run keeps the timer's rhythm; runs missed in a long frame are dropped, not doubled.
                e.Due += interval;
                if (e.Due <= now)
                    e.Due += Math.Floor((now - e.Due) / interval + 1) * interval;
                e.Sequence = _sequence++;
            }
            else
            {
                e.Cancelled = true;
            }
            e.Run();
        }
        _entries.RemoveAll(e => e.Cancelled);
    }
}
