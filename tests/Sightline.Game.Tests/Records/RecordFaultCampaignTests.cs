using Sightline.FaultRig;

namespace Sightline.Game.Tests.Records;

/// <summary>
/// The records under faults: a saving process killed outright, and loaders fed generated input.
/// The campaigns at full size (1000 kills, 100 000 inputs per loader) are the fault rig's own
/// commands; these runs are sized to stay within seconds. The fuzzing draws a new seed each run
/// and a failure names it (set CsCheck_Seed to replay it).
/// </summary>
public sealed class RecordFaultCampaignTests
{
    [Fact]
    public void Every_acknowledged_game_survives_100_SIGKILLs_during_saves_and_the_file_always_loads_clean()
    {
        using var folder = new RecordStore.DataFolder();

        KillCampaign.Result result = new KillCampaign(folder.Path, seed: 20250301).Run(kills: 100);

        Assert.Empty(result.Problems);
        Assert.Equal((0L, 0, 0), (result.LostGames, result.UnreadableFiles, result.DamagedLoads));
        // The kills land while games are being saved, not only before the first one.
        Assert.True(result.AcknowledgedGames >= 100, $"only {result.AcknowledgedGames} games were acknowledged");
        Assert.InRange(result.StoredGames, result.AcknowledgedGames, result.AcknowledgedGames + result.Kills);
    }

    [Fact]
    public void The_preference_loader_takes_any_file_and_the_next_game_is_saved() =>
        ParserFuzz.PreferenceFiles(inputs: 6_000);

    [Fact]
    public void The_record_loader_takes_any_stored_text_and_the_next_game_is_saved() =>
        ParserFuzz.RecordTexts(inputs: 25_000);
}
