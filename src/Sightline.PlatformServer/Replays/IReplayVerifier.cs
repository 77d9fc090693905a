namespace Sightline.PlatformServer.Replays;

/// <summary>
/// Replays a recorded game headlessly and says what it shows. The game's simulation is
/// deterministic, so the same replay always gives the same verdict. Called on the verification
/// workers only (<see cref="ReplayVerificationQueue"/>), never on a request thread.
/// </summary>
public interface IReplayVerifier
{
    /// <summary>
    /// Runs the replay to its end. Throws <see cref="ReplayMalformedException"/> when the bytes are
    /// not a replay, and <see cref="OperationCanceledException"/> soon after the token is cancelled
    /// (the verification deadline or the request going away).
    /// </summary>
    VerifiedReplay Verify(ReadOnlySpan<byte> replay, CancellationToken cancellationToken);
}
