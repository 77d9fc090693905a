using Sightline.Game.Widgets;

namespace Sightline.Game.Records;

public sealed partial class LobbyTrainingStats
{
    /// <summary>
    /// The trend of every statistic over the trend buckets, newest bucket first: every list holds
    /// one element per bucket, in the same order as <see cref="Labels"/>.
    /// </summary>
    public sealed class TrendChartData
    {
        public List<string> Labels { get; } = new();
        public List<float> TrainingTimeMinutes { get; } = new();
        public List<float> AvgScores { get; } = new();

        /// <summary>Percent, limited to 0–100.</summary>
        public List<float> AccuracyScores { get; } = new();
        public List<float> Hits { get; } = new();
        public List<float> Shots { get; } = new();

        /// <summary>Average reaction time in seconds.</summary>
        public List<float> ReactionScores { get; } = new();

        /// <summary>Fastest reaction time in seconds; 0 = none.</summary>
        public List<float> FastestReactionScores { get; } = new();

        /// <summary>Percent, limited to 0–100.</summary>
        public List<float> HeadshotRates { get; } = new();
        public List<float> Kills { get; } = new();

        /// <summary>The list of one statistic, or null for a value outside the nine.</summary>
        public List<float>? SeriesOf(DataItem.TrendDataType dataType) => dataType switch
        {
            DataItem.TrendDataType.TrainingTime => TrainingTimeMinutes,
            DataItem.TrendDataType.AvgScore => AvgScores,
            DataItem.TrendDataType.Accuracy => AccuracyScores,
            DataItem.TrendDataType.Hits => Hits,
            DataItem.TrendDataType.Shots => Shots,
            DataItem.TrendDataType.AvgReactionTime => ReactionScores,
            DataItem.TrendDataType.FastestReactionTime => FastestReactionScores,
            DataItem.TrendDataType.HeadshotRate => HeadshotRates,
            DataItem.TrendDataType.Kills => Kills,
            _ => null,
        };
    }
}
