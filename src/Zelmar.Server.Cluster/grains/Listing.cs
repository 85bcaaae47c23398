using Zelmar.Protocol;

namespace Zelmar.Server.Cluster.Grains;

/// <summary>A room's lobby listing as it travels between processes.</summary>
[GenerateSerializer, Immutable, Alias("zelmar.listing")]
public sealed record Listing(
    [property: Id(0)] string Name,
    [property: Id(1)] int MaxPlayers,
    [property: Id(2)] int PlayerCount,
    [property: Id(3)] bool IsOpen,
    [property: Id(4)] bool Removed,
    [property: Id(5)] string Shown)
{
    public static Listing From(RoomListing l) => new(l.Name, l.MaxPlayers, l.PlayerCount, l.IsOpen, l.Removed, l.Shown ?? "");

    public RoomListing ToWire() => new(Name, MaxPlayers, PlayerCount, IsOpen, Removed, Shown);
}
