namespace Sightline.PlatformServer.Compliance;

/// <summary>Compliance settings (section "Platform:Compliance"); the defaults are the 2021 rules for minors.</summary>
public sealed class ComplianceOptions
{
    public const string Section = "Platform:Compliance";

    /// <summary>
    /// The game's age rating: players younger than this may not enter (0: no limit). The default is
    /// the game's rating, so a service that finds no settings file still keeps young children out.
    /// </summary>
    public int MinimumAge { get; set; } = 12;

    /// <summary>Start and end of the minors' play window, Beijing time, "HH:mm".</summary>
    public string MinorWindowStart { get; set; } = "20:00";
    public string MinorWindowEnd { get; set; } = "21:00";

    /// <summary>Play a minor is allowed on a play day, in minutes.</summary>
    public int MinorDailyMinutes { get; set; } = 60;

    /// <summary>
    /// The holiday calendar (JSON). Empty: holidays-cn.json in the data folder when the operator
    /// has put one there, otherwise the copy shipped with the service.
    /// </summary>
    public string HolidayCalendarPath { get; set; } = "";

    /// <summary>Longest gap between two heartbeats that still counts as play, in seconds.</summary>
    public int HeartbeatMaxGapSeconds { get; set; } = 120;
}
