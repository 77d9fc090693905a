namespace Sightline.PlatformServer.Replays;

/// <summary>The bytes given as a replay are not one the verifier can play back.</summary>
public sealed class ReplayMalformedException : Exception
{
    public ReplayMalformedException()
    {
    }

    public ReplayMalformedException(string message) : base(message)
    {
    }

    public ReplayMalformedException(string message, Exception inner) : base(message, inner)
    {
    }
}
