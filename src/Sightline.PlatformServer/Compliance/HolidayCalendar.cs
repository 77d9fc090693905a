using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Options;
using Sightline.PlatformServer.Storage;

namespace Sightline.PlatformServer.Compliance;

/// <summary>
/// The statutory holidays (play days for minors even on weekdays) and the make-up workdays
/// (no-play days even on weekends), read from a JSON file the operator keeps up to date:
/// <c>{"years": [2026], "holidays": ["2026-10-01", ...], "workdays": ["2026-10-10", ...]}</c>.
/// "years" names the years whose notice has been entered in full (without it, every year that
/// any listed date falls in). The file is read again whenever it changes, so an update needs no
/// restart. A day of a year the file does not cover is decided by its weekday alone, and the
/// calendar warns about it once per year and file, since that is almost always a missed update.
/// </summary>
public sealed class HolidayCalendar(IOptionsMonitor<ComplianceOptions> options, IConfiguration configuration,
    TimeProvider time, ILogger<HolidayCalendar> log)
{
    public const string FileName = "holidays-cn.json";

    private readonly Lock _lock = new();
    private string _loadedPath = "";
    private DateTime _loadedStamp;
    private HashSet<DateOnly> _holidays = [];
    private HashSet<DateOnly> _workdays = [];
    private SortedSet<int> _years = [];
    private readonly HashSet<int> _warnedYears = [];

    /// <summary>The file in use: the configured path, the operator's copy in the data folder, or the shipped one.</summary>
    public string FilePath
    {
        get
        {
            string configured = options.CurrentValue.HolidayCalendarPath;
            if (configured.Length > 0) return Path.GetFullPath(configured);
            string dataDir = configuration[PlatformStorageServices.DataDirKey] is { Length: > 0 } d ? d : "./platform-data";
            string operatorCopy = Path.GetFullPath(Path.Combine(dataDir, FileName));
            return File.Exists(operatorCopy) ? operatorCopy : Path.Combine(AppContext.BaseDirectory, "Compliance", FileName);
        }
    }

    /// <summary>Fridays, Saturdays, Sundays and statutory holidays, less the make-up workdays.</summary>
    public bool IsPlayDay(DateOnly day)
    {
        Refresh();
        lock (_lock)
        {
            WarnIfUncovered(day.Year);
            if (_workdays.Contains(day)) return false;
            if (_holidays.Contains(day)) return true;
        }
        return day.DayOfWeek is DayOfWeek.Friday or DayOfWeek.Saturday or DayOfWeek.Sunday;
    }

    /// <summary>Whether the calendar covers the current Beijing year, and the last year it covers.</summary>
    public CalendarCoverage Coverage()
    {
        int year = time.GetUtcNow().ToOffset(ComplianceRules.BeijingOffset).Year;
        Refresh();
        lock (_lock)
        {
            WarnIfUncovered(year);
            return new CalendarCoverage(year, _years.Contains(year), _years.Count == 0 ? null : _years.Max);
        }
    }

    private void WarnIfUncovered(int year)
    {
        if (_years.Contains(year) || !_warnedYears.Add(year)) return;
        log.LogWarning("[HolidayCalendar] calendar file {Path} has no entry for {Year} (last year covered: {Last}); " +
            "that year's holidays and make-up workdays are unknown and only weekdays decide play days. " +
            "Add the year from the State Council's notice", _loadedPath, year, _years.Count == 0 ? "none" : _years.Max);
    }

    private void Refresh()
    {
        string path = FilePath;
        DateTime stamp = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;
        lock (_lock)
        {
            if (path == _loadedPath && stamp == _loadedStamp) return;
            _loadedPath = path;
            _loadedStamp = stamp;
            // A new file gets its own warnings about the years it lacks.
            _warnedYears.Clear();
            if (stamp == DateTime.MinValue)
            {
                log.LogWarning("[HolidayCalendar] calendar file {Path} is missing; only weekdays decide play days", path);
                _holidays = [];
                _workdays = [];
                _years = [];
                return;
            }
            try
            {
                using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
                HashSet<DateOnly> holidays = Dates(doc.RootElement, "holidays");
                HashSet<DateOnly> workdays = Dates(doc.RootElement, "workdays");
                SortedSet<int> years = doc.RootElement.TryGetProperty("years", out JsonElement listed)
                    ? new SortedSet<int>(listed.EnumerateArray().Select(e => e.GetInt32()))
                    : new SortedSet<int>(holidays.Concat(workdays).Select(d => d.Year));
                (_holidays, _workdays, _years) = (holidays, workdays, years);
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException)
            {
                // Keep the last good calendar: a half-edited file must not open or close play days.
                log.LogError("[HolidayCalendar] calendar file {Path} is unreadable, keeping the previous one: {Message}",
                    path, e.Message);
            }
        }
    }

    private static HashSet<DateOnly> Dates(JsonElement root, string name)
    {
        var set = new HashSet<DateOnly>();
        if (!root.TryGetProperty(name, out JsonElement list)) return set;
        foreach (JsonElement e in list.EnumerateArray())
            set.Add(DateOnly.ParseExact(e.GetString() ?? "", "yyyy-MM-dd", CultureInfo.InvariantCulture));
        return set;
    }
}
