namespace Sightline.Game.Core;

/// <summary>Player-facing names of the training modes (leaderboard tabs and the like).</summary>
public static class GameModeTypeExtensions
{
    /// <summary>The Chinese display name of <paramref name="mode"/>; the value name for an unknown value.</summary>
    public static string GetDisplayName(this GameModeType mode) => mode switch
    {
        GameModeType.AimTrainer => "定位练习",
        GameModeType.MultiTarget => "多目标",
        GameModeType.TrackingPractice => "跟枪练习",
        _ => mode.ToString(),
    };
}
