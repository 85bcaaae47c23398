using Zelmar.Protocol;
using Zelmar.Services;

namespace Zelmar.Platform.Rooms;

/// <summary>
/// What the room service asks of its socket to the room server. <see cref="WebSocketConnection"/> is the real
/// one; a test scripts what the server says through a fake.
/// </summary>
internal interface RoomConnection : IAsyncDisposable
{
    /// <summary>Packets a second (1..100).</summary>
    int SendRate { get; set; }

    /// <summary>Each message received, in order, on whichever thread reads the socket.</summary>
    event Action<ServerMessage>? Received;

    /// <summary>The connection ended, once, with the cause.</summary>
    event Action<string>? Closed;

    Task ConnectAsync(TimeSpan timeout, CancellationToken token = default);

    /// <summary>Queues a message for the next packet; from any thread.</summary>
    void Enqueue(ClientMessage message);

    /// <summary>Sends what is queued now instead of at the next packet.</summary>
    Task FlushNowAsync();

    /// <summary>Sends what is queued, then closes politely.</summary>
    Task CloseAsync();

    /// <summary>Cuts the connection without a word, as a lost network would.</summary>
    void Abort();
}
