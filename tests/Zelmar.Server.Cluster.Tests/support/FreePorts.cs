using System.Net;
using System.Net.Sockets;

namespace Zelmar.Server.Cluster.Tests.Support;

/// <summary>
/// Ports on 127.0.0.1 that nothing listens on at this moment, for programs that must be told their port.
/// They are drawn below the system's range of ephemeral ports, so that the other tests of the run, which
/// bind port 0 at the same time, are never handed one of them before the program binds it.
/// </summary>
public static class FreePorts
{
    private const int Lowest = 20_000, Highest = 32_000;

    public static int Next()
    {
        for (var attempt = 0; ; attempt++)
        {
            var port = Random.Shared.Next(Lowest, Highest);
            try
            {
                using var listener = new TcpListener(IPAddress.Loopback, port);
                listener.Start();
                return port;
            }
            catch (SocketException) when (attempt < 200)
            {
            }
        }
    }
}
