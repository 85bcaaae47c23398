using System.Text;
using MessagePack;
using MessagePack.Formatters;

namespace Zelmar.Protocol;

/// <summary>
/// A call's wire form, <c>[viewId, name, target, [args...]]</c>, read and written as the standard object
/// form would (nil for no call, name or arguments; keys past the fourth skipped), except that a name of
/// the table of remote calls is the table's own string and the arguments are read into an array from
/// <see cref="WireValuesPool"/>.
/// </summary>
public sealed class CallFormatter : IMessagePackFormatter<Call?>
{
    public void Serialize(ref MessagePackWriter writer, Call? value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }
        writer.WriteArrayHeader(4);
        writer.Write(value.ViewId);
        writer.Write(value.Name);
        writer.Write((byte)value.Target);
        WireValueFormatter.WriteArray(ref writer, value.Args);
    }

    public Call? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
            return null;
        options.Security.DepthStep(ref reader);
        try
        {
            var keys = reader.ReadArrayHeader();
            var viewId = 0;
            string? name = null;
            var target = default(CallTarget);
            WireValue[]? args = null;
            for (var key = 0; key < keys; key++)
            {
                switch (key)
                {
                    case 0:
                        viewId = reader.ReadInt32();
                        break;
                    case 1:
                        name = ReadName(ref reader);
                        break;
                    case 2:
                        target = (CallTarget)reader.ReadByte();
                        break;
                    case 3:
                        args = WireValueFormatter.ReadPooledArray(ref reader, options);
                        break;
                    default:
                        reader.Skip();
                        break;
                }
            }
            return new Call(viewId, name!, target, args!);
        }
        finally
        {
            reader.Depth--;
        }
    }

    private static string? ReadName(ref MessagePackReader reader)
    {
        if (reader.TryReadNil())
            return null;
        var peek = reader.CreatePeekReader();
        if (!peek.TryReadStringSpan(out var utf8))
            return reader.ReadString();
        reader = peek;
        return RemoteCallTable.NameOf(utf8) ?? Encoding.UTF8.GetString(utf8);
    }
}
