using Sightline.Engine;
using Sightline.Game.Core;
using Sightline.Game.Records;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Records;

internal static class RecordStore
{
    /// <summary>A fixed "now" with a non-UTC offset and all seven fractional digits in use.</summary>
    public static readonly DateTimeOffset FixedNow =
        new DateTimeOffset(2025, 3, 1, 10, 20, 30, TimeSpan.FromHours(8)).AddTicks(1_234_567);

    public static ScoreRecordSystem Create(TestHost host, Func<DateTimeOffset>? clock = null, Action<ScoreRecordSystem>? configure = null) =>
        host.Build(() => new GameObject("ScoreRecordSystem").AddComponent<ScoreRecordSystem>(s =>
        {
            s.Clock = clock ?? (() => FixedNow);
            configure?.Invoke(s);
        }));

    /// <summary>Records one game of <paramref name="mode"/> with the given counters and zeros elsewhere.</summary>
    public static ScoreRecordSystem.RecordType Play(this ScoreRecordSystem store, float score, int shots = 0, int hits = 0,
        GameModeType mode = GameModeType.AimTrainer, float avgReaction = 0f, float fastestReaction = 0f) =>
        store.RecordGameResult(mode, score, shots, hits, shots - hits, 60f, avgReaction, fastestReaction, 0, 0f, 0);

    /// <summary>A fresh, empty data folder that is deleted on dispose.</summary>
    public sealed class DataFolder : IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sightline-records-" + Guid.NewGuid().ToString("N"));

        public DataFolder() => Directory.CreateDirectory(Path);

        public void Dispose()
        {
            try { Directory.Delete(Path, recursive: true); }
            catch (IOException) { }
        }
    }
}
