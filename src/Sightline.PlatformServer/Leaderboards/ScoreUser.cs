/*
 * Carries the player's public identity inside a ScoreEntry.
 */
namespace Sightline.PlatformServer.Leaderboards;

public sealed record ScoreUser(string Nickname, string OpenId, string UnionId, string AvatarUrl);
