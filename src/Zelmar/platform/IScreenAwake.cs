namespace Zelmar.Platform;

/// <summary>Keeps the screen from dimming or locking for as long as the game runs (asked for by the lobby).</summary>
public interface IScreenAwake
{
    /// <summary>From now until the game ends the screen stays on; asking again changes nothing. Never throws.</summary>
    void KeepAwake();
}

/// <summary>Remembers whether the screen was asked to stay awake; for tests and headless runs.</summary>
public sealed class RecordingScreenAwake : IScreenAwake
{
    public bool IsKeptAwake { get; private set; }

    public void KeepAwake() => IsKeptAwake = true;
}
