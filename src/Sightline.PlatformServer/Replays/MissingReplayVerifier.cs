namespace Sightline.PlatformServer.Replays;

/// <summary>
/// The verifier of a service that has none installed: every replay is refused as unverifiable
/// (never accepted unchecked), and the service says so once when it starts.
/// </summary>
public sealed class MissingReplayVerifier : IReplayVerifier
{
    public VerifiedReplay Verify(ReadOnlySpan<byte> replay, CancellationToken cancellationToken) =>
        throw new NotSupportedException("No replay verifier is installed in this service.");
}
