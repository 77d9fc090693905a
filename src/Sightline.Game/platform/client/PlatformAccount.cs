namespace Sightline.Game.Platform;

/// <summary>A signed-in platform account. An empty <see cref="OpenId"/> counts as signed out.</summary>
public sealed record PlatformAccount(string OpenId, string UnionId, string Nickname, string AvatarUrl);
