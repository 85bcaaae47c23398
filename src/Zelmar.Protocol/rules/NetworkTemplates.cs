namespace Zelmar.Protocol;

/// <summary>A template networked objects may be created from, and the stream its objects carry.</summary>
public sealed record NetworkTemplate(string Name, IReadOnlyList<StreamField> Stream)
{
    public bool AcceptsStream(ReadOnlySpan<WireValue> values)
    {
        if (values.Length != Stream.Count)
            return false;
        for (var i = 0; i < values.Length; i++)
            if (values[i].Kind != Stream[i].Kind)
                return false;
        return true;
    }
}

/// <summary>The templates of the online table: the seat is the one networked object.</summary>
public static class NetworkTemplates
{
    public const string Seat = "MainPlayers";

    public static IReadOnlyList<NetworkTemplate> All { get; } = [new(Seat, SeatStream.Fields)];

    public static NetworkTemplate? Find(string name) => All.FirstOrDefault(t => string.Equals(t.Name, name, StringComparison.Ordinal));
}
