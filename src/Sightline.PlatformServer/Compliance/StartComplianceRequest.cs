namespace Sightline.PlatformServer.Compliance;

/// <summary>Body of the compliance start: the user id is the signed-in account's union id.</summary>
public sealed record StartComplianceRequest(string? UserId);
