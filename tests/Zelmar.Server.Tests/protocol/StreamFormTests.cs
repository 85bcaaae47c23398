using System.Buffers;
using MessagePack;
using Zelmar.Protocol;

namespace Zelmar.Server.Tests.Protocol;

/// <summary>A stream is read by a formatter of its own (its values come from a pool): every form reads as the standard object form would.</summary>
public class StreamFormTests
{
    public static TheoryData<string, int, int?, string?> Forms => new()
    {
        // form, view id, values read (null: none), the message's problem
        { "two keys", 1001, 3, null },
        { "values nil", 1001, null, "the values are missing" },
        { "view id only", 1001, null, "the values are missing" },
        { "a key more", 1001, 3, null },
        { "no values at all", 1001, 0, null },
        { "over the limit", 1001, WireLimits.MaxStreamValues + 1, $"more than {WireLimits.MaxStreamValues} values" },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Every_form_of_a_stream_reads_as_the_object_form_would(string form, int viewId, int? values, string? problem)
    {
        var bytes = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(bytes);
        writer.WriteArrayHeader(2);
        writer.Write(12);
        writer.WriteArrayHeader(form switch { "view id only" => 1, "a key more" => 3, _ => 2 });
        writer.Write(viewId);
        if (form == "values nil")
            writer.WriteNil();
        else if (form != "view id only")
        {
            writer.WriteArrayHeader(values!.Value);
            for (var i = 0; i < values; i++)
                writer.Write(i);
        }
        if (form == "a key more")
            writer.Write("later field");
        writer.Flush();

        var stream = Assert.IsType<StreamState>(MessagePackSerializer.Deserialize<ClientMessage>(bytes.WrittenMemory, Wire.Options));

        Assert.Equal(viewId, stream.ViewId);
        Assert.Equal(values, stream.Values?.Length);
        if (stream.Values is { } read)
            Assert.Equal(Enumerable.Range(0, read.Length).Select(WireValue.Of), read);
        Assert.Equal(problem, stream.Problem());
    }

    [Fact]
    public void A_stream_read_into_a_returned_array_holds_its_own_values_only()
    {
        var first = new StreamState(1001, [WireValue.Of("first"), WireValue.Of(1), WireValue.Of(true)]);
        var second = new StreamState(1002, [WireValue.Of(2), WireValue.Of("second"), WireValue.Of(false)]);
        var read = (StreamState)MessagePackSerializer.Deserialize<ClientMessage>(Wire.Encode(first), Wire.Options);
        WireValuesPool.Return(read.Values);

        var again = (StreamState)MessagePackSerializer.Deserialize<ClientMessage>(Wire.Encode(second), Wire.Options);

        Assert.Equal(second.Values, again.Values);
        Assert.Equal(1002, again.ViewId);
    }
}
