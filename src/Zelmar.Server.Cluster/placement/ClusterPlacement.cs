using Zelmar.Server.Cluster.Grains;
using Zelmar.Server.Cluster.Hosting;
using Zelmar.Server.Rooms;

namespace Zelmar.Server.Cluster.Placement;

/// <summary>
/// Rooms across the cluster: the room grain of a name gives it to the first process that asks (the
/// opener's), and tells everyone else where the room is. A draining process claims nothing: a new room is
/// sent to a process that takes new rooms.
/// </summary>
public sealed class ClusterPlacement(IGrainFactory grains, ClusterProcess process, ILogger<ClusterPlacement> log) : IRoomPlacement
{
    public async Task<Zelmar.Server.Rooms.Placement> ClaimAsync(string name, string roomId)
    {
        var grain = grains.GetGrain<IRoomGrain>(name);
        if (process.Draining)
        {
            if (await grain.Locate() is { } at && at.Address != process.PublicAddress)
                return Zelmar.Server.Rooms.Placement.Elsewhere(at.Address, at.Open);
            return process.AnotherReady() is { } other
                ? Zelmar.Server.Rooms.Placement.Forward(other)
                : Zelmar.Server.Rooms.Placement.Nowhere;
        }
        var claim = await grain.Claim(new RoomHost(process.Silo, process.PublicAddress), roomId);
        return claim.Granted ? Zelmar.Server.Rooms.Placement.Here : Zelmar.Server.Rooms.Placement.Elsewhere(claim.Address);
    }

    public async Task<Zelmar.Server.Rooms.Placement> LocateAsync(string name)
    {
        var at = await grains.GetGrain<IRoomGrain>(name).Locate();
        return at is null || at.Address == process.PublicAddress
            ? Zelmar.Server.Rooms.Placement.Nowhere
            : Zelmar.Server.Rooms.Placement.Elsewhere(at.Address, at.Open);
    }

    public void Released(string name, string roomId) => _ = ReleaseAsync(name, roomId);

    private async Task ReleaseAsync(string name, string roomId)
    {
        try
        {
            await grains.GetGrain<IRoomGrain>(name).Release(roomId);
        }
        catch (Exception e)
        {
            // The name stays with this process; the next claim from here takes it over, one from elsewhere is sent here.
            log.LogWarning(e, "giving back the room name '{Room}' failed", name);
        }
    }
}
