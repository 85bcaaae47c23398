namespace Zelmar.Bots;

/// <summary>
/// A bubble beside a seat that shows one picture or phrase for a few seconds: showing it (again) starts the
/// time afresh with the new content; each tick counts down and hides the bubble at the end.
/// </summary>
internal struct BubbleClock
{
    public bool Shown;
    public float Left;

    public void Show(float seconds)
    {
        Shown = true;
        Left = seconds;
    }

    /// <returns>True in the tick at which the bubble's time ran out.</returns>
    public bool Step(float deltaTime)
    {
        if (!Shown)
            return false;
        Left -= deltaTime;
        if (Left > 0)
            return false;
        Shown = false;
        return true;
    }
}
