namespace Zelmar.LoadGen;

/// <summary>
/// When each of one sender's numbered messages left in a packet (Stopwatch ticks, 0 until it has).
/// Written by the sender's flush thread only, read by every receiver's thread; chunks are made on
/// demand, so a long run costs memory for the messages actually sent.
/// </summary>
internal sealed class SendLog
{
    private const int ChunkBits = 12;
    private const int ChunkSize = 1 << ChunkBits;
    private readonly long[]?[] _chunks = new long[]?[1 << 12];

    public void Left(int seq, long at)
    {
        var index = seq >> ChunkBits;
        if (index >= _chunks.Length)
            return;
        var chunk = Volatile.Read(ref _chunks[index]);
        if (chunk is null)
        {
            chunk = new long[ChunkSize];
            Volatile.Write(ref _chunks[index], chunk);
        }
        Volatile.Write(ref chunk[seq & (ChunkSize - 1)], at);
    }

    public long LeftAt(int seq)
    {
        var index = seq >> ChunkBits;
        if (index >= _chunks.Length || Volatile.Read(ref _chunks[index]) is not { } chunk)
            return 0;
        return Volatile.Read(ref chunk[seq & (ChunkSize - 1)]);
    }
}
