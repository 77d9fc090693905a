/*
 * Records fifty short games in this process, writes each to a file in a temporary folder, then has
 * Sightline.ReplayRig.dll replay them all in two fresh processes. The file path ties the parts
 * together: it is the key of the expected results, an argument to the rig and the first column of
 * the rig's output. RunRig starts the process and parses its output, and the test compares score,
 * frame count and hashes.
 */
using System.Diagnostics;
using System.Globalization;
using Sightline.Game.Core;
using Sightline.Game.Replays;

using Sightline.TestSupport;

namespace Sightline.Game.Tests.Replays;

/// <summary>
/// Fifty recorded games — the three modes, the bot and hand-made input (none, fire held, wild
/// turning, the settings opened mid-game), at 60 frames per second and at about 240 with uneven
/// frame times — replayed twice, each time in a separate process, agree with the recording in
/// every frame's state hash and in the final score.
/// </summary>
public sealed class ReplayDeterminismTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("sightline-determinism-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Fifty_games_replay_frame_by_frame_to_the_recorded_state_in_two_separate_processes()
    {
        string[] scripts = ["bot", "idle", "fire held", "wild turning", "pausing"];
        var expected = new Dictionary<string, (long Score, List<ulong> Hashes)>();
        for (int i = 0; i < 50; i++)
        {
            var mode = (GameModeType)(i % 3);
            // Mode changes with every game and script with every third, so the 15 pairs repeat
            // only after 15 games. Game 7, for example, is mode 1 with "fire held".
            string script = scripts[i / 3 % scripts.Length];
            // Games 3, 7, 11 and so on up to 47 are fast, 12 in all. Their frames last from 4 ms
            // to just under 4.5 ms: frame 100 gives 4,000,000 + 291,900 ns.
            bool fast = i % 4 == 3;
            // About 240 frames per second with a jitter of whole nanoseconds, as the window's clock gives.
            ReplayGames.Recorded game = fast
                ? ReplayGames.Play(mode, (ulong)(1000 + i), ReplayVerifierTests.Script(script), seconds: 1.5f,
                    frameTime: 1f / 240f, hashEveryFrame: true, frameTimes: f => (float)((4_000_000 + (f * 7919 % 500_000)) / 1e9))
                : ReplayGames.Play(mode, (ulong)(1000 + i), ReplayVerifierTests.Script(script), seconds: 1.5f, hashEveryFrame: true);
            string path = Path.Combine(_folder, $"game{i:D2}.slrp");
            File.WriteAllBytes(path, game.File);
            // The score is converted with LeaderboardScore because the rig's whole-number score is
            // compared with it.
            expected[path] = (ReplayVerifier.LeaderboardScore(game.Score), game.FrameHashes);
        }

        for (int run = 0; run < 2; run++)
        {
            Dictionary<string, (long Score, int Frames, List<ulong> Hashes)> replayed = RunRig(expected.Keys);
            foreach ((string path, (long score, List<ulong> hashes)) in expected)
            {
                (long Score, int Frames, List<ulong> Hashes) got = replayed[path];
                Assert.Equal(score, got.Score);
                Assert.Equal(hashes.Count, got.Frames);
                // The fallback is -1 because index 0 is a real result, a difference in the first
                // frame. The message adds 1 to count frames from one.
                int differs = Enumerable.Range(0, hashes.Count).FirstOrDefault(f => hashes[f] != got.Hashes[f], -1);
                Assert.True(differs < 0, $"{Path.GetFileName(path)}: frame {differs + 1} differs in run {run + 1}");
            }
        }
    }

    private static Dictionary<string, (long, int, List<ulong>)> RunRig(IEnumerable<string> files)
    {
        // Uses the running dotnet executable if the tests were started by it, and otherwise the
        // one found on the search path.
        var info = new ProcessStartInfo(Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Sightline.ReplayRig.dll"));
        foreach (string f in files) info.ArgumentList.Add(f);
        using Process process = Process.Start(info)!;
        // Output is read to its end before waiting. The other way round, a full pipe would block
        // the rig while this process waits for it to exit.
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
        var result = new Dictionary<string, (long, int, List<ulong>)>();
        foreach (string line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            // Four columns parted by tabs: path, score, frame count and comma-separated hex
            // hashes. A last column of "1f,a0" gives the hashes 31 and 160.
            string[] parts = line.Split('\t');
            // An empty column needs its own case, since Split would return one empty string, which
            // cannot be parsed.
            List<ulong> hashes = parts[3].Length == 0 ? [] : [.. parts[3].Split(',').Select(h => ulong.Parse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture))];
            result[parts[0]] = (long.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture), hashes);
        }
        return result;
    }
}
