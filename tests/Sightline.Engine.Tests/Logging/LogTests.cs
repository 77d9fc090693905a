/*
 * Checks the log's three outputs against each other: the entries kept in memory, the file, and
 * standard error when it is switched on. Each test builds its own Log with a delegate that
 * supplies the frame number, writes some lines and compares the outputs, often while the log is
 * still open. Files go to a temporary folder unique to the test instance, which Dispose removes.
 * Tests that capture standard error replace Console.Error and must put it back in a finally block,
 * since the whole process shares it.
 */
using System.Text;

namespace Sightline.Engine.Tests.Logging;

/// <summary>
/// Console.Error is process-wide, so lines written by a test running in parallel could end up in
/// the captured text and break the exact comparisons.
/// </summary>
[Collection(nameof(StandardErrorCollection))]
public sealed class LogTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. The folder comes into being when a log opens a file in it or a
    /// test creates it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sightline-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that write no file leave no folder to delete. The resulting
        // DirectoryNotFoundException is an IOException, so the catch covers that case too.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Splits at '\n' alone, so a '\r' would stay on the line and fail an exact comparison. Empty
    /// pieces are dropped, which removes the one after the last newline but also hides blank lines.
    /// </summary>
    private static string[] FileLines(string path) =>
        File.ReadAllText(path, Encoding.UTF8).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Lines_reach_the_file_with_their_level_and_exact_text_and_later_runs_append()
    {
        // The "state" folder does not exist yet, so opening the file has to create the missing
        // folders.
        string path = Path.Combine(_dir, "state", "sightline.log");
        // The log reads this variable through the delegate for each line: raising it to 3 after
        // the first line gives the entries frames 0, 3 and 3.
        int frame = 0;
        using (var log = new Log(() => frame))
        {
            log.OpenFile(path);
            Assert.Equal(path, log.FilePath);
            // The braces and the percent sign must come through as they are, which they would not
            // if the text were taken for a format template.
            log.Info("[Game] 开始训练 {x} 100%");
            frame = 3;
            log.Warning("[Game]  两个空格  ");
            log.Error("[Game] 失败: \"quoted\"");

            Assert.Equal(
                new[] { new LogEntry(LogLevel.Information, "[Game] 开始训练 {x} 100%", 0), new LogEntry(LogLevel.Warning, "[Game]  两个空格  ", 3), new LogEntry(LogLevel.Error, "[Game] 失败: \"quoted\"", 3) },
                log.Entries);
            // Written through while the log is open, so a crash loses nothing.
            Assert.Equal(3, FileLines(path).Length);
        }
        using (var log = new Log(() => 0))
        {
            log.OpenFile(path);
            log.Info("[Game] 第二次");
        }
        // The file lines carry a level tag but no frame number, and the second log's line follows
        // the first three instead of replacing them.
        Assert.Equal(
            new[] { "INFO [Game] 开始训练 {x} 100%", "WARN [Game]  两个空格  ", "ERROR [Game] 失败: \"quoted\"", "INFO [Game] 第二次" },
            FileLines(path));
    }

    [Fact]
    public void Exceptions_are_one_entry_with_the_stack_trace_in_the_file_only()
    {
        string path = Path.Combine(_dir, "x.log");
        using var log = new Log(() => 0);
        log.OpenFile(path);
        Exception ex;
        // The exception is really thrown, because one that is only constructed has no stack trace
        // to write.
        try { throw new InvalidOperationException("坏了"); }
        catch (InvalidOperationException e) { ex = e; }

        log.Exception(ex, "Player.Update");

        LogEntry only = Assert.Single(log.Entries);
        Assert.Equal("[Engine] Player.Update 异常: InvalidOperationException: 坏了", only.Text);
        string text = File.ReadAllText(path);
        Assert.StartsWith("ERROR [Engine] Player.Update 异常: InvalidOperationException: 坏了\n", text);
        // This method threw the exception, so its own name must appear in the trace.
        Assert.Contains(nameof(Exceptions_are_one_entry_with_the_stack_trace_in_the_file_only), text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Standard_error_gets_the_prefixed_line_only_when_enabled(bool echo)
    {
        TextWriter saved = Console.Error;
        var captured = new StringWriter();
        // Redirected before the log is built, so the capture works whether the log fetches the
        // writer once or for each line.
        Console.SetError(captured);
        try
        {
            using var log = new Log(() => 0) { WriteToStandardError = echo };
            log.Warning("[Audio] 未找到音频设备");
            log.Info("[Audio] 静音运行");
        }
        finally
        {
            Console.SetError(saved);
        }
        string expected = echo ? "WARN [Audio] 未找到音频设备" + Environment.NewLine + "INFO [Audio] 静音运行" + Environment.NewLine : "";
        Assert.Equal(expected, captured.ToString());
    }

    [Fact]
    public void A_line_costs_no_allocation_once_warm_and_reaches_every_output_with_its_exact_text()
    {
        string path = Path.Combine(_dir, "quiet.log");
        TextWriter saved = Console.Error;
        // A stream with room for every byte, so that the capture itself allocates nothing.
        var captured = new MemoryStream(1 << 16);
        // AutoFlush passes each write on to the stream at once, and the encoding without a byte
        // order mark keeps extra bytes out of the final comparison.
        Console.SetError(new StreamWriter(captured, new UTF8Encoding(false)) { AutoFlush = true });
        // Each of the 300 characters takes three bytes in UTF-8, so this line needs over 900 bytes
        // and makes any reused buffer grow before the measurement starts.
        string longLine = "[Game] " + new string('长', 300);
        long allocated;
        using (var log = new Log(() => 0) { WriteToStandardError = true })
        {
            try
            {
                log.OpenFile(path);
                log.Info("[Pistol] Reloading Complete");
                log.Error(longLine); // longer than any line before it
                log.Warning("[Game] 短"); // shorter again: nothing of the long line may trail it

                // Measured twice, the lesser counts: a log that allocates does so on every line,
                // while the runtime's own first-time work early in a test run can land once here.
                allocated = long.MaxValue;
                for (int attempt = 0; attempt < 2; attempt++)
                {
                    // The counter covers this thread only, so allocations made on another thread
                    // would not show up here.
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    for (int i = 0; i < 10; i++) log.Info("[Pistol] Reloading Complete");
                    allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
                }
            }
            finally
            {
                Console.SetError(saved);
            }
            Assert.Equal(["[Pistol] Reloading Complete", longLine, "[Game] 短"], log.Entries.Take(3).Select(e => e.Text));
        }

        Assert.Equal(0, allocated);
        // Three warm-up lines, then two attempts of ten lines each, which makes the 20 repeats.
        string[] expected = [.. new[] { "INFO [Pistol] Reloading Complete", "ERROR " + longLine, "WARN [Game] 短" }, .. Enumerable.Repeat("INFO [Pistol] Reloading Complete", 20)];
        Assert.Equal(expected, FileLines(path));
        Assert.Equal(string.Concat(expected.Select(l => l + Environment.NewLine)), Encoding.UTF8.GetString(captured.ToArray()));
    }

    [Fact]
    public void A_failed_open_keeps_the_file_already_open()
    {
        string good = Path.Combine(_dir, "good.log");
        string folder = Path.Combine(_dir, "a-folder.log");
        // A folder already sitting at the path makes opening it as a file fail.
        Directory.CreateDirectory(folder);
        using var log = new Log(() => 0);
        log.OpenFile(good);

        log.OpenFile(folder);
        log.Info("[Game] 之后");

        Assert.Equal(good, log.FilePath);
        string[] lines = FileLines(good);
        // The warning about the failed open goes to the file that stayed open, ahead of the next
        // line.
        Assert.StartsWith("WARN [Engine] 无法打开日志文件: " + folder, lines[0]);
        Assert.Equal("INFO [Game] 之后", lines[1]);
    }

    [Fact]
    public void A_file_that_stops_taking_writes_is_dropped_with_one_warning_and_logging_goes_on()
    {
        // Every write to /dev/full fails as on a full disk.
        using var log = new Log(() => 0);
        // Opening this Linux device succeeds and only writing fails, so FilePath is set until the
        // first line is written.
        log.OpenFile("/dev/full");
        Assert.Equal("/dev/full", log.FilePath);

        log.Info("[Game] 一");
        log.Info("[Game] 二");

        Assert.Null(log.FilePath);
        // The first line is kept in memory although its write failed, the warning follows it, and
        // the second line no longer tries the file: three entries.
        Assert.Equal(3, log.Entries.Count);
        Assert.Equal("[Game] 一", log.Entries[0].Text);
        Assert.Equal(LogLevel.Warning, log.Entries[1].Level);
        Assert.StartsWith("[Engine] 日志文件写入失败，已停止写入: /dev/full", log.Entries[1].Text);
        Assert.Equal("[Game] 二", log.Entries[2].Text);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(50)]
    public void Memory_keeps_at_most_capacity_lines_and_always_the_newest(int capacity)
    {
        using var log = new Log(() => 0) { Capacity = capacity };
        for (int i = 0; i < 500; i++)
        {
            log.Info("line " + i);
            // Checked after every line, so the log may not exceed the capacity even briefly
            // between calls. It may hold fewer lines than the capacity.
            Assert.True(log.Entries.Count <= capacity);
        }
        Assert.Equal("line 499", log.Entries[^1].Text);
        Assert.True(log.Contains("line 499"));
        Assert.DoesNotContain(log.Entries, e => e.Text == "line 0");
    }

    [Fact]
    public void Lines_from_many_threads_are_all_kept()
    {
        string path = Path.Combine(_dir, "threads.log");
        using var log = new Log(() => 0);
        log.OpenFile(path);
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 500; i++) log.Info($"[T] {t} {i}");
        });
        // 8 × 500 = 4000. This also needs the default capacity to be at least that large. The
        // order of the lines is left open; only their number is checked.
        Assert.Equal(4000, log.Entries.Count);
        Assert.Equal(4000, FileLines(path).Length);
    }

    [Fact]
    public void The_host_opens_its_log_file_from_the_options()
    {
        string path = Path.Combine(_dir, "host.log");
        using (var host = new GameHost(new GameHostOptions { LogFile = path }))
        {
            host.Log.Info("[Engine] 启动");
            // The static Debug call is given no host, yet must reach the log of the host just
            // built.
            Debug.LogWarning("[Engine] 来自门面");
        }
        Assert.Equal(new[] { "INFO [Engine] 启动", "WARN [Engine] 来自门面" }, FileLines(path));
    }
}
