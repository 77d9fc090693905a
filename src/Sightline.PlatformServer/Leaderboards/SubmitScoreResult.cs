using Sightline.PlatformServer.Replays;

namespace Sightline.PlatformServer.Leaderboards;

/// <summary>
/// Per submitted item: the best now kept for the player (the submitted score when it is a new
/// best), its rank and whether that best was verified by its replay. A refused item
/// (<see cref="Accepted"/> false) changed nothing: it echoes the submitted score with rank 0, and
/// <see cref="Refusal"/> says why.
/// </summary>
public sealed record SubmitScoreResult(
    string LeaderboardId, bool NewBest, long Score, string ScoreDisplay, long Rank, string RankDisplay,
    bool Verified = false, bool Accepted = true, ReplayRefusal? Refusal = null);
