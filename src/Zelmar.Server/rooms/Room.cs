using System.Security.Cryptography;
using Zelmar.Protocol;
using Zelmar.Server.Referee;
using Zelmar.Server.Rooms.Hands;

namespace Zelmar.Server.Rooms;

/// <summary>
/// One room's state and rules, with no threads of its own: its host calls it one message at a time
/// (an in-process actor today, a grain later) and passes the time in. The room trusts no member: every
/// message is checked against membership, the object's controller, the table of remote calls and the
/// seat stream before anything is relayed. The room also seats the table (<see cref="RoomSeats"/>): each
/// member makes one seat object, and a seat's stream goes out with the seat id the room gave it. A room
/// that hides the hands (<see cref="HiddenHands"/>) deals the round itself and writes the few messages
/// that carry cards for each recipient; everything else is encoded once for all.
/// </summary>
public sealed partial class Room
{
    private readonly SortedDictionary<int, RoomMember> _members = [];
    private readonly Dictionary<RoomPeer, RoomMember> _byPeer = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, NetObject> _objects = [];
    private readonly Dictionary<int, (int Previous, long Until)> _handOvers = [];
    private readonly HashSet<int> _claimers = [];
    private readonly HashSet<int> _refusedNoDeal = [];
    private readonly RoomSeats _seats = new();
    private readonly RoomStore _store;
    private readonly RoomLimits _limits;
    private readonly RoomEvents _events;
    private readonly RoundReferee? _referee;
    private readonly HiddenHands? _hands;
    private readonly List<RoomPeer> _recipients = [];
    private readonly List<RoomPeer> _queuedTo = [];
    private int _lastActor;
    private RoomListing? _lastListing;

    public Room(string name, RoomSettings settings, RoomLimits? limits = null, RoomEvents? events = null)
    {
        Name = name;
        Settings = settings;
        IsOpen = settings.IsOpen;
        IsVisible = settings.IsVisible;
        _limits = limits ?? new RoomLimits();
        _events = events ?? NoRoomEvents.Instance;
        _store = new RoomStore(_limits.MaxStoredCalls, _limits.MaxStoredCallBytes);
        _referee = _limits.Referee ? new RoundReferee(masksAccepted: _limits.HideHands) : null;
        // Hiding the hands rests on the referee, which follows them.
        _hands = _referee is not null && _limits.HideHands ? new HiddenHands(name, _limits.DealSeed) : null;
    }

    public string Name { get; }
    public RoomSettings Settings { get; }
    public bool IsOpen { get; private set; }
    public bool IsVisible { get; private set; }

    /// <summary>The room deals and each device learns only what its player may see.</summary>
    public bool HidesHands => _hands is not null;

    /// <summary>The master client's actor number; 0 while no member is active.</summary>
    public int Master { get; private set; }

    /// <summary>The scene every member follows; -1 until the master loads one.</summary>
    public int SceneIndex { get; private set; } = -1;

    /// <summary>Members kept, active and inactive: they all count against the maximum.</summary>
    public int MemberCount => _members.Count;

    public int ActiveCount => _byPeer.Count;

    /// <summary>No member is left, active or inactive: the room is over and its name is free.</summary>
    public bool IsEmpty => _members.Count == 0;

    public int StoredCallCount => _store.CallCount;

    /// <summary>Bytes of the wire forms of the stored calls, all-buffered and kept all-via-server.</summary>
    public long StoredCallBytes => _store.CallBytes + _store.RelayedBytes;

    /// <summary>The memory the stored calls take: the blocks their wire forms are written in.</summary>
    public long StoredCallHeldBytes => _store.HeldBytes;
    /// <summary>All-via-server calls kept for members that come back.</summary>
    public int KeptRelayedCallCount => _store.RelayedCount;

    internal RoomEvents Events => _events;

    public IEnumerable<int> Actors => _members.Keys;

    public bool IsActiveMember(RoomPeer peer) => _byPeer.ContainsKey(peer);

    public RoomListing Listing => new(Name, Settings.MaxPlayers, _members.Count, IsOpen,
        Removed: IsEmpty || !IsOpen || !IsVisible || _members.Count >= Settings.MaxPlayers,
        Shown: PublicTables.StakeOfTable(Name) ?? "");

    /// <summary>The time at which the next inactive member's place runs out, or null.</summary>
    public long? NextExpiry
    {
        get
        {
            // Asked after every batch the room handles: a room whose members are all here has no expiry,
            // and walking the sorted members would leave an enumerator's stack behind each time.
            if (_byPeer.Count == _members.Count)
                return null;
            long? next = null;
            foreach (var m in _members.Values)
                if (!m.IsActive)
                {
                    var at = m.InactiveSince + Settings.PlayerTtlMs;
                    if (next is null || at < next)
                        next = at;
                }
            return next;
        }
    }

    // ---- joining and leaving ----

    /// <summary>
    /// Puts a connection into the room. With a ticket that matches a kept place, the member takes that
    /// place back (even when the room is closed or full) and receives the stored events after the
    /// ticket's point; otherwise it joins as a new actor and receives all of them.
    /// </summary>
    public JoinOutcome Join(RoomPeer peer, RejoinTicket? ticket, long now)
    {
        if (_byPeer.ContainsKey(peer))
            return JoinOutcome.Refused(RoomFailure.AlreadyInRoom, "this connection is in the room already");
        var before = Controllers();
        if (ticket is not null && _members.TryGetValue(ticket.Actor, out var kept) && TokenMatches(kept, ticket.Token))
        {
            if (kept.Peer is { } old)
            {
                // The old connection has not been seen to drop yet; the ticket holder is the same member.
                _byPeer.Remove(old);
                old.Replaced();
                kept.InactiveAfterSeq = _store.LastSeq;
            }
            Activate(kept, peer);
            SendJoined(kept, rejoined: true, resumeAfter: ticket.ResumeAfter);
            Broadcast(new MemberJoined(Info(kept)), except: peer);
            ElectMasterIfNone(now);
            NoteHandOvers(before, now);
            ListingMayHaveChanged();
            return JoinOutcome.In(kept.Actor);
        }
        if (!IsOpen)
            return JoinOutcome.Refused(RoomFailure.Closed, $"the room '{Name}' is closed");
        if (_members.Count >= Settings.MaxPlayers)
            return JoinOutcome.Refused(RoomFailure.Full, $"the room '{Name}' is full");
        var member = new RoomMember(++_lastActor, peer.UserId, peer.Nickname, NewToken());
        _members.Add(member.Actor, member);
        SeatsMayHaveChanged();
        Activate(member, peer);
        SendJoined(member, rejoined: false, resumeAfter: -1);
        Broadcast(new MemberJoined(Info(member)), except: peer);
        ElectMasterIfNone(now);
        NoteHandOvers(before, now);
        ListingMayHaveChanged();
        return JoinOutcome.In(member.Actor);
    }

    /// <summary>The member leaves: inactive (its place kept for the time-to-live) or for good.</summary>
    public void Leave(RoomPeer peer, bool becomeInactive, long now)
    {
        if (!_byPeer.TryGetValue(peer, out var member))
            return;
        var before = Controllers();
        Deactivate(member, now);
        if (!becomeInactive || Settings.PlayerTtlMs == 0)
            _members.Remove(member.Actor);
        SeatsMayHaveChanged();
        Deliver(peer, Wire.Encode(new LeftRoom()));
        Broadcast(new MemberLeft(member.Actor, Inactive: _members.ContainsKey(member.Actor)));
        HandMasterOnIfGone(member.Actor, now);
        NoteHandOvers(before, now);
        ListingMayHaveChanged();
    }

    /// <summary>The connection was lost: the member counts as inactive at once.</summary>
    public void Drop(RoomPeer peer, long now)
    {
        if (!_byPeer.TryGetValue(peer, out var member))
            return;
        var before = Controllers();
        Deactivate(member, now);
        if (Settings.PlayerTtlMs == 0)
            _members.Remove(member.Actor);
        SeatsMayHaveChanged();
        Broadcast(new MemberLeft(member.Actor, Inactive: _members.ContainsKey(member.Actor)));
        HandMasterOnIfGone(member.Actor, now);
        NoteHandOvers(before, now);
        ListingMayHaveChanged();
    }

    /// <summary>Removes inactive members whose time-to-live has run out.</summary>
    public void Expire(long now)
    {
        var gone = _members.Values.Where(m => !m.IsActive && now - m.InactiveSince >= Settings.PlayerTtlMs).ToList();
        if (gone.Count == 0)
            return;
        var before = Controllers();
        foreach (var m in gone)
        {
            _members.Remove(m.Actor);
            Broadcast(new MemberLeft(m.Actor, Inactive: false));
        }
        SeatsMayHaveChanged();
        NoteHandOvers(before, now);
        ListingMayHaveChanged();
    }

    // ---- messages of members ----

    /// <summary>Acts on one in-room message of a connection, or refuses it.</summary>
    public void Handle(RoomPeer peer, ClientMessage message, long now)
    {
        if (!_byPeer.TryGetValue(peer, out var member))
        {
            Refuse(peer, RefusalCode.NotMember, "not an active member of the room");
            return;
        }
        switch (message)
        {
            case Call call:
                HandleCall(member, call, now);
                break;
            case StreamState stream:
                HandleStream(member, stream, now);
                break;
            case Instantiate create:
                HandleInstantiate(member, create);
                break;
            case SetRoomState state:
                HandleRoomState(member, state);
                break;
            case LoadScene load:
                if (member.Actor != Master)
                {
                    Refuse(peer, RefusalCode.NotAllowed, "only the master client loads a scene for the room");
                    return;
                }
                SceneIndex = load.SceneIndex;
                // The table starts: its seats are fixed now, and every device learns them with the scene.
                var seats = _seats.Fix(_members.Keys);
                _referee?.Seat(_seats.Views);
                if (_hands is not null)
                    _referee!.Deal(_hands.DealFor(seats));
                Broadcast(new SceneLoad(load.SceneIndex, seats), except: peer);
                break;
            case SetNickname nick:
                member.Nickname = nick.Nickname;
                Broadcast(new NicknameChanged(member.Actor, nick.Nickname), except: peer);
                break;
            default:
                Refuse(peer, RefusalCode.WrongState, $"{message.GetType().Name} is not a message for a room");
                break;
        }
    }

    private void HandleCall(RoomMember member, Call call, long now)
    {
        var peer = member.Peer!;
        var entry = RemoteCallTable.Find(call.Name);
        if (entry is null)
        {
            Refuse(peer, RefusalCode.UnknownCall, $"no remote call '{Printable(call.Name)}' travels");
            return;
        }
        if (entry.Target != call.Target)
        {
            Refuse(peer, RefusalCode.WrongTarget, $"'{entry.Name}' goes to {entry.Target}, not {call.Target}");
            return;
        }
        if (!entry.Accepts(call.Args))
        {
            Refuse(peer, RefusalCode.WrongArguments,
                $"'{entry.Name}' takes ({string.Join(", ", entry.Arguments)}), not ({string.Join(", ", call.Args.Select(a => a.Kind))})");
            return;
        }
        if (!_objects.TryGetValue(call.ViewId, out var obj))
        {
            Refuse(peer, RefusalCode.NotMember, $"no object {call.ViewId} in this room");
            return;
        }
        if (!MaySend(member.Actor, entry.Sender, obj, now))
        {
            Refuse(peer, RefusalCode.NotAllowed, $"actor {member.Actor} may not send '{entry.Name}' for object {obj.ViewId} ({Describe(entry.Sender)})");
            return;
        }
        // A device that may not know a card it sends sends -1; the room knows the card.
        var tellsBack = false;
        if (_hands is not null)
        {
            var seatOfCall = _seats.SeatOfView(obj.ViewId);
            tellsBack = _hands.TellsBack(member.Actor, entry.Name, seatOfCall, call.Args);
            _hands.ForgetGuesses(member.Actor, entry.Name, seatOfCall, call.Args);
            _referee!.FillIn(obj.ViewId, entry.Name, call.Args);
            tellsBack = tellsBack && call.Args[0].AsInt != HiddenValue.Masked;
        }
        if (_referee?.Judge(obj.ViewId, entry.Name, call.Args) is { } broken)
        {
            _events.RefereeRefused(broken.Rule);
            Refuse(peer, RefusalCode.NotAllowed, $"'{entry.Name}' for object {obj.ViewId}: {broken.Detail}");
            return;
        }
        if (entry.Name == RemoteCallTable.ClaimCall)
            _claimers.Add(member.Actor);
        if (_hands is not null)
            ShowHandsBefore(member, entry.Name, obj);
        var seq = _store.NextSeq();
        var wire = WireScratch.Call(seq, member.Actor, call.ViewId, entry.Name, call.Target, call.Args);
        // All-via-server calls are kept too, for members that come back after a drop: they get what they
        // missed, exactly once.
        var discarded = call.Target == CallTarget.AllBuffered
            ? _store.AddCall(seq, member.Actor, wire)
            : _store.AddRelayed(seq, member.Actor, wire);
        if (discarded > 0)
            _events.StoredCallsDiscarded(discarded);
        if (tellsBack && call.Target == CallTarget.AllBuffered)
        {
            // The sender ran its own call with the card unknown; the filled-in one names the card to it.
            Deliver(peer, wire);
            _events.Sent(1);
        }
        SendCall(wire, entry.Name, obj.ViewId, except: call.Target == CallTarget.AllBuffered ? peer : null);
    }

    /// <summary>
    /// Where the room hides the hands, what the rules uncover goes out before the call that uncovers it:
    /// every hand to every member before the round's first "CmdDisHiders", and the hands to a player's
    /// own device before the first "ATMagicCard2" of its seat (later ones only play the animation).
    /// </summary>
    private void ShowHandsBefore(RoomMember sender, string call, NetObject obj)
    {
        if (call == "CmdDisHiders" && !_hands!.EndShown && _referee!.Hands() is { } atEnd)
        {
            _hands.EndShown = true;
            Broadcast(new HandsShown(atEnd, ForDetection: false));
        }
        else if (call == "ATMagicCard2" && _hands!.AnswersDetection(_seats.SeatOfView(obj.ViewId), sender.Actor)
            && _referee!.Hands() is { } now)
        {
            Deliver(sender.Peer!, Wire.Encode(new HandsShown(now, ForDetection: true)));
            _events.Sent(1);
        }
    }

    private void HandleStream(RoomMember member, StreamState stream, long now)
    {
        var peer = member.Peer!;
        if (!_objects.TryGetValue(stream.ViewId, out var obj))
        {
            Refuse(peer, RefusalCode.NotMember, $"no object {stream.ViewId} in this room");
            return;
        }
        if (!obj.Template.AcceptsStream(stream.Values))
        {
            Refuse(peer, RefusalCode.WrongArguments, $"the stream of '{obj.Template.Name}' is {obj.Template.Stream.Count} values of fixed kinds");
            return;
        }
        if (!MaySend(member.Actor, SenderRule.Controller, obj, now))
        {
            Refuse(peer, RefusalCode.NotAllowed, $"only the controller of object {obj.ViewId} writes its stream");
            return;
        }
        var values = stream.Values;
        // What the frame must not say goes out changed, in a copy made only for a frame that needs it.
        WireValue[]? copy = null;
        if (obj.Template.Name == NetworkTemplates.Seat)
        {
            // A seat's streamed id is the room's seat for it, whatever its sender wrote.
            var seat = _seats.SeatOfView(obj.ViewId);
            if (values[SeatStream.PlayerIdIndex].AsInt != seat)
                WireValuesPool.Writable(values, ref copy)[SeatStream.PlayerIdIndex] = WireValue.Of(seat);
        }
        if (_hands is not null && obj.Template.Name == NetworkTemplates.Seat)
        {
            // The room deals: the sender's deal values are never relayed, and each member gets its own cards.
            KeepFrame(member.Actor, stream.ViewId, copy ?? values);
            SendStream(member.Actor, stream.ViewId, _hands.Masked(values, ref copy), except: peer);
            WireValuesPool.Return(copy);
            return;
        }
        if (_referee is not null)
        {
            var screen = _referee.Screen(member.Actor == Master, values, ref copy);
            if (screen.Replaced > 0)
                _events.DealValuesStripped(screen.Replaced);
            if (screen.NotADeal && _refusedNoDeal.Add(member.Actor))
            {
                _events.RefereeRefused(RefereeVerdict.NotADeal);
                Refuse(peer, RefusalCode.NotAllowed,
                    $"the deal values of object {obj.ViewId} are no deal (four distinct picture indices 0 to {CardPictures.Count - 1}, "
                    + "four of each card id 0 to 3): they went out as no deal, with the rest of the frame");
            }
        }
        KeepFrame(member.Actor, stream.ViewId, copy ?? values);
        SendToActive(WireScratch.Stream(member.Actor, stream.ViewId, copy ?? values), except: peer);
        WireValuesPool.Return(copy);
    }

    private void HandleInstantiate(RoomMember member, Instantiate create)
    {
        var peer = member.Peer!;
        var template = NetworkTemplates.Find(create.Template);
        if (template is null)
        {
            Refuse(peer, RefusalCode.BadMessage, $"no networked template '{Printable(create.Template)}'");
            return;
        }
        if (!ViewIds.BelongsTo(create.ViewId, member.Actor))
        {
            Refuse(peer, RefusalCode.NotAllowed, $"view id {create.ViewId} is not in actor {member.Actor}'s range");
            return;
        }
        if (_objects.ContainsKey(create.ViewId))
        {
            Refuse(peer, RefusalCode.NotAllowed, $"view id {create.ViewId} is in use");
            return;
        }
        if (_objects.Values.Count(o => o.Owner == member.Actor) >= WireLimits.MaxObjectsPerActor)
        {
            Refuse(peer, RefusalCode.NotAllowed, $"a member creates at most {WireLimits.MaxObjectsPerActor} objects");
            return;
        }
        var isSeat = template.Name == NetworkTemplates.Seat;
        if (isSeat && _seats.HasSeatObject(member.Actor))
        {
            Refuse(peer, RefusalCode.NotAllowed, $"actor {member.Actor} has its seat object already: a member makes one '{template.Name}'");
            return;
        }
        _objects.Add(create.ViewId, new NetObject(create.ViewId, member.Actor, template));
        _referee?.ObjectCreated(create.ViewId, template.Name);
        if (isSeat)
        {
            _seats.SeatObjectMade(member.Actor, create.ViewId, _members.Keys);
            _referee?.Seat(_seats.Views);
        }
        var seq = _store.NextSeq();
        var bytes = Wire.Encode(new ObjectCreated(seq, create.ViewId, member.Actor, template.Name, create.Pose));
        _store.AddObject(seq, member.Actor, bytes);
        SendToActive(bytes, except: peer);
    }

    private void HandleRoomState(RoomMember member, SetRoomState state)
    {
        if (member.Actor != Master)
        {
            Refuse(member.Peer!, RefusalCode.NotAllowed, "only the master client opens, closes, shows or hides the room");
            return;
        }
        IsOpen = state.IsOpen ?? IsOpen;
        IsVisible = state.IsVisible ?? IsVisible;
        Broadcast(new RoomStateChanged(IsOpen, IsVisible));
        ListingMayHaveChanged();
    }

    /// <summary>The room is over (its last member is gone): what it kept is let go at once.</summary>
    public void Release() => _store.Dispose();

    // ---- who drives what ----

    /// <summary>The actor that drives an object: its owner while active, otherwise the master client (0: nobody).</summary>
    public int ControllerOf(int viewId) =>
        _objects.TryGetValue(viewId, out var obj) ? Controller(obj) : 0;

    private int Controller(NetObject obj) =>
        _members.TryGetValue(obj.Owner, out var owner) && owner.IsActive ? obj.Owner : Master;

    private bool MaySend(int actor, SenderRule rule, NetObject obj, long now) => rule switch
    {
        SenderRule.AnyMember => true,
        SenderRule.Claimer => _claimers.Contains(actor),
        SenderRule.Owner => obj.Owner == actor,
        _ => Controller(obj) == actor
            || (_handOvers.TryGetValue(obj.ViewId, out var h) && h.Previous == actor && now < h.Until),
    };

    private Dictionary<int, int> Controllers() => _objects.Values.ToDictionary(o => o.ViewId, Controller);

    private void NoteHandOvers(Dictionary<int, int> before, long now)
    {
        foreach (var obj in _objects.Values)
        {
            var previous = before.GetValueOrDefault(obj.ViewId);
            if (previous != 0 && previous != Controller(obj))
                _handOvers[obj.ViewId] = (previous, now + _limits.ControllerHandOverGraceMs);
        }
    }

    private void ElectMasterIfNone(long now)
    {
        if (Master != 0 && _members.TryGetValue(Master, out var m) && m.IsActive)
            return;
        var next = _members.Values.FirstOrDefault(x => x.IsActive)?.Actor ?? 0;
        if (next == Master)
            return;
        Master = next;
        Broadcast(new MasterChanged(Master));
    }

    /// <summary>When the master leaves or drops, the active member with the lowest actor number takes over.</summary>
    private void HandMasterOnIfGone(int leaver, long now)
    {
        if (leaver != Master)
            return;
        Master = 0;
        ElectMasterIfNone(now);
        if (Master == 0)
            Broadcast(new MasterChanged(0));
    }

    // ---- helpers ----

    private void Activate(RoomMember member, RoomPeer peer)
    {
        member.Peer = peer;
        member.Nickname = peer.Nickname;
        _byPeer[peer] = member;
    }

    private void Deactivate(RoomMember member, long now)
    {
        if (member.Peer is { } peer)
            _byPeer.Remove(peer);
        member.Peer = null;
        member.InactiveSince = now;
        member.InactiveAfterSeq = _store.LastSeq;
    }

    private void SendJoined(RoomMember member, bool rejoined, long resumeAfter)
    {
        var peer = member.Peer!;
        var members = _members.Values.Select(Info).ToArray();
        var master = Master != 0 && _members.TryGetValue(Master, out var m) && m.IsActive ? Master : member.Actor;
        Deliver(peer, Wire.Encode(new JoinedRoom(Name, Settings, member.Actor, member.RejoinToken, members, master, SceneIndex, rejoined,
            SeatActors: _seats.Fixed ?? [], HandsHidden: _hands is not null)));
        var sent = 1;
        // A member resuming after a drop still has everything up to its point and its own stored events,
        // and gets every all-via-server call after that point (its own too: it runs them when they come
        // back). One that asks for everything (-1) gets its own events too, and of the all-via-server
        // calls those sent while it was away. A new member gets no all-via-server call.
        var stored = resumeAfter >= 0 ? _store.After(resumeAfter, exceptActor: member.Actor, relayedAfter: resumeAfter)
            : rejoined ? _store.After(-1, relayedAfter: member.InactiveAfterSeq)
            : _store.After(-1);
        foreach (var message in stored)
        {
            DeliverKept(peer, member.Actor, message);
            sent++;
        }
        if (_hands is not null)
            sent += ReplayHands(member, rejoined);
        _events.Sent(sent);
    }

    /// <summary>
    /// After the replay, a member coming back to a room that hides the hands gets the last frame of each
    /// seat written for it (its own cards among them), and the hands if the round's end has shown them.
    /// </summary>
    private int ReplayHands(RoomMember member, bool rejoined)
    {
        var sent = 0;
        var peer = member.Peer!;
        var hands = _hands!;
        if (rejoined)
            foreach (var viewId in _seats.Views)
            {
                if (viewId == 0 || !_lastFrames.TryGetValue(viewId, out var frame))
                    continue;
                var (sender, values) = frame;
                WireValue[]? masked = null;
                var wire = WireScratch.Stream(sender, viewId, hands.Masked(values, ref masked), StreamedDeal.FirstValue, out var dealAt);
                Deliver(peer, hands.StreamFor(member.Actor, wire, dealAt, WireScratch.Variant(wire.Length)));
                WireValuesPool.Return(masked);
                sent++;
            }
        if (hands.EndShown && _referee!.Hands() is { } slots)
        {
            Deliver(peer, Wire.Encode(new HandsShown(slots, ForDetection: false)));
            sent++;
        }
        return sent;
    }

    /// <summary>A kept event, as the member may see it where the room hides the hands.</summary>
    private void DeliverKept(RoomPeer peer, int actor, ReadOnlyMemory<byte> message)
    {
        if (_hands is null || !DeliveryWire.TryReadCall(message, out var viewId, out var name) || !HiddenHands.Carries(name))
        {
            Deliver(peer, message.Span);
            return;
        }
        Deliver(peer, _hands.CallFor(actor, name!, _seats.SeatOfView(viewId), message.Span, WireScratch.Variant(message.Length)));
    }

    /// <summary>
    /// A call to every active member but <paramref name="except"/>: one wire form for all, or, for a call
    /// that carries a card where the room hides the hands, each member's own version.
    /// </summary>
    private void SendCall(ReadOnlySpan<byte> wire, string name, int viewId, RoomPeer? except)
    {
        if (_hands is null || !HiddenHands.Carries(name))
        {
            SendToActive(wire, except);
            return;
        }
        var seat = _seats.SeatOfView(viewId);
        var scratch = WireScratch.Variant(wire.Length);
        var sent = 0;
        foreach (var (peer, member) in _byPeer)
            if (!ReferenceEquals(peer, except))
            {
                Deliver(peer, _hands.CallFor(member.Actor, name, seat, wire, scratch));
                sent++;
            }
        _events.Sent(sent);
    }

    /// <summary>A seat's stream frame, written once with every card masked, then each member's own cards put in.</summary>
    private void SendStream(int sender, int viewId, WireValue[] masked, RoomPeer? except)
    {
        var wire = WireScratch.Stream(sender, viewId, masked, StreamedDeal.FirstValue, out var dealAt);
        var scratch = WireScratch.Variant(wire.Length);
        var sent = 0;
        foreach (var (peer, member) in _byPeer)
            if (!ReferenceEquals(peer, except))
            {
                Deliver(peer, _hands!.StreamFor(member.Actor, wire, dealAt, scratch));
                sent++;
            }
        _events.Sent(sent);
    }

    /// <summary>Queues a message to a connection; it leaves at <see cref="FlushQueued"/>, with the rest of the batch.</summary>
    private void Deliver(RoomPeer peer, ReadOnlySpan<byte> bytes)
    {
        if (Gate is { } gate)
        {
            gate.Queue(peer, bytes);
            return;
        }
        peer.Queue(bytes);
        if (!_queuedTo.Contains(peer))
            _queuedTo.Add(peer);
    }

    /// <summary>
    /// With a gate, what the room queues to its members goes to the gate instead, which hands it on once
    /// what it depends on is secured (a cluster's standby holds the batch that queued it).
    /// </summary>
    public RoomDeliveryGate? Gate { get; set; }

    /// <summary>Sends what the messages handled since the last flush queued, one frame per connection. The host calls it after each batch.</summary>
    public void FlushQueued()
    {
        foreach (var peer in _queuedTo)
            peer.Flush();
        _queuedTo.Clear();
    }

    /// <summary>Until the table starts, the seats follow the room's members; the referee follows the seats.</summary>
    private void SeatsMayHaveChanged()
    {
        if (_seats.Fixed is not null)
            return;
        _seats.Follow(_members.Keys);
        _referee?.Seat(_seats.Views);
    }

    private MemberInfo Info(RoomMember m) => new(m.Actor, m.Nickname, Settings.PublishUserId ? m.UserId : "", m.IsActive);

    private void Broadcast(ServerMessage message, RoomPeer? except = null) => SendToActive(Wire.Encode(message), except);

    private void SendToActive(ReadOnlySpan<byte> bytes, RoomPeer? except)
    {
        _recipients.Clear();
        foreach (var peer in _byPeer.Keys)
            if (!ReferenceEquals(peer, except))
                _recipients.Add(peer);
        foreach (var peer in _recipients)
            Deliver(peer, bytes);
        _events.Sent(_recipients.Count);
    }

    private void Refuse(RoomPeer peer, RefusalCode code, string detail)
    {
        _events.Refused(code);
        peer.Refuse(code, detail);
    }

    private void ListingMayHaveChanged()
    {
        var listing = Listing;
        if (listing == _lastListing)
            return;
        _lastListing = listing;
        _events.ListingChanged(listing);
    }

    private static bool TokenMatches(RoomMember member, string token) =>
        CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.UTF8.GetBytes(member.RejoinToken), System.Text.Encoding.UTF8.GetBytes(token));

    private static string NewToken() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16));

    private static string Describe(SenderRule rule) => rule switch
    {
        SenderRule.Controller => "only the object's controller sends it",
        SenderRule.Claimer => "only the claimer sends it",
        SenderRule.Owner => "only the seat's own player sends it",
        _ => "any member sends it",
    };

    /// <summary>A name from a client, safe to put in a message or a log line.</summary>
    internal static string Printable(string text)
    {
        var clean = new string(text.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return clean.Length <= 64 ? clean : clean[..64] + "…";
    }
}
