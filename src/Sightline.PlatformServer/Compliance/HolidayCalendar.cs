using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Options;
using Sightline.PlatformServer.Storage;

namespace Sightline.PlatformServer.Compliance;

/// <summary>
/// The statutory holidays (play days for minors even on weekdays) and the make-up workdays
/// (no-play days even on weekends), read from a JSON file the operator keeps up to date:
/// <c>{"holidays": ["2026-10-01", ...], "workdays": ["2026-10-10", ...]}</c>. The file is read
/// again whenever it changes, so an update needs no restart.
/// </summary>
public sealed class HolidayCalendar(IOptionsMonitor<ComplianceOptions> options, IConfiguration configuration,
    ILogger<HolidayCalendar> log)
{
    public const string FileName = "holidays-cn.json";

    private readonly Lock _lock = new();
    private string _loadedPath = "";
    private DateTime _loadedStamp;
    private HashSet<DateOnly> _holidays = [];
    private HashSet<DateOnly> _workdays = [];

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
            if (_workdays.Contains(day)) return false;
            if (_holidays.Contains(day)) return true;
        }
        return day.DayOfWeek is DayOfWeek.Friday or DayOfWeek.Saturday or DayOfWeek.Sunday;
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
            if (stamp == DateTime.MinValue)
            {
                log.LogWarning("[HolidayCalendar] calendar file {Path} is missing; only weekdays decide play days", path);
                _holidays = [];
                _workdays = [];
                return;
            }
            try
            {
                using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
                _holidays = Dates(doc.RootElement, "holidays");
                _workdays = Dates(doc.RootElement, "workdays");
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
