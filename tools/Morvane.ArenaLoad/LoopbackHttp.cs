using System.Net;
using System.Net.Sockets;

namespace Morvane.ArenaLoad;

/// <summary>An HTTP listener started on a free loopback port: the stand-in endpoints of the tools and tests.</summary>
public static class LoopbackHttp
{
    public static HttpListener Listen(out Uri address)
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        address = new Uri($"http://127.0.0.1:{port}/");
        var listener = new HttpListener();
        listener.Prefixes.Add(address.ToString());
        listener.Start();
        return listener;
    }
}
