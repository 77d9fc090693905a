namespace Sightline.PlatformServer.Clients;

/// <summary>The accepted client, its region and the server's clock (Unix milliseconds).</summary>
public sealed record InitialiseResult(string ClientId, int Region, long ServerTimeMs);
