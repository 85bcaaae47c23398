using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Zelmar.Desktop.Audio;
using Zelmar.Desktop.Text;
using Zelmar.Engine;
using Zelmar.Platform;

namespace Zelmar.Desktop.Window;

/// <summary>How the window opens.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Zelmar";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>Waits for the display's refresh between frames (and caps the rate at it); off for measuring.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>The virtual screen the game lays out for; a game of another size makes the window follow it.</summary>
    public Vector2 VirtualSize { get; init; } = Game.DefaultScreenSize;

    /// <summary>Where pictures, fonts and sounds are; by default found by <see cref="AssetLocator.Find"/>.</summary>
    public AssetLocator? Assets { get; init; }
}

/// <summary>
/// The game's window: a resizable Raylib window showing the game's virtual screen letterboxed, with the
/// renderer of the node tree, mouse and keyboard input, sound and screen capture. Open it before making the
/// game's services (they take <see cref="Capture"/> and <see cref="Audio"/>), then <see cref="Run"/> the game.
///
/// A frame: input goes to the game, <see cref="Game.Step"/> runs, the tree is drawn into a render target of
/// the virtual size, the target is drawn scaled into the window with black bars, <see cref="Game.EndFrame"/>
/// runs its end-of-frame routines (captures read the target there), and only then is the frame shown.
/// The scene is drawn without multisampling: the target is a plain texture (pictures are smoothed by their
/// own mipmaps and antialiased edges, texts by Skia).
///
/// Raylib is one window per process, on one thread: open one at a time, and use it on the thread that made it.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private readonly WindowOptions _options;
    private readonly FontSet _fonts;
    private readonly TextShaper _shaper;
    private readonly TextTextureCache _texts;
    private readonly PictureCache _pictures;
    private readonly NodeRenderer _renderer;
    private readonly InputPump _input = new();
    private readonly RaylibAudio _audio;
    private readonly RelayLog _log;
    private RenderTexture2D _target;
    private bool _disposed;

    /// <exception cref="InvalidOperationException">There is no display, or the window cannot be opened.</exception>
    public RaylibWindow(IDebugLog log, WindowOptions? options = null)
    {
        _options = options ?? new WindowOptions();
        _log = new RelayLog { Target = log };
        log = _log;
        if (DisplayCheck.Problem() is { } problem)
            throw new InvalidOperationException(problem);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (_options.VSync)
            flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("the window could not be opened (see Raylib's messages above); run with --headless to play without one");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        Raylib.SetWindowMinSize(320, 180);
        if (_options.VSync)
        {
            var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            Raylib.SetTargetFPS(refresh is > 0 and <= 240 ? refresh : 60);
        }
        Rlgl.DisableBackfaceCulling();
        Primitives.Init();

        _target = NewTarget(_options.VirtualSize);
        var assets = _options.Assets ?? AssetLocator.Find();
        _fonts = FontSet.Load(assets, log);
        _shaper = new TextShaper(_fonts);
        _texts = new TextTextureCache(_shaper);
        _pictures = new PictureCache(assets, log);
        _renderer = new NodeRenderer(_pictures, _texts);
        _audio = new RaylibAudio(assets, log);
        Capture = new RenderTargetCapture(() => _target);
    }

    /// <summary>Captures the virtual screen as last drawn (always the game's virtual size).</summary>
    public IScreenCapture Capture { get; }

    public IAudioPlayer Audio => _audio;

    /// <summary>Frames drawn and shown so far.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Called after each frame has been shown (measurements hook in here).</summary>
    public Action? FrameShown { get; set; }

    /// <summary>Textures made from texts so far, and those held now.</summary>
    public long TextUploads => _texts.Uploads;
    public int TextTexturesHeld => _texts.Count;

    /// <summary>Picture keys that had no picture during the last <see cref="Run"/>.</summary>
    public IReadOnlyList<string> MissingPictures => _pictures.Missing;

    /// <summary>Where the window's own messages (missing pictures, fonts, sound) go; can change between runs.</summary>
    public IDebugLog Log
    {
        get => _log.Target;
        set => _log.Target = value;
    }

    /// <summary>
    /// Gives the open window another title and size, and waits (a few frames at most) until the new size
    /// is in effect, so that one window can serve several runs.
    /// </summary>
    public void Reshape(string title, int width, int height)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Raylib.SetWindowTitle(title);
        if (Raylib.GetScreenWidth() == width && Raylib.GetScreenHeight() == height)
            return;
        Raylib.SetWindowSize(width, height);
        for (var frame = 0; frame < 60 && (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
        }
    }

    /// <summary>Runs the game until the window is closed or the game quits; returns the exit code (0).</summary>
    public int Run(Game game)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _pictures.ForgetMissing();
        if (new Vector2(_target.Texture.Width, _target.Texture.Height) != game.ScreenSize)
        {
            Raylib.UnloadRenderTexture(_target);
            _target = NewTarget(game.ScreenSize);
        }
        var last = Stopwatch.GetTimestamp();
        while (!Raylib.WindowShouldClose() && !game.QuitRequested)
        {
            var now = Stopwatch.GetTimestamp();
            var deltaTime = (float)Stopwatch.GetElapsedTime(last, now).TotalSeconds;
            last = now;
            var box = Letterbox.Fit(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), game.ScreenSize);

            _input.Pump(game, box);
            game.Step(deltaTime);
            if (game.QuitRequested)
                break;
            _renderer.Hovered = _input.HoveredButton(game, box);
            _renderer.FocusedButton = game.Input.KeyboardNavigation ? game.Input.FocusedButton : null;

            _texts.BeginFrame();
            Raylib.BeginTextureMode(_target);
            Raylib.ClearBackground(Color.Black);
            _renderer.Draw(game);
            Raylib.EndTextureMode();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            DrawTargetInto(box);
            game.EndFrame();
            Raylib.EndDrawing();

            FramesDrawn++;
            FrameShown?.Invoke();
        }
        return 0;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _audio.Dispose();
        _texts.Dispose();
        _shaper.Dispose();
        _fonts.Dispose();
        _pictures.Dispose();
        Raylib.UnloadRenderTexture(_target);
        Raylib.CloseWindow();
    }

    private static RenderTexture2D NewTarget(Vector2 size)
    {
        var target = Raylib.LoadRenderTexture((int)size.X, (int)size.Y);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        return target;
    }

    /// <summary>
    /// The target, scaled into the window. It is copied, not blended: translucent drawing leaves the target's
    /// alpha below one, which must not let the black behind show through.
    /// </summary>
    private void DrawTargetInto(Letterbox box)
    {
        var width = _target.Texture.Width;
        var height = _target.Texture.Height;
        var drawn = box.DrawnSize;
        Rlgl.SetBlendFactors(Rlgl.ONE, Rlgl.ZERO, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.Custom);
        // Render targets are upside down: a negative source height turns them up.
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, width, -height),
            new Rectangle(box.Offset.X, box.Offset.Y, drawn.X, drawn.Y), Vector2.Zero, 0f, Color.White);
        Raylib.EndBlendMode();
    }
}

/// <summary>Passes lines on to a log that may be swapped while the window is open.</summary>
internal sealed class RelayLog : IDebugLog
{
    public required IDebugLog Target { get; set; }

    public void Write(string line) => Target.Write(line);
}
