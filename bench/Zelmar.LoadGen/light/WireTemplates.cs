using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using MessagePack;
using Zelmar.Protocol;

namespace Zelmar.LoadGen.Light;

/// <summary>One remote call in its wire form, encoded once by the real codec, with what a receiver checks it by.</summary>
internal sealed class CallTemplate(byte[] bytes, bool viaServer, int identity, int maskedIdentity)
{
    public byte[] Bytes { get; } = bytes;
    public bool ViaServer { get; } = viaServer;

    /// <summary>Name and first argument folded into 24 bits: what the window's digest is made of.</summary>
    public int Identity { get; } = identity;

    /// <summary>
    /// The identity where the room hides the hands: for a call whose first argument (a slot or a card) the
    /// room may mask for some receivers, the name alone; otherwise <see cref="Identity"/>.
    /// </summary>
    public int MaskedIdentity { get; } = maskedIdentity;
}

/// <summary>
/// The calls of the table, encoded once for each seat's view and each argument the load uses (view ids
/// repeat from room to room: actor × 1000 + 1, actors 1..4). Only the turn ring's fill is patched in;
/// the seat stream and the creation are encoded once per device with known offsets for the number, the
/// digest, the deal and the turn clock.
/// </summary>
internal static class WireTemplates
{
    public const int Actors = 4;

    /// <summary>What travels for a card or a slot the receiving device may not know (the room's mask).</summary>
    public const int Masked = HiddenValue.Masked;

    /// <summary>The whole-number arguments encoded: -1 (a masked card, sent by a device that does not know it) to 7.</summary>
    public const int FirstInt = -1;
    public const int IntVariants = 9;

    public static int View(int actor) => actor * ViewIds.PerActor + 1;

    private static readonly Dictionary<string, CallTemplate[]> ByName = [];

    public static CallTemplate NoArgs(string name, int actor) => ByName[name][actor - 1];

    public static CallTemplate Int(string name, int actor, int value) => ByName[name][(actor - 1) * IntVariants + value - FirstInt];

    public static CallTemplate Bool(string name, int actor, bool value) => ByName[name][(actor - 1) * 2 + (value ? 1 : 0)];

    public static CallTemplate Activation(int actor, int slot, int card) => ByName["CmdActivation"][(actor - 1) * 20 + slot * 4 + card];

    public static CallTemplate TurnRing(int actor) => ByName["RpcSendTurnImgFa"][actor - 1];

    static WireTemplates()
    {
        foreach (var name in new[] { "UpdateTurnImg", "YourCards", "ShowMessage1", "ShowMessage2", "ShowMessage3", "TimeShow",
                     "GettingFourCardsId", "CardClick", "GetPlayersMiniData" })
            Add(name, actor => [[]]);
        foreach (var name in new[] { "DoCardClick", "CmdActiveRecievedCard", "RpcUpdateRecivedCard", "CheckIfPlayerWins", "EmojiClick" })
            Add(name, actor => Enumerable.Range(FirstInt, IntVariants).Select(v => new[] { WireValue.Of(v) }).ToArray());
        foreach (var name in new[] { "RpcShareHand", "CmdDisHiders", "CmdHideEmojiToServer" })
            Add(name, actor => [[WireValue.Of(false)], [WireValue.Of(true)]]);
        Add("CmdActivation", actor => Enumerable.Range(0, 20).Select(i => new[] { WireValue.Of(i / 4), WireValue.Of(i % 4) }).ToArray());
        Add("RpcSendTurnImgFa", actor => [[WireValue.Of(1f)]]);
        var ring = TurnRing(1).Bytes;
        if (ring[^5] != MessagePackCode.Float32)
            throw new InvalidOperationException("the turn ring's fill is not where it is patched");
    }

    private static void Add(string name, Func<int, WireValue[][]> variants)
    {
        var spec = RemoteCallTable.Find(name) ?? throw new InvalidOperationException($"no call '{name}' travels");
        var all = new List<CallTemplate>();
        for (var actor = 1; actor <= Actors; actor++)
            foreach (var args in variants(actor))
                all.Add(Encode(View(actor), name, spec.Target, args));
        ByName[name] = [.. all];
    }

    /// <summary>A call in wire form; the caller's own calls with arguments of their own (picture and name) are encoded once per device.</summary>
    public static CallTemplate Encode(int view, string name, CallTarget target, WireValue[] args)
    {
        var hash = NameHash(Encoding.UTF8.GetBytes(name));
        var identity = Identity(hash, args.Length == 0 ? 0 : ArgBits(args[0]));
        return new(Wire.Encode(new Call(view, name, target, args)), target == CallTarget.AllViaServer, identity,
            MayBeMasked(hash) ? MaskedIdentity(hash) : identity);
    }

    private static readonly uint DoCardClickName = NameHash("DoCardClick"u8);
    private static readonly uint ActivationName = NameHash("CmdActivation"u8);
    private static readonly uint ReceivedName = NameHash("CmdActiveRecievedCard"u8);
    private static readonly uint UpdateName = NameHash("RpcUpdateRecivedCard"u8);

    /// <summary>
    /// The calls whose first argument a room that hides the hands writes for each receiver (a slot, or a
    /// card), so that different receivers see different values: the digest takes their name alone.
    /// </summary>
    public static bool MayBeMasked(uint nameHash) =>
        nameHash == DoCardClickName || nameHash == ActivationName || nameHash == ReceivedName || nameHash == UpdateName;

    public static int MaskedIdentity(uint nameHash) => Identity(nameHash, Masked);

    /// <summary>The turn ring with its fill, written where the message is being gathered.</summary>
    public static void PatchFill(Span<byte> copied, float fill) => BinaryPrimitives.WriteSingleBigEndian(copied[^4..], fill);

    public static int FillIdentity(float fill) => Identity(NameHash("RpcSendTurnImgFa"u8), BitConverter.SingleToInt32Bits(fill));

    public static int ArgBits(WireValue value) => value.Kind switch
    {
        WireKind.Int => value.AsInt,
        WireKind.Bool => value.AsBool ? 1 : 0,
        WireKind.Float => BitConverter.SingleToInt32Bits(value.AsFloat),
        _ => 0,
    };

    public static uint NameHash(ReadOnlySpan<byte> name)
    {
        var hash = 2166136261u;
        foreach (var b in name)
            hash = (hash ^ b) * 16777619u;
        return hash;
    }

    public static int Identity(uint nameHash, int argBits) => (int)((nameHash ^ ((uint)argBits * 0x9E3779B1u)) & 0xFFFFFF);

    /// <summary>The digest of a window: every message's identity folded in, in order.</summary>
    public static int Fold(int digest, int identity) => (int)(((uint)digest * 31u + (uint)identity) & 0xFFFFFF);
}

/// <summary>
/// One device's seat stream (29 values) in wire form, patched in place: the position carries the
/// sender's number and the digest of what it sent since its last stream (no rule reads a seat's
/// streamed position), the deal values are single bytes (ids and picture indices are small), and the
/// turn clock a float.
/// </summary>
internal sealed class StreamTemplate
{
    private readonly int _number;
    private readonly int _digest;
    private readonly int _deal;
    private readonly int _turnTimer;

    public StreamTemplate(int actor, int seat, string name)
    {
        var values = new WireValue[SeatStream.Fields.Count];
        values[0] = WireValue.Of(Vector3.Zero);
        values[1] = WireValue.Of(seat);
        for (var i = 2; i < 22; i++)
            values[i] = WireValue.Of(0);
        values[22] = WireValue.Of(seat + 1);
        values[23] = WireValue.Of(name);
        values[24] = WireValue.Of(10f);
        values[25] = WireValue.Of(120000f);
        values[26] = WireValue.Of(40);
        values[27] = WireValue.Of(12);
        values[28] = WireValue.Of(28);
        Bytes = Wire.Encode(new StreamState(WireTemplates.View(actor), values));
        var reader = new MessagePackReader(Bytes);
        reader.ReadArrayHeader();
        reader.ReadInt32();
        reader.ReadArrayHeader();
        reader.ReadInt32();
        reader.ReadArrayHeader();
        var offsets = new int[values.Length];
        for (var i = 0; i < values.Length; i++)
        {
            offsets[i] = (int)reader.Consumed;
            reader.Skip();
        }
        // The position: an array header, then x and y as float32 (a code byte and four bytes each).
        _number = offsets[0] + 2;
        _digest = offsets[0] + 7;
        _deal = offsets[2];
        _turnTimer = offsets[24] + 1;
        if (Bytes[offsets[0] + 1] != MessagePackCode.Float32 || Bytes[offsets[24]] != MessagePackCode.Float32 || offsets[21] != _deal + 19)
            throw new InvalidOperationException("the seat stream is not laid out where it is patched");
    }

    public byte[] Bytes { get; }

    /// <summary>The sender's number and digest, written into the copy being gathered.</summary>
    public void PatchNumber(Span<byte> copied, int number, int digest)
    {
        BinaryPrimitives.WriteSingleBigEndian(copied[_number..], number);
        BinaryPrimitives.WriteSingleBigEndian(copied[_digest..], digest);
    }

    /// <summary>
    /// The deal as the device's deck holds it: the pictures, then the four hands, -1 for a card it does not
    /// know; before it has a deal, zeros (a room that does not hide the hands takes them for "no deal yet")
    /// or, where the room hides the hands, -1 throughout. Every value is one byte (ids, picture indices and
    /// the mask are small).
    /// </summary>
    public void SetDeal(LoadRound round, bool handsHidden)
    {
        if (!round.HasDeal)
        {
            Bytes.AsSpan(_deal, LoadRound.StreamedValues).Fill(handsHidden ? unchecked((byte)WireTemplates.Masked) : (byte)0);
            return;
        }
        for (var i = 0; i < 4; i++)
            Bytes[_deal + i] = (byte)round.Pictures[i];
        for (var i = 0; i < 16; i++)
            Bytes[_deal + 4 + i] = round.Dealt(i) is var card and >= 0 ? (byte)card : unchecked((byte)WireTemplates.Masked);
    }

    /// <summary>Where the twenty deal values start among the stream's values (after the position and the seat).</summary>
    public const int FirstDealValue = 2;

    public void SetTurnTimer(float seconds) => BinaryPrimitives.WriteSingleBigEndian(Bytes.AsSpan(_turnTimer), seconds);
}

/// <summary>A device's seat creation in wire form; the creation's x carries the sender's number (no rule reads where a seat is created).</summary>
internal sealed class CreationTemplate
{
    private readonly int _number;

    public CreationTemplate(int actor)
    {
        Bytes = Wire.Encode(new Instantiate(WireTemplates.View(actor), NetworkTemplates.Seat, WirePose.Origin, 0));
        var reader = new MessagePackReader(Bytes);
        reader.ReadArrayHeader();
        reader.ReadInt32();
        reader.ReadArrayHeader();
        reader.ReadInt32();
        reader.Skip();
        _number = (int)reader.Consumed + 1;
        if (Bytes[_number] != MessagePackCode.Float32)
            throw new InvalidOperationException("the creation's position is not where it is patched");
        _number++;
    }

    public byte[] Bytes { get; }

    public void PatchNumber(Span<byte> copied, int number) => BinaryPrimitives.WriteSingleBigEndian(copied[_number..], number);
}
