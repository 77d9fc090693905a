namespace Sightline.PlatformServer.OpenApi;

/// <summary>Who may call an operation: anyone, a configured game client, or a client on behalf of a signed-in player.</summary>
public enum ApiAccess
{
    Public,
    Client,
    SignedIn,
}

/// <summary>How the success body is laid out.</summary>
public enum ApiBody
{
    /// <summary>The service's envelope {code, message, data}, with the payload (or null) in data.</summary>
    Envelope,

    /// <summary>The payload itself, as the leaderboard calls answer.</summary>
    Plain,

    /// <summary>A PNG picture.</summary>
    Png,

    /// <summary>An HTML page for the system browser.</summary>
    Html,
}

/// <summary>A query parameter the handler reads by itself.</summary>
public sealed record ApiQuery(string Name, Type Type, string Description);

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
