
/*
 * Forwards each call to the log of the host current on this thread, and throws without one.
 */
namespace Sightline.Engine;

/// <summary>The current host's log.</summary>
public static class Debug
{
    public static void Log(string text) => GameHost.Current.Log.Info(text);
    public static void LogWarning(string text) => GameHost.Current.Log.Warning(text);
    public static void LogError(string text) => GameHost.Current.Log.Error(text);
}
