
namespace Sightline.PlatformServer.Limits;

/// <summary>How one password check ended, for <see cref="SignInThrottle"/>.</summary>
public enum SignInOutcome
{
    Succeeded,
    WrongPassword,

    /// <summary>An unknown user name, or a check that did not finish (a storage error).</summary>
    NotCounted,
}
