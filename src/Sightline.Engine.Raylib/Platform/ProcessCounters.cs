using System.Globalization;
using System.Runtime.InteropServices;

namespace Sightline.Engine.Raylib.Platform;

/// <summary>
/// What the kernel counts for this process: minor page faults (getrusage) and the time since the
/// process started (its start time in /proc/self/stat against the boot-time clock), so start-up is
/// measured from the exec, not from Main. The kernel keeps start times in clock ticks (10 ms).
/// </summary>
public static unsafe partial class ProcessCounters
{
    private const int RusageSelf = 0;
    private const int ClockBootTime = 7;
    private const int ClockTicksPerSecond = 100; // USER_HZ on Linux

    private static double s_startSeconds = double.NaN;

    /// <summary>Minor page faults of the whole process so far; −1 where the kernel does not say.</summary>
    public static long MinorFaults()
    {
        if (!OperatingSystem.IsLinux()) return -1;
        Rusage usage;
        return GetRusage(RusageSelf, &usage) == 0 ? usage.MinorFaults : -1;
    }

    /// <summary>Milliseconds since the process started; NaN where the kernel does not say.</summary>
    public static double MillisecondsSinceStart()
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        if (double.IsNaN(s_startSeconds))
        {
            try
            {
                s_startSeconds = StartTicks(File.ReadAllText("/proc/self/stat")) / (double)ClockTicksPerSecond;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
            {
                return double.NaN;
            }
        }
        Timespec now;
        if (ClockGetTime(ClockBootTime, &now) != 0) return double.NaN;
        return (now.Seconds + now.Nanoseconds * 1e-9 - s_startSeconds) * 1000.0;
    }

    /// <summary>
    /// The start time field (the 22nd) of a /proc stat line, in clock ticks after boot. The command
    /// name (2nd field, in parentheses) may hold spaces and parentheses itself, so fields are
    /// counted after its last closing parenthesis.
    /// </summary>
    public static long StartTicks(string stat)
    {
        int close = stat.LastIndexOf(')');
        if (close < 0) throw new FormatException("no command name in the stat line");
        string[] fields = stat[(close + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // fields[0] is the 3rd field (state), so the 22nd is fields[19].
        if (fields.Length < 20) throw new FormatException("stat line too short");
        return long.Parse(fields[19], NumberStyles.None, CultureInfo.InvariantCulture);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Rusage
    {
        public long UserSeconds, UserMicroseconds, SystemSeconds, SystemMicroseconds;
        public long MaxResident, SharedText, UnsharedData, UnsharedStack;
        public long MinorFaults, MajorFaults;
        public long Swaps, BlocksIn, BlocksOut, MessagesSent, MessagesReceived, Signals, VoluntarySwitches, InvoluntarySwitches;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds, Nanoseconds;
    }

    [LibraryImport("libc.so.6", EntryPoint = "getrusage")]
    private static partial int GetRusage(int who, Rusage* usage);

    [LibraryImport("libc.so.6", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, Timespec* time);
}
