namespace Sightline.Game.Records;

public sealed partial class LobbyTrainingStats
{
    /// <summary>
    /// The games of all modes that fall in one period, summed, with the derived rates. All zero
    /// for a period without games.
    /// </summary>
    public sealed class PeriodStats
    {
        /// <summary>Sum of the games' durations, seconds.</summary>
        public float totalTrainingTime;

        public int totalShots;

        public int totalHits;

        public int totalHeadshots;

        public int totalKills;

        /// <summary>Percent of shots that hit; not limited, so stored records with more hits than shots show above 100.</summary>
        public float accuracy;

        /// <summary>Percent of hits that were headshots.</summary>
        public float headshotRate;

        /// <summary>Mean of the games' positive average reaction times, seconds; 0 = no reaction data.</summary>
        public float averageReactionTime;

        /// <summary>Smallest positive fastest reaction time of the period's games, seconds; 0 = none.</summary>
        public float fastestReactionTime;

        /// <summary>Sum of the games' positive average reaction times.</summary>
        public float totalReactionTime;

        /// <summary>Games that added to <see cref="totalReactionTime"/>.</summary>
        public int reactionTimeCount;

        public float totalScore;

        /// <summary><see cref="totalScore"/> per game.</summary>
        public float averageScore;

        public int gameCount;

        /// <summary>Whether the period holds anything to compare against.</summary>
        public bool HasData => totalTrainingTime > 0f || totalShots > 0 || gameCount > 0;
    }
}
