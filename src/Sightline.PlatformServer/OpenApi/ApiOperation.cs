namespace Sightline.PlatformServer.OpenApi;

/// <summary>
/// What the description says of one operation beyond what the framework sees: its success answer
/// and payload type, the error answers it gives, who may call it and the query parameters its
/// handler reads by itself.
/// </summary>
public sealed record ApiOperation(
    string Method,
    string Path,
    ApiAccess Access,
    int SuccessStatus,
    Type? Payload,
    int[] Errors,
    ApiBody Body = ApiBody.Envelope,
    ApiQuery[]? Query = null,
    string? Notes = null)
{
    public string Key => Method + " " + Path;
}
