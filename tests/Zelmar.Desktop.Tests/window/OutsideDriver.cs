using Zelmar.Engine;

namespace Zelmar.Desktop.Tests.Window;

/// <summary>
/// Runs a test's steps from outside the game (xdotool, xprop) on a worker once the window has drawn a few
/// frames, and quits the game when they are done, or after 30 game seconds. Each frame it first calls
/// <paramref name="everyFrame"/> on the main thread, where the window and the game may be read.
/// </summary>
internal sealed class OutsideDriver(Action steps, Action? everyFrame = null) : Behaviour
{
    private Task? _worker;
    private int _frames;

    /// <summary>What the steps threw, if anything.</summary>
    public Exception? Failure { get; private set; }

    protected override void Tick(float deltaTime)
    {
        everyFrame?.Invoke();
        if (++_frames == 3)
            _worker = Task.Run(() =>
            {
                try
                {
                    steps();
                }
                catch (Exception e)
                {
                    Failure = e;
                }
            });
        if (_worker is { IsCompleted: true } || Game.Time > 30)
            Game.Quit();
    }

    /// <summary>Waits on the worker until <paramref name="condition"/> holds, at most <paramref name="seconds"/>.</summary>
    public static void WaitUntil(Func<bool> condition, string what, double seconds = 5)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"waited {seconds} s for {what}");
            Thread.Sleep(20);
        }
    }
}
