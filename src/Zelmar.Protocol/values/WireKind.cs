namespace Zelmar.Protocol;

/// <summary>The typed values the room service carries: remote-call arguments and stream values.</summary>
public enum WireKind : byte
{
    Int = 0,
    Float = 1,
    Bool = 2,
    String = 3,
    /// <summary>Three 32-bit floats; streams only (an object's position).</summary>
    Vector3 = 4,
}
