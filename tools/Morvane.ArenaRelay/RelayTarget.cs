using System.Net;
using System.Net.Sockets;

namespace Morvane.ArenaRelay;

/// <summary>Where a relay may send: this machine's loopback, or the private addresses of network namespaces a test made.</summary>
public static class RelayTarget
{
    public static bool IsAllowed(IPAddress address)
    {
        if (IPAddress.IsLoopback(address))
            return true;
        if (address.AddressFamily != AddressFamily.InterNetwork)
            return false;
        var b = address.GetAddressBytes();
        return b[0] == 10 || (b[0] == 172 && b[1] >= 16 && b[1] < 32) || (b[0] == 192 && b[1] == 168);
    }
}
