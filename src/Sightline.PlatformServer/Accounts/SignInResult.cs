namespace Sightline.PlatformServer.Accounts;

/// <summary>What a sign-in or a refresh hands to the client. Times are Unix milliseconds.</summary>
public sealed record SignInResult(
    AccountView Account,
    IReadOnlyList<string> Scopes,
    string AccessToken,
    long AccessTokenExpiresAt,
    string RefreshToken,
    long RefreshTokenExpiresAt);
