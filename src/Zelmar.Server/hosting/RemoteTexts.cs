namespace Zelmar.Server.Hosting;

/// <summary>
/// The operator's texts: the probe page and the five remote switch texts the game fetches. The defaults
/// make a game with its default settings behave as a fresh install should: no update required, the
/// server open, real online play, play with friends offered, the treasure box offered.
/// </summary>
public sealed record RemoteTexts
{
    public string ProbePage { get; init; } = "<!doctype html><html><head><title>Zelmar</title></head><body>Zelmar is online.</body></html>";
    public string Update { get; init; } = "1.0";
    public string Server { get; init; } = "open";
    public string Online { get; init; } = "rooms";
    public string Friends { get; init; } = "friends";
    public string Treasure { get; init; } = "treasure";
}
