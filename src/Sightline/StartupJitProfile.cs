using System.Runtime;

namespace Sightline;

/// <summary>
/// The runtime's multi-core JIT for the start: each run records which methods it compiled, and
/// the next run compiles them ahead, on a spare core, while the main thread opens the window and
/// builds the lobby. The assemblies are precompiled, but the generic code of the framework over
/// the game's own types (lists and dictionaries of its structs, for one) cannot be in a precompiled
/// image and is still compiled at the start: a few hundred methods before the lobby's first frame.
/// The profile is a cache (<see cref="DataPaths.CacheDirectory"/>): the runtime writes it when the
/// process ends, ignores one it cannot use (another build's, a damaged one), and a start without
/// one (the first, or where the folder cannot be made) only compiles as before.
/// </summary>
public static class StartupJitProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>Set to 1, the start neither uses nor records a profile (for measuring what it buys).</summary>
    public const string DisableVariable = "SIGHTLINE_NO_JIT_PROFILE";

    /// <summary>
    /// Starts recording into, and playing back from, <paramref name="directory"/>; call it first
    /// thing, and <see cref="Stop"/> once the first frame is on screen.
    /// </summary>
    public static void Start(string directory)
    {
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }
        ProfileOptimization.SetProfileRoot(directory);
        ProfileOptimization.StartProfile(FileName);
    }

    /// <summary>
    /// Ends the recording and writes the profile: it holds what the start up to the first frame
    /// compiled and nothing after it, so the next start compiles ahead only what its first frame
    /// needs (not the embedded platform service, which starts after that frame on its own thread).
    /// Harmless when nothing is recorded.
    /// </summary>
    public static void Stop() => ProfileOptimization.StartProfile(null);
}
