namespace Sightline.PlatformServer.Replays;

/// <summary>
/// One replay to verify for one submitted item: the board and player it is for (for the log),
/// the training mode the board belongs to, the score the player submitted and the replay itself.
/// </summary>
public sealed record ReplayCheck(string BoardId, string OpenId, string Mode, long Score, byte[] Replay)
{
    /// <summary>
    /// Null when what the replay shows is what was submitted: the board's mode, a rules version
    /// the service knows and exactly the submitted score; otherwise the first thing that differs.
    /// </summary>
    public ReplayRefusal? Judge(VerifiedReplay shown, IReadOnlyList<int> rulesVersions)
    {
        if (!string.Equals(shown.Mode, Mode, StringComparison.Ordinal)) return ReplayRefusal.WrongMode;
        if (!rulesVersions.Contains(shown.RulesVersion)) return ReplayRefusal.RulesVersion;
        if (shown.Score != Score) return ReplayRefusal.Mismatch;
        return null;
    }
}
