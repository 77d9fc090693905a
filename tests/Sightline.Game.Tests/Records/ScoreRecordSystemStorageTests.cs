/*
 * Covers how statistics are kept in the host's preferences: one JSON text per mode under a
 * ScoreRecord_ key, read when a store starts and written when a mode changes. Tests set up a
 * stored text or play games, create a store, and check the statistics, the log and the stored
 * keys; those about restarts open a second TestHost on the same data folder. Damage is handled in
 * two grades. Text that cannot be parsed is copied to a backup key and the mode starts over, while
 * parseable text with bad parts is repaired from the history entries that can be kept.
 */
using System.Text.Json;
using Sightline.Engine;
using Sightline.Engine.Storage;
using Sightline.Game.Core;
using Sightline.Game.Records;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Records;

public sealed class ScoreRecordSystemStorageTests
{
    /// <summary>
    /// Missing data is a normal start: each mode logs one line, in this order, and gets empty
    /// statistics in memory. Nothing is written, so a start without a game leaves no file behind.
    /// </summary>
    [Fact]
    public void A_first_start_reports_each_missing_mode_and_writes_nothing()
    {
        using var folder = new RecordStore.DataFolder();
        using var t = new TestHost(dataDirectory: folder.Path);

        ScoreRecordSystem store = RecordStore.Create(t);

        Assert.Equal(
            ["[ScoreRecordSystem] 未找到存档 - 模式: AimTrainer", "[ScoreRecordSystem] 未找到存档 - 模式: MultiTarget",
             "[ScoreRecordSystem] 未找到存档 - 模式: TrackingPractice"],
            t.LogLines.Where(l => l.StartsWith("[ScoreRecordSystem]", StringComparison.Ordinal)));
        Assert.Equal(0, t.Host.Prefs.Count);
        Assert.False(File.Exists(Path.Combine(folder.Path, "prefs.json")));
        Assert.Equal(3, store.modeStatistics.Count);
        Assert.Null(store.GetLastRecord(GameModeType.AimTrainer));
    }

    [Fact]
    public void A_mode_is_stored_as_indented_json_in_member_order_with_an_O_date()
    {
        using var t = new TestHost();
        ScoreRecordSystem store = RecordStore.Create(t);

        // 9 hits from 12 shots give the accuracy of 75 checked below; the store works it out, as
        // no accuracy is passed in.
        store.RecordGameResult(GameModeType.MultiTarget, 123.5f, 12, 9, 3, 60f, 0.45f, 0.21f, 4, 44.4f, 7);

        string text = t.Host.Prefs.GetString("ScoreRecord_MultiTarget");
        Assert.Equal(PreferenceKind.String, t.Host.Prefs.KindOf("ScoreRecord_MultiTarget"));
        // The mode is stored as its number, 1 for MultiTarget. Line endings are evened out because
        // indented JSON may use those of the platform.
        Assert.StartsWith("{\n  \"modeType\": 1,\n  \"totalGamesPlayed\": 1,\n", text.ReplaceLineEndings("\n"));
        using JsonDocument doc = JsonDocument.Parse(text);
        JsonElement root = doc.RootElement;
        // Pins names and order alike. Renaming a member would make existing saves lose its value,
        // since a missing member falls back to its default.
        Assert.Equal(["modeType", "totalGamesPlayed", "highestScore", "highestAccuracy", "fastestReactionTime",
            "averageReactionTime", "averageScore", "averageAccuracy", "history"], root.EnumerateObject().Select(p => p.Name));
        JsonElement game = Assert.Single(root.GetProperty("history").EnumerateArray().ToList());
        Assert.Equal(["modeType", "score", "shots", "hits", "misses", "accuracy", "duration", "averageReactionTime",
            "fastestReactionTime", "headshots", "headshotRate", "kills", "playTimeString"], game.EnumerateObject().Select(p => p.Name));
        // The raw text is compared because a parsed number would hide the difference between 75
        // and 75.0.
        Assert.Equal("75", game.GetProperty("accuracy").GetRawText());
        Assert.Equal("12", game.GetProperty("shots").GetRawText());
        // FixedNow carries 1,234,567 ticks, so all seven decimals and the offset must come through
        // without rounding or a change to UTC.
        Assert.Equal("2025-03-01T10:20:30.1234567+08:00", game.GetProperty("playTimeString").GetString());
        Assert.True(t.LogContains($"[ScoreRecordSystem] 保存数据 - 模式: MultiTarget, 记录数: 1, JSON长度: {text.Length}"));
        // The other modes are written only when they change.
        Assert.False(t.Host.Prefs.HasKey("ScoreRecord_AimTrainer"));
    }

    [Fact]
    public void The_default_clock_is_the_hosts_calendar_stamped_in_the_O_form_with_its_offset()
    {
        using var t = new TestHost();
        var evening = new DateTimeOffset(2026, 5, 4, 21, 15, 0, TimeSpan.FromHours(2));
        t.Now = evening;
        // Before any store exists, "now" is the calendar's too.
        Assert.Equal(evening.LocalDateTime, new GameRecord().GetPlayTime());

        // Built without RecordStore.Create, which would set a fixed clock; this store keeps its
        // default one.
        ScoreRecordSystem store = t.Build(() => new GameObject("Store").AddComponent<ScoreRecordSystem>());
        t.Step(1, 0.5f);
        t.Step(1, 1.5f);
        store.Play(score: 1f);

        // The offset of +02:00 is the one given to the host, not that of the machine running the
        // test.
        Assert.Equal("2026-05-04T21:15:01.5000000+02:00", store.GetLastRecord(GameModeType.AimTrainer)!.playTimeString);
    }

    [Fact]
    public void Games_survive_a_restart_on_the_same_data_folder()
    {
        using var folder = new RecordStore.DataFolder();
        DateTimeOffset first = RecordStore.FixedNow, second = RecordStore.FixedNow.AddMinutes(5);
        using (var t = new TestHost(dataDirectory: folder.Path))
        {
            // The clock reads this variable on each call, so changing it between the games gives
            // them different times within one store.
            DateTimeOffset now = first;
            ScoreRecordSystem store = RecordStore.Create(t, () => now);
            store.Play(score: 40f, shots: 10, hits: 4, avgReaction: 0.5f, fastestReaction: 0.3f);
            now = second;
            store.Play(score: 70f, shots: 10, hits: 8, mode: GameModeType.TrackingPractice);
        }

        // The first host is disposed by now, so what this one loads can come from the data folder
        // alone.
        using var t2 = new TestHost(dataDirectory: folder.Path);
        ScoreRecordSystem again = RecordStore.Create(t2);

        Assert.True(t2.LogContains("[ScoreRecordSystem] 加载数据 - 模式: AimTrainer, 记录数: 1"));
        Assert.True(t2.LogContains("[ScoreRecordSystem] 未找到存档 - 模式: MultiTarget"));
        Assert.True(t2.LogContains("[ScoreRecordSystem] 加载数据 - 模式: TrackingPractice, 记录数: 1"));
        ModeStatistics aim = again.GetStatistics(GameModeType.AimTrainer)!;
        Assert.Equal((1, 40f, 40f, 0.3f, 0.5f), (aim.totalGamesPlayed, aim.highestScore, aim.highestAccuracy, aim.fastestReactionTime, aim.averageReactionTime));
        GameRecord last = again.GetLastRecord(GameModeType.TrackingPractice)!;
        Assert.Equal((GameModeType.TrackingPractice, 70f, 80f), (last.modeType, last.score, last.accuracy));
        // The times are handed out as local and compared in UTC, which proves the moment was kept
        // whatever the machine's time zone.
        Assert.Equal(DateTimeKind.Local, last.GetPlayTime().Kind);
        Assert.Equal(second.UtcDateTime, last.GetPlayTime().ToUniversalTime());
        Assert.Equal(first.UtcDateTime, again.GetLastRecord(GameModeType.AimTrainer)!.GetPlayTime().ToUniversalTime());
        // Loading rewrote nothing.
        Assert.False(t2.Host.Prefs.HasUnsavedChanges);
    }

    [Fact]
    public void An_unreadable_mode_is_backed_up_and_started_over_while_the_others_load()
    {
        using var folder = new RecordStore.DataFolder();
        // The text breaks off in the middle of an entry, so it is not valid JSON and nothing in it
        // can be kept.
        const string damaged = "{\"modeType\": 1, \"totalGamesPlayed\": 4, \"history\": [ {\"score\": 3";
        using (var setup = new TestHost(dataDirectory: folder.Path))
        {
            ScoreRecordSystem store = RecordStore.Create(setup);
            store.Play(score: 10f);
            store.Play(score: 20f, mode: GameModeType.TrackingPractice);
            // Written after the games were played and saved directly through the preferences, so
            // no later save by the store replaces it.
            setup.Host.Prefs.SetString("ScoreRecord_MultiTarget", damaged);
            setup.Host.Prefs.Save();
        }

        // The name ends in the time of the load in UTC: 10:20:30 at +08:00 is 02:20:30Z.
        string backupKey = "ScoreRecord_MultiTarget_unreadable_20250301T022030Z";
        using (var t = new TestHost(dataDirectory: folder.Path))
        {
            ScoreRecordSystem store = RecordStore.Create(t);

            Assert.Equal(1, store.GetStatistics(GameModeType.AimTrainer)!.totalGamesPlayed);
            // The mode after the damaged one still loads.
            Assert.Equal(1, store.GetStatistics(GameModeType.TrackingPractice)!.totalGamesPlayed);
            ModeStatistics multi = store.GetStatistics(GameModeType.MultiTarget)!;
            Assert.Equal((GameModeType.MultiTarget, 0, 0), (multi.modeType, multi.totalGamesPlayed, multi.history.Count));
            LogEntry error = Assert.Single(t.Log.Entries, e => e.Level == LogLevel.Error);
            Assert.StartsWith("[ScoreRecordSystem] ", error.Text);
            Assert.Contains(backupKey, error.Text);
            Assert.Equal(damaged, t.Host.Prefs.GetString(backupKey));
            // The backup is a copy. The damaged text also stays under its own key until the mode
            // is saved again.
            Assert.Equal(damaged, t.Host.Prefs.GetString("ScoreRecord_MultiTarget"));
            // Flushed at once: a crash before the next game must not lose the backup.
            Assert.False(t.Host.Prefs.HasUnsavedChanges);
            Assert.Contains(backupKey, File.ReadAllText(Path.Combine(folder.Path, "prefs.json")));

            // The mode's next game is recorded again.
            Assert.Equal(ScoreRecordSystem.RecordType.NewHighScore, store.Play(score: 5f, mode: GameModeType.MultiTarget));
        }

        using var after = new TestHost(dataDirectory: folder.Path);
        Assert.Equal(damaged, after.Host.Prefs.GetString(backupKey));
        ScoreRecordSystem reloaded = RecordStore.Create(after);
        // The new game has replaced the damaged text, so this start loads it without an error
        // while the backup is still there.
        Assert.Equal(5f, reloaded.GetLastRecord(GameModeType.MultiTarget)!.score);
        Assert.DoesNotContain(after.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Both loads see the same fixed time and would choose the same key. The second gets the suffix
    /// -1 so that it does not overwrite the first backup.
    /// </summary>
    [Fact]
    public void A_second_damaged_load_in_the_same_second_keeps_both_backups()
    {
        using var t = new TestHost();
        t.Host.Prefs.SetString("ScoreRecord_AimTrainer", "first");
        ScoreRecordSystem first = RecordStore.Create(t);
        // The first store has to be gone before the next is created, because a second live store
        // is removed as a duplicate.
        EngineObjectDestroyNow(t, first);
        t.Host.Prefs.SetString("ScoreRecord_AimTrainer", "second");

        RecordStore.Create(t);

        Assert.Equal("first", t.Host.Prefs.GetString("ScoreRecord_AimTrainer_unreadable_20250301T022030Z"));
        Assert.Equal("second", t.Host.Prefs.GetString("ScoreRecord_AimTrainer_unreadable_20250301T022030Z-1"));
    }

    /// <summary>
    /// A missing member is not damage. The best of 250.5 is kept although no history supports it,
    /// and a null history turns into an empty list so that the next game can be added.
    /// </summary>
    [Fact]
    public void Missing_members_keep_their_defaults_and_a_null_history_becomes_empty()
    {
        using var t = new TestHost();
        t.Host.Prefs.SetString("ScoreRecord_AimTrainer", "{\"modeType\": 0, \"highestScore\": 250.5, \"history\": null}");
        t.Host.Prefs.SetString("ScoreRecord_MultiTarget", "{\"totalGamesPlayed\": 3}");

        ScoreRecordSystem store = RecordStore.Create(t);

        ModeStatistics aim = store.GetStatistics(GameModeType.AimTrainer)!;
        Assert.Equal((250.5f, 0, 0), (aim.highestScore, aim.totalGamesPlayed, aim.history.Count));
        // The stored modeType member is taken as it is (here it is missing, so 0).
        ModeStatistics multi = store.GetStatistics(GameModeType.MultiTarget)!;
        Assert.Equal((GameModeType.AimTrainer, 3), (multi.modeType, multi.totalGamesPlayed));
        Assert.True(t.LogContains("[ScoreRecordSystem] 加载数据 - 模式: AimTrainer, 记录数: 0"));

        store.Play(score: 1f);
        Assert.Single(store.GetStatistics(GameModeType.AimTrainer)!.history);
    }

    /// <summary>
    /// Both entries are valid and surround the bad one in the test below. Their averages are easy
    /// to check: scores 10 and 20 give 15, accuracies 50 and 80 give 65. The first has no reaction
    /// time, so that average is the 0.5 of the second alone.
    /// </summary>
    private const string GoodEntry10 = "{\"modeType\": 0, \"score\": 10, \"shots\": 10, \"hits\": 5, \"accuracy\": 50, \"playTimeString\": \"2025-02-27T10:00:00.0000000+08:00\"}";
    private const string GoodEntry20 = "{\"modeType\": 0, \"score\": 20, \"shots\": 10, \"hits\": 8, \"accuracy\": 80, \"averageReactionTime\": 0.5, \"playTimeString\": \"2025-02-28T10:00:00.0000000+08:00\"}";

    /// <summary>
    /// The cases cover entries that are no object, values of the wrong kind, numbers that are not
    /// finite or not whole, and numbers out of range. 1e39 is too large for a float and 1e10 for an
    /// int, while -3e20 would fit a float and is still refused. The last two hold half of a
    /// surrogate pair, once in a value and once in a member name.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("3")]
    [InlineData("[]")]
    [InlineData("{\"score\": \"abc\"}")]
    [InlineData("{\"score\": \"NaN\"}")]
    [InlineData("{\"accuracy\": \"Infinity\"}")]
    [InlineData("{\"score\": 1e39}")]
    [InlineData("{\"score\": -3e20}")]
    [InlineData("{\"shots\": 1e10}")]
    [InlineData("{\"shots\": 2.5}")]
    [InlineData("{\"hits\": -4}")]
    [InlineData("{\"modeType\": 9}")]
    [InlineData("{\"playTimeString\": 5}")]
    [InlineData("{\"kills\": null}")]
    [InlineData("{\"playTimeString\": \"\\ud800\"}")]
    [InlineData("{\"sc\\udc00ore\": 1}")]
    public void A_damaged_history_entry_is_dropped_with_one_warning_the_rest_is_kept_and_the_next_game_is_saved(string bad)
    {
        using var folder = new RecordStore.DataFolder();
        // The stored count of 3 includes the bad entry and stays as it is, since it counts games
        // played and not entries kept. The average of 99 fits no entry, so a store that trusted it
        // would be found out.
        string text = "{\"modeType\": 0, \"totalGamesPlayed\": 3, \"highestScore\": 20, \"highestAccuracy\": 80, \"averageScore\": 99, "
            + "\"history\": [" + GoodEntry10 + ", " + bad + ", " + GoodEntry20 + "]}";
        using (var t = new TestHost(dataDirectory: folder.Path))
        {
            t.Host.Prefs.SetString("ScoreRecord_AimTrainer", text);
            ScoreRecordSystem store = RecordStore.Create(t);

            ModeStatistics aim = store.GetStatistics(GameModeType.AimTrainer)!;
            Assert.Equal([10f, 20f], aim.history.Select(r => r.score));
            Assert.Equal((3, 20f, 80f), (aim.totalGamesPlayed, aim.highestScore, aim.highestAccuracy));
            // The averages cover the kept history, not the stale stored figure.
            Assert.Equal((15f, 65f, 0.5f), (aim.averageScore, aim.averageAccuracy, aim.averageReactionTime));
            LogEntry warning = Assert.Single(t.Log.Entries, e => e.Level == LogLevel.Warning);
            Assert.Equal("[ScoreRecordSystem] 存档有损坏的内容 - 模式: AimTrainer，丢弃了 1 条无法使用的记录，修复了: 无；保留 2 条记录", warning.Text);
            Assert.DoesNotContain(t.Log.Entries, e => e.Level == LogLevel.Error);
            // A backup is made for text that cannot be parsed at all. A dropped entry leaves a
            // warning and no backup key.
            Assert.Empty(t.Host.Prefs.KeysStartingWith("ScoreRecord_AimTrainer_unreadable_"));

            Assert.Equal(ScoreRecordSystem.RecordType.NewHighScore, store.Play(score: 30f));
        }

        using var after = new TestHost(dataDirectory: folder.Path);
        ScoreRecordSystem reloaded = RecordStore.Create(after);
        Assert.Equal([10f, 20f, 30f], reloaded.GetStatistics(GameModeType.AimTrainer)!.history.Select(r => r.score));
        // Saving the next game wrote the cleaned history, so the damage is not reported again on
        // the next start.
        Assert.DoesNotContain(after.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Each bad aggregate is replaced on its own. The mode comes from the key, the count is the 2
    /// kept entries, and the bests are their highest score of 20 and accuracy of 80. The fastest
    /// time becomes 0 because neither entry has one. 1e38 is a valid float but no possible
    /// percentage, so a check for finite numbers alone would let it through.
    /// </summary>
    [Fact]
    public void Damaged_aggregates_are_rebuilt_from_the_kept_history()
    {
        using var t = new TestHost();
        t.Host.Prefs.SetString("ScoreRecord_MultiTarget",
            "{\"modeType\": \"x\", \"totalGamesPlayed\": -2, \"highestScore\": \"NaN\", \"highestAccuracy\": 1e38, "
            + "\"fastestReactionTime\": -1, \"averageScore\": \"Infinity\", \"history\": [" + GoodEntry10 + ", " + GoodEntry20 + "]}");
        // Here the history is an object instead of a list. It is replaced by an empty one, while
        // the count of 4 is valid by itself and is kept.
        t.Host.Prefs.SetString("ScoreRecord_TrackingPractice", "{\"totalGamesPlayed\": 4, \"history\": {\"score\": 1}}");

        ScoreRecordSystem store = RecordStore.Create(t);

        ModeStatistics multi = store.GetStatistics(GameModeType.MultiTarget)!;
        Assert.Equal((GameModeType.MultiTarget, 2, 20f, 80f, 0f, 15f), (multi.modeType, multi.totalGamesPlayed, multi.highestScore,
            multi.highestAccuracy, multi.fastestReactionTime, multi.averageScore));
        ModeStatistics tracking = store.GetStatistics(GameModeType.TrackingPractice)!;
        Assert.Equal((4, 0), (tracking.totalGamesPlayed, tracking.history.Count));
        // The repaired members are named in a fixed order, and the average figures are reported
        // together as averages.
        Assert.Equal(
            ["[ScoreRecordSystem] 存档有损坏的内容 - 模式: MultiTarget，丢弃了 0 条无法使用的记录，修复了: modeType, totalGamesPlayed, highestScore, highestAccuracy, fastestReactionTime, averages；保留 2 条记录",
             "[ScoreRecordSystem] 存档有损坏的内容 - 模式: TrackingPractice，丢弃了 0 条无法使用的记录，修复了: history；保留 0 条记录"],
            t.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text));
        // NaN would have stuck as the best score for ever: nothing beats it.
        Assert.Equal(ScoreRecordSystem.RecordType.NewHighScore, store.Play(score: 25f, mode: GameModeType.MultiTarget));
    }

    /// <summary>
    /// One more game would turn 2147483647 into -2147483648. The next load would then treat the
    /// count as damaged, as it does with any negative one.
    /// </summary>
    [Fact]
    public void A_game_count_at_the_top_of_its_range_stays_there_instead_of_wrapping_negative()
    {
        using var t = new TestHost();
        t.Host.Prefs.SetString("ScoreRecord_AimTrainer", "{\"totalGamesPlayed\": 2147483647}");
        ScoreRecordSystem store = RecordStore.Create(t);

        store.Play(score: 1f);

        Assert.Equal(int.MaxValue, store.GetStatistics(GameModeType.AimTrainer)!.totalGamesPlayed);
        // The saved text is carried into a second host to show that the value at the limit also
        // loads without a warning.
        using var after = new TestHost();
        after.Host.Prefs.SetString("ScoreRecord_AimTrainer", t.Host.Prefs.GetString("ScoreRecord_AimTrainer"));
        RecordStore.Create(after);
        Assert.DoesNotContain(after.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// The unreadable text stays under its key until a game is saved, so each launch meets it
    /// again. Without a check for an existing backup of the same text, every start would add
    /// another copy.
    /// </summary>
    [Fact]
    public void An_unreadable_text_is_set_aside_once_across_launches_and_a_different_one_gets_its_own_backup()
    {
        using var folder = new RecordStore.DataFolder();
        // Runs one start of the game on the shared folder. A null text leaves the stored one as it
        // is, and the minutes move the clock so that a needless new backup would get a name of its
        // own.
        void Launch(string? storedText, int minutes)
        {
            using var t = new TestHost(dataDirectory: folder.Path);
            if (storedText is not null)
            {
                t.Host.Prefs.SetString("ScoreRecord_AimTrainer", storedText);
                t.Host.Prefs.Save();
            }
            RecordStore.Create(t, clock: () => RecordStore.FixedNow.AddMinutes(minutes));
        }

        Launch("{ broken", 0);
        Launch(null, 1);
        Launch(null, 2);

        using (var t = new TestHost(dataDirectory: folder.Path))
        {
            // Read before this launch creates its store, so the single key is the result of the
            // three launches above.
            Assert.Equal(["ScoreRecord_AimTrainer_unreadable_20250301T022030Z"], t.Host.Prefs.KeysStartingWith("ScoreRecord_AimTrainer_unreadable_"));
            RecordStore.Create(t, clock: () => RecordStore.FixedNow.AddMinutes(3));
            // The error is still logged on the fourth launch and names the first backup, not one
            // with the current time.
            Assert.Contains(t.Log.Entries, e => e.Level == LogLevel.Error
                && e.Text == "[ScoreRecordSystem] 存档无法读取 - 模式: AimTrainer，原文已备份在 ScoreRecord_AimTrainer_unreadable_20250301T022030Z，该模式从新的统计开始");
            Assert.False(t.Host.Prefs.HasUnsavedChanges);
        }

        // Different text is new damage and gets its own backup, stamped four minutes after the
        // first: 02:24:30Z.
        Launch("[1, 2", 4);
        using var last = new TestHost(dataDirectory: folder.Path);
        Assert.Equal(["ScoreRecord_AimTrainer_unreadable_20250301T022030Z", "ScoreRecord_AimTrainer_unreadable_20250301T022430Z"],
            last.Host.Prefs.KeysStartingWith("ScoreRecord_AimTrainer_unreadable_"));
        Assert.Equal("[1, 2", last.Host.Prefs.GetString("ScoreRecord_AimTrainer_unreadable_20250301T022430Z"));
    }

    /// <summary>
    /// The date is kept as plain text on loading, so an entry with a bad one is not dropped; the
    /// failure shows when the time is read. A display may read it often, and the log must not fill
    /// up with the same line.
    /// </summary>
    [Fact]
    public void An_unreadable_play_time_warns_once_per_record_and_load_however_often_it_is_read()
    {
        const string text = "{\"history\": [{\"score\": 1, \"playTimeString\": \"yesterday\"}, {\"score\": 2, \"playTimeString\": \"31/02\"}]}";
        for (int load = 0; load < 2; load++)
        {
            // Each round has a new host and so new record objects, which is why the warnings
            // appear again after a load.
            using var t = new TestHost();
            t.Host.Prefs.SetString("ScoreRecord_AimTrainer", text);
            ScoreRecordSystem store = RecordStore.Create(t);
            List<GameRecord> history = store.GetStatistics(GameModeType.AimTrainer)!.history;

            for (int read = 0; read < 5; read++)
                Assert.All(history, r => Assert.Equal(DateTime.MinValue, r.GetPlayTime()));

            // Two records read five times each leave two warnings, one per record and not one per
            // read.
            Assert.Equal(["[GameRecord] 无法解析游戏时间: \"yesterday\"，按最早时间处理", "[GameRecord] 无法解析游戏时间: \"31/02\"，按最早时间处理"],
                t.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text));
        }
    }

    /// <summary>
    /// Steps a frame after Destroy, so the store is really gone when this returns and the next one
    /// can take its place.
    /// </summary>
    private static void EngineObjectDestroyNow(TestHost t, ScoreRecordSystem store)
    {
        EngineObject.Destroy(store.GameObject);
        t.Step();
    }
}
