using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Zelmar.Server.Connections;

/// <summary>
/// Lets TCP connections in before any byte is read: at most a set number from one remote address (loopback
/// is exempt unless the settings say otherwise, since every game on one machine, the tests and the load
/// generator share it), and at most the server's connection slots. A few connections beyond the slots
/// are still let in to ask for /health only, so that a full server still answers its health check.
/// </summary>
public sealed class ConnectionGate(int slots, int perAddress, bool limitLoopback)
{
    /// <summary>Connections beyond the slots that may only ask for /health.</summary>
    public const int HealthReserve = 16;

    /// <summary>The key, in a connection's items, of a connection let in for /health only.</summary>
    public const string HealthOnlyItem = "zelmar.health-only";

    private readonly Dictionary<IPAddress, int> _byAddress = [];
    private readonly object _lock = new();
    private int _open;

    public int Open
    {
        get { lock (_lock) return _open; }
    }

    /// <summary>The connection middleware: refuses a connection over a limit by closing it at once.</summary>
    public Func<ConnectionDelegate, ConnectionDelegate> Middleware => next => async connection =>
    {
        var address = (connection.RemoteEndPoint as IPEndPoint)?.Address;
        if (address is { IsIPv4MappedToIPv6: true })
            address = address.MapToIPv4();
        if (!TryEnter(address, out var healthOnly))
        {
            connection.Abort(new ConnectionAbortedException("over the connection limit"));
            return;
        }
        if (healthOnly)
            connection.Items[HealthOnlyItem] = true;
        try
        {
            await next(connection);
        }
        finally
        {
            Leave(address);
        }
    };

    private bool Counted(IPAddress? address) => address is not null && (limitLoopback || !IPAddress.IsLoopback(address));

    private bool TryEnter(IPAddress? address, out bool healthOnly)
    {
        lock (_lock)
        {
            healthOnly = _open >= slots;
            if (_open >= slots + HealthReserve)
                return false;
            if (Counted(address))
            {
                var count = _byAddress.GetValueOrDefault(address!);
                if (count >= perAddress)
                    return false;
                _byAddress[address!] = count + 1;
            }
            _open++;
            return true;
        }
    }

    private void Leave(IPAddress? address)
    {
        lock (_lock)
        {
            _open--;
            if (Counted(address) && _byAddress.TryGetValue(address!, out var count))
            {
                if (count <= 1)
                    _byAddress.Remove(address!);
                else
                    _byAddress[address!] = count - 1;
            }
        }
    }
}
