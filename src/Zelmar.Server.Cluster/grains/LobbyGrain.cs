namespace Zelmar.Server.Cluster.Grains;

/// <summary>
/// The cluster's one lobby: the listings of every process's rooms. Each process calls it a few times a
/// second with what changed on it and takes back what changed elsewhere; it also knows which processes
/// take new rooms.
/// </summary>
[Alias("zelmar.lobby")]
public interface LobbyGrain : IGrainWithIntegerKey
{
    [Alias("exchange")]
    Task<LobbyAnswer> Exchange(LobbyVisit visit);
}

/// <summary>What a process brings: who it is, whether it takes new rooms, its changed listings, and what it has seen.</summary>
/// <param name="Incarnation">The lobby's incarnation the process last saw (a lobby that came back after a process died starts empty).</param>
/// <param name="Since">The lobby's version the process has seen up to.</param>
/// <param name="All">The changes are every room of the process (after the lobby came back).</param>
[GenerateSerializer, Immutable, Alias("zelmar.lobby-visit")]
public sealed record LobbyVisit(
    [property: Id(0)] string Silo,
    [property: Id(1)] string Address,
    [property: Id(2)] bool Ready,
    [property: Id(3)] Listing[] Changes,
    [property: Id(4)] Guid Incarnation,
    [property: Id(5)] long Since,
    [property: Id(6)] bool All);

/// <summary>
/// The listings of other processes that changed since the visit's version (all of them when
/// <paramref name="Full"/>: the receiver drops what is not among them), the new version, and the
/// addresses of the processes that take new rooms.
/// </summary>
/// <param name="SendAll">The lobby does not know this process's rooms: it sends all of them next time.</param>
[GenerateSerializer, Immutable, Alias("zelmar.lobby-answer")]
public sealed record LobbyAnswer(
    [property: Id(0)] Guid Incarnation,
    [property: Id(1)] long Version,
    [property: Id(2)] bool Full,
    [property: Id(3)] Listing[] Changes,
    [property: Id(4)] string[] ReadyAddresses,
    [property: Id(5)] bool SendAll);
