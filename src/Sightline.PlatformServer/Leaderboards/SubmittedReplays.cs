using Sightline.PlatformServer.Replays;

namespace Sightline.PlatformServer.Leaderboards;

/// <summary>
/// The replays of one submitted batch: each item's replay is decoded and verified on the
/// verification queue (an item without one is refused only on a board that keeps verified scores
/// only), and each item gets its refusal or none.
/// </summary>
internal static class SubmittedReplays
{
    /// <summary>
    /// Per item its refusal (null: keep it) and its decoded replay (null: none); null instead when
    /// the queue cannot take all of the batch's replays, after dropping those it had queued. The
    /// verdicts are awaited without holding a thread.
    /// </summary>
    public static async Task<(ReplayRefusal?[] Refusals, byte[]?[] Replays)?> CheckAsync(
        IReadOnlyList<(LeaderboardDefinition Board, long Score, string? Replay)> items, string openId,
        ReplayVerificationQueue queue, ReplayOptions options, ILogger log, CancellationToken requestAborted)
    {
        var refusals = new ReplayRefusal?[items.Count];
        var replays = new byte[]?[items.Count];
        for (int i = 0; i < items.Count; i++)
        {
            (LeaderboardDefinition board, _, string? text) = items[i];
            if (text is not null) refusals[i] = ReplayText.Decode(text, options.MaxReplayBytes, out replays[i]);
            else if (board.RequireVerified) refusals[i] = ReplayRefusal.Required;
            if (refusals[i] is { } refused)
                log.LogWarning("[Replays] Refused {BoardId} for {OpenId}: {Reason}", board.Id, openId, refused.Error);
        }

        using var batch = CancellationTokenSource.CreateLinkedTokenSource(requestAborted);
        var pending = new List<(int Index, Task<ReplayRefusal?> Verdict)>();
        try
        {
            for (int i = 0; i < items.Count; i++)
            {
                if (replays[i] is not { } replay || refusals[i] is not null) continue;
                (LeaderboardDefinition board, long score, _) = items[i];
                if (queue.TryVerify(new ReplayCheck(board.Id, openId, board.ReplayMode, score, replay), batch.Token) is not { } verdict)
                {
                    log.LogWarning("[Replays] Queue full: refused {BoardId} for {OpenId} as verification_busy", board.Id, openId);
                    return null;
                }
                pending.Add((i, verdict));
            }
            if (pending.Count > 0) await Task.WhenAll(pending.Select(p => p.Verdict)).WaitAsync(requestAborted);
        }
        finally
        {
            // Whatever of this batch is still queued or running is of no use to anyone now.
            batch.Cancel();
        }
        foreach ((int index, Task<ReplayRefusal?> verdict) in pending) refusals[index] = verdict.Result;
        return (refusals, replays);
    }
}
