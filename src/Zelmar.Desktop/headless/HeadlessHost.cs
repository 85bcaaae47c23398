using System.Diagnostics;
using Zelmar.Engine;

namespace Zelmar.Desktop.Headless;

/// <summary>
/// Runs the game without a window at 60 frames per game second: in real time, or as fast as the
/// machine allows with --fast. A fast run still gives a frame its real length while a routine waits for a
/// result from outside (a web fetch), so that a fetch takes about as much game time as it takes time.
/// </summary>
public static class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    public static int Run(Game game, bool fast, double? maxSeconds)
    {
        var clock = Stopwatch.StartNew();
        while (!game.QuitRequested && (maxSeconds is not { } max || game.Time < max - 1e-9))
        {
            game.RunFrame(FrameSeconds);
            if (fast)
            {
                if (game.Routines.AwaitsOutside)
                    Thread.Sleep(TimeSpan.FromSeconds(FrameSeconds));
                continue;
            }
            var ahead = game.Time - clock.Elapsed.TotalSeconds;
            if (ahead > 0.001)
                Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        return ExitCodes.Ok;
    }
}
