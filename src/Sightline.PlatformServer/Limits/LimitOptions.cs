namespace Sightline.PlatformServer.Limits;

/// <summary>Request limits (section "Platform:Limits").</summary>
public sealed class LimitOptions
{
    public const string Section = "Platform:Limits";

    /// <summary>Sign-ins, refreshes and account creations one address may make per minute.</summary>
    public int CredentialRequestsPerMinute { get; set; } = 30;

    /// <summary>Calls under /v1 one client address may make per window.</summary>
    public int RequestsPerAddress { get; set; } = 1200;

    /// <summary>Calls under /v1 one signed-in account may make per window, whichever addresses it uses.</summary>
    public int RequestsPerAccount { get; set; } = 600;

    /// <summary>Length of the window the per-address and per-account counts apply to, in seconds.</summary>
    public int WindowSeconds { get; set; } = 60;

    /// <summary>Failed sign-ins in a row one account allows before it starts to back off.</summary>
    public int SignInFailuresBeforeBackoff { get; set; } = 5;

    /// <summary>The first back-off, in seconds; it doubles with every further failure.</summary>
    public int SignInBackoffSeconds { get; set; } = 2;

    /// <summary>The longest back-off, in seconds, so a guesser can only ever delay the owner this long.</summary>
    public int SignInMaxBackoffSeconds { get; set; } = 900;

    /// <summary>Largest request body accepted, in bytes; every body of this service is small.</summary>
    public long MaxRequestBodyBytes { get; set; } = 16 * 1024;
}
