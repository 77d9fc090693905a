namespace Sightline.PlatformServer.Accounts;

/// <summary>An account as clients see it: the store's row id stays inside the service.</summary>
public sealed record AccountView(string OpenId, string UnionId, string Nickname, string AvatarUrl)
{
    public static AccountView Of(PlatformAccount a) => new(a.OpenId, a.UnionId, a.Nickname, a.AvatarUrl);
}
