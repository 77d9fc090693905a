using Sightline.Engine;
using Sightline.Game.Scenes;

namespace Sightline.Game.Replays;

/// <summary>
/// Re-runs a replay headlessly and says what it replays to, for a service that must not take a
/// client's word for its score. Each call builds its own host on the calling thread (no window, no
/// display, no files, no shared state), so verifications on several threads at once do not meet;
/// the calling thread's current host, if it has one, is current again afterwards.
/// </summary>
public static class ReplayVerifier
{
    /// <summary>Frames between two looks at the cancellation token.</summary>
    public const int CancellationCheckInterval = 256;

    /// <summary>
    /// Replays <paramref name="replay"/> and returns its mode, rules version, the final score as the
    /// leaderboards round it, the frames run and the state hash at the end of the recorded round.
    /// Throws <see cref="ReplayFormatException"/> for a file that is not a sound replay of these
    /// rules, or whose frames end before its round does, and <see cref="OperationCanceledException"/>
    /// when <paramref name="cancellationToken"/> is cancelled (checked every
    /// <see cref="CancellationCheckInterval"/> frames).
    /// </summary>
    public static ReplayVerdict Verify(ReadOnlySpan<byte> replay, CancellationToken cancellationToken) =>
        Trace(replay, null, cancellationToken);

    /// <summary>
    /// <see cref="Verify"/>, calling <paramref name="afterFrame"/> after every frame with the frame's
    /// number (from 1) and the host, to read its state (see <see cref="ReplayStateHash"/>).
    /// </summary>
    public static ReplayVerdict Trace(ReadOnlySpan<byte> replay, Action<int, GameHost>? afterFrame, CancellationToken cancellationToken)
    {
        ReplayData data = ReplayFile.Read(replay);
        cancellationToken.ThrowIfCancellationRequested();
        GameHost? previous = GameHost.HasCurrent ? GameHost.Current : null;
        try
        {
            using var host = CreateHost(data.Header);
            ReplaySession session = ReplaySession.Start(host, data);
            while (session.Step())
            {
                afterFrame?.Invoke(session.FramesRun, host);
                if (session.FramesRun % CancellationCheckInterval == 0) cancellationToken.ThrowIfCancellationRequested();
            }
            if (session.Recorder.LastRoundEnd is not { } end || end.Round < data.Header.Round)
                throw new ReplayFormatException(ReplayFormatError.Corrupted, "回放已损坏：记录的帧内这一局没有结束");
            return new ReplayVerdict(data.Header.Mode, data.Header.RulesVersion, LeaderboardScore(end.Score), session.FramesRun, end.StateHash);
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }

    /// <summary>A score as the leaderboards take it: the nearest whole number, halves to even.</summary>
    public static long LeaderboardScore(float score) => (long)Math.Round((double)score, MidpointRounding.ToEven);

    /// <summary>A headless host with the game's scenes, set up as the recording's window was.</summary>
    internal static GameHost CreateHost(ReplayHeader header)
    {
        var host = new GameHost(new GameHostOptions
        {
            Seed = header.Seed,
            ScreenWidth = header.ScreenWidth,
            ScreenHeight = header.ScreenHeight,
        });
        GameScenes.RegisterAll(host);
        return host;
    }
}
