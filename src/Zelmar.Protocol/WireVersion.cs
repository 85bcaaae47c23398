namespace Zelmar.Protocol;

/// <summary>The version of the wire format; the room server refuses frames of any other.</summary>
public static class WireVersion
{
    public const int Current = 1;
}
