using Zelmar.Server.Cluster.Grains;
using Zelmar.Server.Cluster.Hosting;
using Zelmar.Server.Cluster.Placement;
using Zelmar.Server.Connections;
using Zelmar.Server.Rooms;

namespace Zelmar.Server.Cluster.Failover;

/// <summary>
/// Watches the membership for the death of the processes whose rooms this one stands by. When the
/// membership declares one dead, each of its rooms is taken over here: the room's record is made to name
/// this process with the next epoch (written first: from then on the old holder's batches are refused),
/// the room is made from the snapshot and the batches, every member inactive from this moment with its
/// time-to-live counted from now, and the name is held here; the room picks a standby of its own. Its
/// members come back through their entry address, which sends them here.
/// </summary>
public sealed class Takeover(StandbysHere here, IClusterMembershipService membership, IGrainFactory grains, ClusterProcess process,
    ClusterPlacement placement, ServerContext server, FailoverMetrics metrics, ILogger<Takeover> log) : BackgroundService
{
    private static readonly TimeSpan LookEvery = TimeSpan.FromMilliseconds(200);

    /// <summary>How long the record's grain may stay out of reach (it was on the dead process) before the takeover is given up.</summary>
    private static readonly TimeSpan RecordWithin = TimeSpan.FromSeconds(10);

    protected override async Task ExecuteAsync(CancellationToken token)
    {
        using var timer = new PeriodicTimer(LookEvery);
        while (await timer.WaitForNextTickAsync(token).ConfigureAwait(false))
        {
            var snapshot = membership.CurrentSnapshot;
            foreach (var held in here.All)
            {
                if (held.Seized || !Dead(snapshot, held.Primary))
                    continue;
                if (held.Seize() is { } taken)
                    _ = TakeOverAsync(held, taken.Snapshot, taken.Batches, token);
            }
        }
    }

    private static bool Dead(ClusterMembershipSnapshot snapshot, string silo)
    {
        try
        {
            return snapshot.GetSiloStatus(SiloAddress.FromParsableString(silo)) == SiloStatus.Dead;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    private async Task TakeOverAsync(StandbyHeld held, StandbyBatch snapshot, IReadOnlyList<StandbyBatch> batches, CancellationToken token)
    {
        var name = held.Room;
        var epoch = held.Epoch + 1;
        RoomActor? actor = null;
        placement.Arriving(name);
        try
        {
            var room = StandbyMerge.Merge(snapshot, batches);
            actor = server.Rooms.Restore(room, Environment.TickCount64);
            if (actor is null)
            {
                Given(name, "a room of that name is held here already");
                return;
            }
            if (!await WriteRecordAsync(name, actor.Id, epoch, token).ConfigureAwait(false))
            {
                Given(name, "its record names another holder");
                return;
            }
            placement.TookOver(name, actor.Id, epoch);
            if (!server.Rooms.Adopt(actor))
            {
                Given(name, "a room of that name is held here already");
                return;
            }
            actor = null;
            metrics.Takeovers.Inc();
            log.LogWarning("room '{Room}' taken over from {Silo}, which died (epoch {Epoch}; {Batches} batches after its snapshot); its members come back here",
                name, held.Primary, epoch, batches.Count);
        }
        catch (Exception e)
        {
            Given(name, e.Message);
            log.LogError(e, "taking room '{Room}' over failed", name);
        }
        finally
        {
            placement.Arrived(name);
            // A room made but not held here: its native memory goes back at once.
            actor?.Discard();
            here.Remove(held);
            _ = EndQuietly(held);
        }
    }

    /// <summary>The record names this process with the next epoch; its grain may be coming back on a living process meanwhile.</summary>
    private async Task<bool> WriteRecordAsync(string name, string roomId, long epoch, CancellationToken token)
    {
        var until = DateTime.UtcNow + RecordWithin;
        while (true)
        {
            try
            {
                return await grains.GetGrain<RoomGrain>(name).TakeOver(new RoomHost(process.Silo, process.PublicAddress), roomId, epoch)
                    .WaitAsync(TimeSpan.FromSeconds(2), token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OperationCanceledException && DateTime.UtcNow < until)
            {
                log.LogDebug(e, "the record of '{Room}' cannot be written yet; trying again", name);
                await Task.Delay(250, token).ConfigureAwait(false);
            }
        }
    }

    private void Given(string name, string why)
    {
        metrics.TakeoverFailures.Inc();
        log.LogError("room '{Room}' could not be taken over ({Why}); its round ends", name, why);
    }

    private async Task EndQuietly(StandbyHeld held)
    {
        try
        {
            await grains.GetGrain<RoomStandby>(held.Key).End(held.Epoch).WaitAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            log.LogDebug(e, "letting the standby of '{Room}' go failed", held.Room);
        }
    }
}
