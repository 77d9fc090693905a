namespace Sightline.Game.Records;

public sealed partial class LobbyTrainingStats
{
    /// <summary>The period kind the statistics page shows.</summary>
    public enum TimeDimensionType
    {
        Day = 0,
        Week = 1,
        Month = 2,
    }
}
