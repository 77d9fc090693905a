namespace Sightline.PlatformServer.Accounts;

/// <summary>The public face of an account, as the game's client receives it.</summary>
public sealed record PlatformAccount(long Id, string OpenId, string UnionId, string Nickname, string AvatarUrl);
