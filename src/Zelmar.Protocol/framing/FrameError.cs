namespace Zelmar.Protocol;

/// <summary>Why a frame could not be read.</summary>
public enum FrameError
{
    None,
    TooLarge,
    Undecodable,
    UnknownVersion,
}

/// <summary>
/// The messages of one frame, or why there are none: the first <see cref="Count"/> items of
/// <see cref="Items"/>, which is longer when it came from a pool.
/// </summary>
public readonly record struct DecodedFrame<T>(T[] Items, int Count, FrameError Error, string Detail)
{
    public bool Ok => Error == FrameError.None;

    public IReadOnlyList<T> Messages => Count == Items.Length ? Items : new ArraySegment<T>(Items, 0, Count);
}
