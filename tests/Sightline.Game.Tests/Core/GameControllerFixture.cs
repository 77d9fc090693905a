/*
 * Supplies the shared test doubles and scene builder for the controller tests. GameScene.Build
 * wakes a controller together with a TestMode, which counts starts and ends, while FakeResultSink
 * takes the place of the record store and EventJournal turns the controller's events into text
 * lines. TestMode and FakeResultSink can write to one common Journal list, which lets a test check
 * the order of calls across objects. An EventJournal hears only what is raised after its
 * construction, so where a test creates it decides what it captures.
 */
using Sightline.Engine;
using Sightline.Game.Core;
using Sightline.Game.Records;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Core;

/// <summary>A mode that only counts how often the controller starts and ends it.</summary>
internal sealed class TestMode : GameModeBase
{
    public int Starts;
    public int Ends;
    public float Duration = 60f;
    public List<string>? Journal;

    /// <summary>
    /// Reads the field on each access, so a test can change Duration after the scene has been
    /// built.
    /// </summary>
    public override float ConfiguredGameDuration => Duration;

    public override void StartMode()
    {
        Starts++;
        Journal?.Add("mode.start");
    }

    public override void EndMode()
    {
        Ends++;
        Journal?.Add("mode.end");
    }
}

/// <summary>A record store stand-in: remembers every stored game and answers with a scripted verdict.</summary>
internal sealed class FakeResultSink : IGameResultSink
{
    public readonly List<GameRecord> Stored = new();
    /// <summary>
    /// Returned unchanged from RecordGameResult; null stands for a game that set no new record.
    /// </summary>
    public string? Verdict;
    public List<string>? Journal;

    public GameRecord? GetLastRecord(GameModeType modeType)
    {
        // Runs from the end, so of several records of the same mode the one stored last wins. No
        // match gives null.
        for (int i = Stored.Count - 1; i >= 0; i--)
            if (Stored[i].modeType == modeType) return Stored[i];
        return null;
    }

    public string? RecordGameResult(GameModeType modeType, float score, int shots, int hits, int misses, float duration,
        float avgReactionTime, float fastestReactionTime, int headshots, float headshotRate, int kills)
    {
        Journal?.Add("sink.record");
        Stored.Add(new GameRecord
        {
            modeType = modeType, score = score, shots = shots, hits = hits, misses = misses, duration = duration,
            averageReactionTime = avgReactionTime, fastestReactionTime = fastestReactionTime,
            headshots = headshots, headshotRate = headshotRate, kills = kills,
        });
        return Verdict;
    }
}

/// <summary>Subscribes to all six class-wide events of the current host and writes each raise as one line.</summary>
internal sealed class EventJournal
{
    public readonly List<string> Lines = new();
    public readonly List<(IReadOnlyList<float> Times, IReadOnlyList<float> Scores)> Histories = new();
    public readonly List<GameRecord?> EndRecords = new();

    /// <summary>
    /// The handlers are never removed here. They are tied to the host that is current at
    /// construction, so create the host first.
    /// </summary>
    public EventJournal()
    {
        GameController.OnGameStart += () => Lines.Add("start");
        GameController.OnGameEnd += r => { EndRecords.Add(r); Lines.Add("end"); };
        GameController.OnScoreAdded += s => Lines.Add($"added {s}");
        GameController.OnScoreSubtracted += s => Lines.Add($"subtracted {s}");
        // Numbers appear in their shortest form: a score of 25f is written as 25, and expected
        // lines have to match that.
        GameController.OnStatsUpdated += (shots, hits, misses, score, acc, kills) =>
            Lines.Add($"stats {shots} {hits} {misses} {score} {acc} {kills}");
        // Keeps the very lists the event delivered, without copying, so that tests can detect
        // whether the controller changes them later.
        GameController.OnScoreHistoryUpdated += (t, s) => { Histories.Add((t, s)); Lines.Add($"history {s.Count}"); };
    }

    public List<string> Take()
    {
        // The copy is needed because Clear empties Lines itself, and the caller would otherwise
        // receive an empty list.
        var copy = new List<string>(Lines);
        Lines.Clear();
        return copy;
    }
}

internal static class GameScene
{
    /// <summary>One object holding a controller and (unless <paramref name="withMode"/> is false) a test mode, woken together.</summary>
    public static GameController Build(TestHost host, Action<GameController>? configure = null, bool withMode = true)
    {
        return host.Build(() =>
        {
            var go = new GameObject("GameController");
            // The mode is added before the controller, so the reference is ready when the
            // controller is configured.
            TestMode? mode = withMode ? go.AddComponent<TestMode>() : null;
            return go.AddComponent<GameController>(c =>
            {
                c.currentMode = mode;
                c.currentModeType = GameModeType.AimTrainer;
                // Runs after the defaults, so a test can replace any of them, such as the mode
                // type.
                configure?.Invoke(c);
            });
        });
    }

    /// <summary>
    /// Useful only for scenes built with a mode, since without one the result is null despite the
    /// non-null return type.
    /// </summary>
    public static TestMode Mode(this GameController gc) => (TestMode)gc.currentMode!;
}
