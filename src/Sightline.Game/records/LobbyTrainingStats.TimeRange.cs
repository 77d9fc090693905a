namespace Sightline.Game.Records;

public sealed partial class LobbyTrainingStats
{
    /// <summary>A half-open span of local time: <see cref="Start"/> is in it, <see cref="End"/> is not.</summary>
    public readonly record struct TimeRange(DateTime Start, DateTime End)
    {
        public bool Contains(DateTime time) => time >= Start && time < End;
    }
}
