using System.Numerics;
using Zelmar.Engine;
using Zelmar.Rules;
using Zelmar.Services;
using Zelmar.Table;

namespace Zelmar.Online.Table;

/// <summary>
/// Joins one copy of an online seat to the room service: the seat's operations go out as remote calls
/// on the seat's network view, the room tells the seat who owns and who drives it, and the copy that this
/// device drives writes the 29-value seat stream that every other copy reads.
///
/// The deal travels in the stream from every owner, but a reader stores only a complete deal that comes
/// from the seat of the room's master client, and only into a deck that has none yet, so no device ever
/// holds a hand other than the master's. Once the deal is there, every copy that asked for its hand too
/// early takes it.
///
/// A room that keeps the hands (<see cref="CurrentRoom.HandsHidden"/>) deals itself and writes each device's
/// own copy of what it relays: the pictures and this device's own four cards in any seat's stream, and the
/// mask (-1) for every card and slot this device may not know. The mask becomes the round's unknown card
/// here, and an unknown card goes out as the mask. The hands the room uncovers (the round's end, the
/// detection card) reach each copy through <see cref="OnHandsShown"/>.
/// </summary>
public sealed class RoomSeatLink : Behaviour, SeatLink, SeatInRoom, StreamedState, RoomCallbacks
{
    /// <summary>What a room that keeps the hands sends for a card id or a slot this device may not know.</summary>
    public const int Masked = -1;

    private bool _handsHidden;

    private NetworkView _view = null!;
    private MainPlayers _seat = null!;
    private readonly int[] _syms = new int[TableRules.CardIds];
    private readonly int[] _hands = new int[TableRules.DeckSize];


    public static RoomSeatLink Join(Node seat, NetworkView view, int localActor)
    {
        var link = seat.Add(new RoomSeatLink());
        link._view = view;
        link._seat = seat.Get<MainPlayers>() ?? throw new InvalidOperationException("an online seat has a MainPlayers");
        link.OwnedHere = view.OwnerActorNumber == localActor;
        link._seat.Room = link;
        link._seat.Link = link;
        return link;
    }

    /// <summary>Seats follow the order of joining, whatever the actor numbers. Every copy knows its seat from the start.</summary>
    public int SeatId => OwnedHere ? Game.Shared<OnlineHandOver>().PlayerIds : SeatOfActor(Game, _view.Service.CurrentRoom, _view.OwnerActorNumber);

    /// <summary>
    /// The seat of a member at this table: the room's fixed seats once it has them, and otherwise the seats
    /// in join order as the room stood when the table opened; -1 for a member without a seat.
    /// </summary>
    public static int SeatOfActor(Game game, CurrentRoom? room, int actor)
    {
        if (room is { SeatsFixed: true })
            return room.SeatOf(actor);
        var atOpening = game.Shared<OnlineHandOver>().SeatActors;
        return atOpening.Count > 0 ? CurrentRoom.IndexIn(atOpening, actor) : room?.SeatInJoinOrder(actor) ?? -1;
    }

    public bool OwnedHere { get; private set; }

    /// <summary>The seconds left on the owner's clock, as its stream said last.</summary>
    public float StreamedTurnTimer { get; private set; }

    public bool DrivenHere => _view.IsMine;

    public bool OwnerActive => _view.IsOwnerActive;

    /// <summary>The room keeps the hands; once told, for the rest of the table (also while the link is down).</summary>
    public bool HandsHidden => _handsHidden |= _view.Service.CurrentRoom?.HandsHidden ?? false;

    public int CardFromRoom(int value) => value == Masked && HandsHidden ? TableShape.Unknown : value;

    /// <summary>A card of the round as it travels: an unknown card as the mask.</summary>
    public static object ToRoom(object arg) => arg is TableShape.Unknown ? Masked : arg;

    public void Everywhere(string operation, bool runsHereAtOnce, params object[] args)
    {
        Game.Shared<SentSeatCalls>().Count(operation);
        var sent = args;
        if (Array.Exists(args, a => a is TableShape.Unknown))
            sent = Array.ConvertAll(args, ToRoom);
        _view.RPC(operation, runsHereAtOnce ? RoomTarget.AllBuffered : RoomTarget.AllViaServer, sent);
    }

    /// <summary>
    /// The room uncovers the hands: at the round's end every copy takes its seat's slots (cards and empties)
    /// before the backs come off; for the detection card the other seats' copies show theirs for a while.
    /// </summary>
    public void OnHandsShown(IReadOnlyList<int> slots, bool forDetection)
    {
        var seat = _seat.playerId;
        if (!TableShape.IsSeat(seat) || slots.Count < TableShape.Seats * TableShape.Slots)
            return;
        Span<int> five = stackalloc int[TableShape.Slots];
        for (var i = 0; i < five.Length; i++)
            five[i] = slots[seat * TableShape.Slots + i];
        if (!forDetection)
            _seat.ShowRoundEndHand(five);
        else if (!OwnedHere)
            _seat.ShowDetectedHand(five);
    }

    public void OnStreamWrite(RoomStreamWriter stream)
    {
        var seat = _seat;
        var deck = DeviceDeck();
        // Before the deal: zeros, as ever; at a room that keeps the hands, the mask (the room writes these values itself).
        var none = HandsHidden ? Masked : 0;
        stream.Write(Vector3.Zero);
        stream.Write(seat.playerId);
        for (var id = 0; id < TableRules.CardIds; id++)
            stream.Write(deck is { Dealt: true } ? deck.Sym(id) : none);
        for (var i = 0; i < TableRules.DeckSize; i++)
            stream.Write(deck is { Dealt: true } ? (int)ToRoom(deck.HandCard(i / TableRules.HandSize, i % TableRules.HandSize)) : none);
        stream.Write(seat.picId);
        stream.Write(seat.myNameText?.Content ?? seat.myName);
        stream.Write(seat.turnTimer);
        stream.Write(seat.TotalCoins);
        stream.Write(seat.TotalPlayed);
        stream.Write(seat.TotalWins);
        stream.Write(seat.TotalLoss);
    }

    public void OnStreamRead(RoomStreamReader stream)
    {
        var seat = _seat;
        stream.ReadVector3();
        seat.playerId = stream.ReadInt();
        for (var id = 0; id < TableRules.CardIds; id++)
            _syms[id] = stream.ReadInt();
        for (var i = 0; i < TableRules.DeckSize; i++)
            _hands[i] = stream.ReadInt();
        seat.picId = stream.ReadInt();
        seat.myName = stream.ReadString();
        // The owner's clock is kept, not used: the ring of a copy follows "RpcSendTurnImgFa".
        StreamedTurnTimer = stream.ReadFloat();
        seat.TotalCoins = stream.ReadFloat();
        seat.TotalPlayed = stream.ReadInt();
        seat.TotalWins = stream.ReadInt();
        seat.TotalLoss = stream.ReadInt();
        if (HandsHidden)
        {
            // The room's deal, from any seat's stream, once this device's own four are in it.
            for (var i = 0; i < _hands.Length; i++)
                _hands[i] = CardFromRoom(_hands[i]);
            if (seat.cardsStngs is { } seen && seen.TakeSeenDeal(_syms, _hands, Game.Shared<OnlineHandOver>().PlayerIds))
                HandsForEarlyAskers();
            return;
        }
        // The deal is stored only once this copy knows its device's deck, and only the master's.
        if (seat.cardsStngs is { } deck && FromMastersSeat(stream.Sender) && deck.TakeDeal(_syms, _hands))
            HandsForEarlyAskers();
    }

    private bool FromMastersSeat(int sender) =>
        _view.Service.CurrentRoom is { } room && _view.OwnerActorNumber == room.MasterClientId && sender == room.MasterClientId;

    /// <summary>Seats that asked for their hands before the deal arrived take them now, from the same deal.</summary>
    private void HandsForEarlyAskers()
    {
        foreach (var node in _seat.Camera?.Children ?? [])
            if (node.Get<MainPlayers>() is { AskedForHand: true, cardsStngs: not null } copy)
                copy.GettingFourCardsId();
    }

    private DeckObject? DeviceDeck() => _seat.cardsStngs ?? SceneSearch.First<DeckObject>(Node.Scene);
}

/// <summary>How many calls of each name this device's seats have sent (process-wide; for checks and figures).</summary>
public sealed class SentSeatCalls
{
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);

    public int this[string name] => _byName.GetValueOrDefault(name);

    public void Count(string name) => _byName[name] = _byName.GetValueOrDefault(name) + 1;
}
