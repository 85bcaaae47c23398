using Orleans.GrainDirectory;
using Orleans.Placement;
using Orleans.Runtime;

namespace Zelmar.Server.Cluster.Grains;

/// <summary>Who holds a room name, kept in Redis so that a grain that moves (or comes back after a process died) still knows.</summary>
[GenerateSerializer, Alias("zelmar.room-state")]
public sealed class RoomHostState
{
    [Id(0)] public string Silo { get; set; } = "";
    [Id(1)] public string Address { get; set; } = "";
    [Id(2)] public string RoomId { get; set; } = "";
}

[PreferLocalPlacement]
[GrainDirectory(GrainDirectoryName = ClusterNames.Directory)]
public sealed class RoomGrain(
    [PersistentState("host", ClusterNames.Storage)] IPersistentState<RoomHostState> host,
    IClusterMembershipService membership) : Grain, IRoomGrain
{
    // Kept in memory only: a grain that comes back says "open", and the holder's own answer settles it.
    private bool _open = true;

    public async Task<RoomClaim> Claim(RoomHost claimant, string roomId)
    {
        var held = host.State;
        if (held.RoomId.Length > 0 && held.Silo != claimant.Silo && IsAlive(held.Silo))
            return new RoomClaim(false, held.Address);
        held.Silo = claimant.Silo;
        held.Address = claimant.Address;
        held.RoomId = roomId;
        _open = true;
        await host.WriteStateAsync();
        return new RoomClaim(true, claimant.Address);
    }

    public Task<RoomWhere?> Locate() =>
        Task.FromResult(host.State.RoomId.Length > 0 && IsAlive(host.State.Silo) ? new RoomWhere(host.State.Address, _open) : null);

    public Task SetOpen(string silo, bool open)
    {
        if (host.State.Silo == silo)
            _open = open;
        return Task.CompletedTask;
    }

    public async Task Release(string roomId)
    {
        if (host.State.RoomId != roomId)
            return;
        await host.ClearStateAsync();
        host.State = new RoomHostState();
        DeactivateOnIdle();
    }

    /// <summary>
    /// A process holds its rooms until the membership declares it dead (or it leaves). One the membership
    /// does not know is alive only when it is newer than every process it knows (it joined a moment ago);
    /// an older one is from an earlier run of the cluster, whose rooms are gone.
    /// </summary>
    private bool IsAlive(string silo)
    {
        SiloAddress address;
        try
        {
            address = SiloAddress.FromParsableString(silo);
        }
        catch (FormatException)
        {
            return false;
        }
        var snapshot = membership.CurrentSnapshot;
        var status = snapshot.GetSiloStatus(address);
        if (status != SiloStatus.None)
            return status != SiloStatus.Dead;
        var newest = snapshot.Members.Keys.Select(s => s.Generation).DefaultIfEmpty(0).Max();
        return address.Generation > newest;
    }
}
