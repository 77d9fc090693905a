using System.Diagnostics;
using Sightline.Engine;
using Sightline.Game.Core;
using Sightline.Game.Records;
using Sightline.TestSupport;

namespace Sightline.FaultRig;

/// <summary>
/// Kills a <see cref="RecordSavingChild"/> with SIGKILL at random moments, again and again on one
/// data folder, and after each kill loads the folder the way the game does: the preferences file
/// must load with no damage warning, the record store with no warning or error, and every
/// acknowledged game that the history cap still keeps must be there (and counted).
/// </summary>
public sealed class KillCampaign
{
    public sealed record Result(int Kills, long AcknowledgedGames, long LostGames, int UnreadableFiles, int DamagedLoads,
        long StoredGames, TimeSpan Elapsed, IReadOnlyList<string> Problems);

    private readonly string _dataDirectory;
    private readonly System.Random _random;

    /// <param name="dataDirectory">An empty folder the campaign may fill.</param>
    /// <param name="seed">Seed of the kill moments.</param>
    public KillCampaign(string dataDirectory, int seed)
    {
        _dataDirectory = dataDirectory;
        _random = new System.Random(seed);
    }

    /// <summary>The longest a kill waits after the child is ready; saves run all through it.</summary>
    public int MaxKillDelayMilliseconds { get; init; } = 150;

    public Result Run(int kills, Action<string>? progress = null)
    {
        var watch = Stopwatch.StartNew();
        var acked = new List<long>();
        var problems = new List<string>();
        int unreadable = 0, damaged = 0;
        long stored = 0;
        for (int k = 0; k < kills; k++)
        {
            List<long> round = RunAndKill();
            acked.AddRange(round);
            Check check = CheckFolder(acked);
            stored = check.StoredGames;
            if (check.Unreadable) unreadable++;
            if (check.Damaged) damaged++;
            problems.AddRange(check.Problems.Select(p => $"kill {k + 1}: {p}"));
            if (progress is not null && (k + 1) % 100 == 0)
                progress($"{k + 1} kills, {acked.Count} acknowledged games, {problems.Count} problems");
        }
        long lost = problems.Count(p => p.Contains("lost", StringComparison.Ordinal));
        return new Result(kills, acked.Count, lost, unreadable, damaged, stored, watch.Elapsed, problems);
    }

    private List<long> RunAndKill()
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Sightline.FaultRig.dll"));
        info.ArgumentList.Add("child");
        info.ArgumentList.Add(_dataDirectory);
        var acks = new List<long>();
        var ready = new ManualResetEventSlim();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            if (e.Data == RecordSavingChild.ReadyLine) ready.Set();
            else if (e.Data.StartsWith(RecordSavingChild.AckPrefix, StringComparison.Ordinal))
                lock (acks) acks.Add(long.Parse(e.Data.AsSpan(RecordSavingChild.AckPrefix.Length)));
        };
        process.ErrorDataReceived += (_, _) => { };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!ready.Wait(TimeSpan.FromSeconds(30)))
        {
            process.Kill();
            throw new InvalidOperationException("the child never became ready");
        }
        Thread.Sleep(_random.Next(0, MaxKillDelayMilliseconds + 1));
        process.Kill(); // SIGKILL: nothing of the child's shutdown runs
        // Waits for the pipes to drain too: every line written before the kill is read.
        process.WaitForExit();
        lock (acks) return new List<long>(acks);
    }

    private sealed record Check(bool Unreadable, bool Damaged, long StoredGames, List<string> Problems);

    private Check CheckFolder(List<long> acked)
    {
        var problems = new List<string>();
        using var host = new TestHost(dataDirectory: _dataDirectory);
        bool unreadable = host.Log.Entries.Any(e => e.Level >= LogLevel.Warning);
        if (unreadable) problems.Add("preferences file unreadable: " + string.Join(" | ", host.LogLines));
        int before = host.Log.Entries.Count;
        ScoreRecordSystem store = host.Build(() => new GameObject("ScoreRecordSystem").AddComponent<ScoreRecordSystem>());
        var damage = host.Log.Entries.Skip(before).Where(e => e.Level >= LogLevel.Warning).Select(e => e.Text).ToList();
        if (damage.Count > 0) problems.Add("record store damaged: " + string.Join(" | ", damage));

        long storedGames = 0;
        foreach (GameModeType mode in Enum.GetValues<GameModeType>())
        {
            ModeStatistics stats = store.GetStatistics(mode)!;
            storedGames += stats.totalGamesPlayed;
            var mine = acked.Where(g => RecordSavingChild.ModeOf(g) == mode).ToList();
            // A game saved but killed before its acknowledgement may be stored beyond the acknowledged ones.
            if (stats.totalGamesPlayed < mine.Count)
                problems.Add($"{mode}: {mine.Count - stats.totalGamesPlayed} acknowledged games lost from the count");
            // Game g is its mode's (g / 3)-th; the history keeps the mode's last games up to the cap.
            var kept = new HashSet<float>(stats.history.Select(r => r.score));
            long firstKept = stats.totalGamesPlayed - store.maxHistoryPerMode;
            foreach (long g in mine)
                if (g / 3 >= firstKept && !kept.Contains(g)) problems.Add($"{mode}: acknowledged game {g} lost");
        }
        return new Check(unreadable, damage.Count > 0, storedGames, problems);
    }

    private static string DotnetHost() =>
        Environment.ProcessPath is { } path && Path.GetFileNameWithoutExtension(path) == "dotnet" ? path : "dotnet";
}
