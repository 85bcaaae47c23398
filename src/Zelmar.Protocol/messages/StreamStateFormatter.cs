using MessagePack;
using MessagePack.Formatters;

namespace Zelmar.Protocol;

/// <summary>
/// A stream's wire form, <c>[viewId, [values...]]</c>, read and written as the standard object form would
/// (nil for no stream or no values, keys past the second skipped), except that the values are read into
/// an array from <see cref="WireValuesPool"/>.
/// </summary>
public sealed class StreamStateFormatter : IMessagePackFormatter<StreamState?>
{
    public void Serialize(ref MessagePackWriter writer, StreamState? value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }
        writer.WriteArrayHeader(2);
        writer.Write(value.ViewId);
        WireValueFormatter.WriteArray(ref writer, value.Values);
    }

    public StreamState? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
            return null;
        options.Security.DepthStep(ref reader);
        try
        {
            var keys = reader.ReadArrayHeader();
            var viewId = 0;
            WireValue[]? values = null;
            for (var key = 0; key < keys; key++)
            {
                switch (key)
                {
                    case 0:
                        viewId = reader.ReadInt32();
                        break;
                    case 1:
                        values = WireValueFormatter.ReadPooledArray(ref reader, options);
                        break;
                    default:
                        reader.Skip();
                        break;
                }
            }
            return new StreamState(viewId, values!);
        }
        finally
        {
            reader.Depth--;
        }
    }
}
