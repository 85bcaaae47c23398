using Zelmar.Protocol;

namespace Zelmar.Server.Tests.Knowledge;

/// <summary>
/// What one device has heard of the round so far, message by message, reduced to what bears on the
/// hands: the deal values its streams carried, the slots and card ids of every pass and receive (each
/// call kept once by its place in the room's order; a replay of the same call adds what the first
/// delivery masked), and the hands the room showed it. A masked value (-1) or one out of range is
/// "not heard".
/// </summary>
internal sealed class HeardRound
{
    private readonly Dictionary<long, Act> _acts = [];
    private readonly Dictionary<long, Click> _clicks = [];
    private readonly Dictionary<long, Got> _gots = [];

    /// <summary>A "CmdActivation": the seat passes the card in a slot.</summary>
    public sealed record Act(long Seq, int Seat, int? Slot, int? Card);

    /// <summary>A "DoCardClick": the slot the seat is about to pass.</summary>
    public sealed record Click(long Seq, int Seat, int? Slot);

    /// <summary>
    /// A "CmdActiveRecievedCard" (Answer false: a device's carrier reached the seat) or "RpcUpdateRecivedCard"
    /// (Answer true: a device runs another's, so it can come well after the pass): the seat receives the card
    /// in flight. Driven: the seats this device drove when it heard it (a bit each), whose passes the room
    /// does not send it.
    /// </summary>
    public sealed record Got(long Seq, int Seat, int? Card, bool Answer, int Driven);

    /// <summary>A `HandsShown`: the twenty slots as they stood, heard after the call of <paramref name="AfterSeq"/>.</summary>
    public sealed record Shown(int Index, long AfterSeq, int[] Slots, bool ForDetection, bool Allowed);

    private readonly SortedSet<int> _members = [];
    private readonly HashSet<int> _away = [];
    private int[] _seatActors = [];
    private int _master;

    /// <summary>
    /// The seats' actors as the room told them; a master that loads the table itself is told nothing and
    /// seats the members in join order, as the room does, once it first needs the seats.
    /// </summary>
    public int[] SeatActors
    {
        get
        {
            if (_seatActors.Length == 0 && _members.Count == TableSeats.Count)
                _seatActors = TableSeats.InJoinOrder(_members);
            return _seatActors;
        }
    }

    public int LocalActor { get; private set; }
    public long LastSeq { get; private set; } = -1;

    /// <summary>The sixteen dealt cards (a_a..d_d) as far as any stream carried them.</summary>
    public int?[] Deal { get; } = new int?[16];

    public IEnumerable<Act> Acts => _acts.Values;
    public IEnumerable<Click> Clicks => _clicks.Values;
    public IEnumerable<Got> Gots => _gots.Values;
    public List<Shown> Reveals { get; } = [];
    public List<string> Notes { get; } = [];

    /// <summary>A claim has been heard ("RpcShareHand"): the round is over.</summary>
    public bool Claimed { get; private set; }

    /// <summary>The round's end has uncovered every hand: the room showed them after the claim, or the backs came off ("CmdDisHiders").</summary>
    public bool Uncovered { get; private set; }

    public int SeatOf(int actor) => TableSeats.SeatOf(SeatActors, actor);

    public int SeatOfView(int viewId) => SeatOf(ViewIds.ActorOf(viewId));

    /// <summary>Takes one message in; true when it changed what is heard of the hands.</summary>
    public bool Hear(int index, ServerMessage message, Func<int, bool> revealAllowed)
    {
        switch (message)
        {
            case JoinedRoom joined:
                LocalActor = joined.LocalActor;
                _master = joined.MasterActor;
                _members.Clear();
                _away.Clear();
                foreach (var member in joined.Members)
                {
                    _members.Add(member.Actor);
                    if (!member.IsActive)
                        _away.Add(member.Actor);
                }
                if (joined.SeatActors is { Length: > 0 } fixedSeats)
                    _seatActors = fixedSeats;
                return false;
            case SceneLoad { SeatActors: { Length: > 0 } loaded }:
                _seatActors = loaded;
                return false;
            case MemberJoined joined:
                _members.Add(joined.Member.Actor);
                _away.Remove(joined.Member.Actor);
                return false;
            case MemberLeft left:
                _away.Add(left.Actor);
                if (!left.Inactive && _seatActors.Length == 0)
                    _members.Remove(left.Actor);
                return false;
            case MasterChanged master:
                _master = master.Actor;
                return false;
            case ObjectCreated created:
                LastSeq = Math.Max(LastSeq, created.Seq);
                return false;
            case StreamDelivered stream:
                return HearDeal(index, stream);
            case CallDelivered call:
                LastSeq = Math.Max(LastSeq, call.Seq);
                return HearCall(call);
        }
        if (RoomReveal.TryRead(message, out var slots, out var forDetection))
        {
            var allowed = revealAllowed(index);
            Reveals.Add(new Shown(index, LastSeq, slots, forDetection, allowed));
            if (allowed && !forDetection)
                Uncovered = true;
            return true;
        }
        return false;
    }

    private bool HearDeal(int index, StreamDelivered stream)
    {
        var values = stream.Values;
        if (values.Length != SeatStream.Fields.Count || !IsDeal(values))
            return false;
        var changed = false;
        for (var i = 0; i < 16; i++)
        {
            if (Card(values[6 + i]) is not { } card)
                continue;
            if (Deal[i] is { } before && before != card)
                Notes.Add($"message #{index}: a stream says card {i} of the deal is {card}, an earlier one said {before}");
            else if (Deal[i] is null)
            {
                Deal[i] = card;
                changed = true;
            }
        }
        return changed;
    }

    /// <summary>A stream carries a deal once its four pictures are four different ones; before the deal they are all 0 (or all masked).</summary>
    private static bool IsDeal(WireValue[] values)
    {
        var pictures = values.Skip(2).Take(4).Select(v => v.Kind == WireKind.Int ? v.AsInt : -1).ToList();
        return pictures.All(p => p is >= 0 and < CardPictures.Count) && pictures.Distinct().Count() == 4;
    }

    private bool HearCall(CallDelivered call)
    {
        var seat = SeatOfView(call.ViewId);
        switch (call.Name)
        {
            case RemoteCallTable.ClaimCall:
                Claimed = true;
                return false;
            case "CmdDisHiders":
                // Only the claimer's device may send it (the room refuses it from any other), so it ends the round
                // also on the claimer's device, which does not hear its own claim.
                Uncovered = true;
                return false;
        }
        if (seat < 0)
            return false;
        switch (call.Name)
        {
            case "CmdActivation" when call.Args.Length == 2:
                return Merge(_acts, new Act(call.Seq, seat, Slot(call.Args[0]), Card(call.Args[1])),
                    (a, b) => a with { Slot = a.Slot ?? b.Slot, Card = a.Card ?? b.Card });
            case "DoCardClick" when call.Args.Length == 1:
                return Merge(_clicks, new Click(call.Seq, seat, Slot(call.Args[0])), (a, b) => a with { Slot = a.Slot ?? b.Slot });
            case "CmdActiveRecievedCard" or "RpcUpdateRecivedCard" when call.Args.Length == 1:
                return Merge(_gots, new Got(call.Seq, seat, Card(call.Args[0]), call.Name == "RpcUpdateRecivedCard", Driven()),
                    (a, b) => a with { Card = a.Card ?? b.Card });
        }
        return false;
    }

    /// <summary>Keeps a call once by its place in the room's order; a second hearing adds what the first lacked.</summary>
    private static bool Merge<T>(Dictionary<long, T> calls, T heard, Func<T, T, T> merge) where T : notnull
    {
        var seq = heard switch { Act a => a.Seq, Click c => c.Seq, Got g => g.Seq, _ => throw new ArgumentException(null, nameof(heard)) };
        if (!calls.TryGetValue(seq, out var before))
        {
            calls[seq] = heard;
            return true;
        }
        var merged = merge(before, heard);
        if (merged.Equals(before))
            return false;
        calls[seq] = merged;
        return true;
    }

    /// <summary>The seats this device drives now: its own, and, while it is the master, those whose player is away.</summary>
    private int Driven()
    {
        var driven = 0;
        var seats = SeatActors;
        for (var seat = 0; seat < seats.Length; seat++)
            if (seats[seat] == LocalActor || _master == LocalActor && _away.Contains(seats[seat]))
                driven |= 1 << seat;
        return driven;
    }

    private static int? Card(WireValue value) => value.Kind == WireKind.Int && value.AsInt is >= 0 and <= 3 ? value.AsInt : null;

    private static int? Slot(WireValue value) => value.Kind == WireKind.Int && value.AsInt is >= 0 and < HandWorlds.Slots ? value.AsInt : null;
}
