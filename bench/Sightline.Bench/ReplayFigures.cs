using System.Diagnostics;
using System.Globalization;
using Sightline.Game.Core;
using Sightline.Game.Replays;
using Sightline.TestSupport;

namespace Sightline.Bench;

/// <summary>
/// The replay figures in one quick run (<c>replay-figures</c>): for each mode, a 60 s game at about
/// 240 frames per second — its file size, and the CPU time of verifying it (process CPU time around
/// each of five verifications, median), with the score it verifies to.
/// </summary>
public static class ReplayFigures
{
    public static void Run()
    {
        foreach (GameModeType mode in Enum.GetValues<GameModeType>())
        {
            byte[] replay = ReplayGames.RecordAt240(mode, 60f);
            ReplayVerdict verdict = ReplayVerifier.Verify(replay, CancellationToken.None); // warm
            var cpu = new List<double>();
            for (int i = 0; i < 5; i++)
            {
                TimeSpan before = Process.GetCurrentProcess().TotalProcessorTime;
                ReplayVerifier.Verify(replay, CancellationToken.None);
                cpu.Add((Process.GetCurrentProcess().TotalProcessorTime - before).TotalMilliseconds);
            }
            cpu.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"replay {mode}: {verdict.Frames} frames, {replay.Length} bytes ({replay.Length / 1024.0:F1} KiB), score {verdict.Score}, verify CPU median {cpu[2]:F0} ms (min {cpu[0]:F0}, max {cpu[4]:F0})"));
        }
    }
}
