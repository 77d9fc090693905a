using System.Globalization;

namespace Sightline.EndToEnd.Tests.Infrastructure;

/// <summary>What one game of the bot did, with the screenshots it fired on (target marked) and a trace of its decisions.</summary>
public sealed record AimBotReport(
    int Looks,
    int Moves,
    int Shots,
    int Reloads,
    int Searches,
    TimeSpan Elapsed,
    bool SawEnd,
    IReadOnlyList<RgbImage> MarkedShots,
    RgbImage? LastLook,
    string Trace)
{
    public string Summary => string.Format(CultureInfo.InvariantCulture,
        "{0} looks, {1} moves, {2} shots, {3} reloads, {4} search steps in {5:F1} s; end seen: {6}",
        Looks, Moves, Shots, Reloads, Searches, Elapsed.TotalSeconds, SawEnd);
}
