using Microsoft.Extensions.Caching.Memory;
using Sightline.PlatformServer.Accounts;

namespace Sightline.PlatformServer.Limits;

/// <summary>
/// Which account a bearer token belongs to, for counting calls only. Remembering the answer for a
/// few seconds keeps the limiter from adding a session lookup to every call; a token revoked in
/// that time is still refused by the endpoint itself, it is merely counted against its account.
/// </summary>
public sealed class AccountKeyCache(ISessionValidator sessions) : IDisposable
{
    /// <summary>How long one answer is trusted for counting.</summary>
    public static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(15);

    private const int MaxEntries = 100_000;

    private readonly MemoryCache _cache = new(new MemoryCacheOptions { SizeLimit = MaxEntries });

    /// <summary>The account id behind the Authorization header, or null when it names none.</summary>
    public async ValueTask<long?> AccountOfAsync(string? authorization, CancellationToken cancellationToken)
    {
        string? token = Token(authorization);
        if (token is null) return null;
        if (_cache.TryGetValue(token, out long? known)) return known;
        long? id = (await sessions.ValidateAsync(token, cancellationToken))?.Id;
        _cache.Set(token, id, new MemoryCacheEntryOptions { Size = 1, AbsoluteExpirationRelativeToNow = Lifetime });
        return id;
    }

    public void Dispose() => _cache.Dispose();

    private static string? Token(string? authorization)
    {
        // The same reading as the session store's: the scheme word is optional.
        if (string.IsNullOrWhiteSpace(authorization)) return null;
        string token = authorization.Trim();
        if (token.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)) token = token[7..].Trim();
        return token.Length == 0 ? null : token;
    }
}
