using System.Net;
using System.Net.Sockets;

namespace Backend.Auth;

/// <summary>
/// The key under which per-address limits count a client. An IPv6 client usually holds a whole /64,
/// so it is counted by that prefix; anything else would let it pick a fresh address per request.
/// </summary>
internal static class ClientAddress
{
    public static string Of(HttpContext context) => KeyOf(context.Connection.RemoteIpAddress);

    public static string KeyOf(IPAddress? address)
    {
        if (address is null)
        {
            return "unknown";
        }

        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }

        if (address.AddressFamily != AddressFamily.InterNetworkV6)
        {
            return address.ToString();
        }

        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
