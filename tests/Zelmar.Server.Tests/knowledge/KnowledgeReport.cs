namespace Zelmar.Server.Tests.Knowledge;

/// <summary>
/// A moment at which a device could know more of a seat's hand than its player may: the index of the
/// message after which it knew it (in the device's recording), the seat, and what it learned.
/// </summary>
public sealed record Breach(int MessageIndex, int Seat, string Learned)
{
    public override string ToString() => $"message #{MessageIndex}: seat {Seat}: {Learned}";
}

/// <summary>
/// What the checker found in one device's recording: the breaches, and notes on things in the recording
/// that did not fit the round (a pass out of turn order, heard values that contradict each other), which
/// are no breach but may hide one.
/// </summary>
/// <param name="Passes">How many passes of the round the checker followed in the recording, up to the round's end.</param>
public sealed record KnowledgeReport(string Device, int Seat, IReadOnlyList<Breach> Breaches, IReadOnlyList<string> Notes, int Passes)
{
    public override string ToString() =>
        $"{Device} (seat {Seat}): {Passes} passes followed, {Breaches.Count} breach(es)" +
        string.Concat(Breaches.Take(20).Select(b => "\n  " + b)) +
        (Breaches.Count > 20 ? $"\n  ... and {Breaches.Count - 20} more" : "") +
        string.Concat(Notes.Take(10).Select(n => "\n  note: " + n));
}
