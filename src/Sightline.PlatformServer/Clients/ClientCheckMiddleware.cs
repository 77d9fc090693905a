using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Options;

namespace Sightline.PlatformServer.Clients;

/// <summary>
/// Rejects every call under /v1 (health, avatars and the HTML views excepted) whose
/// X-Client-Id / X-Client-Token headers do not match a configured client. Tokens are compared
/// as SHA-256 digests in constant time, and neither header is ever logged.
/// </summary>
public sealed class ClientCheckMiddleware(RequestDelegate next, IOptionsMonitor<PlatformClientOptions> options)
{
    public const string IdHeader = "X-Client-Id";
    public const string TokenHeader = "X-Client-Token";

    /// <summary>The item under which the checked client id is kept for later handlers.</summary>
    public const string ClientIdItem = "Sightline.ClientId";

    public async Task InvokeAsync(HttpContext context)
    {
        PathString path = context.Request.Path;
        // Health, avatar pictures and the platform's own pages are public: monitors, image
        // downloads and the system browser carry no client secret.
        if (!path.StartsWithSegments("/v1") || path.StartsWithSegments("/v1/health")
            || path.StartsWithSegments("/v1/avatars") || path.StartsWithSegments("/v1/views"))
        {
            await next(context);
            return;
        }
        string id = context.Request.Headers[IdHeader].ToString();
        string token = context.Request.Headers[TokenHeader].ToString();
        if (!IsKnown(id, token))
        {
            await PlatformResponse.Error(StatusCodes.Status401Unauthorized, PlatformCodes.InvalidClient,
                "客户端凭据无效").ExecuteAsync(context);
            return;
        }
        context.Items[ClientIdItem] = id;
        await next(context);
    }

    private bool IsKnown(string id, string token)
    {
        if (id.Length == 0 || token.Length == 0) return false;
        byte[] given = SHA256.HashData(Encoding.UTF8.GetBytes(token));
        bool match = false;
        foreach (PlatformClient client in options.CurrentValue.Allowed)
        {
            if (client.Id.Length == 0 || client.Token.Length == 0 || client.Id != id) continue;
            byte[] expected = SHA256.HashData(Encoding.UTF8.GetBytes(client.Token));
            match |= CryptographicOperations.FixedTimeEquals(given, expected);
        }
        return match;
    }
}
