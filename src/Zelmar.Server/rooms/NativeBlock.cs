using System.Buffers;
using System.Runtime.InteropServices;

namespace Zelmar.Server.Rooms;

/// <summary>
/// A block of native memory: kept calls live here, out of the collector's heap, so that the megabytes
/// a busy server keeps are neither copied between generations nor counted towards its next full
/// collection. The block is freed when disposed (its log let go of it, or its room ended), or by the
/// finalizer if its owner is dropped without that; what was read from it is copied before the owner
/// goes on, never kept.
/// </summary>
internal sealed unsafe class NativeBlock : MemoryManager<byte>
{
    private byte* _bytes;

    public NativeBlock(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _bytes = (byte*)NativeMemory.Alloc((nuint)capacity);
        Capacity = capacity;
    }

    public int Capacity { get; }

    /// <summary>Bytes written from the start of the block.</summary>
    public int Written { get; private set; }

    public int Free => Capacity - Written;

    /// <summary>Room for the next <paramref name="length"/> bytes, which count as written from now on.</summary>
    public Span<byte> Append(int length)
    {
        if (length > Free)
            throw new InvalidOperationException($"{length} bytes do not fit the {Free} left in the block");
        var span = new Span<byte>(Start() + Written, length);
        Written += length;
        return span;
    }

    public override Span<byte> GetSpan() => new(Start(), Capacity);

    public override MemoryHandle Pin(int elementIndex = 0) => new(Start() + elementIndex);

    public override void Unpin()
    {
    }

    protected override void Dispose(bool disposing)
    {
        var bytes = _bytes;
        _bytes = null;
        if (bytes != null)
            NativeMemory.Free(bytes);
    }

    // A backstop only: a room frees its blocks when it ends. The finalizer runs once nothing refers to the
    // block, and a span of it is only ever taken and used while its log holds it, so no span outlives it.
#pragma warning disable CA2015
    ~NativeBlock() => Dispose(false);
#pragma warning restore CA2015

    private byte* Start() => _bytes != null ? _bytes : throw new ObjectDisposedException(nameof(NativeBlock));
}
