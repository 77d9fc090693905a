using System.Net;
using System.Net.Sockets;

namespace Sightline.PlatformServer.Avatars;

/// <summary>
/// Whether an address a player gave (an avatar) is one every game client may safely download:
/// http or https, no user name or password in it, and a host on the public internet. Refused are
/// IP literals in the loopback, private, shared, link-local, unique-local, documentation,
/// benchmark, multicast, reserved and unspecified ranges; IPv6 forms that carry an IPv4 address
/// (mapped, compatible, NAT64, 6to4, Teredo); "localhost" and its subdomains, ".local" names, and
/// single-label names, which only mean something inside one network; and names whose last label
/// is a number, which some resolvers read as an IPv4 address.
/// </summary>
public static class PublicWebAddress
{
    public const int MaxLength = 512;

    public static bool IsAcceptable(string? url)
    {
        if (url is null || url.Length > MaxLength) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp) return false;
        if (uri.UserInfo.Length > 0 || uri.Authority.Contains('@')) return false;
        return uri.HostNameType switch
        {
            UriHostNameType.IPv4 or UriHostNameType.IPv6 => IPAddress.TryParse(uri.DnsSafeHost, out IPAddress? ip) && IsPublic(ip),
            UriHostNameType.Dns => IsPublicName(uri.IdnHost),
            _ => false,
        };
    }

    private static bool IsPublicName(string host)
    {
        string name = host.TrimEnd('.').ToLowerInvariant();
        string[] labels = name.Split('.');
        if (labels.Length < 2 || labels.Any(l => l.Length == 0)) return false;
        if (labels[^1].All(char.IsAsciiDigit) || labels[^1].StartsWith("0x", StringComparison.Ordinal)) return false;
        return labels[^1] is not ("localhost" or "local");
    }

    public static bool IsPublic(IPAddress ip) => ip.AddressFamily switch
    {
        AddressFamily.InterNetwork => IsPublicV4(ip.GetAddressBytes()),
        AddressFamily.InterNetworkV6 => IsPublicV6(ip),
        _ => false,
    };

    private static bool IsPublicV4(byte[] b) => !(
        b[0] == 0                                       // "this network", including 0.0.0.0
        || b[0] == 10                                   // private
        || (b[0] == 100 && (b[1] & 0xC0) == 64)         // shared address space (carrier NAT)
        || b[0] == 127                                  // loopback
        || (b[0] == 169 && b[1] == 254)                 // link-local
        || (b[0] == 172 && (b[1] & 0xF0) == 16)         // private
        || (b[0] == 192 && b[1] == 0 && b[2] is 0 or 2) // protocol assignments, documentation
        || (b[0] == 192 && b[1] == 168)                 // private
        || (b[0] == 198 && (b[1] & 0xFE) == 18)         // benchmarking
        || (b[0] == 198 && b[1] == 51 && b[2] == 100)   // documentation
        || (b[0] == 203 && b[1] == 0 && b[2] == 113)    // documentation
        || b[0] >= 224);                                // multicast, reserved, broadcast

    private static bool IsPublicV6(IPAddress ip)
    {
        if (ip.IsIPv4MappedToIPv6 || ip.IsIPv6LinkLocal || ip.IsIPv6SiteLocal || ip.IsIPv6Multicast
            || ip.IsIPv6UniqueLocal || ip.IsIPv6Teredo) return false;
        byte[] b = ip.GetAddressBytes();
        // ::/96 holds the unspecified address, loopback and the old IPv4-compatible form.
        if (b.Take(12).All(x => x == 0)) return false;
        if (b[0] == 0x00 && b[1] == 0x64 && b[2] == 0xFF && b[3] == 0x9B) return false; // NAT64 64:ff9b::/96 (and /48)
        if (b[0] == 0x20 && b[1] == 0x02) return false;                                 // 6to4
        if (b[0] == 0x20 && b[1] == 0x01 && b[2] == 0x0D && b[3] == 0xB8) return false; // documentation
        if (b[0] == 0x01 && b[1] == 0x00 && b.Skip(2).Take(6).All(x => x == 0)) return false; // discard-only
        // Only the global unicast block is routed on the internet.
        return (b[0] & 0xE0) == 0x20;
    }
}
