/*
 * Checks the replay store against a real temporary folder: which saved games stay listed, which
 * file comes back as a mode's best, and that a played game ends up there. xUnit builds a new
 * instance of the class for each test, so a test starts with an empty folder and Dispose deletes
 * it afterwards. Two tests call Save with made-up scores and times; the third lets a whole game
 * write its file and only reads the folder.
 */
using Sightline.Game.Core;
using Sightline.Game.Replays;

using Sightline.TestSupport;

namespace Sightline.Game.Tests.Replays;

/// <summary>The data folder keeps the best game of each mode and the last twenty; a damaged best file is passed over with a warning.</summary>
public sealed class ReplayStoreTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("sightline-replays-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void Keeps_each_modes_best_and_the_last_twenty_games()
    {
        var store = new ReplayStore(_data);
        var start = new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);
        store.Save(GameModeType.AimTrainer, 900f, [1], start);
        store.Save(GameModeType.TrackingPractice, 50f, [2], start.AddMinutes(1));
        // Scores 0 to 24 arrive a minute apart, so the newest twenty are 5 to 24. The two earlier
        // games can stay only as their modes' bests, which gives 20 + 2 = 22.
        for (int i = 0; i < 25; i++) store.Save(GameModeType.MultiTarget, i, [3], start.AddMinutes(2 + i));

        IReadOnlyList<ReplayStoreEntry> kept = store.List();

        Assert.Equal(22, kept.Count);
        Assert.Contains(kept, e => e.Mode == GameModeType.AimTrainer && e.Score == 900f);
        Assert.Contains(kept, e => e.Mode == GameModeType.TrackingPractice);
        // The order counts too: the list has to run from the newest game, 24, down to 5.
        Assert.Equal(Enumerable.Range(5, 20).Reverse().Select(i => (float)i), kept.Where(e => e.Mode == GameModeType.MultiTarget).Select(e => e.Score));
        Assert.Empty(Directory.GetFiles(store.Folder, "*.tmp"));
    }

    [Fact]
    public void The_best_replay_of_a_mode_is_the_highest_scoring_sound_file()
    {
        var store = new ReplayStore(_data);
        ReplayGames.Recorded low = ReplayGames.Play(GameModeType.AimTrainer, seed: 1, ReplayGames.Idle, seconds: 1f);
        ReplayGames.Recorded high = ReplayGames.Play(GameModeType.AimTrainer, seed: 2, ReplayGames.Bot, seconds: 1f);
        var when = new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);
        store.Save(GameModeType.AimTrainer, 10f, low.File, when);
        store.Save(GameModeType.AimTrainer, 20f, high.File, when.AddMinutes(1));
        // Cut to 100 bytes, the top-scoring file is unreadable, so the search must warn once and
        // go on to the 20-point game.
        store.Save(GameModeType.AimTrainer, 30f, high.File[..100], when.AddMinutes(2));
        var warnings = new List<string>();

        byte[]? best = store.BestReplay(GameModeType.AimTrainer, warnings);

        Assert.Equal(high.File, best);
        Assert.Single(warnings);
        Assert.Contains("回放文件无法读取", warnings[0]);
        Assert.Null(store.BestReplay(GameModeType.MultiTarget));
    }

    [Fact]
    public void A_game_played_with_a_data_folder_is_stored_there()
    {
        ReplayGames.Recorded game = ReplayGames.Play(GameModeType.TrackingPractice, seed: 4, ReplayGames.Bot, seconds: 1f, dataDirectory: _data);

        ReplayStoreEntry stored = Assert.Single(new ReplayStore(_data).List());

        Assert.Equal(GameModeType.TrackingPractice, stored.Mode);
        Assert.Equal(game.File, File.ReadAllBytes(stored.Path));
    }
}
