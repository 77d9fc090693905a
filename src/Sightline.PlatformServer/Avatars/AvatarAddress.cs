using Microsoft.Extensions.Options;

namespace Sightline.PlatformServer.Avatars;

/// <summary>Where a player's picture is: the account's own address, or else this service's default picture.</summary>
public static class AvatarAddress
{
    public static string DefaultPath(string openId) => "/v1/avatars/" + Uri.EscapeDataString(openId) + ".png";

    /// <summary>
    /// The stored address when there is one that is still acceptable (accounts made before the
    /// address rule may hold others); otherwise the default picture under the configured public
    /// base address, since clients download it as is.
    /// </summary>
    public static string Resolve(HttpRequest request, string openId, string? stored)
    {
        if (!string.IsNullOrEmpty(stored) && PublicWebAddress.IsAcceptable(stored)) return stored;
        string baseUrl = request.HttpContext.RequestServices.GetRequiredService<IOptionsMonitor<PublicAddressOptions>>()
            .CurrentValue.PublicBaseUrl.TrimEnd('/');
        return baseUrl + DefaultPath(openId);
    }
}
