namespace Sightline.Game.Platform;

/// <summary>The forced-update check: code 0 is success; <see cref="Content"/> says "latest" when the game is current.</summary>
public sealed record UpdateCheckResult(int Code, string Content, string? DownloadUrl = null);
