using MessagePack;

namespace Zelmar.Protocol;

/// <summary>The MessagePack options both sides use: the standard resolver, hardened for data from strangers.</summary>
public static class Wire
{
    public static MessagePackSerializerOptions Options { get; } = MessagePackSerializerOptions.Standard
        .WithSecurity(MessagePackSecurity.UntrustedData.WithMaximumObjectGraphDepth(16));

    /// <summary>One client message in its wire form, ready to go into a frame.</summary>
    public static byte[] Encode(ClientMessage message) => MessagePackSerializer.Serialize(message, Options);

    /// <summary>One server message in its wire form; the server encodes a message once for all its recipients.</summary>
    public static byte[] Encode(ServerMessage message) => MessagePackSerializer.Serialize(message, Options);
}
