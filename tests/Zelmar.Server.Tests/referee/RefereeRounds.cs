namespace Zelmar.Server.Tests.Referee;

/// <summary>
/// The tests that play whole rounds with four devices each run one after another: together they would
/// keep hundreds of sockets busy at once beside the rest of the suite.
/// </summary>
[CollectionDefinition(Name)]
public sealed class RefereeRounds
{
    public const string Name = "refereed rounds";
}
