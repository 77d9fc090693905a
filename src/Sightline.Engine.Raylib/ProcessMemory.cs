using System.Globalization;

namespace Sightline.Engine.Raylib;

/// <summary>
/// The process's memory as the kernel counts it (/proc/self/status): resident set (VmRSS), its
/// anonymous part (RssAnon: the heap, the GC's segments and the driver's buffers, i.e. private
/// memory, without mapped files) and the peak resident set (VmHWM). Bytes; 0 where the kernel
/// does not say (a system without /proc).
/// </summary>
public readonly record struct ProcessMemory(long ResidentBytes, long AnonymousBytes, long PeakResidentBytes)
{
    public static ProcessMemory Read()
    {
        try
        {
            return Parse(File.ReadAllText("/proc/self/status"));
        }
        catch (IOException)
        {
            return default;
        }
        catch (UnauthorizedAccessException)
        {
            return default;
        }
    }

    /// <summary>Reads the three fields from the text of a /proc status file (values in kB).</summary>
    public static ProcessMemory Parse(string status)
    {
        long rss = 0, anon = 0, peak = 0;
        foreach (string line in status.Split('\n'))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kilobytes(line);
            else if (line.StartsWith("RssAnon:", StringComparison.Ordinal)) anon = Kilobytes(line);
            else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kilobytes(line);
        }
        return new ProcessMemory(rss, anon, peak);
    }

    private static long Kilobytes(string line)
    {
        ReadOnlySpan<char> value = line.AsSpan(line.IndexOf(':') + 1).Trim();
        int space = value.IndexOf(' ');
        if (space > 0) value = value[..space];
        return long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out long kb) ? kb * 1024 : 0;
    }
}
