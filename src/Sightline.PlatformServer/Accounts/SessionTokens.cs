using System.Security.Cryptography;
using System.Text;

namespace Sightline.PlatformServer.Accounts;

/// <summary>Random bearer tokens and the digests under which they are stored.</summary>
public static class SessionTokens
{
    public const string AccessKind = "access";
    public const string RefreshKind = "refresh";

    /// <summary>32 random bytes, URL-safe Base64 without padding.</summary>
    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>16 random bytes in lower-case hex, for open and union ids.</summary>
    public static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>The token of an Authorization header value, with or without its "Bearer " prefix.</summary>
    public static string? FromHeader(string? header)
    {
        if (string.IsNullOrWhiteSpace(header)) return null;
        string value = header.Trim();
        if (value.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)) value = value[7..].Trim();
        return value.Length == 0 ? null : value;
    }

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
