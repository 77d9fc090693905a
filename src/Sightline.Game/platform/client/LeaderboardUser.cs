namespace Sightline.Game.Platform;

/// <summary>The player of a score entry.</summary>
public sealed record LeaderboardUser(string Nickname, string OpenId, string UnionId, string AvatarUrl);
