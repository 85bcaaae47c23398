using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zelmar.Protocol;
using Zelmar.Rules;
using Zelmar.Server.Rooms;

namespace Zelmar.Bench;

/// <summary>
/// What the referee costs a room: one whole honest round of a table (the devices' own traffic, as the
/// online table makes it) handled by a <see cref="Room"/> with the referee on and off, without sockets.
/// The round: four seats, the master's stream bringing the deal, then passes until a claim, each pass
/// with its whole fan-out (the pass, 4 "CmdActiveRecievedCard", 16 "RpcUpdateRecivedCard", 64
/// "CheckIfPlayerWins"), and per pass of 3 s the seats' streams (ten a second each) and turn rings (one a
/// second each); then the claim and the four seats' cards turned face up. The time per handled message
/// is the room's work per message that reaches it; the difference between the two rows is the referee's.
/// </summary>
[MemoryDiagnoser]
public class RefereeBench
{
    private static readonly RoomSettings Table = new(4, 6000, false, true, true, true, true);
    private List<(int Device, ClientMessage Message)> _round = [];
    private Peer[] _peers = [];

    [Params(false, true)]
    public bool Referee { get; set; }

    /// <summary>Messages of the round of seed 3 (the benchmark's operations per invocation).</summary>
    public const int Messages = 2_412;

    [GlobalSetup]
    public void Setup()
    {
        _round = HonestRound(seed: 3);
        _peers = Enumerable.Range(1, 4).Select(i => new Peer($"P{i}")).ToArray();
        var refused = PlayOnce();
        Console.WriteLine($"// one round: {_round.Count} messages from the devices, {refused} refused");
    }

    [Benchmark(OperationsPerInvoke = Messages)]
    public int WholeRound() => PlayOnce();

    private int PlayOnce()
    {
        foreach (var peer in _peers)
            peer.Refusals = 0;
        var room = new Room("500", Table, new RoomLimits { Referee = Referee, MaxStoredCalls = 1 << 16, MaxStoredCallBytes = 1 << 26 });
        foreach (var peer in _peers)
            room.Join(peer, null, 0);
        var handled = 0;
        foreach (var (device, message) in _round)
        {
            room.Handle(_peers[device], message, 0);
            if (++handled % 32 == 0)
                room.FlushQueued();
        }
        room.FlushQueued();
        return _peers.Sum(p => p.Refusals);
    }

    /// <summary>The devices' messages of one round, in an order the room may see them in, from a seeded greedy play.</summary>
    private static List<(int, ClientMessage)> HonestRound(int seed)
    {
        var random = new Random(seed);
        var cards = Enumerable.Range(0, 16).Select(i => i % 4).OrderBy(_ => random.Next()).ToArray();
        int[] pictures = [4, 9, 1, 7];
        var round = new Round(TableSettings.Online, new Draws(random));
        round.SetDeal(cards);
        for (var seat = 0; seat < 4; seat++)
        {
            round.Join(seat);
            round.TakeHand(seat);
        }
        var list = new List<(int, ClientMessage)>();
        WireValue[] Stream(int seat) =>
        [
            WireValue.Of(Vector3.Zero), WireValue.Of(seat), .. pictures.Select(WireValue.Of), .. cards.Select(WireValue.Of),
            WireValue.Of(3), WireValue.Of($"P{seat}"), WireValue.Of(7.5f), WireValue.Of(50_000f), WireValue.Of(4), WireValue.Of(2), WireValue.Of(2),
        ];
        Call Buffered(int seat, string name, params WireValue[] args) => new(ViewIds.First(seat + 1), name, CallTarget.AllBuffered, args);
        for (var seat = 0; seat < 4; seat++)
        {
            list.Add((seat, new Instantiate(ViewIds.First(seat + 1), NetworkTemplates.Seat, WirePose.Origin, 0)));
            list.Add((seat, new StreamState(ViewIds.First(seat + 1), Stream(seat))));
        }
        while (!round.IsOver)
        {
            var turn = round.Turn;
            var hand = round.Seat(turn);
            var keep = Enumerable.Range(0, 4).OrderByDescending(hand.CountOf).First();
            var slot = Enumerable.Range(0, 5).Where(s => hand.Holds(s) && hand[s] != keep).OrderBy(s => hand.CountOf(hand[s])).DefaultIfEmpty(0).First();
            var card = hand[slot];
            list.Add((turn, Buffered(turn, "DoCardClick", WireValue.Of(slot))));
            list.Add((turn, Buffered(turn, "CmdActivation", WireValue.Of(slot), WireValue.Of(card))));
            round.Pass(turn, slot);
            var receiver = TableShape.Next(turn);
            for (var device = 0; device < 4; device++)
                list.Add((device, Buffered(receiver, "CmdActiveRecievedCard", WireValue.Of(card))));
            round.Receive(receiver, card);
            for (var device = 0; device < 4; device++)
                for (var i = 0; i < 4; i++)
                    list.Add((device, Buffered(receiver, "RpcUpdateRecivedCard", WireValue.Of(card))));
            for (var device = 0; device < 4; device++)
                for (var i = 0; i < 16; i++)
                    list.Add((device, Buffered(receiver, "CheckIfPlayerWins", WireValue.Of(5))));
            // Three seconds of the seats' streams and turn rings.
            for (var tenth = 0; tenth < 30; tenth++)
                for (var seat = 0; seat < 4; seat++)
                {
                    list.Add((seat, new StreamState(ViewIds.First(seat + 1), Stream(seat))));
                    if (tenth % 10 == seat)
                        list.Add((seat, Buffered(seat, "RpcSendTurnImgFa", WireValue.Of(0.5f))));
                }
            if (round.Seat(receiver).ClaimOpen || round.Passes > 400)
            {
                list.Add((receiver, new Call(ViewIds.First(receiver + 1), "GetPlayersMiniData", CallTarget.AllViaServer, [])));
                list.Add((receiver, Buffered(receiver, "RpcShareHand", WireValue.Of(true))));
                for (var seat = 0; seat < 4; seat++)
                    list.Add((receiver, new Call(ViewIds.First(seat + 1), "CmdDisHiders", CallTarget.AllViaServer, [WireValue.Of(false)])));
                round.Claim(receiver);
            }
        }
        if (list.Count != Messages)
            throw new InvalidOperationException($"the round has {list.Count} messages, not the {Messages} the figure is per");
        return list;
    }

    private sealed class Draws(Random random) : RandomDraws
    {
        public int Range(int n) => random.Next(n);
    }

    private sealed class Peer(string name) : RoomPeer
    {
        public int Refusals;
        public string UserId => name;
        public string Nickname => name;
        public void Send(byte[] message) { }
        public void Queue(ReadOnlySpan<byte> message) { }
        public void Flush() { }
        public void Refuse(RefusalCode code, string detail) => Refusals++;
        public void Replaced() { }
    }
}
