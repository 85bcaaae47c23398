using Zelmar.Protocol;

namespace Zelmar.LoadGen.Light;

/// <summary>
/// One table of four devices, played round after round on one sender thread (so the round needs no
/// lock): the four join a fresh room one after another, create their seats, send what a seat sends
/// when it starts, stream their seats ten times a second and their turn rings once a second; the seat
/// on turn passes every few seconds (every other stretch of four passes by auto-play) with the whole
/// fan-out every device owes; the seat that receives its fourth alike claims, the cards are shown,
/// and after the result screen all four leave for the next room. Each device plays from its own round
/// (<see cref="LightClient.Round"/>), learnt from what it received as a real device learns it; what the
/// room shares here is only the load's pacing (when the next pass is due, the round's phase).
/// </summary>
internal sealed class LightRoom
{
    private static readonly RoomSettings Table = new(4, 6000, false, true, true, true, true);

    /// <summary>The master's load of the online table, which fixes the room's seats (and, where the room hides the hands, makes it deal).</summary>
    private static readonly byte[] TableScene = Wire.Encode(new LoadScene(5));
    private const int EmojiPeriodFlushes = 400;
    private const int EmojiFlushes = 60;
    private const int EmojiPerFlush = 3;

    private readonly LightRun _run;
    private readonly int _index;
    private readonly LightClient?[] _byActor = new LightClient?[WireTemplates.Actors + 1];
    private readonly bool[] _startSent = new bool[LoadRound.Seats];
    private readonly bool[] _created = new bool[LoadRound.Seats];
    private readonly bool[] _leaveSent = new bool[LoadRound.Seats];
    private readonly int[] _flushes = new int[LoadRound.Seats];
    private Phase _phase = Phase.Joining;
    private int _joinsSent;
    private int _roundNumber;
    private byte[] _join = [];
    private string _roomName = "";
    private long _startedAt;
    private long _nextPassAt;
    private long _claimAt;
    private long _leaveAt;
    private bool _claimSent;
    private bool _sceneLoaded;
    private int _winner = -1;

    private enum Phase { Joining, Creating, Starting, Playing, Claimed, Leaving }

    public LightRoom(LightRun run, int index)
    {
        _run = run;
        _index = index;
        Clients = new LightClient[LoadRound.Seats];
        for (var seat = 0; seat < LoadRound.Seats; seat++)
            Clients[seat] = new LightClient(run, this, seat, $"b{index:D6}-{seat}");
        NewRound();
    }

    public LightClient[] Clients { get; }

    /// <summary>Each message of a pass, counted by name: the passer's and every device's fan-out.</summary>
    public int RoundsPlayed { get; private set; }

    public int Passes { get; private set; }

    public int AutoPlayed { get; private set; }

    /// <summary>Between two rounds: out of the last room, and no member in a new one.</summary>
    public bool BetweenRounds => _phase == Phase.Joining && Clients.All(c => c.Actor == 0);

    public LightClient? ByActor(int actor) => actor is > 0 and <= WireTemplates.Actors ? Volatile.Read(ref _byActor[actor]) : null;

    public void Seated(int actor, LightClient client)
    {
        if (actor is > 0 and <= WireTemplates.Actors)
            Volatile.Write(ref _byActor[actor], client);
    }

    private void NewRound()
    {
        _roundNumber++;
        _roomName = $"{_run.RoomPrefix}{_index}-{_roundNumber}";
        _join = Wire.Encode(new JoinOrCreateRoom(_roomName, Table, null));
        _phase = Phase.Joining;
        _joinsSent = 0;
        _claimSent = false;
        _sceneLoaded = false;
        _winner = -1;
        Array.Clear(_startSent);
        Array.Clear(_created);
        Array.Clear(_leaveSent);
        foreach (var c in Clients)
        {
            c.ForgetRoom();
            c.Round.Forget();
        }
    }

    /// <summary>The round's seed for one device: the dealer's deal and every device's own choices.</summary>
    private int SeedFor(int seat) => _run.Seed ^ (_index * 7919) ^ (_roundNumber * 104729) ^ (seat * 15485863);

    /// <summary>
    /// A device that has no deal yet gets one as a real device does: at a room that does not hide the hands
    /// the master's device deals (from the seed); every other device takes the deal from the seat stream
    /// that brought it.
    /// </summary>
    private void Deal(LightClient client)
    {
        if (client.Round.HasDeal || client.Actor == 0)
            return;
        if (!client.HandsHidden && client.Seat == 0)
        {
            // With a deal seed the master deals what a room that deals with that seed would: the same rounds either way.
            if (_run.DealSeed is { } dealSeed)
                client.Round.Start(SeedFor(0), new Zelmar.Rules.SubtractiveGenerator(LoadRound.RoomDealSeed(dealSeed, _roomName)));
            else
                client.Round.Start(SeedFor(0));
        }
        else if (client.StreamedDeal is { Length: > 0 } streamed && !client.Round.Learn(SeedFor(client.Seat), streamed, ownOnly: client.HandsHidden))
            client.Unfollowed++;
    }

    /// <summary>The device's packet: what the round asks of it now, its replies, its stream every other packet.</summary>
    public void Flush(LightClient client, long now, bool stopping)
    {
        var seat = client.Seat;
        if (!client.BeginFrame())
            return;
        Deal(client);
        if (!stopping)
            Advance(client, now);
        var inRoom = client.Actor != 0 && _created[seat] && !_leaveSent[seat];
        if (inRoom)
        {
            Replies(client, now);
            CompareShownHand(client);
            if (!stopping)
                Play(client, now);
            if (++_flushes[seat] % 2 == 0 && client.Fits(256))
                client.AddStream(TurnTimer(client, now));
        }
        if (!stopping && _phase == Phase.Leaving && !_leaveSent[seat] && now >= _leaveAt && client.Fits(256))
        {
            if (_created[seat])
                client.AddStream(10f);
            client.AddUncounted(Wire.Encode(new LeaveRoom(false)));
            _leaveSent[seat] = true;
        }
        client.SendFrame();
    }

    private void Advance(LightClient client, long now)
    {
        var seat = client.Seat;
        switch (_phase)
        {
            case Phase.Joining:
                // One after another, so that actor numbers follow the seats.
                if (_joinsSent == seat && client.Welcomed && (seat == 0 || Clients[seat - 1].Actor != 0))
                {
                    client.AddUncounted(_join);
                    _joinsSent++;
                }
                if (Clients.All(c => c.Actor != 0) && Clients.All(c => c.Actor == c.Seat + 1))
                    _phase = Phase.Creating;
                break;
            case Phase.Creating:
                // The master loads the table first, alone in its packet (the bare relay takes what follows a
                // room-level message in a frame as room-level too).
                if (seat == 0 && !_sceneLoaded)
                {
                    client.AddUncounted(TableScene);
                    _sceneLoaded = true;
                    break;
                }
                // One after another as well: a table's seats are its first four seats in the order made,
                // so a seat is made once this device has seen every seat before it.
                if (!_created[seat] && _sceneLoaded && client.ObjectsSeen >= seat)
                {
                    client.AddCreation();
                    _created[seat] = true;
                }
                if (Clients.All(c => c.ObjectsSeen >= 3))
                {
                    _phase = Phase.Starting;
                    _startedAt = now;
                    _nextPassAt = now + _run.PassMs + FirstPassDelay();
                }
                break;
            case Phase.Starting:
                if (!_startSent[seat])
                {
                    Start(client);
                    _startSent[seat] = true;
                }
                if (_startSent.All(s => s))
                    _phase = Phase.Playing;
                break;
        }
    }

    /// <summary>
    /// The first round of every room starts at about the same moment: without a wait of its own, each room
    /// would pass in step with all the others, a burst of thousands of passes every few seconds that no
    /// server's tables make. The wait spreads the rooms evenly over a pass's time (by the golden ratio,
    /// so any number of rooms spreads well); later rounds start whenever the earlier ones end.
    /// </summary>
    private long FirstPassDelay() =>
        _run.InStep || _roundNumber > 1 ? 0 : (long)(_index * 0.6180339887498949 % 1.0 * _run.PassMs);

    /// <summary>What a seat sends when it starts: picture and name, card backs, its message, then for each copy the turn ring request and the hand.</summary>
    private static void Start(LightClient client)
    {
        var actor = client.Actor;
        client.AddPictureAndName();
        client.AddCall(WireTemplates.NoArgs("YourCards", actor));
        if (client.Seat < 3)
            client.AddCall(WireTemplates.NoArgs($"ShowMessage{client.Seat + 1}", actor));
        for (var view = 1; view <= WireTemplates.Actors; view++)
        {
            client.AddCall(WireTemplates.NoArgs("UpdateTurnImg", view));
            client.AddCall(WireTemplates.NoArgs("GettingFourCardsId", view));
        }
        client.AddCall(WireTemplates.NoArgs("TimeShow", actor));
    }

    private void Play(LightClient client, long now)
    {
        var seat = client.Seat;
        var actor = client.Actor;
        var round = client.Round;
        if (_phase == Phase.Playing)
        {
            if (now >= _nextPassAt && OnTurn(client) && client.Fits(512))
                Pass(client, now);
            // The turn ring once a second (every twentieth packet).
            if (_flushes[seat] % 20 == 10)
                client.AddTurnRing(round.HasDeal && seat == round.Turn ? Math.Clamp((_nextPassAt - now) / (float)_run.PassMs, 0f, 1f) : 1f);
            // An emoji bubble of 3 s every 20 s: one call a frame (three a packet), then the hide.
            var bubble = (_flushes[seat] + seat * 97 + _index * 31) % EmojiPeriodFlushes;
            if (bubble < EmojiFlushes)
                for (var i = 0; i < EmojiPerFlush; i++)
                    client.AddCall(WireTemplates.Int("EmojiClick", actor, 3));
            else if (bubble == EmojiFlushes)
                client.AddCall(WireTemplates.Bool("CmdHideEmojiToServer", actor, true));
        }
        else if (_phase == Phase.Claimed && seat == _winner && !_claimSent && now >= _claimAt && !client.Owes && client.Fits(1024))
        {
            Claim(client);
            _claimSent = true;
            _phase = Phase.Leaving;
            // The result screen opens 4 s after the cards are shown; the players leave from it.
            _leaveAt = now + Math.Min(5000, 2 * _run.PassMs);
        }
    }

    /// <summary>
    /// A device passes when its own round puts its seat on turn: the pass before reached it and it landed the
    /// card, as a device's turn moves on with each pass it receives (the server has then taken that pass
    /// before this one, whatever the lag of each connection). It has also sent every reply it owes (a device
    /// runs what arrived before it acts), so that the server has its own receive of the card before its pass.
    /// </summary>
    private static bool OnTurn(LightClient client)
    {
        var round = client.Round;
        return round.HasDeal && !round.Round.IsOver && round.Turn == client.Seat && round.Round.InFlightTo < 0 && !client.Owes;
    }

    /// <summary>The seat on turn passes a card it holds: the pass, then its own device's share of the fan-out at once (all-buffered calls run on their sender).</summary>
    private void Pass(LightClient client, long now)
    {
        var actor = client.Actor;
        var round = client.Round;
        var autoPlay = round.Passes / 4 % 2 == 1;
        var slot = round.ChooseSlot(autoPlay);
        var card = round.CardAt(client.Seat, slot);
        if (autoPlay)
        {
            client.AddCall(WireTemplates.NoArgs("CardClick", actor));
            AutoPlayed++;
        }
        client.AddCall(WireTemplates.Int("DoCardClick", actor, slot));
        client.AddCall(WireTemplates.Activation(actor, slot, card));
        // Its own run of "CmdActivation", of its own "CmdActiveRecievedCard", of its own update, all
        // on the copy of the seat that the pass makes the turn holder.
        var receiver = (client.Seat + 1) % LoadRound.Seats + 1;
        client.AddCall(WireTemplates.Int("CmdActiveRecievedCard", receiver, card));
        client.AddCall(WireTemplates.Int("RpcUpdateRecivedCard", receiver, card));
        client.AddCall(WireTemplates.Int("CheckIfPlayerWins", receiver, 5));
        Passes++;
        // The receiver's four alike is its own device's to see.
        round.Pass(slot);
        _nextPassAt = now + _run.PassMs;
    }

    /// <summary>The device's own seat holds four alike after the card it landed: the round is won, and it claims soon.</summary>
    private void Won(LightClient client, long now)
    {
        if (_phase != Phase.Playing || client.Round.Winner != client.Seat)
            return;
        _phase = Phase.Claimed;
        _winner = client.Seat;
        // The claim button opens a second after the fourth alike arrives; the player presses it soon after.
        _claimAt = now + Math.Min(1200, _run.PassMs);
    }

    /// <summary>
    /// The replies a device owes for what arrived since its last packet, in arrival order, each on the seat
    /// and with the card of the call it answers (-1 where the room masked it), each running its own reply at
    /// once. A pass it is told of goes into its round first, and lands the card at the next seat.
    /// </summary>
    private void Replies(LightClient client, long now)
    {
        while (client.TryPeekOwed(out var kind, out var actor, out var slot, out var card))
        {
            switch (kind)
            {
                case OwedReply.Received when client.Fits(128):
                    // The actor is the receiving seat's; seats follow actors.
                    if (!client.Round.Passed((actor + LoadRound.Seats - 2) % LoadRound.Seats, slot, card))
                        client.Unfollowed++;
                    Won(client, now);
                    client.AddCall(WireTemplates.Int("CmdActiveRecievedCard", actor, card));
                    client.AddCall(WireTemplates.Int("RpcUpdateRecivedCard", actor, card));
                    client.AddCall(WireTemplates.Int("CheckIfPlayerWins", actor, 5));
                    break;
                case OwedReply.Update when client.Fits(96):
                    client.AddCall(WireTemplates.Int("RpcUpdateRecivedCard", actor, card));
                    client.AddCall(WireTemplates.Int("CheckIfPlayerWins", actor, 5));
                    break;
                case OwedReply.Check when client.Fits(48):
                    client.AddCall(WireTemplates.Int("CheckIfPlayerWins", actor, 5));
                    break;
                default:
                    // The packet is full: the rest waits for the next one, in order.
                    return;
            }
            client.DropOwed();
        }
    }

    /// <summary>
    /// Where the room hides the hands it shows them all at the round's end: once the device has run every
    /// pass that came before, its own seat's slots must be what the room shows.
    /// </summary>
    private static void CompareShownHand(LightClient client)
    {
        if (client.ShownHand is not { Length: > 0 } shown || client.Owes)
            return;
        client.HandsCompared++;
        for (var slot = 0; slot < LoadRound.Slots; slot++)
            if (shown[slot] != client.Round.CardAt(client.Seat, slot))
            {
                client.HandsDiffering++;
                break;
            }
        client.ShownHandChecked();
    }

    /// <summary>The claim: the result rows, the hand shown (which ends the round on every device), then every seat's cards face up.</summary>
    private void Claim(LightClient client)
    {
        var actor = client.Actor;
        client.AddCall(WireTemplates.NoArgs("GetPlayersMiniData", actor));
        client.AddCall(WireTemplates.Bool("RpcShareHand", actor, true));
        for (var view = 1; view <= WireTemplates.Actors; view++)
        {
            client.AddCall(WireTemplates.Bool("CmdDisHiders", view, false));
            client.AddCall(WireTemplates.NoArgs("GetPlayersMiniData", view));
        }
        RoundsPlayed++;
    }

    private float TurnTimer(LightClient client, long now) =>
        _phase == Phase.Playing && client.Round.HasDeal && client.Seat == client.Round.Turn ? Math.Clamp((_nextPassAt - now) / 1000f, 0f, 10f) : 10f;

    /// <summary>Once every device has left, the next round in a new room.</summary>
    public void AfterFlushes()
    {
        if (_phase == Phase.Leaving && _leaveSent.All(s => s) && Clients.All(c => c.Left))
        {
            for (var a = 1; a <= WireTemplates.Actors; a++)
                Volatile.Write(ref _byActor[a], null);
            NewRound();
        }
    }
}
