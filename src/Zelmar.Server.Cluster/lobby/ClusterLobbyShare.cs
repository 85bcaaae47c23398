using System.Collections.Concurrent;
using Zelmar.Protocol;
using Zelmar.Server.Cluster.Grains;
using Zelmar.Server.Cluster.Hosting;
using Zelmar.Server.Lobby;

namespace Zelmar.Server.Cluster.Lobby;

/// <summary>
/// Keeps this process's lobby in step with the cluster's: every few tenths of a second the listings of
/// this process's rooms that changed go to the lobby grain, and what changed on the other processes comes
/// back into this lobby. Who takes new rooms comes back too.
/// </summary>
public sealed class ClusterLobbyShare(IGrainFactory grains, ClusterProcess process, IServiceProvider services,
    IOptions<ClusterSettings> settings, ILogger<ClusterLobbyShare> log) : BackgroundService, LobbyShare
{
    private readonly ConcurrentDictionary<string, RoomListing> _pending = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, RoomListing> _own = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RoomListing> _others = new(StringComparer.Ordinal);
    private Guid _incarnation;
    private long _since = -1;
    private bool _sendAll;

    public void Publish(RoomListing listing)
    {
        _pending[listing.Name] = listing;
        var wasListed = listing.Removed ? _own.TryRemove(listing.Name, out _) : !_own.TryAdd(listing.Name, listing);
        if (!listing.Removed)
            _own[listing.Name] = listing;
        // The room grain learns when the room stops (or starts again) taking members, so that public play
        // elsewhere passes over a full table at once instead of waiting for the lobby.
        if (wasListed == listing.Removed)
            _ = TellRoomGrainAsync(listing.Name, open: !listing.Removed);
    }

    private async Task TellRoomGrainAsync(string name, bool open)
    {
        try
        {
            await grains.GetGrain<RoomGrain>(name).SetOpen(process.Silo, open).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            log.LogDebug(e, "telling the room grain of '{Room}' whether it is open failed", name);
        }
    }

    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        var lobby = services.GetRequiredService<Zelmar.Server.Lobby.Lobby>();
        var every = TimeSpan.FromMilliseconds(Math.Max(20, settings.Value.LobbyExchangeMs));
        using var timer = new PeriodicTimer(every);
        var failures = 0;
        while (await timer.WaitForNextTickAsync(stopping).ConfigureAwait(false))
        {
            if (process.Silo.Length == 0 || process.PublicAddress.Length == 0)
                continue;
            try
            {
                await ExchangeAsync(lobby).ConfigureAwait(false);
                failures = 0;
            }
            catch (Exception e) when (!stopping.IsCancellationRequested)
            {
                if (failures++ % 50 == 0)
                    log.LogWarning(e, "the lobby exchange with the cluster failed; trying again");
            }
        }
    }

    private async Task ExchangeAsync(Zelmar.Server.Lobby.Lobby lobby)
    {
        var all = _sendAll;
        Listing[] changes;
        if (all)
        {
            _pending.Clear();
            changes = _own.Values.Select(Listing.From).ToArray();
        }
        else
        {
            var taken = new List<Listing>();
            foreach (var name in _pending.Keys)
                if (_pending.TryRemove(name, out var listing))
                    taken.Add(Listing.From(listing));
            changes = taken.ToArray();
        }
        LobbyAnswer answer;
        try
        {
            answer = await grains.GetGrain<LobbyGrain>(0)
                .Exchange(new LobbyVisit(process.Silo, process.PublicAddress, !process.Draining, changes, _incarnation, _since, all))
                .ConfigureAwait(false);
        }
        catch
        {
            // Not delivered: the changes go again with the next exchange (a newer one of the same room wins).
            foreach (var change in changes)
                _pending.TryAdd(change.Name, change.ToWire());
            throw;
        }
        _sendAll = answer.SendAll;
        _incarnation = answer.Incarnation;
        _since = answer.Version;
        process.ReadyAddresses = answer.ReadyAddresses;
        if (answer.Full)
        {
            var present = answer.Changes.Select(c => c.Name).ToHashSet(StringComparer.Ordinal);
            foreach (var gone in _others.Keys.Where(n => !present.Contains(n)).ToList())
            {
                var last = _others[gone];
                _others.Remove(gone);
                lobby.ListingFromElsewhere(last with { Removed = true });
            }
        }
        foreach (var change in answer.Changes)
        {
            var listing = change.ToWire();
            if (listing.Removed)
                _others.Remove(listing.Name);
            else
                _others[listing.Name] = listing;
            lobby.ListingFromElsewhere(listing);
        }
    }
}
