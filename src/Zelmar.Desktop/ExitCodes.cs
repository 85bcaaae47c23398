namespace Zelmar.Desktop;

public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>A script step failed or the game stopped on an error.</summary>
    public const int Failed = 1;

    /// <summary>The run could not start as asked: a bad option or script, no display.</summary>
    public const int CannotStart = 2;
}
