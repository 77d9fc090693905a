using System.Diagnostics;
using CsCheck;
using Sightline.Engine;
using Sightline.Engine.Storage;
using Sightline.Game.Core;
using Sightline.Game.Records;
using Sightline.TestSupport;

namespace Sightline.FaultRig;

/// <summary>
/// The properties the parsers are fuzzed with. For any input, no exception escapes and the loaded
/// data is usable: a preferences file loads (moved aside when damaged), the record store loads from
/// what it holds, the next game of every mode is recorded and saved, and the saved data loads
/// again with no warning and with that game in it. Each property returns how long the slowest
/// input took, measured around the loading and the game.
/// </summary>
public static class ParserFuzz
{
    public sealed record Result(long Inputs, TimeSpan Elapsed, TimeSpan Slowest);

    /// <summary>Preferences files written to a real data folder and loaded by a real host.</summary>
    public static Result PreferenceFiles(long inputs, string? seed = null, int threads = -1)
    {
        string root = Path.Combine(ScratchRoot(), "sightline-fuzz-prefs-" + Guid.NewGuid().ToString("N"));
        var slowest = new SlowestTime();
        Stopwatch watch;
        try
        {
            Action<byte[]> property = bytes =>
            {
                string dir = Path.Combine(root, Environment.CurrentManagedThreadId.ToString(System.Globalization.CultureInfo.InvariantCulture));
                if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
                Directory.CreateDirectory(dir);
                File.WriteAllBytes(Path.Combine(dir, PreferenceStore.FileName), bytes);
                long start = Stopwatch.GetTimestamp();
                using (var t = new TestHost(dataDirectory: dir))
                {
                    ScoreRecordSystem store = CreateStore(t);
                    PlayEveryMode(store);
                    if (t.Host.Prefs.HasUnsavedChanges) throw new InvalidOperationException("the next game could not be saved");
                }
                slowest.Offer(Stopwatch.GetElapsedTime(start));
                using var reloaded = new TestHost(dataDirectory: dir);
                AssertLoadsClean(reloaded);
            };
            // The first run pays for compiling the code; that is no input's own time.
            property(FuzzInputs.ValidPreferenceFile.Single());
            slowest.Reset();
            watch = Stopwatch.StartNew();
            FuzzInputs.PreferenceFileBytes.Sample(property, seed: seed, iter: inputs, threads: threads, print: b => Convert.ToBase64String(b));
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
        return new Result(inputs, watch.Elapsed, slowest.Value);
    }

    /// <summary>Record texts stored under a mode's key and loaded by the real record store.</summary>
    public static Result RecordTexts(long inputs, string? seed = null, int threads = -1)
    {
        var slowest = new SlowestTime();
        Action<string> property = text =>
        {
            var saved = new Dictionary<string, string>();
            long start = Stopwatch.GetTimestamp();
            using (var t = new TestHost())
            {
                foreach (GameModeType mode in Enum.GetValues<GameModeType>()) t.Host.Prefs.SetString("ScoreRecord_" + mode, text);
                ScoreRecordSystem store = CreateStore(t);
                // A lobby display reads every record's date.
                foreach (GameModeType mode in Enum.GetValues<GameModeType>())
                    foreach (GameRecord r in store.GetStatistics(mode)!.history) r.GetPlayTime();
                PlayEveryMode(store);
                foreach (GameModeType mode in Enum.GetValues<GameModeType>())
                    saved[store.KeyOf(mode)] = t.Host.Prefs.GetString(store.KeyOf(mode));
            }
            slowest.Offer(Stopwatch.GetElapsedTime(start));
            using var reloaded = new TestHost();
            foreach ((string key, string value) in saved) reloaded.Host.Prefs.SetString(key, value);
            AssertLoadsClean(reloaded);
        };
        property(FuzzInputs.ValidRecordText.Single());
        slowest.Reset();
        var watch = Stopwatch.StartNew();
        FuzzInputs.RecordText.Sample(property, seed: seed, iter: inputs, threads: threads, print: s => System.Text.Json.JsonSerializer.Serialize(s));
        return new Result(inputs, watch.Elapsed, slowest.Value);
    }

    private static ScoreRecordSystem CreateStore(TestHost t) =>
        t.Build(() => new GameObject("ScoreRecordSystem").AddComponent<ScoreRecordSystem>(s =>
            s.Clock = static () => new DateTimeOffset(2025, 3, 1, 10, 20, 30, TimeSpan.FromHours(8))));

    private static void PlayEveryMode(ScoreRecordSystem store)
    {
        foreach (GameModeType mode in Enum.GetValues<GameModeType>())
        {
            int before = store.GetStatistics(mode)!.totalGamesPlayed;
            store.RecordGameResult(mode, 4242f, 20, 10, 10, 60f, 0.5f, 0.25f, 2, 20f, 10);
            ModeStatistics after = store.GetStatistics(mode)!;
            if (after.history[^1].score != 4242f || after.totalGamesPlayed != Math.Min(int.MaxValue, (long)before + 1) || !float.IsFinite(after.averageScore))
                throw new InvalidOperationException($"{mode}: the next game was not recorded");
        }
    }

    private static void AssertLoadsClean(TestHost reloaded)
    {
        int before = reloaded.Log.Entries.Count;
        ScoreRecordSystem store = CreateStore(reloaded);
        var bad = reloaded.Log.Entries.Skip(before).Where(e => e.Level >= LogLevel.Warning).Select(e => e.Text).ToList();
        if (bad.Count > 0) throw new InvalidOperationException("saved data does not load clean: " + string.Join(" | ", bad));
        foreach (GameModeType mode in Enum.GetValues<GameModeType>())
            if (store.GetLastRecord(mode)?.score != 4242f) throw new InvalidOperationException($"{mode}: the saved game is missing");
    }

    /// <summary>A memory-backed folder when there is one, so a hundred thousand files cost no disk.</summary>
    private static string ScratchRoot() => Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();

    private sealed class SlowestTime
    {
        private long _ticks;

        public TimeSpan Value => TimeSpan.FromTicks(Interlocked.Read(ref _ticks));

        public void Reset() => Interlocked.Exchange(ref _ticks, 0);

        public void Offer(TimeSpan t)
        {
            long ticks = t.Ticks, seen;
            while (ticks > (seen = Interlocked.Read(ref _ticks)) && Interlocked.CompareExchange(ref _ticks, ticks, seen) != seen) { }
        }
    }
}
