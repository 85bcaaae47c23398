namespace Zelmar.Desktop.Window;

/// <summary>
/// Whether a window can be opened at all. On Linux, opening a window without an X11 or Wayland display
/// kills the process inside the native library, so this is asked before anything touches Raylib.
/// </summary>
public static class DisplayCheck
{
    /// <summary>The exit code of a program that was asked for a window where there is no display.</summary>
    public const int NoDisplayExitCode = 2;

    /// <summary>Null when a window can be opened; otherwise what to tell the user.</summary>
    public static string? Problem() =>
        Problem(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(), Environment.GetEnvironmentVariable);

    /// <param name="needsDisplayVariable">True on systems where windows go through X11 or Wayland.</param>
    /// <param name="environment">Reads an environment variable.</param>
    public static string? Problem(bool needsDisplayVariable, Func<string, string?> environment)
    {
        if (!needsDisplayVariable)
            return null;
        if (!string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY")))
            return null;
        return "Zelmar cannot open its window: there is no display (neither DISPLAY nor WAYLAND_DISPLAY is set). "
             + "Start it from a desktop session, or run it with --headless to play without a window "
             + "(or under a virtual display: xvfb-run -a zelmar).";
    }
}
