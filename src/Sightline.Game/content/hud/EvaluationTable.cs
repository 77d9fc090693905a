using Sightline.Engine;
using Sightline.Game.Core;
using Level = Sightline.Game.Hud.GameHUD.EvaluationLevel;
using Threshold = Sightline.Game.Hud.GameHUD.EvaluationThreshold;

namespace Sightline.Game.Content.Hud;

/// <summary>
/// The evaluation table of each training scene and the colour of each level. The minimum scores
/// follow what a 60-second game of the mode yields: the static and multi-target modes score
/// 10–100 per hit by reaction time (a steady player lands about one target a second), the
/// tracking mode 30–100 per body hit at the rifle's rate of fire, so its scale is several times
/// larger. Titles climb from "太拉了" to "枪神"; colours from grey through blue and purple to gold.
/// </summary>
public static class EvaluationTable
{
    /// <summary>Titles by level value.</summary>
    public static readonly string[] Titles =
    [
        "太拉了", "还需努力", "中规中矩", "渐入佳境", "枪法不错", "出类拔萃", "神射手", "枪神",
    ];

    /// <summary>Text colour by level value: cold and muted for the low levels, warm and bright for the top.</summary>
    public static Color[] Colors() =>
    [
        new(0.62f, 0.64f, 0.68f),  // Terrible: grey
        new(0.86f, 0.52f, 0.42f),  // Bad: dull terracotta
        new(0.90f, 0.90f, 0.92f),  // Average: white
        new(0.42f, 0.86f, 0.52f),  // Good: green
        new(0.30f, 0.72f, 1.00f),  // Nice: blue
        new(0.70f, 0.50f, 1.00f),  // Excellent: purple
        new(1.00f, 0.56f, 0.20f),  // Sharpshooter: orange
        new(1.00f, 0.84f, 0.18f),  // God: gold
    ];

    /// <summary>Minimum score of each level (by level value) for one 60-second game of <paramref name="mode"/>.</summary>
    public static float[] MinScores(GameModeType mode) => mode switch
    {
        GameModeType.TrackingPractice => [0f, 800f, 2500f, 5000f, 8000f, 11000f, 15000f, 20000f],
        GameModeType.MultiTarget => [0f, 600f, 1800f, 3000f, 4200f, 5400f, 6600f, 8000f],
        _ => [0f, 500f, 1500f, 2500f, 3500f, 4500f, 5500f, 7000f],
    };

    /// <summary>
    /// The table of <paramref name="mode"/>, scaled to a game of <paramref name="gameSeconds"/>
    /// (a shortened game from the command line keeps the levels reachable), in level order; the
    /// HUD sorts it. The minimum accuracy rises with the level and only orders equal scores.
    /// </summary>
    public static Threshold[] For(GameModeType mode, float gameSeconds = 60f)
    {
        float[] scores = MinScores(mode);
        float scale = gameSeconds > 0f ? gameSeconds / 60f : 1f;
        var table = new Threshold[scores.Length];
        for (int i = 0; i < scores.Length; i++)
            table[i] = new Threshold((Level)i, Titles[i], MathF.Round(scores[i] * scale), 10f * i);
        return table;
    }
}
