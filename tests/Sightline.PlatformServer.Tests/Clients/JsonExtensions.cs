using System.Text.Json;

namespace Sightline.PlatformServer.Tests.Clients;

public static class JsonExtensions
{
    public static int Code(this JsonElement body) => body.GetProperty("code").GetInt32();

    /// <summary>The reason word of an error answer (<c>data.error</c>).</summary>
    public static string? Reason(this JsonElement body) => body.GetProperty("data").GetProperty("error").GetString();
}
