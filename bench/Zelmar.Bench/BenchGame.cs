using Zelmar.Engine;
using Zelmar.Platform;
using Zelmar.Shell.Dev;

namespace Zelmar.Bench;

/// <summary>A game of the development scenes with fixed, in-memory services.</summary>
internal static class BenchGame
{
    public static Game New(IAudioPlayer? audio = null, IScreenCapture? capture = null, IDebugLog? log = null)
    {
        var scenes = new SceneList();
        DevScenes.Register(scenes);
        return new Game(scenes, new GameServices
        {
            Store = new InMemorySettingsStore(),
            Random = new SeededRandom(7),
            Calendar = new ManualDateTimeSource(new DateTime(2025, 1, 1, 12, 0, 0), TimeSpan.Zero),
            Audio = audio ?? new RecordingAudio(),
            Capture = capture,
            Log = log ?? new MemoryLog(),
        });
    }
}
