namespace Zelmar.Server.Rooms;

/// <summary>
/// Where a room lives, as the placement answers: on this process, on another one (at its public address),
/// or nowhere. Open: a room elsewhere takes new members as far as the placement knows (not full, not started).
/// </summary>
public readonly record struct Placement(PlacementKind Kind, string Address, bool Open = true)
{
    public static readonly Placement Here = new(PlacementKind.Here, "");
    public static readonly Placement Nowhere = new(PlacementKind.Nowhere, "");
    public static readonly Placement Unavailable = new(PlacementKind.Unavailable, "");

    public static Placement Elsewhere(string address, bool open = true) => new(PlacementKind.Elsewhere, address, open);

    public static Placement Forward(string address) => new(PlacementKind.Forward, address);
}

public enum PlacementKind
{
    /// <summary>The room is (or may now be made) on this process.</summary>
    Here,
    /// <summary>The room lives on another process; its players connect there.</summary>
    Elsewhere,
    /// <summary>No room of that name exists anywhere.</summary>
    Nowhere,
    /// <summary>No room of that name exists, and this process makes none (it is stopping): another one, at this address, makes it.</summary>
    Forward,
    /// <summary>The placement cannot answer now (the cluster's store is out of reach): the player tries again.</summary>
    Unavailable,
}

/// <summary>
/// Decides which process holds a room of a given name. A single process holds every room itself; a
/// cluster keeps one room per name across its processes and sends a player to the process that holds it.
/// The registry asks only when it has no room of that name: a room's own traffic never goes through here.
/// </summary>
public interface RoomPlacement
{
    /// <summary>Claims the name for a new room on this process, or says where the room of that name lives.</summary>
    /// <param name="roomId">This room's own id: a later <see cref="Released"/> with it frees only this room's claim.</param>
    Task<Placement> ClaimAsync(string name, string roomId);

    /// <summary>Where the room of that name lives, if anywhere (it is not on this process).</summary>
    Task<Placement> LocateAsync(string name);

    /// <summary>The room that claimed the name with <paramref name="roomId"/> has ended. Never throws.</summary>
    void Released(string name, string roomId);
}

/// <summary>One process holds every room: any name not held here is free here.</summary>
public sealed class LocalPlacement : RoomPlacement
{
    public static readonly LocalPlacement Instance = new();

    public Task<Placement> ClaimAsync(string name, string roomId) => Task.FromResult(Placement.Here);

    public Task<Placement> LocateAsync(string name) => Task.FromResult(Placement.Nowhere);

    public void Released(string name, string roomId) { }
}
