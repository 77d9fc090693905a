namespace Sightline.PlatformServer.Limits;

/// <summary>
/// Endpoint metadata that raises (or lowers) the request body limit for that endpoint alone; every
/// other endpoint keeps <see cref="LimitOptions.MaxRequestBodyBytes"/>. Applied by the limits'
/// own middleware (the framework's size-limit metadata would also be applied by routing, which
/// complains on servers without a body size feature).
/// </summary>
public sealed class RequestBodyLimit(long bytes)
{
    public long MaxRequestBodySize { get; } = bytes;
}
