namespace Zelmar.Engine;

/// <summary>
/// A body that takes part in contacts. A receiving body (a seat) meets every other body that is present
/// in the loaded scenes (a deck object, a pass carrier, a round-end marker) exactly once: the contact is
/// reported to the behaviours of both nodes in the frame after both are present and active.
/// </summary>
public sealed class Body : Component
{
    /// <summary>True for the seats, which meet the spawned bodies; two receivers never meet.</summary>
    public bool Receives { get; set; }

    internal readonly HashSet<Body> Met = [];
}
