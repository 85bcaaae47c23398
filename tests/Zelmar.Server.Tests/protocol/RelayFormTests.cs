using System.Buffers;
using System.Numerics;
using MessagePack;
using Zelmar.Protocol;

namespace Zelmar.Server.Tests.Protocol;

/// <summary>
/// What a room relays most is read and written without the standard object forms: a call by a formatter
/// of its own (the table's name strings, pooled arguments), deliveries written from their parts. Both
/// must be byte for byte and value for value what the object forms give.
/// </summary>
public class RelayFormTests
{
    public static TheoryData<WireValue[]?> Values => new()
    {
        null,
        Array.Empty<WireValue>(),
        new[] { WireValue.Of(int.MinValue), WireValue.Of(-1), WireValue.Of(0), WireValue.Of(127), WireValue.Of(128), WireValue.Of(int.MaxValue) },
        new[] { WireValue.Of(0.5f), WireValue.Of(true), WireValue.Of(false), WireValue.Of(""), WireValue.Of("ليلى"), WireValue.Of(new string('x', 256)) },
        new[] { WireValue.Of(new Vector3(1, -2, float.MaxValue)) },
        Enumerable.Range(0, WireLimits.MaxStreamValues).Select(WireValue.Of).ToArray(),
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Deliveries_written_from_their_parts_are_the_encoded_messages(WireValue[]? values)
    {
        foreach (var (seq, sender, viewId) in new[] { (1L, 1, 1001), (long.MaxValue, 4, 4999), (300_000L, 2, 2001) })
        {
            Assert.Equal(Wire.Encode(new CallDelivered(seq, sender, viewId, "CmdActivation", CallTarget.AllViaServer, values!)),
                Written((ref MessagePackWriter w) => DeliveryWire.WriteCall(ref w, seq, sender, viewId, "CmdActivation", CallTarget.AllViaServer, values)));
            Assert.Equal(Wire.Encode(new StreamDelivered(sender, viewId, values!)),
                Written((ref MessagePackWriter w) => DeliveryWire.WriteStream(ref w, sender, viewId, values)));
        }
    }

    [Theory]
    [MemberData(nameof(Values))]
    public void A_call_reads_back_as_it_was_written(WireValue[]? values)
    {
        var call = new Call(2001, "CmdActivation", CallTarget.AllViaServer, values!);

        var back = Assert.IsType<Call>(MessagePackSerializer.Deserialize<ClientMessage>(Wire.Encode(call), Wire.Options));

        Assert.Equal((call.ViewId, call.Name, call.Target), (back.ViewId, back.Name, back.Target));
        Assert.Equal(values, back.Args);
        WireValuesPool.Return(back.Args);
    }

    public static TheoryData<string, string?, string?> CallForms => new()
    {
        // form, the name read, the message's problem
        { "a name of the table", "DoCardClick", null },
        { "a name that does not travel", "DoCardClik", null },
        { "name nil", null, "the call name is missing" },
        { "args nil", "DoCardClick", "the arguments are missing" },
        { "three keys", "DoCardClick", "the arguments are missing" },
        { "a key more", "DoCardClick", null },
        { "over the limit", "DoCardClick", $"more than {WireLimits.MaxCallArguments} arguments" },
    };

    [Theory]
    [MemberData(nameof(CallForms))]
    public void Every_form_of_a_call_reads_as_the_object_form_would(string form, string? name, string? problem)
    {
        var bytes = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(bytes);
        writer.WriteArrayHeader(2);
        writer.Write(11);
        writer.WriteArrayHeader(form switch { "three keys" => 3, "a key more" => 5, _ => 4 });
        writer.Write(3001);
        writer.Write(name);
        writer.Write((byte)CallTarget.AllBuffered);
        if (form == "args nil")
            writer.WriteNil();
        else if (form != "three keys")
        {
            var count = form == "over the limit" ? WireLimits.MaxCallArguments + 1 : 1;
            writer.WriteArrayHeader(count);
            for (var i = 0; i < count; i++)
                writer.Write(i);
        }
        if (form == "a key more")
            writer.Write("later field");
        writer.Flush();

        var call = Assert.IsType<Call>(MessagePackSerializer.Deserialize<ClientMessage>(bytes.WrittenMemory, Wire.Options));

        Assert.Equal(3001, call.ViewId);
        Assert.Equal(name, call.Name);
        Assert.Equal(problem, call.Problem());
        // A name of the table is the table's own string: reading a call makes no string for it.
        if (form == "a name of the table")
            Assert.Same(RemoteCallTable.Find("DoCardClick")!.Name, call.Name);
    }

    [Fact]
    public void A_call_target_outside_a_byte_makes_the_frame_unreadable()
    {
        var bytes = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(bytes);
        writer.WriteArrayHeader(2);
        writer.Write(WireVersion.Current);
        writer.WriteArrayHeader(1);
        writer.WriteArrayHeader(2);
        writer.Write(11);
        writer.WriteArrayHeader(4);
        writer.Write(3001);
        writer.Write("DoCardClick");
        writer.Write(300);
        writer.WriteArrayHeader(0);
        writer.Flush();

        Assert.Equal(FrameError.Undecodable, FrameCodec.DecodeClient(bytes.WrittenMemory).Error);
    }

    private delegate void Writing(ref MessagePackWriter writer);

    private static byte[] Written(Writing write)
    {
        var bytes = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(bytes);
        write(ref writer);
        writer.Flush();
        return bytes.WrittenSpan.ToArray();
    }
}
