namespace Sightline.PlatformServer.Accounts;

/// <summary>The public face of an account, as the game's client receives it.</summary>
public sealed record PlatformAccount(long Id, string OpenId, string UnionId, string Nickname, string AvatarUrl);

/// <summary>Resolves the account behind a request's access token; null when it is missing, bad or expired.</summary>
public interface ISessionValidator
{
    Task<PlatformAccount?> ValidateAsync(string? bearerToken, CancellationToken cancellationToken);
}
