using Zelmar.Protocol;
using Zelmar.Rules;

namespace Zelmar.LoadGen.Light;

/// <summary>
/// One round of the table as one device of the load knows it: the game's own <see cref="Round"/> with the
/// online table's settings. The device learns the round as a real device does. The dealer (the master's
/// device, at a room that does not hide the hands) draws the deal from a seed; every other device takes
/// it from a seat stream: the whole deal from the master's stream, or, where the room hides the hands,
/// the pictures and its own four from any seat's stream and an unknown card for each of the other twelve.
/// It follows every other seat's pass from what it is told of it (the slot and the card, each -1 where
/// the room hides it) and chooses its own passes from its own hand. A device that knows the whole table
/// (<see cref="WholeTable"/>: the tests' view) sees every seat claim; a device sees only its own seat claim.
/// A round allocates when it starts; a pass allocates nothing.
/// </summary>
internal sealed class LoadRound(int seat = LoadRound.WholeTable)
{
    public const int Seats = TableShape.Seats;
    public const int Slots = TableShape.Slots;
    public const int Empty = TableShape.Empty;
    public const int Unknown = TableShape.Unknown;

    /// <summary>What travels for a slot or a card the device may not know.</summary>
    public const int Masked = WireTemplates.Masked;

    /// <summary>Not a seat's device: a view of the whole table, for the tests.</summary>
    public const int WholeTable = -1;

    /// <summary>The twenty deal values of the seat stream: four pictures, then sixteen card ids, four a seat.</summary>
    public const int StreamedValues = TableShape.CardIds + TableShape.DeckSize;

    /// <summary>How many fruit pictures the deck draws its four from: the game's card picture list, the only indices the server takes for a deal.</summary>
    public const int PictureCount = CardPictures.Count;

    private readonly List<int> _ids = new(TableShape.DeckSize);
    private readonly int[] _known = new int[TableShape.DeckSize];
    private readonly int[] _pictures = new int[TableShape.CardIds];
    private SubtractiveGenerator _random = new(0);

    /// <summary>This device's seat, or <see cref="WholeTable"/>.</summary>
    public int Seat { get; } = seat;

    /// <summary>The round being played (a fresh one at each start); without a deal until the device has one.</summary>
    public Round Round { get; private set; } = new(TableSettings.Online, new SubtractiveGenerator(0));

    /// <summary>The device knows its deal (it dealt, or a stream brought it).</summary>
    public bool HasDeal => Round.HasDeal;

    /// <summary>cardsSymA..cardsSymD: the list index of each of the round's four pictures.</summary>
    public int[] Pictures => Round.Pictures;

    /// <summary>a_a..d_d: the dealt card at position 0..15, four per seat in seat order (<see cref="Unknown"/> where the device may not know it).</summary>
    public int Dealt(int position) => Round.Dealt[position];

    public int Turn => Round.Turn;
    public int Passes => Round.Passes;

    /// <summary>The seat that holds four alike after its last arrival and claimed, or -1 while the round runs.</summary>
    public int Winner => Round.Winner;

    /// <summary>Between rounds: no deal, nothing known.</summary>
    public void Forget() => Round = new Round(TableSettings.Online, _random = new SubtractiveGenerator(0));

    /// <summary>The dealer's round: the deal and the pictures drawn from the seed, which then makes this device's choices.</summary>
    public void Start(int seed)
    {
        NewRound(seed);
        _ids.Clear();
        for (var i = 0; i < TableShape.DeckSize; i++)
            _ids.Add(i % TableShape.CardIds);
        Round.DealFrom(_ids);
        Round.DrawPictures(PictureCount);
        TakeHands();
    }

    /// <summary>
    /// The dealer's round with the deal drawn as a room that deals draws it (the cards shuffled, then the
    /// pictures, from <paramref name="dealer"/>), and this device's choices from <paramref name="seed"/>.
    /// </summary>
    public void Start(int seed, RandomDraws dealer)
    {
        NewRound(seed);
        _ids.Clear();
        for (var i = 0; i < TableShape.DeckSize; i++)
            _ids.Add(i % TableShape.CardIds);
        Round.SetDeal(Deal.Shuffle(_ids, dealer));
        Round.SetPictures(Deal.DrawPictures(PictureCount, dealer));
        TakeHands();
    }

    /// <summary>
    /// The seed of the generator a room named <paramref name="room"/> deals from with the deal seed
    /// <paramref name="dealSeed"/> (FNV-1a over the seed's four bytes and the name's UTF-8, as the room server
    /// seeds it), so that a master's device can deal the very rounds such a room deals.
    /// </summary>
    public static int RoomDealSeed(int dealSeed, string room)
    {
        const uint offset = 2166136261, prime = 16777619;
        var hash = offset;
        for (var i = 0; i < 4; i++)
            hash = (hash ^ (byte)(dealSeed >> (8 * i))) * prime;
        foreach (var b in System.Text.Encoding.UTF8.GetBytes(room))
            hash = (hash ^ b) * prime;
        return unchecked((int)hash);
    }

    /// <summary>
    /// The deal as a seat stream brought it (<see cref="StreamedValues"/> values, -1 where masked); with
    /// <paramref name="ownOnly"/> the device takes only the pictures and its own four, whatever else the
    /// stream held. The seed makes this device's choices. False (and no deal) when the values cannot be part
    /// of a deal.
    /// </summary>
    public bool Learn(int seed, ReadOnlySpan<int> streamed, bool ownOnly)
    {
        NewRound(seed);
        for (var i = 0; i < TableShape.CardIds; i++)
            _pictures[i] = streamed[i];
        for (var i = 0; i < TableShape.DeckSize; i++)
        {
            var value = streamed[TableShape.CardIds + i];
            _known[i] = (ownOnly && i / TableShape.HandSize != Seat) || value == Masked ? Unknown : value;
        }
        try
        {
            Round.SetPictures(_pictures);
            Round.SetKnownDeal(_known);
        }
        catch (ArgumentException)
        {
            Forget();
            return false;
        }
        TakeHands();
        return true;
    }

    private void NewRound(int seed)
    {
        _random = new SubtractiveGenerator(seed);
        Round = new Round(TableSettings.Online, _random);
        for (var s = 0; s < Seats; s++)
            Round.Join(s);
    }

    private void TakeHands()
    {
        for (var s = 0; s < Seats; s++)
            Round.TakeHand(s);
    }

    public int CardAt(int seat, int slot) => Round.Seat(seat)[slot];

    /// <summary>
    /// The slot the seat on turn passes from: a card of the id it holds fewest of (the seat keeps what it
    /// collects), ties by the seed; by auto-play, any filled slot of A..D.
    /// </summary>
    public int ChooseSlot(bool autoPlay)
    {
        var hand = Round.Seat(Turn);
        if (autoPlay)
        {
            Span<int> filled = stackalloc int[TableShape.HandSize];
            var n = 0;
            for (var slot = 0; slot < TableShape.HandSize; slot++)
                if (hand.Holds(slot))
                    filled[n++] = slot;
            if (n > 0)
                return filled[_random.Range(n)];
        }
        var best = Empty;
        var fewest = int.MaxValue;
        var offset = _random.Range(Slots);
        for (var i = 0; i < Slots; i++)
        {
            var slot = (i + offset) % Slots;
            if (hand.Holds(slot) && hand.CountOf(hand[slot]) < fewest)
            {
                fewest = hand.CountOf(hand[slot]);
                best = slot;
            }
        }
        return best;
    }

    /// <summary>
    /// This device's own pass: the seat on turn passes the card in the slot and it arrives at the next seat
    /// (the passer's device runs its own share of the pass at once). True when the round is won here.
    /// </summary>
    public bool Pass(int slot)
    {
        var seat = Turn;
        var card = CardAt(seat, slot);
        var receiver = TableShape.Next(seat);
        if (!Round.Pass(seat, slot) || !Round.Receive(receiver, card))
            throw new InvalidOperationException($"seat {seat} cannot pass from slot {slot}");
        ClaimIfSeen(receiver);
        return Round.IsOver;
    }

    /// <summary>
    /// Another seat's pass as this device was told of it ("CmdActivation": the slot and the card, each
    /// <see cref="Masked"/> where the room hides it), and the card's arrival at the next seat, as the
    /// device's copy of that seat lands it. False when the device's round cannot follow it (the round is
    /// over here, the seat is not on turn here, or the slot held another card): the load has gone wrong.
    /// </summary>
    public bool Passed(int seat, int slot, int card)
    {
        if (!TableShape.IsSeat(seat))
            return false;
        var told = card == Masked ? Unknown : card;
        bool taken;
        if (slot == Masked)
            taken = Round.PassFromUnknownSlot(seat, told);
        else
        {
            var held = slot is >= 0 and < Slots ? CardAt(seat, slot) : Empty;
            taken = (told == Unknown || held == Unknown || held == told) && Round.Pass(seat, slot);
        }
        var receiver = TableShape.Next(seat);
        if (!taken || !Round.Receive(receiver, told))
            return false;
        ClaimIfSeen(receiver);
        return true;
    }

    /// <summary>A receiver whose claim opens claims at once: on its own device (and in the tests' whole view); the others' devices learn of it from the room.</summary>
    private void ClaimIfSeen(int receiver)
    {
        if ((Seat == WholeTable || Seat == receiver) && Round.Seat(receiver).ClaimOpen)
            Round.Claim(receiver);
    }

    public bool HoldsFourAlike(int seat) => Round.Seat(seat).HoldsFourAlike;
}
