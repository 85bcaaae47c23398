using Zelmar.Engine;

namespace Zelmar.Table;

/// <summary>
/// A spawned body that carries one table event to the seats (a pass carrier, the round-end marker). The
/// engine has it meet every seat once; once it has met all four it has nothing left to do and removes itself.
/// </summary>
public sealed class SeatBroadcast : Behaviour
{
    /// <summary>How many seats it has met.</summary>
    public int SeatsMet { get; private set; }

    protected internal override void OnContact(Node other)
    {
        if (other.Get<SeatController>() is not null)
            SeatsMet++;
    }

    protected internal override void Tick(float deltaTime)
    {
        if (SeatsMet >= TableRules.Seats)
            Node.Destroy();
    }
}
