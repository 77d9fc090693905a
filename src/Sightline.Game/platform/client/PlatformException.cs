namespace Sightline.Game.Platform;

/// <summary>
/// A platform call that failed: the service refused it (its platform code and message), answered
/// something unreadable, or could not be reached (code 1200 with the cause as inner exception).
/// Cancelling a call is never this: it is an <see cref="OperationCanceledException"/>.
/// </summary>
public sealed class PlatformException : Exception
{
    /// <summary>The platform code: the service's own (such as 500102 for not signed in), or 1200 for the network.</summary>
    public int Code { get; }

    public PlatformException(int code, string message, Exception? inner = null) : base(message, inner) => Code = code;

    /// <summary>The code the client reports when the service cannot be reached or answers garbage.</summary>
    public const int NetworkError = 1200;

    /// <summary>The code of a call that needs a signed-in player when nobody is.</summary>
    public const int NotSignedIn = 500102;
}
