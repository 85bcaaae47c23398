namespace Zelmar.Platform;

/// <summary>Sounds by key ("audio/card_pass") through a master volume of 0 or 1.</summary>
public interface IAudioPlayer
{
    /// <summary>0 silences every sound, 1 plays them.</summary>
    float MasterVolume { get; set; }

    void Play(string soundKey);
}

/// <summary>Remembers what would have been heard; used headless and in tests.</summary>
public sealed class RecordingAudio : IAudioPlayer
{
    private readonly List<string> _heard = [];

    public float MasterVolume { get; set; } = 1f;

    /// <summary>The sounds played while the volume was up.</summary>
    public IReadOnlyList<string> Heard => _heard;

    public void Play(string soundKey)
    {
        if (MasterVolume > 0f)
            _heard.Add(soundKey);
    }
}
