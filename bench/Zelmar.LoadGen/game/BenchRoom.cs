namespace Zelmar.LoadGen;

/// <summary>One benchmark room: its four devices by actor number, and the phase that keeps its turns apart from other rooms'.</summary>
internal sealed class BenchRoom(string name, int phase)
{
    public const int MaxActors = 16;
    private readonly Client?[] _byActor = new Client?[MaxActors];

    public string Name { get; } = name;

    /// <summary>Ticks (0..29) by which this room's passes, turn rings and bubbles are shifted: real tables do not play in step.</summary>
    public int Phase { get; } = phase;

    public void Seat(int actor, Client client)
    {
        if (actor is > 0 and < MaxActors)
            Volatile.Write(ref _byActor[actor], client);
    }

    public Client? ByActor(int actor) => actor is > 0 and < MaxActors ? Volatile.Read(ref _byActor[actor]) : null;
}
