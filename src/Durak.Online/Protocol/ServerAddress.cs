using System.Globalization;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Durak.Online;

/// <summary>
/// A table server's address as a player types it: a host with or without a port and a scheme
/// (<c>192.168.1.5</c>, <c>durak.example.org:7420</c>, <c>http://[::1]:7420</c>, <c>wss://durak.example.org</c>).
/// It only ever becomes the URL of a server (http or https to a host and a port): anything else is refused
/// with the reason, never read as a path, a file or a command.
/// </summary>
public static class ServerAddress
{
    public const int DefaultPort = 7420;
    public const int MaxLength = 200;

    /// <summary>The address as <c>http(s)://host:port</c>, or null with the reason it is none.</summary>
    public static string? Parse(string? text, out string? problem)
    {
        problem = null;
        var typed = (text ?? "").Trim();
        if (typed.Length == 0) return Refuse("type the server's address, such as 192.168.1.5:7420", out problem);
        if (typed.Length > MaxLength) return Refuse($"an address has at most {MaxLength} characters", out problem);
        if (typed.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return Refuse("an address has no spaces", out problem);
        var schemeEnd = typed.IndexOf("://", StringComparison.Ordinal);
        var scheme = schemeEnd < 0 ? "http" : typed[..schemeEnd].ToLowerInvariant();
        var secure = scheme switch
        {
            "http" or "ws" => false,
            "https" or "wss" => true,
            _ => (bool?)null,
        };
        if (secure == null) return Refuse("an address begins with http://, https://, ws:// or wss://, or with the host", out problem);
        var rest = schemeEnd < 0 ? typed : typed[(schemeEnd + 3)..];
        if (!Uri.TryCreate((secure.Value ? "https://" : "http://") + rest, UriKind.Absolute, out var uri) ||
            uri.HostNameType is not (UriHostNameType.Dns or UriHostNameType.IPv4 or UriHostNameType.IPv6) || uri.Host.Length == 0)
            return Refuse("that is no server's address: a host name or an IP address, then :port", out problem);
        if (uri.UserInfo.Length > 0) return Refuse("an address has no user name or password", out problem);
        if (uri.AbsolutePath is not ("/" or "/table") || uri.Query.Length > 0 || uri.Fragment.Length > 0 || rest.Contains('?') || rest.Contains('#'))
            return Refuse("an address names a server, nothing after its port", out problem);
        // A port given by hand is kept; none means ours (an https server behind a proxy listens on 443).
        var portGiven = HasPort(rest);
        var port = portGiven ? uri.Port : secure.Value ? 443 : DefaultPort;
        if (port is < 1 or > 65535) return Refuse("a port is a number from 1 to 65535", out problem);
        var host = uri.HostNameType == UriHostNameType.IPv6 ? uri.Host : uri.IdnHost;
        return $"{(secure.Value ? "https" : "http")}://{host}:{port.ToString(CultureInfo.InvariantCulture)}";
    }

    /// <summary>This machine's IPv4 address in its network, where friends reach a server it runs; null when it has none but loopback.</summary>
    public static string? OfThisMachine()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                foreach (var address in nic.GetIPProperties().UnicastAddresses)
                    if (address.Address.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(address.Address))
                        return address.Address.ToString();
            }
        }
        catch (NetworkInformationException)
        {
        }
        return null;
    }

    // The authority ends at the first slash; its port is what follows the last colon outside brackets.
    private static bool HasPort(string rest)
    {
        var authority = rest.Split('/', 2)[0];
        var colon = authority.LastIndexOf(':');
        return colon >= 0 && colon > authority.LastIndexOf(']');
    }

    private static string? Refuse(string why, out string? problem)
    {
        problem = why;
        return null;
    }
}
