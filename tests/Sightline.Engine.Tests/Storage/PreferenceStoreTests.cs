/*
 * Checks the preference store in memory and through prefs.json on disk. Most file tests open
 * several hosts in turn on the same folder, each standing for one run of the game: a host loads
 * the file when it is built, and disposing it saves nothing. A host built without a data folder
 * keeps its preferences in memory only. The remaining tests cover damaged files, interrupted and
 * failed saves, deferred or suspended saving, and the PlayerPrefs facade over the current host.
 */
using System.Text;
using System.Text.Json;
using Sightline.Engine.Storage;
using Sightline.TestSupport;

namespace Sightline.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Only the start of the warning, because the rest names the moved file and differs from case
    /// to case.
    /// </summary>
    private const string DamagedWarning = "[Prefs] 偏好设置文件已损坏，已移至 ";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sightline-prefs-" + Guid.NewGuid().ToString("N"));

    public PreferenceStoreTests() => Directory.CreateDirectory(_dir);

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    public void Dispose()
    {
        // A folder that cannot be deleted because of an I/O error must not fail a test that has
        // already passed.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Calling this again with the same folder acts as a restart of the game. Dispose the earlier
    /// host first, as the tests do, so that the runs do not overlap.
    /// </summary>
    private TestHost NewHost(string? dir = null) => new(dataDirectory: dir ?? _dir);

    [Fact]
    public void Values_are_typed_and_a_read_of_another_type_returns_the_default()
    {
        using var t = new TestHost();
        PreferenceStore p = t.Host.Prefs;
        p.SetFloat("sens", 2.5f);
        p.SetInt("count", 7);
        p.SetString("name", "玩家一");

        Assert.Equal(2.5f, p.GetFloat("sens"));
        Assert.Equal(7, p.GetInt("count"));
        Assert.Equal("玩家一", p.GetString("name"));

        // There is no conversion between kinds, even between numbers: the stored int 7 read as a
        // float gives the default passed in.
        Assert.Equal(-1f, p.GetFloat("count", -1f));
        Assert.Equal(0, p.GetInt("sens"));
        Assert.Equal("x", p.GetString("count", "x"));
        Assert.Equal(9, p.GetInt("missing", 9));
        Assert.Equal("", p.GetString("missing"));
        Assert.True(p.HasKey("count"));

        // A write of another type replaces the value and its type.
        p.SetString("count", "七");
        Assert.Equal(0, p.GetInt("count"));
        Assert.Equal(PreferenceKind.String, p.KindOf("count"));

        p.DeleteKey("count");
        Assert.False(p.HasKey("count"));
        p.DeleteAll();
        Assert.Equal(0, p.Count);
        Assert.Throws<ArgumentNullException>(() => p.GetInt(null!));
    }

    /// <summary>
    /// Each action has to be a real change to a store that holds only "a" = 1. The theory passes
    /// just the name, which keeps the case names readable, and looks the action up here.
    /// </summary>
    private static readonly Dictionary<string, Action<PreferenceStore>> Changes = new()
    {
        ["an int written"] = p => p.SetInt("b", 2),
        ["a float written"] = p => p.SetFloat("c", 0.5f),
        ["a string written"] = p => p.SetString("d", "x"),
        ["a key deleted"] = p => p.DeleteKey("a"),
        ["every key deleted"] = p => p.DeleteAll(),
    };

    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void Every_change_moves_the_version_and_reads_and_saves_do_not(string change)
    {
        using var t = new TestHost(dataDirectory: _dir);
        PreferenceStore p = t.Host.Prefs;
        p.SetInt("a", 1);
        // Taken after the first write, so that only the calls below are measured. Deleting a key
        // that does not exist is no change and must leave the version alone.
        int before = p.Version;
        _ = p.GetInt("a");
        _ = p.KindOf("missing");
        p.DeleteKey("missing");
        p.Save();
        Assert.Equal(before, p.Version);

        Changes[change](p);

        Assert.NotEqual(before, p.Version);
    }

    [Fact]
    public void Writes_stay_in_memory_until_saved()
    {
        using (TestHost a = NewHost())
        {
            a.Host.Prefs.SetInt("level", 3);
            Assert.True(a.Host.Prefs.HasUnsavedChanges);
            Assert.False(File.Exists(PrefsPath));
        }
        using (TestHost b = NewHost())
        {
            // The first host was disposed without a save, so its value is gone.
            Assert.False(b.Host.Prefs.HasKey("level"));
            b.Host.Prefs.SetInt("level", 4);
            b.Host.Prefs.SetString("keep", "yes");
            Assert.True(b.Host.Prefs.Save());
            Assert.False(b.Host.Prefs.HasUnsavedChanges);
            // Made after the save and never saved itself, so the next host must still find "keep".
            b.Host.Prefs.DeleteKey("keep");
        }
        using (TestHost c = NewHost())
        {
            Assert.Equal(4, c.Host.Prefs.GetInt("level"));
            Assert.Equal("yes", c.Host.Prefs.GetString("keep"));
            c.Host.Prefs.DeleteAll();
            c.Host.Prefs.Save();
        }
        using (TestHost d = NewHost())
        {
            Assert.Equal(0, d.Host.Prefs.Count);
        }
    }

    /// <summary>
    /// The values sit at the edges of the float format: the smallest subnormal, the smallest
    /// normal, both extremes, negative zero and the values JSON has no number for. The literal
    /// 16777217 is not representable and is already 16777216 (2^24) when it reaches the test.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(-0f)]
    [InlineData(16777217f)]
    [InlineData(1.17549435E-38f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void Floats_round_trip_through_the_file_bit_for_bit(float value)
    {
        using (TestHost a = NewHost())
        {
            a.Host.Prefs.SetFloat("f", value);
            Assert.True(a.Host.Prefs.Save());
        }
        using TestHost b = NewHost();
        // The odd default makes a lost or mistyped entry visible, where a default of 0 could pass
        // for a stored zero.
        float back = b.Host.Prefs.GetFloat("f", 12345f);
        if (float.IsNaN(value)) Assert.True(float.IsNaN(back));
        else Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
        Assert.Empty(b.Log.Entries);
    }

    [Fact]
    public void The_file_is_readable_utf8_json_with_sorted_keys()
    {
        using (TestHost a = NewHost())
        {
            a.Host.Prefs.SetString("b", "中文 \"引号\"");
            a.Host.Prefs.SetInt("a", -5);
            a.Host.Prefs.SetFloat("C", 0.1f);
            a.Host.Prefs.Save();
        }
        byte[] bytes = File.ReadAllBytes(PrefsPath);
        Assert.False(bytes.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }), "no byte order mark");
        string text = Encoding.UTF8.GetString(bytes);
        Assert.Contains("中文", text);
        // Non-ASCII text has to be written as itself and not as escapes, so that a person can read
        // the file.
        Assert.DoesNotContain("\\u", text);
        Assert.Contains("\n", text);

        using JsonDocument doc = JsonDocument.Parse(text);
        var names = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        // Keys sort by character code, which puts "C" (67) before "a" (97). A culture-aware sort
        // would give a, b, C.
        Assert.Equal(new[] { "C", "a", "b" }, names);
        JsonElement c = doc.RootElement.GetProperty("C");
        Assert.Equal("f", c.GetProperty("t").GetString());
        // The raw text shows that the float is written in its shortest form. Widened to a double
        // first, it would read 0.10000000149011612.
        Assert.Equal("0.1", c.GetProperty("v").GetRawText());
        Assert.Equal("i", doc.RootElement.GetProperty("a").GetProperty("t").GetString());
        Assert.Equal(-5, doc.RootElement.GetProperty("a").GetProperty("v").GetInt32());
        Assert.Equal("中文 \"引号\"", doc.RootElement.GetProperty("b").GetProperty("v").GetString());
    }

    [Fact]
    public void The_first_save_creates_the_data_folder()
    {
        // Two levels are missing here, so the save has to create the parent folder as well.
        string dir = Path.Combine(_dir, "xdg", "sightline");
        using (TestHost a = NewHost(dir))
        {
            a.Host.Prefs.SetInt("first", 1);
            Assert.True(a.Host.Prefs.Save());
        }
        using TestHost b = NewHost(dir);
        Assert.Equal(1, b.Host.Prefs.GetInt("first"));
    }

    /// <summary>
    /// A type of its own, so that the assertion can only be met by the exception from the hook,
    /// which leaves Save instead of being turned into a false result.
    /// </summary>
    private sealed class SimulatedCrash : Exception
    {
    }

    [Fact]
    public void A_save_cut_short_before_the_rename_leaves_the_old_file_and_its_temp_is_cleaned_at_load()
    {
        using (TestHost a = NewHost())
        {
            a.Host.Prefs.SetInt("score", 1);
            Assert.True(a.Host.Prefs.Save());

            a.Host.Prefs.SetInt("score", 2);
            // The hook runs once the temporary file is complete and before it takes the place of
            // prefs.json, the point where a crash would leave both files behind.
            a.Host.Prefs.BeforeReplace = () => throw new SimulatedCrash();
            Assert.Throws<SimulatedCrash>(() => a.Host.Prefs.Save());
        }
        // The new text was written in full next to the old file, which was never touched.
        Assert.True(File.Exists(PrefsPath + ".tmp"));
        Assert.Contains("2", File.ReadAllText(PrefsPath + ".tmp"));

        using TestHost b = NewHost();
        // The load takes the main file and deletes the temporary one without using it, even though
        // that one holds the newer score 2.
        Assert.Equal(1, b.Host.Prefs.GetInt("score"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.Empty(b.Log.Entries);
    }

    [Fact]
    public void A_torn_temp_file_without_a_main_file_is_ignored()
    {
        // With no main file there is nothing to load. The torn text must be neither parsed nor
        // reported as damage, only removed.
        File.WriteAllText(PrefsPath + ".tmp", "{\"score\":{\"t\":\"i\",\"v\":");
        using TestHost t = NewHost();
        Assert.Equal(0, t.Host.Prefs.Count);
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.Empty(t.Log.Entries);
    }

    /// <summary>
    /// Covers broken JSON, a wrong root or entry shape, a missing value, a value that does not
    /// match its type tag and an unknown tag. Two cases are out of range: 3000000000 exceeds the
    /// int maximum of 2147483647, and 1e39 exceeds the float maximum of about 3.4e38. One bad entry
    /// condemns the whole file, so the valid "ok" entry is dropped too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"a\": ")]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": 5}")]
    [InlineData("{\"a\": {\"t\": \"f\"}}")]
    [InlineData("{\"a\": {\"t\": \"f\", \"v\": \"fast\"}}")]
    [InlineData("{\"a\": {\"t\": \"i\", \"v\": 1.5}}")]
    [InlineData("{\"a\": {\"t\": \"i\", \"v\": 3000000000}}")]
    [InlineData("{\"a\": {\"t\": \"s\", \"v\": 1}}")]
    [InlineData("{\"a\": {\"t\": \"x\", \"v\": 1}}")]
    [InlineData("{\"ok\": {\"t\": \"i\", \"v\": 1}, \"a\": {\"t\": \"f\", \"v\": 1e39}}")]
    // Half a surrogate pair cannot become a string; reading it used to throw out of the host's constructor.
    [InlineData("{\"a\": {\"t\": \"s\", \"v\": \"x\\ud800\"}}")]
    [InlineData("{\"a\": {\"t\": \"s\", \"v\": \"\\udc00y\"}}")]
    public void A_damaged_file_is_moved_aside_reported_once_and_the_game_starts_with_defaults(string content)
    {
        File.WriteAllText(PrefsPath, content);
        var stamp = new DateTime(2024, 3, 5, 7, 8, 9, DateTimeKind.Utc);
        // Set after the write, which would otherwise move the time. The name of the moved file is
        // built from this UTC time: 2024-03-05 07:08:09 becomes 20240305-070809.
        File.SetLastWriteTimeUtc(PrefsPath, stamp);
        string aside = PrefsPath + ".damaged-20240305-070809";

        using (TestHost t = NewHost())
        {
            Assert.Equal(0, t.Host.Prefs.Count);
            Assert.False(File.Exists(PrefsPath));
            Assert.Equal(content, File.ReadAllText(aside));
            LogEntry only = Assert.Single(t.Log.Entries);
            Assert.Equal(LogLevel.Warning, only.Level);
            Assert.Equal($"[Prefs] 偏好设置文件已损坏，已移至 {aside}，使用默认值", only.Text);

            // The store stays usable after the damage: a new file can be saved, the next load is
            // silent, and the moved file remains for inspection.
            t.Host.Prefs.SetInt("fresh", 1);
            Assert.True(t.Host.Prefs.Save());
        }
        using TestHost again = NewHost();
        Assert.Equal(1, again.Host.Prefs.GetInt("fresh"));
        Assert.Empty(again.Log.Entries);
        Assert.True(File.Exists(aside));
    }

    [Fact]
    public void A_string_holding_half_a_surrogate_pair_is_saved_as_a_replacement_character_and_the_file_loads()
    {
        using (TestHost t = NewHost())
        {
            // Each lone half becomes U+FFFD, while the complete pair below must survive unchanged.
            // Written out as it stands, a lone half would make the next load treat the whole file
            // as damaged.
            t.Host.Prefs.SetString("nick", "a\ud800b\udc00");
            t.Host.Prefs.SetString("pair", "\ud83c\udfaf");
            t.Host.Prefs.SetInt("kept", 7);
            Assert.True(t.Host.Prefs.Save());
        }
        using TestHost again = NewHost();
        Assert.Empty(again.Log.Entries);
        Assert.Equal("a\ufffdb\ufffd", again.Host.Prefs.GetString("nick"));
        Assert.Equal("\ud83c\udfaf", again.Host.Prefs.GetString("pair"));
        Assert.Equal(7, again.Host.Prefs.GetInt("kept"));
    }

    [Fact]
    public void A_second_damaged_file_with_the_same_stamp_does_not_overwrite_the_first()
    {
        var stamp = new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        for (int i = 0; i < 2; i++)
        {
            File.WriteAllText(PrefsPath, "broken " + i);
            // Both rounds use the same stamp, so the second file's name is already taken and it
            // gets the suffix -1. The host is disposed at the end of each round, before the next
            // file is written.
            File.SetLastWriteTimeUtc(PrefsPath, stamp);
            using TestHost t = NewHost();
            Assert.True(t.LogContains(DamagedWarning));
        }
        Assert.Equal("broken 0", File.ReadAllText(PrefsPath + ".damaged-20240102-030405"));
        Assert.Equal("broken 1", File.ReadAllText(PrefsPath + ".damaged-20240102-030405-1"));
    }

    [Theory]
    [InlineData("data folder is a file")]
    [InlineData("prefs.json is a folder")]
    public void A_failed_save_logs_an_error_keeps_the_values_and_never_throws(string failure)
    {
        // Either obstacle works without changing permissions: a file where the data folder should
        // be, or a folder where prefs.json should be.
        string dir = _dir;
        if (failure == "data folder is a file")
        {
            dir = Path.Combine(_dir, "blocked");
            File.WriteAllText(dir, "a file where the folder should be");
        }
        else
        {
            Directory.CreateDirectory(PrefsPath);
        }
        using TestHost t = NewHost(dir);
        t.Host.Prefs.SetFloat("volume", 0.75f);

        Assert.False(t.Host.Prefs.Save());

        LogEntry e = Assert.Single(t.Log.Entries, x => x.Level == LogLevel.Error);
        Assert.StartsWith("[Prefs] 保存偏好设置失败: " + Path.Combine(dir, "prefs.json"), e.Text);
        Assert.Equal(0.75f, t.Host.Prefs.GetFloat("volume"));
        // The values still count as unsaved, so a later Save can try again once the obstacle is
        // gone.
        Assert.True(t.Host.Prefs.HasUnsavedChanges);
        Assert.False(File.Exists(Path.Combine(dir, "prefs.json.tmp")));
    }

    [Fact]
    public void A_deferred_save_is_written_at_the_resume_with_the_values_of_then_and_only_when_one_was_asked_for()
    {
        using (TestHost t = NewHost())
        {
            PreferenceStore p = t.Host.Prefs;
            p.DeferSaves();
            p.SetInt("level", 1);
            Assert.True(p.ResumeSaves());
            // No save was asked for: the write stays in memory, as without a deferral.
            Assert.False(File.Exists(PrefsPath));

            p.DeferSaves();
            // During a deferral Save returns true but only notes the request; the file appears at
            // the resume.
            Assert.True(p.Save());
            Assert.False(File.Exists(PrefsPath));
            Assert.True(p.HasUnsavedChanges);
            // Changed after the request, and the resume must write this value, because it saves
            // the state at that moment and not a copy from when Save was called.
            p.SetInt("level", 2);
            Assert.True(p.ResumeSaves());
            Assert.False(p.HasUnsavedChanges);
            Assert.False(p.SavesDeferred);

            // The request was used up: a second resume writes nothing.
            File.Delete(PrefsPath);
            Assert.True(p.ResumeSaves());
            Assert.False(File.Exists(PrefsPath));
            Assert.True(p.Save());
        }
        using TestHost reread = NewHost();
        Assert.Equal(2, reread.Host.Prefs.GetInt("level"));
    }

    [Fact]
    public void A_save_asked_for_while_saving_is_suspended_is_not_written_at_the_resume()
    {
        using TestHost t = NewHost();
        PreferenceStore p = t.Host.Prefs;
        p.DeferSaves();
        // Suspension outranks deferral: Save still returns true, but the request is dropped, so
        // the resume has nothing to write.
        p.SavingSuspended = true;
        p.SetString("mode", "replay");
        Assert.True(p.Save());
        Assert.True(p.ResumeSaves());
        Assert.False(File.Exists(PrefsPath));

        p.SavingSuspended = false;
        // The value was kept and is still marked as unsaved, so an explicit Save after the
        // suspension writes it.
        Assert.True(p.HasUnsavedChanges);
        Assert.True(p.Save());
        Assert.True(File.Exists(PrefsPath));
    }

    [Fact]
    public void Each_host_has_its_own_store_and_the_facade_reads_the_current_one()
    {
        using var a = new TestHost();
        using var b = new TestHost();
        // No data folder means no file path. Save still returns true below, as having nowhere to
        // write does not count as a failure.
        Assert.Null(a.Host.Prefs.FilePath);

        a.Host.MakeCurrent();
        PlayerPrefs.SetInt("k", 1);
        // PlayerPrefs is static and reaches whichever host is current at the call, so switching
        // hosts switches the store behind it.
        b.Host.MakeCurrent();
        Assert.False(PlayerPrefs.HasKey("k"));
        PlayerPrefs.SetInt("k", 2);
        Assert.True(PlayerPrefs.Save());

        Assert.Equal(1, a.Host.Prefs.GetInt("k"));
        Assert.Equal(2, b.Host.Prefs.GetInt("k"));
        Assert.Empty(Directory.EnumerateFileSystemEntries(_dir));
    }
}
