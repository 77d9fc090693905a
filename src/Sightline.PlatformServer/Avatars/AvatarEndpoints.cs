using Sightline.PlatformServer.Clients;

namespace Sightline.PlatformServer.Avatars;

/// <summary>GET /v1/avatars/{openId}.png: the default picture of any open id (it reveals nothing, so it needs no account).</summary>
public static class AvatarEndpoints
{
    private const int MaxOpenIdLength = 256;

    public static WebApplication MapAvatars(this WebApplication app)
    {
        app.MapGet("/v1/avatars/{openId}.png", (string openId, HttpContext http) =>
        {
            if (openId.Length == 0 || openId.Length > MaxOpenIdLength)
                return PlatformResponse.Error(StatusCodes.Status400BadRequest, PlatformCodes.InvalidRequest, "open id 无效", "invalid_open_id");
            http.Response.Headers.CacheControl = "public, max-age=86400";
            return Results.File(DefaultAvatar.Png(openId), "image/png");
        });
        return app;
    }
}
