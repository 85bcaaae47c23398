using Zelmar.Protocol;
using Zelmar.Rules;

namespace Zelmar.Server.Referee;

/// <summary>The referee's part of a room's snapshot: its round is rebuilt from the deal by taking its moves again.</summary>
public sealed partial class RoundReferee
{
    public RefereeSnapshot Snapshot() => new(
        _deal is null ? null : Enumerable.Range(0, StreamedDeal.ValueCount).Select(_deal.Value).ToArray(),
        _round is null ? [] : [.. _round.Moves],
        [.. _revealed]);

    /// <summary>
    /// Takes the round of a snapshot into this fresh referee, after the room has told it of its objects
    /// and seats. A snapshot whose moves the rules do not take again is refused whole.
    /// </summary>
    public void Restore(RefereeSnapshot snapshot)
    {
        if (_deal is not null)
            throw new InvalidOperationException("only a fresh referee takes a snapshot's round");
        if (snapshot.Revealed.Length != TableShape.Seats)
            throw new InvalidDataException($"the snapshot's referee has {snapshot.Revealed.Length} seats, not {TableShape.Seats}");
        if (snapshot.Deal is { } values)
        {
            var deal = DealOf(values) ?? throw new InvalidDataException("the snapshot's deal is no deal");
            var round = new RefereeRound(deal);
            for (var seat = 0; seat < TableShape.Seats; seat++)
                if (_seatViews[seat] != 0)
                    round.Round.Join(seat);
            foreach (var move in snapshot.Moves)
                Replay(round, move);
            _deal = deal;
            _round = round;
        }
        else if (snapshot.Moves.Length > 0)
            throw new InvalidDataException("the snapshot's referee has moves but no deal");
        snapshot.Revealed.CopyTo(_revealed, 0);
    }

    private static void Replay(RefereeRound round, RefereeMove move)
    {
        if (!TableShape.IsSeat(move.Seat))
            throw new InvalidDataException($"the snapshot's move {move} is for no seat");
        switch (move.Kind)
        {
            case RefereeMoveKind.Pass when round.WhyNotPass(move.Seat, move.Value) is null:
                round.Pass(move.Seat, move.Value);
                break;
            case RefereeMoveKind.Receive when round.Round.InFlightTo == move.Seat && round.Round.InFlightCard == move.Value:
                round.Receive(move.Seat, move.Value);
                break;
            case RefereeMoveKind.Claim when round.WhyNotClaim(move.Seat) is null:
                round.Claim(move.Seat);
                break;
            default:
                throw new InvalidDataException($"the rules do not take the snapshot's move {move} again");
        }
    }

    /// <summary>The deal of twenty values, read as a seat stream carries them.</summary>
    private static StreamedDeal? DealOf(int[] values)
    {
        if (values.Length != StreamedDeal.ValueCount)
            return null;
        var stream = new WireValue[StreamedDeal.FirstValue + StreamedDeal.ValueCount];
        for (var i = 0; i < StreamedDeal.FirstValue; i++)
            stream[i] = WireValue.Of(0);
        for (var i = 0; i < values.Length; i++)
            stream[StreamedDeal.FirstValue + i] = WireValue.Of(values[i]);
        return StreamedDeal.In(stream);
    }
}
