namespace Sightline.PlatformServer.OpenApi;

/// <summary>A query parameter the handler reads by itself.</summary>
public sealed record ApiQuery(string Name, Type Type, string Description);
