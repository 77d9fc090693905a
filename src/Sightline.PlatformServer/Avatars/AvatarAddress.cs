namespace Sightline.PlatformServer.Avatars;

/// <summary>Where a player's picture is: the account's own address, or else this service's default picture.</summary>
public static class AvatarAddress
{
    public static string DefaultPath(string openId) => "/v1/avatars/" + Uri.EscapeDataString(openId) + ".png";

    /// <summary>The stored address when there is one; otherwise the absolute default address on this host, since clients download it as is.</summary>
    public static string Resolve(HttpRequest request, string openId, string? stored) =>
        !string.IsNullOrEmpty(stored) ? stored : $"{request.Scheme}://{request.Host}{request.PathBase}{DefaultPath(openId)}";
}
