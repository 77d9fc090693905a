using System.Diagnostics;
using System.Globalization;
using Sightline.Game.Core;
using Sightline.PlatformServer.Replays;
using Sightline.TestSupport;

namespace Sightline.PlatformBench;

/// <summary>
/// The service's own verifier on real games (<c>--verify</c>): for each mode a 60 s game at about
/// 240 frames per second recorded by the game's recorder, verified five times by
/// <see cref="GameReplayVerifier"/> as the service's workers run it; the process's CPU time around
/// each verification (median, min, max) and the verdict.
/// </summary>
public static class GameVerifierBench
{
    public static void Run(int repetitions = 5)
    {
        var verifier = new GameReplayVerifier();
        foreach (GameModeType mode in Enum.GetValues<GameModeType>())
        {
            byte[] replay = ReplayGames.RecordAt240(mode, 60f);
            VerifiedReplay verdict = verifier.Verify(replay, CancellationToken.None); // warm
            var cpu = new List<double>();
            var wall = new List<double>();
            for (int i = 0; i < repetitions; i++)
            {
                TimeSpan before = Process.GetCurrentProcess().TotalProcessorTime;
                long start = Stopwatch.GetTimestamp();
                verifier.Verify(replay, CancellationToken.None);
                wall.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                cpu.Add((Process.GetCurrentProcess().TotalProcessorTime - before).TotalMilliseconds);
            }
            cpu.Sort();
            wall.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"verify {verdict.Mode}: {verdict.Frames} frames, {replay.Length / 1024.0:F1} KiB, score {verdict.Score}, CPU median {cpu[cpu.Count / 2]:F0} ms (min {cpu[0]:F0}, max {cpu[^1]:F0}), wall median {wall[wall.Count / 2]:F0} ms"));
        }
    }
}
