namespace Zelmar.Platform;

/// <summary>Sounds by key ("audio/card_pass") through a master volume of 0 or 1.</summary>
public interface IAudioPlayer
{
    /// <summary>0 silences every sound, 1 plays them.</summary>
    float MasterVolume { get; set; }

    void Play(string soundKey);
}

/// <summary>Plays nothing: the audio of a run without a window or without a sound device.</summary>
public sealed class SilentAudio : IAudioPlayer
{
    public float MasterVolume { get; set; } = 1f;

    public void Play(string soundKey)
    {
    }
}
