namespace Sightline;

/// <summary>
/// Where a run keeps its files: preferences and records in the data folder, the log in the state
/// folder, what can be made again (the start-up's JIT profile) in the cache folder (XDG base
/// directories), or everything in one folder given by --data-dir.
/// </summary>
public sealed record DataPaths(string DataDirectory, string LogFile, string CacheDirectory)
{
    public static DataPaths Resolve(string? dataDirOverride, Func<string, string?> environment)
    {
        if (dataDirOverride is not null)
        {
            string dir = Path.GetFullPath(dataDirOverride);
            return new DataPaths(dir, Path.Combine(dir, "sightline.log"), dir);
        }
        string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string data = Base(environment("XDG_DATA_HOME"), Path.Combine(home, ".local", "share"));
        string state = Base(environment("XDG_STATE_HOME"), Path.Combine(home, ".local", "state"));
        string cache = Base(environment("XDG_CACHE_HOME"), Path.Combine(home, ".cache"));
        return new DataPaths(Path.Combine(data, "sightline"), Path.Combine(state, "sightline", "sightline.log"), Path.Combine(cache, "sightline"));
    }

    // XDG: an unset, empty or relative value is ignored in favour of the default.
    private static string Base(string? value, string fallback) =>
        !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : fallback;
}
