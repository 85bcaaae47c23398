using System.Net;
using System.Net.Sockets;

namespace Zelmar.Server.Cluster.Tests.Support;

/// <summary>Ports on 127.0.0.1 that nothing listens on at this moment (for programs that must be told their port).</summary>
public static class FreePorts
{
    public static int Next()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
