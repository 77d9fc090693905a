using Sightline.Game.Core;
using Sightline.Game.Records;
using Sightline.Game.Widgets;

namespace Sightline.Game.Hud;

/// <summary>
/// The result cards of the HUD's results panel: each of this game's figures beside the previous
/// game of the mode, with its unit, format and which way is better. Every card is optional.
/// </summary>
internal static class ResultCards
{
    /// <summary>
    /// Fills the cards in order; a card gets no comparison on the mode's first game, and the
    /// reaction-time and headshot cards none when the previous game recorded 0 (nothing measured);
    /// the reaction-time cards none either when this game measured nothing. The headshot card is
    /// shown and filled only when <paramref name="countsHeadshots"/>.
    /// </summary>
    public static void Fill(GameHUD hud, GameController gc, GameRecord? last, bool countsHeadshots)
    {
        Fill(hud.scoreDataItem, gc.totalScore, last?.score, "分", "F0", false);
        Fill(hud.accuracyDataItem, gc.GetAccuracy(), last?.accuracy, "%", "F1", false);
        Fill(hud.hitsDataItem, gc.totalHits, last?.hits, "次", "F0", false);
        // A reaction time of 0 means nothing was measured: no comparison either way, or a game
        // without kills would read as the fastest ever.
        Fill(hud.avgReactionTimeDataItem, gc.averageReactionTime, BothMeasured(gc.averageReactionTime, last?.averageReactionTime), "s", "F3", true);
        Fill(hud.fastestReactionTimeDataItem, gc.fastestReactionTime, BothMeasured(gc.fastestReactionTime, last?.fastestReactionTime), "s", "F3", true);
        Fill(hud.shotsDataItem, gc.totalShots, last?.shots, "次", "F0", false);
        Fill(hud.killsDataItem, gc.totalKills, last?.kills, "个", "F0", false);
        ShowHeadshotCard(hud, countsHeadshots);
        if (countsHeadshots) Fill(hud.headShotDataItem, gc.headshotRate, Measured(last?.headshotRate), "%", "F1", false);
    }

    /// <summary>Shows or hides the headshot card (only the tracking mode counts headshots).</summary>
    public static void ShowHeadshotCard(GameHUD hud, bool shown)
    {
        if (hud.headShotDataItem != null) hud.headShotDataItem.GameObject.SetActive(shown);
    }

    private static float? Measured(float? previous) => previous > 0f ? previous : null;

    private static float? BothMeasured(float current, float? previous) => current > 0f ? Measured(previous) : null;

    private static void Fill(DataItem? card, float current, float? last, string unit, string format, bool isLowerBetter)
    {
        if (card != null) card.InitData(current, last, unit, format, isLowerBetter);
    }
}
