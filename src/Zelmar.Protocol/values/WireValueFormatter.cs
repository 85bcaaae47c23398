using System.Numerics;
using MessagePack;
using MessagePack.Formatters;

namespace Zelmar.Protocol;

/// <summary>
/// Writes a <see cref="WireValue"/> as MessagePack's own type and reads it back strictly: an integer that
/// does not fit 32 bits, a 64-bit float, a nil, a string over the limit or any other type is refused.
/// </summary>
public sealed class WireValueFormatter : IMessagePackFormatter<WireValue>
{
    public void Serialize(ref MessagePackWriter writer, WireValue value, MessagePackSerializerOptions options) => Write(ref writer, value);

    public WireValue Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) => Read(ref reader);

    private static void Write(ref MessagePackWriter writer, WireValue value)
    {
        switch (value.Kind)
        {
            case WireKind.Int:
                writer.Write(value.AsInt);
                break;
            case WireKind.Float:
                writer.Write(value.AsFloat);
                break;
            case WireKind.Bool:
                writer.Write(value.AsBool);
                break;
            case WireKind.String:
                writer.Write(value.AsString);
                break;
            case WireKind.Vector3:
                var v = value.AsVector3;
                writer.WriteArrayHeader(3);
                writer.Write(v.X);
                writer.Write(v.Y);
                writer.Write(v.Z);
                break;
            default:
                throw new MessagePackSerializationException($"no wire form for kind {value.Kind}");
        }
    }

    private static WireValue Read(ref MessagePackReader reader)
    {
        switch (reader.NextMessagePackType)
        {
            case MessagePackType.Integer:
                var integer = reader.ReadInt64();
                if (integer is < int.MinValue or > int.MaxValue)
                    throw new MessagePackSerializationException("an int value does not fit 32 bits");
                return WireValue.Of((int)integer);
            case MessagePackType.Float:
                return WireValue.Of(ReadFloat32(ref reader));
            case MessagePackType.Boolean:
                return WireValue.Of(reader.ReadBoolean());
            case MessagePackType.String:
                var text = reader.ReadString() ?? throw new MessagePackSerializationException("a nil string");
                if (text.Length > WireLimits.MaxStringValueLength)
                    throw new MessagePackSerializationException($"a string value over {WireLimits.MaxStringValueLength} characters");
                return WireValue.Of(text);
            case MessagePackType.Array:
                if (reader.ReadArrayHeader() != 3)
                    throw new MessagePackSerializationException("a vector value is three floats");
                var x = ReadFloat32(ref reader);
                var y = ReadFloat32(ref reader);
                var z = ReadFloat32(ref reader);
                return WireValue.Of(new Vector3(x, y, z));
            default:
                throw new MessagePackSerializationException($"{reader.NextMessagePackType} is not a wire value");
        }
    }

    /// <summary>Writes values as a MessagePack array (nil for none), each in its own type.</summary>
    public static void WriteArray(ref MessagePackWriter writer, WireValue[]? values)
    {
        if (values is null)
        {
            writer.WriteNil();
            return;
        }
        writer.WriteArrayHeader(values.Length);
        foreach (var value in values)
            Write(ref writer, value);
    }

    /// <summary>Reads an array of values (null for nil) into an array from <see cref="WireValuesPool"/>.</summary>
    public static WireValue[]? ReadPooledArray(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
            return null;
        options.Security.DepthStep(ref reader);
        try
        {
            var values = WireValuesPool.Rent(reader.ReadArrayHeader());
            for (var i = 0; i < values.Length; i++)
                values[i] = Read(ref reader);
            return values;
        }
        finally
        {
            reader.Depth--;
        }
    }

    private static float ReadFloat32(ref MessagePackReader reader)
    {
        if (reader.NextCode != MessagePackCode.Float32)
            throw new MessagePackSerializationException("a float value is a 32-bit float");
        return reader.ReadSingle();
    }
}
