using Zelmar.Protocol;

namespace Zelmar.Server.Tests.Knowledge;

/// <summary>
/// Everything one device heard from the room server, in the order it arrived, as the room client decoded
/// it, over every connection the device opened (a rejoin included), and the seat the device holds.
/// Written from the socket's thread; read once the round is over.
/// </summary>
public sealed class DeviceRecording
{
    private readonly List<ServerMessage> _messages = [];

    public DeviceRecording(string device, int seat = -1, IEnumerable<ServerMessage>? messages = null)
    {
        Device = device;
        Seat = seat;
        if (messages is not null)
            _messages.AddRange(messages);
    }

    /// <summary>Which device this is, for the reports.</summary>
    public string Device { get; }

    /// <summary>The seat the device holds (0..3); set once the table has seated it.</summary>
    public int Seat { get; set; }

    public IReadOnlyList<ServerMessage> Messages
    {
        get
        {
            lock (_messages)
                return _messages.ToArray();
        }
    }

    public void Add(ServerMessage message)
    {
        lock (_messages)
            _messages.Add(message);
    }
}
