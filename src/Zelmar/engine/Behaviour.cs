using System.Collections;

namespace Zelmar.Engine;

/// <summary>
/// A controller attached to a node. The engine calls Start once before its first tick, Tick once a frame
/// while the node is active in the hierarchy and the behaviour is enabled, and OnContact when its node's
/// body meets another. Named timers and routines started here belong to this behaviour and end with it.
/// </summary>
public abstract class Behaviour : Component
{
    public bool Enabled { get; set; } = true;

    internal bool Started { get; set; }

    /// <summary>The game this behaviour runs in; set once its node is in a loaded scene.</summary>
    public Game Game => Node.Game ?? throw new InvalidOperationException($"'{Node.Name}' is not in a loaded scene");

    protected internal virtual void Start() { }

    /// <param name="deltaTime">The frame's duration in seconds.</param>
    protected internal virtual void Tick(float deltaTime) { }

    /// <summary>The start of a contact between this node's body and another body.</summary>
    protected internal virtual void OnContact(Node other) { }

    protected internal virtual void OnDestroyed() { }

    /// <summary>Runs the parameterless operation called <paramref name="operation"/> after a delay in seconds.</summary>
    public void Invoke(string operation, float delaySeconds) =>
        Game.Timers.Schedule(this, operation, TimerQueue.Resolve(this, operation), delaySeconds, interval: null);

    /// <summary>Runs the operation after a delay and then every <paramref name="intervalSeconds"/>.</summary>
    public void InvokeRepeating(string operation, float delaySeconds, float intervalSeconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(intervalSeconds);
        Game.Timers.Schedule(this, operation, TimerQueue.Resolve(this, operation), delaySeconds, intervalSeconds);
    }

    /// <summary>Cancels every timer of this behaviour.</summary>
    public void CancelInvoke() => Game.Timers.Cancel(this, null);

    public void CancelInvoke(string operation) => Game.Timers.Cancel(this, operation);

    public bool IsInvoking(string operation) => Game.Timers.IsScheduled(this, operation);

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => Game.Routines.Start(this, routine);

    public void StopRoutine(Routine routine) => Game.Routines.Stop(routine);

    public void StopAllRoutines() => Game.Routines.StopAll(this);
}
