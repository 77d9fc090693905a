using Sightline.Engine;
using Sightline.Game.Core;
using Sightline.Game.Records;
using Sightline.TestSupport;

namespace Sightline.FaultRig;

/// <summary>
/// The process the kill campaign kills: a headless host on a real data folder with the real record
/// store, playing games as fast as it can. Game n belongs to mode n mod 3 and scores n, so the
/// stored histories say exactly which games survived. "ACK n" is printed once game n's save has
/// returned and the preferences report no unsaved change; the first game number follows on from
/// the games already stored, so a run continues where the killed one stopped.
/// </summary>
public static class RecordSavingChild
{
    public const string ReadyLine = "READY";
    public const string AckPrefix = "ACK ";

    public static int Run(string dataDirectory)
    {
        using var host = new TestHost(dataDirectory: dataDirectory);
        ScoreRecordSystem store = host.Build(() => new GameObject("ScoreRecordSystem").AddComponent<ScoreRecordSystem>());
        long next = 0;
        foreach (GameModeType mode in Enum.GetValues<GameModeType>()) next += store.GetStatistics(mode)!.totalGamesPlayed;
        Console.Out.WriteLine(ReadyLine);
        while (true)
        {
            GameModeType mode = ModeOf(next);
            store.RecordGameResult(mode, next, 20, 12, 8, 60f, 0.4f, 0.2f, 3, 25f, 12);
            if (host.Host.Prefs.HasUnsavedChanges)
            {
                Console.Error.WriteLine($"save of game {next} failed");
                return 1;
            }
            Console.Out.WriteLine(AckPrefix + next);
            next++;
            host.Step();
        }
    }

    public static GameModeType ModeOf(long game) => (GameModeType)(int)(game % 3);
}
