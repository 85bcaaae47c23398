using Zelmar.Platform;

namespace Zelmar.Engine;

/// <summary>What the game asks of its surroundings. Tests pass in-memory ones and a fixed seed.</summary>
public sealed record GameServices
{
    public required SettingsStore Store { get; init; }
    public required IRandomSource Random { get; init; }
    public required IDateTimeSource Calendar { get; init; }
    public IAudioPlayer Audio { get; init; } = new RecordingAudio();
    public IDebugLog Log { get; init; } = new MemoryLog();

    /// <summary>The screen capture; absent where nothing is drawn.</summary>
    public IScreenCapture? Capture { get; init; }

    /// <summary>Addresses, built-in comparison texts, links and identifiers the operator may change.</summary>
    public GameSettings Settings { get; init; } = new();

    /// <summary>The web; by default one that answers nothing, as a machine without a network would.</summary>
    public WebClient Web { get; init; } = new FixedWebClient { Offline = true };

    public ShareSheet Share { get; init; } = new RecordingShareSheet();

    public ITempFiles TempFiles { get; init; } = new MemoryTempFiles();

    public IAddressOpener Opener { get; init; } = new RecordingAddressOpener();

    /// <summary>Keeps the screen on while the game runs.</summary>
    public IScreenAwake ScreenAwake { get; init; } = new RecordingScreenAwake();

    /// <summary>Rewarded videos and interstitial ads.</summary>
    public AdService Ads { get; init; } = new ScriptedAdService();

    /// <summary>Sign-in, leaderboards and achievements.</summary>
    public SignInService SignIn { get; init; } = new InMemorySignInService();

    public LocalNotifications Notifications { get; init; } = new RecordingNotifications();

    /// <summary>The realtime room service; absent where no room server can be reached (screens tested without one).</summary>
    public RoomService? Rooms { get; init; }
}
