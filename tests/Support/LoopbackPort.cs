using System.Net;
using System.Net.Sockets;

namespace Pellory.Tests.Support;

/// <summary>Ports on 127.0.0.1 for tests that need one that nothing serves.</summary>
public static class LoopbackPort
{
    /// <summary>
    /// A port the system just handed out and took back: a connection to it is refused, as long as
    /// nothing else has been given it since.
    /// </summary>
    public static int Unused()
    {
        using var listener = Hold(out var port);
        return port;
    }

    /// <summary>A port kept taken by a listener that accepts no one, until the listener is disposed.</summary>
    public static TcpListener Hold(out int port)
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        port = ((IPEndPoint)listener.LocalEndpoint).Port;
        return listener;
    }
}
