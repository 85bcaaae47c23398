using Zelmar.Protocol;
using Zelmar.Server.Tests.Support;

namespace Zelmar.Server.Tests.Knowledge;

/// <summary>
/// Writes a device's recording by hand, message by message, as the room would send it: the device of
/// actor seat+1 holds seat <c>seat</c>; each seat's object is its actor's first view; calls are numbered
/// in the room's order. What a test leaves at -1 is masked.
/// </summary>
internal sealed class HeardBuilder
{
    public const int M = -1;

    private readonly List<ServerMessage> _messages = [];
    private long _seq = 100;

    public HeardBuilder(int seat)
    {
        Seat = seat;
        Joined(rejoined: false);
    }

    public int Seat { get; }

    public static int Actor(int seat) => seat + 1;

    public static int View(int seat) => ViewIds.First(Actor(seat));

    /// <summary>The index the next message will have.</summary>
    public int Next => _messages.Count;

    public long LastSeq => _seq;

    public HeardBuilder Joined(bool rejoined)
    {
        var members = Enumerable.Range(0, 4).Select(s => new MemberInfo(Actor(s), $"P{s}", "", true)).ToArray();
        _messages.Add(new JoinedRoom("table", new RoomSettings(4, 6000, false, true, false, true, true), Actor(Seat), "token",
            members, 1, 5, rejoined, [1, 2, 3, 4]));
        return this;
    }

    /// <summary>A stream frame of a seat with these twenty deal values: four pictures, then a_a..d_d.</summary>
    public HeardBuilder Stream(int seat, int[] deal)
    {
        _messages.Add(new StreamDelivered(Actor(seat), View(seat), TableDevice.Frame(seat, deal, $"P{seat}")));
        return this;
    }

    /// <summary>The stream as the room writes it for this device when it hides hands: its own four cards, the rest masked.</summary>
    public HeardBuilder HiddenStream(int fromSeat, int[] deal)
    {
        var masked = deal.Select((v, i) => i < 4 || (i - 4) / 4 == Seat ? v : M).ToArray();
        return Stream(fromSeat, masked);
    }

    public HeardBuilder Call(int seat, string name, params WireValue[] args) => CallFrom(Actor(seat), seat, name, args);

    public HeardBuilder CallFrom(int sender, int seat, string name, params WireValue[] args)
    {
        var target = RemoteCallTable.Find(name)!.Target;
        _messages.Add(new CallDelivered(++_seq, sender, View(seat), name, target, args));
        return this;
    }

    /// <summary>A call heard again with the number it had (a replay after a rejoin).</summary>
    public HeardBuilder Replay(long seq, int seat, string name, params WireValue[] args)
    {
        _messages.Add(new CallDelivered(seq, Actor(seat), View(seat), name, RemoteCallTable.Find(name)!.Target, args));
        return this;
    }

    /// <summary>A pass as another device sends it: "DoCardClick"(slot), "CmdActivation"(slot, card).</summary>
    public HeardBuilder Pass(int seat, int slot, int card) =>
        Call(seat, "DoCardClick", WireValue.Of(slot)).Call(seat, "CmdActivation", WireValue.Of(slot), WireValue.Of(card));

    /// <summary>The receives of a pass as the other devices send them: one "CmdActiveRecievedCard" and its "RpcUpdateRecivedCard" from each.</summary>
    public HeardBuilder Receive(int seat, int card, int devices = 3)
    {
        for (var d = 0; d < devices; d++)
            Call(seat, "CmdActiveRecievedCard", WireValue.Of(card)).Call(seat, "RpcUpdateRecivedCard", WireValue.Of(card));
        return this;
    }

    public HeardBuilder Add(ServerMessage message)
    {
        _messages.Add(message);
        return this;
    }

    public DeviceRecording Recording => new($"seat {Seat}'s device", Seat, _messages);

    public KnowledgeReport Check() => KnowledgeChecker.Check(Recording);
}
