namespace Sightline.PlatformServer.Clients;

/// <summary>Body of the initialise call: the region, 0 mainland China or 1 overseas.</summary>
public sealed record InitialiseRequest(int? Region);
