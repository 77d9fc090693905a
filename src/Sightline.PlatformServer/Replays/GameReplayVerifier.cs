using Sightline.Game.Replays;

namespace Sightline.PlatformServer.Replays;

/// <summary>
/// The game's own headless re-run: the same simulation code the player ran, on a host of its own
/// per call, so the workers verify side by side without sharing state.
/// </summary>
public sealed class GameReplayVerifier : IReplayVerifier
{
    public VerifiedReplay Verify(ReadOnlySpan<byte> replay, CancellationToken cancellationToken)
    {
        ReplayVerdict verdict;
        try
        {
            verdict = ReplayVerifier.Verify(replay, cancellationToken);
        }
        catch (ReplayFormatException ex)
        {
            throw new ReplayMalformedException(ex.Message, ex);
        }
        return new VerifiedReplay(verdict.Mode.ToString(), verdict.RulesVersion, verdict.Score, verdict.Frames);
    }
}
