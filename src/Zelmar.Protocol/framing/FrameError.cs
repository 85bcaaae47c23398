namespace Zelmar.Protocol;

/// <summary>Why a frame could not be read.</summary>
public enum FrameError
{
    None,
    TooLarge,
    Undecodable,
    UnknownVersion,
}

/// <summary>The messages of one frame, or why there are none.</summary>
public readonly record struct DecodedFrame<T>(IReadOnlyList<T> Messages, FrameError Error, string Detail)
{
    public bool Ok => Error == FrameError.None;
}
