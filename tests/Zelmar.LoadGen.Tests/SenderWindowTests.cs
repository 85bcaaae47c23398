using Zelmar.LoadGen.Light;

namespace Zelmar.LoadGen.Tests;

/// <summary>One receiver's count of one sender's messages between its streams: what it calls lost and what reordered.</summary>
public sealed class SenderWindowTests
{
    // A sender's messages after its creation (number 10): calls a, b, c, then a stream, then call d, then a stream.
    private const int A = 101, B = 202, C = 303, D = 404;

    private static int Digest(params int[] identities) => identities.Aggregate(0, WireTemplates.Fold);

    public static TheoryData<string, int[], int, int> Cases => new()
    {
        // name, what arrived in order (negative: a stream with that number), reordered, lost
        { "in order", [A, B, C, -14, D, -16], 0, 0 },
        { "a call dropped", [A, C, -14, D, -16], 0, 1 },
        { "a stream dropped", [A, B, C, D, -16], 0, 1 },
        { "two calls swapped", [B, A, C, -14, D, -16], 1, 0 },
        { "a call after the stream that follows it", [A, B, -14, C, D, -16], 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_receiver_tells_a_lost_message_from_one_out_of_order(string name, int[] arrivals, int reordered, int lost)
    {
        var digests = new Dictionary<int, int> { [14] = Digest(A, B, C), [16] = Digest(D) };
        var window = new SenderWindow();
        window.Start(10);
        var seenReordered = 0;
        foreach (var arrival in arrivals)
        {
            if (arrival < 0)
                seenReordered += window.Close(-arrival, digests[-arrival]);
            else
                window.Add(arrival);
        }
        Assert.True(reordered == seenReordered, $"{name}: {seenReordered} reordered");
        Assert.True(lost == window.Owed, $"{name}: {window.Owed} lost");
    }
}
