using BenchmarkDotNet.Attributes;
using Sightline.Game.Core;
using Sightline.Game.Records;
using Sightline.Game.Scenes;
using Sightline.Game.Scenes.Lobby;
using Sightline.TestSupport;

namespace Sightline.Bench;

/// <summary>
/// Recomputing the lobby statistics from a full record store: 300 stored games (the 100 kept per
/// mode), spread over the last four months, on the real lobby page (nine cards, radar, trend).
/// One refresh is what opening the statistics or switching a period tab costs: the period, the
/// previous period, the radar values and every trend bucket, all summed from the histories.
/// Budget: under 5 ms.
/// </summary>
[MemoryDiagnoser]
public class LobbyStatsBenchmarks
{
    private TestHost _test = null!;
    private LobbyTrainingStats _page = null!;

    [Params(LobbyTrainingStats.TimeDimensionType.Day, LobbyTrainingStats.TimeDimensionType.Week, LobbyTrainingStats.TimeDimensionType.Month)]
    public LobbyTrainingStats.TimeDimensionType Dimension { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _test = new TestHost(frameTime: 1f / 120f);
        _test.Host.Screen.SetSize(1920, 1080);
        GameScenes.RegisterAll(_test.Host);
        _test.Host.MakeCurrent();
        _test.Host.Scenes.LoadSceneNow(LobbyScene.BuildIndex);
        _test.Step();

        ScoreRecordSystem store = ScoreRecordSystem.Instance!;
        DateTimeOffset now = DateTimeOffset.Now;
        var random = new System.Random(7);
        foreach (GameModeType mode in Enum.GetValues<GameModeType>())
            for (int i = 0; i < store.maxHistoryPerMode; i++)
            {
                DateTimeOffset when = now.AddHours(-random.Next(0, 24 * 120));
                int shots = random.Next(40, 120), hits = random.Next(10, shots);
                store.RecordGameResultWithTime(mode, random.Next(200, 3000), shots, hits, shots - hits, 60f,
                    0.3f + (float)random.NextDouble(), 0.2f + (float)random.NextDouble() * 0.2f, when,
                    random.Next(0, hits), 0f, hits);
            }

        _page = main.Instance!.lobbyTrainingStats!;
        _page.GameObject.SetActive(true);
        _test.Step();
        _page.timeDimension = Dimension;
    }

    [Benchmark]
    public void RefreshFromStoredGames() => _page.RefreshStats();

    [GlobalCleanup]
    public void Cleanup() => _test.Dispose();
}
