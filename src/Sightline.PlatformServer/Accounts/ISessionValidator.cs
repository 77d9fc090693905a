namespace Sightline.PlatformServer.Accounts;

/// <summary>Resolves the account behind a request's access token; null when it is missing, bad or expired.</summary>
public interface ISessionValidator
{
    Task<PlatformAccount?> ValidateAsync(string? bearerToken, CancellationToken cancellationToken);
}
