using System.Collections;
using Zelmar.Engine;
using Zelmar.Platform;

namespace Zelmar.Shell;

/// <summary>
/// The screenshot share behind every share button: at the end of the frame in which the button was
/// pressed, the whole screen is captured, written as "shared img.png" in the temporary folder
/// (replacing the earlier one) and handed to the share sheet with the title "Zelmar" and the screen's
/// text. No step is guarded: a failure to capture, encode or write ends the routine before the sheet.
/// </summary>
public sealed class ScreenshotShare(IScreenCapture capture, ITempFiles files, ShareSheet sheet)
{
    public const string FileName = "shared img.png";
    public const string Title = "Zelmar";

    /// <summary>
    /// The share of a running game, through its services. A run without a window has no screen to capture;
    /// it shares a plain picture of the screen's size, so the rest of the share works the same.
    /// </summary>
    public static ScreenshotShare For(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var services = game.Services;
        var capture = services.Capture ?? new HeadlessScreenCapture((int)game.ScreenSize.X, (int)game.ScreenSize.Y);
        return new ScreenshotShare(capture, services.TempFiles, services.Share);
    }

    /// <summary>The routine a share button starts: <c>StartRoutine(share.TakeSSAndShare(text))</c>.</summary>
    public IEnumerator TakeSSAndShare(string text)
    {
        yield return Wait.EndOfFrame;
        var picture = capture.Capture();
        var png = capture.EncodePng(picture);
        var path = files.WriteReplacing(FileName, png);
        // The picture is released here, before the sheet opens; only the encoded bytes go on.
        picture = null;
        sheet.Share(path, png, Title, text);
    }

    /// <summary>The share of one of the sharing screens, with its text made from the store link (and the room code in the lobby).</summary>
    public IEnumerator TakeSSAndShare(ShareScreen screen, string storeLink, string roomCode = "") =>
        TakeSSAndShare(ShareTexts.For(screen, storeLink, roomCode));
}
