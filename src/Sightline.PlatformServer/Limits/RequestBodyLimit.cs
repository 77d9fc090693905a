using Microsoft.AspNetCore.Http.Metadata;

namespace Sightline.PlatformServer.Limits;

/// <summary>
/// Endpoint metadata that raises (or lowers) the request body limit for that endpoint alone; every
/// other endpoint keeps <see cref="LimitOptions.MaxRequestBodyBytes"/>.
/// </summary>
public sealed class RequestBodyLimit(long bytes) : IRequestSizeLimitMetadata
{
    public long? MaxRequestBodySize { get; } = bytes;
}
