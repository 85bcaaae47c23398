using System.Numerics;
using Zelmar.Engine;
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
/// </summary>
public sealed class RoomSeatLink : Behaviour, SeatLink, SeatInRoom, StreamedState
{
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

    public void Everywhere(string operation, bool runsHereAtOnce, params object[] args)
    {
        Game.Shared<SentSeatCalls>().Count(operation);
        _view.RPC(operation, runsHereAtOnce ? RoomTarget.AllBuffered : RoomTarget.AllViaServer, args);
    }

    public void OnStreamWrite(RoomStreamWriter stream)
    {
        var seat = _seat;
        var deck = DeviceDeck();
        stream.Write(Vector3.Zero);
        stream.Write(seat.playerId);
        for (var id = 0; id < TableRules.CardIds; id++)
            stream.Write(deck is { Dealt: true } ? deck.Sym(id) : 0);
        for (var i = 0; i < TableRules.DeckSize; i++)
            stream.Write(deck is { Dealt: true } ? deck.HandCard(i / TableRules.HandSize, i % TableRules.HandSize) : 0);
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
