namespace Sightline.Game.Replays;

/// <summary>
/// The version of the play rules a replay was recorded under. Bump it whenever a change makes the
/// same input give another game (scoring, targets, the look, the weapon, frame order): an old
/// replay would then replay to another score, so it is refused rather than misjudged.
/// </summary>
public static class ReplayRules
{
    public const int Version = 1;
}
