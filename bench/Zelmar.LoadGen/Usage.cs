/*
 * Holds the load generator's command-line help as one compile-time constant; no code here parses
 * options, so a default quoted in the text is plain prose that must be changed by hand along with
 * the value it describes.
 */
namespace Zelmar.LoadGen;

/// <summary>What --help prints: every option of the load generator, with its default.</summary>
public static class Usage
{
    /// <summary>
    /// The closing quotes set the indentation stripped from each line, so text may not start left
    /// of them; the blank line before them makes the text end in a newline. Worked defaults: 250
    /// rooms are 1000 clients, under 1250, so the sender count rests at its minimum of 2. Rooms are
    /// named by number, so a second generator beside a default one needs --first-room 250 to stay
    /// clear of bench0 to bench249.
    /// </summary>
    public const string Text = """
        The room server's load generator: rooms of four clients that play the game's table rounds against a server.

        dotnet Zelmar.LoadGen.dll [options]
          --rooms N          rooms of four clients (default 250)
          --warmup S         seconds played before the measured window (default 10)
          --seconds S        seconds measured (default 30)
          --server URL       the room server (default ws://127.0.0.1:7720)
          --server-pid PID   the server's process, for its CPU and memory over the window (default: none)
          --first-room N     the number of the first room, for several generators on one server (default 0)
          --summary FILE     also writes the figures as JSON, for --merge
          --client KIND      light (default: the lean client) or game (the game's own client connection)
          --senders N        light: sending threads (default one per 1 250 clients, 2 to 8)
          --pass-ms MS       light: time between passes at a table (default 3000)
          --seed N           light: the seed of the masters' deals (where the room does not deal) and of every device's choices (default 1)
          --deal-seed N      light: the master deals what a room with RoomServer:Room:DealSeed N would deal (default: from --seed)
          --in-step          light: every room's first round passes at the same moments
          --until-closed     the play ends once the server has closed every connection (a drain's measure, bench/drain.sh)
        dotnet Zelmar.LoadGen.dll --merge FILE...   the figures of several generators run at once, as one
        dotnet Zelmar.LoadGen.dll --relay PORT      the bare relay (the reference that checks nothing)
        dotnet Zelmar.LoadGen.dll --help            this text; nothing is sent

        """;
}
