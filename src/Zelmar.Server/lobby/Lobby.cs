using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Zelmar.Protocol;
using Zelmar.Server.Rooms;

namespace Zelmar.Server.Lobby;

/// <summary>
/// The default lobby: the connections that joined it, and the rooms it lists (visible, open, not full).
/// A member gets the whole list when it joins, then the changes, gathered and sent together a few times
/// a second so that a busy server does not send one message per room per change. Like a room it runs
/// on one loop.
/// </summary>
public sealed class Lobby : IAsyncDisposable
{
    private readonly Channel<Command> _queue = Channel.CreateUnbounded<Command>(new UnboundedChannelOptions { SingleReader = true });
    private readonly HashSet<RoomPeer> _members = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, RoomListing> _listed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RoomListing> _changes = new(StringComparer.Ordinal);
    private readonly ILogger _log;
    private readonly Task _loop;
    private readonly Timer _flush;
    private readonly LobbyShare _share;

    public Lobby(TimeSpan announceEvery, ILogger log, LobbyShare? share = null)
    {
        _log = log;
        _share = share ?? NoLobbyShare.Instance;
        _loop = Task.Run(RunAsync);
        _flush = new Timer(_ => _queue.Writer.TryWrite(new Command.Flush()), null, announceEvery, announceEvery);
    }

    /// <summary>Members, read for the metrics (a moment's count).</summary>
    public int MemberCount { get; private set; }

    public void Join(RoomPeer peer) => _queue.Writer.TryWrite(new Command.Join(peer));

    /// <summary>Takes the connection out of the lobby; with <paramref name="tell"/> it is told so (it asked to leave).</summary>
    public void Leave(RoomPeer peer, bool tell) => _queue.Writer.TryWrite(new Command.Leave(peer, tell));

    /// <summary>A room's listing changed (from the room's own loop); the lobbies of other processes are told too.</summary>
    public void ListingChanged(RoomListing listing)
    {
        _queue.Writer.TryWrite(new Command.Changed(listing));
        _share.Publish(listing);
    }

    /// <summary>The listing of a room on another process of the cluster changed.</summary>
    public void ListingFromElsewhere(RoomListing listing) => _queue.Writer.TryWrite(new Command.Changed(listing));

    private async Task RunAsync()
    {
        await foreach (var command in _queue.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            try
            {
                Handle(command);
            }
            catch (Exception e)
            {
                _log.LogError(e, "lobby: handling {Command} failed; the lobby goes on", command.GetType().Name);
            }
            MemberCount = _members.Count;
        }
    }

    private void Handle(Command command)
    {
        switch (command)
        {
            case Command.Join join:
                if (!_members.Add(join.Peer))
                    return;
                join.Peer.Send(Wire.Encode(new JoinedLobby()));
                foreach (var chunk in _listed.Values.Chunk(WireLimits.MaxListingsPerMessage))
                    join.Peer.Send(Wire.Encode(new RoomList(chunk)));
                break;
            case Command.Leave leave:
                if (_members.Remove(leave.Peer) && leave.Tell)
                    leave.Peer.Send(Wire.Encode(new LeftLobby()));
                break;
            case Command.Changed changed:
                var listing = changed.Listing;
                var wasListed = _listed.ContainsKey(listing.Name);
                if (listing.Removed)
                {
                    _listed.Remove(listing.Name);
                    if (wasListed)
                        _changes[listing.Name] = listing;
                    else
                        _changes.Remove(listing.Name);
                }
                else
                {
                    _listed[listing.Name] = listing;
                    _changes[listing.Name] = listing;
                }
                break;
            case Command.Flush:
                if (_changes.Count == 0)
                    return;
                if (_members.Count > 0)
                    foreach (var chunk in _changes.Values.Chunk(WireLimits.MaxListingsPerMessage))
                    {
                        var bytes = Wire.Encode(new RoomList(chunk));
                        foreach (var member in _members)
                            member.Send(bytes);
                    }
                _changes.Clear();
                break;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _flush.DisposeAsync().ConfigureAwait(false);
        _queue.Writer.TryComplete();
        await _loop.ConfigureAwait(false);
    }

    private abstract record Command
    {
        public sealed record Join(RoomPeer Peer) : Command;
        public sealed record Leave(RoomPeer Peer, bool Tell) : Command;
        public sealed record Changed(RoomListing Listing) : Command;
        public sealed record Flush : Command;
    }
}
