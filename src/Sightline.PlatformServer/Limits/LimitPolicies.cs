namespace Sightline.PlatformServer.Limits;

/// <summary>Names of the rate-limit policies endpoints opt into.</summary>
public static class LimitPolicies
{
    /// <summary>Calls that check a password or a refresh token: limited per client address against guessing.</summary>
    public const string Credentials = "credentials";
}
