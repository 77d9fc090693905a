namespace Sightline.PlatformServer.Limits;

/// <summary>Request limits (section "Platform:Limits").</summary>
public sealed class LimitOptions
{
    public const string Section = "Platform:Limits";

    /// <summary>Sign-ins, refreshes and account creations one address may make per minute.</summary>
    public int CredentialRequestsPerMinute { get; set; } = 30;

    /// <summary>Largest request body accepted, in bytes; every body of this service is small.</summary>
    public long MaxRequestBodyBytes { get; set; } = 16 * 1024;
}
