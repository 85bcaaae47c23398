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
    public async Task<RoomClaim> Claim(RoomHost claimant, string roomId)
    {
        var held = host.State;
        if (held.RoomId.Length > 0 && held.Silo != claimant.Silo && IsAlive(held.Silo))
            return new RoomClaim(false, held.Address);
        held.Silo = claimant.Silo;
        held.Address = claimant.Address;
        held.RoomId = roomId;
        await host.WriteStateAsync();
        return new RoomClaim(true, claimant.Address);
    }

    public Task<string?> Locate() =>
        Task.FromResult(host.State.RoomId.Length > 0 && IsAlive(host.State.Silo) ? host.State.Address : null);

    public async Task Release(string roomId)
    {
        if (host.State.RoomId != roomId)
            return;
        await host.ClearStateAsync();
        host.State = new RoomHostState();
        DeactivateOnIdle();
    }

    /// <summary>
    /// A process holds its rooms until the membership declares it dead (or it leaves). One this process
    /// does not know yet (it joined a moment ago) counts as living.
    /// </summary>
    private bool IsAlive(string silo)
    {
        try
        {
            return membership.CurrentSnapshot.GetSiloStatus(SiloAddress.FromParsableString(silo)) != SiloStatus.Dead;
        }
        catch (FormatException)
        {
            return false;
        }
    }
}
