using System.Net;
using System.Net.Sockets;

namespace PinDuel.Processes;

/// <summary>Ports on 127.0.0.1 that nothing listens on, for a test's own server or a refused connection.</summary>
public static class FreePort
{
    /// <summary>A port the system just handed out and released; another process may take it, so use it at once.</summary>
    public static int Next()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
