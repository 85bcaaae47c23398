using System.Buffers;
using Zelmar.Protocol;

namespace Zelmar.Server.Connections;

/// <summary>
/// Messages in wire form gathered into frames, <c>[version, [messages...]]</c>, as they are queued: each
/// message is copied in once, behind room kept for its frame's envelope, and a new frame starts where the
/// size or count limit would be passed. The bytes live in one array from the pool, given back when the
/// frames have been sent, so the sender of a message need not keep it and a connection with nothing to
/// send holds no buffer.
/// </summary>
internal sealed class FrameBuffer
{
    // The longest envelope: the frame's array of two, the version, and an array of up to 65 535 messages.
    private const int EnvelopeRoom = 5;
    private const int FirstSize = 1024;

    private readonly List<(int Start, int Count, int MessageBytes)> _closed = [];
    private byte[] _bytes = [];
    private int _written;
    private int _start;
    private int _count;
    private int _messageBytes;
    private int _allMessageBytes;

    public bool IsEmpty => _count == 0 && _closed.Count == 0;

    /// <summary>The bytes of every queued message, envelopes aside.</summary>
    public int Bytes => _allMessageBytes;

    /// <summary>How many frames the queued messages make.</summary>
    public int FrameCount => _closed.Count + (_count > 0 ? 1 : 0);

    public void Add(ReadOnlySpan<byte> message)
    {
        // The first message of a frame always goes in; one too large for any frame is the sender's error.
        if (_count > 0 && (_count == WireLimits.MaxMessagesPerFrame
            || FrameCodec.EnvelopeBytes + _messageBytes + message.Length > WireLimits.MaxFrameBytes))
            CloseFrame();
        if (_count == 0)
        {
            Reserve(EnvelopeRoom + message.Length);
            _start = _written;
            _written += EnvelopeRoom;
        }
        else
            Reserve(message.Length);
        message.CopyTo(_bytes.AsSpan(_written));
        _written += message.Length;
        _messageBytes += message.Length;
        _allMessageBytes += message.Length;
        _count++;
    }

    /// <summary>Frame <paramref name="index"/> with its envelope written in front, and the bytes of its messages.</summary>
    public (ReadOnlyMemory<byte> Frame, int Messages, int MessageBytes) Frame(int index)
    {
        var (start, count, messageBytes) = index < _closed.Count ? _closed[index] : (_start, _count, _messageBytes);
        var header = count < 16 ? 3 : 5;
        var at = start + EnvelopeRoom - header;
        _bytes[at] = 0x92;
        _bytes[at + 1] = WireVersion.Current;
        if (count < 16)
            _bytes[at + 2] = (byte)(0x90 | count);
        else
        {
            _bytes[at + 2] = MessagePack.MessagePackCode.Array16;
            _bytes[at + 3] = (byte)(count >> 8);
            _bytes[at + 4] = (byte)count;
        }
        return (_bytes.AsMemory(at, header + messageBytes), count, messageBytes);
    }

    /// <summary>Forgets every frame and gives the bytes back to the pool.</summary>
    public void Clear()
    {
        if (_bytes.Length > 0)
            ArrayPool<byte>.Shared.Return(_bytes);
        _bytes = [];
        _written = _start = _count = _messageBytes = _allMessageBytes = 0;
        _closed.Clear();
        // A burst grew the list: it does not stay that large for the connection's life.
        if (_closed.Capacity > 16)
            _closed.Capacity = 16;
    }

    private void CloseFrame()
    {
        _closed.Add((_start, _count, _messageBytes));
        _count = _messageBytes = 0;
    }

    private void Reserve(int bytes)
    {
        if (_bytes.Length - _written >= bytes)
            return;
        var larger = ArrayPool<byte>.Shared.Rent(Math.Max(FirstSize, Math.Max(_bytes.Length * 2, _written + bytes)));
        _bytes.AsSpan(0, _written).CopyTo(larger);
        if (_bytes.Length > 0)
            ArrayPool<byte>.Shared.Return(_bytes);
        _bytes = larger;
    }
}
