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

    /// <summary>Counts the holders of the name: each claim and each takeover writes the next, so an older holder's batches are refused.</summary>
    [Id(3)] public long Epoch { get; set; }

    /// <summary>The silo of the room's standby (failover on), or empty.</summary>
    [Id(4)] public string Standby { get; set; } = "";

    public RoomHostState Copy() => new() { Silo = Silo, Address = Address, RoomId = RoomId, Epoch = Epoch, Standby = Standby };
}

/// <summary>
/// The record of a room name lives as long as its room: it goes when the room ends, and one whose process
/// died expires (the holding process writes its records again well within their expiry).
/// </summary>
// Grain types are named explicitly so that stored keys and the directory keep their names whatever the class is called.
[GrainType("room")]
[PreferLocalPlacement]
[GrainDirectory(GrainDirectoryName = ClusterNames.Directory)]
public sealed class ClusterRoom(
    [PersistentState("host", ClusterNames.RoomStorage)] IPersistentState<RoomHostState> host,
    IClusterMembershipService membership,
    IServiceProvider services) : Grain, RoomGrain
{
    private static readonly TimeSpan ReadAgainAfter = TimeSpan.FromSeconds(1);

    // Kept in memory only: a grain that comes back says "open", and the holder's own answer settles it.
    private bool _open = true;
    private DateTime _readAt = DateTime.UtcNow;

    public async Task<RoomClaim> Claim(RoomHost claimant, string roomId)
    {
        // An empty record here may be stale: after a Redis restart another activation may have written it since.
        if (host.State.RoomId.Length == 0)
            await ReadAgainAsync();
        var held = host.State;
        if (held.RoomId.Length > 0 && held.Silo != claimant.Silo && IsAlive(held.Silo))
            return new RoomClaim(false, held.Address);
        // The room's process is gone and its standby is taking the room over: not free, not here yet.
        if (Moving())
            return new RoomClaim(false, "");
        await WriteAsync(claimant, roomId, held.Epoch + 1, standby: "");
        _open = true;
        return new RoomClaim(true, claimant.Address, host.State.Epoch);
    }

    public async Task<bool> TakeOver(RoomHost claimant, string roomId, long epoch)
    {
        await ReadAgainAsync();
        var held = host.State;
        if (epoch <= held.Epoch)
            return false;
        if (held.RoomId.Length > 0 && held.Silo != claimant.Silo && IsAlive(held.Silo))
            return false;
        await WriteAsync(claimant, roomId, epoch, standby: "");
        return true;
    }

    public async Task SetStandby(string roomId, long epoch, string standby)
    {
        if (host.State.RoomId != roomId || host.State.Epoch != epoch || host.State.Standby == standby)
            return;
        var before = host.State.Copy();
        host.State.Standby = standby;
        try
        {
            await StoredState.WriteAsync(host, (mine, _) => mine);
        }
        catch
        {
            host.State = before;
            throw;
        }
    }

    /// <summary>The holder is dead and a living standby is named: it takes the room over within moments.</summary>
    private bool Moving()
    {
        var held = host.State;
        return held.RoomId.Length > 0 && held.Standby.Length > 0 && !IsAlive(held.Silo) && IsAlive(held.Standby);
    }

    public async Task<RoomWhere?> Locate()
    {
        if (host.State.RoomId.Length == 0 && DateTime.UtcNow - _readAt > ReadAgainAfter)
            await ReadAgainAsync();
        // While the standby takes the room over the record still names the dead process: read it again, and
        // until it names the new one the asker is told to try again.
        if (Moving())
        {
            await ReadAgainAsync();
            if (Moving())
                throw new InvalidOperationException("the room is moving to another process; try again");
        }
        return host.State.RoomId.Length > 0 && IsAlive(host.State.Silo) ? new RoomWhere(host.State.Address, _open) : null;
    }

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
        try
        {
            await host.ClearStateAsync();
        }
        catch (Orleans.Storage.InconsistentStateException)
        {
            // Redis lost the record or holds another one: only this room's own record is taken away.
            await host.ReadStateAsync();
            if (host.State.RoomId == roomId)
                await host.ClearStateAsync();
        }
        host.State = new RoomHostState();
        DeactivateOnIdle();
    }

    public async Task<bool> Reassert(RoomHost holder, string roomId)
    {
        var held = host.State;
        if (held.RoomId.Length > 0 && held.RoomId != roomId && held.Silo != holder.Silo && IsAlive(held.Silo))
            return false;
        await WriteAsync(holder, roomId, held.RoomId == roomId ? held.Epoch : held.Epoch + 1, held.RoomId == roomId ? held.Standby : "");
        // After Redis lost its data this activation is in no directory: it registers again, and gives way
        // to one registered meanwhile (which reads the record just written).
        if (services.GetKeyedService<IGrainDirectory>(ClusterNames.Directory) is { } directory)
        {
            var registered = await directory.Register(GrainContext.Address, previousAddress: null);
            if (registered is not null && registered.ActivationId != GrainContext.Address.ActivationId)
                DeactivateOnIdle();
        }
        return true;
    }

    private async Task ReadAgainAsync()
    {
        await host.ReadStateAsync();
        _readAt = DateTime.UtcNow;
    }

    /// <summary>Writes the name as held by <paramref name="holder"/>; a write that fails leaves the record as it was.</summary>
    private async Task WriteAsync(RoomHost holder, string roomId, long epoch, string standby)
    {
        var before = host.State.Copy();
        host.State.Silo = holder.Silo;
        host.State.Address = holder.Address;
        host.State.RoomId = roomId;
        host.State.Epoch = epoch;
        host.State.Standby = standby;
        try
        {
            await StoredState.WriteAsync(host, (mine, _) => mine);
        }
        catch
        {
            host.State = before;
            throw;
        }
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
