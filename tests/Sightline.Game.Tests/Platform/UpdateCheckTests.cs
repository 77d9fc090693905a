/*
 * Drives the forced-update check made during platform login against a scripted platform client,
 * and looks at the log, the update prompt and the address handed to the URL opener. Run scripts
 * the client's answers, starts the login and raises the compliance event, so each test begins with
 * the check already answered. The tests then read the prompt, click its buttons or raise
 * compliance a second time.
 */
using Sightline.Engine;
using Sightline.Game.Platform;

namespace Sightline.Game.Tests.Platform;

public class UpdateCheckTests
{
    private const string Check = nameof(IPlatformClient.CheckForcedUpdateAsync);

    /// <summary>
    /// The answers must be scripted before Start, and the step after the compliance event lets the
    /// login act on the result. A non-null error wins over the result, so the result may be null
    /// then.
    /// </summary>
    private static PlatformRun Run(UpdateCheckResult? result, Exception? error = null)
    {
        var run = new PlatformRun(config: PlatformRun.Config with { EnableAutoCheckUpdate = true });
        run.Fake.WithStartUp(PlatformRun.Player);
        if (error is not null) run.Fake.Throws(Check, error);
        else run.Fake.Returns(Check, result);
        run.ScriptEmptyBoard(PlatformRun.Config.AimTrainerLeaderboardId);
        run.Start();
        run.Fake.RaiseCompliance(500, "");
        run.Step();
        return run;
    }

    [Theory]
    [InlineData(0, "LATEST", "[PlatformLogin] 已是最新版本，无需更新")]
    [InlineData(0, "status: NO_UPDATE", "[PlatformLogin] 已是最新版本，无需更新")]
    [InlineData(0, "", "[PlatformLogin] 已是最新版本，无需更新")]
    [InlineData(3, "1.2.0 可用", "[PlatformLogin] 获取远程版本信息失败（code=3），静默跳过")]
    public void An_up_to_date_answer_or_a_failed_check_shows_no_prompt(int code, string content, string line)
    {
        using PlatformRun run = Run(new UpdateCheckResult(code, content));
        Assert.Contains(line, run.Test.LogLines);
        // The prompt object exists even when there is nothing to offer; it just stays closed.
        Assert.False(run.Login.updatePrompt!.IsOpen);
    }

    [Fact]
    public void A_found_update_prompts_with_its_address_update_opens_it_and_cancel_is_reported()
    {
        using PlatformRun run = Run(new UpdateCheckResult(0, "新版本 1.2.0：更流畅的跟枪", "https://downloads.test/sightline-1.2.0"));
        var opened = new List<Uri>();
        // Replacing the opener after the run has started is early enough, because it is only used
        // once the update button is clicked.
        run.Host.Application.UrlOpener = new Opener(opened);
        UpdatePrompt prompt = run.Login.updatePrompt!;
        Assert.True(prompt.IsOpen);
        Assert.Equal("新版本 1.2.0：更流畅的跟枪", prompt.messageText!.Value);
        Assert.Contains("https://downloads.test/sightline-1.2.0", prompt.addressText!.Value);
        Assert.True(run.Test.LogContains("[PlatformLogin] 发现有新版本，弹出更新弹窗"));

        run.Click(prompt.updateButton!);
        Assert.Equal([new Uri("https://downloads.test/sightline-1.2.0")], opened);
        int cancelled = 0;
        run.Login.OnUpdateCancelled += () => cancelled++;
        // Update leaves the prompt usable: cancel still closes it and raises the event once.
        run.Click(prompt.cancelButton!);
        Assert.False(prompt.IsOpen);
        Assert.Equal(1, cancelled);
        Assert.True(run.Test.LogContains("[PlatformLogin] 用户取消更新"));
    }

    [Fact]
    public void A_download_address_that_is_not_a_web_address_is_never_opened()
    {
        using PlatformRun run = Run(new UpdateCheckResult(0, "新版本", "file:///usr/bin/xterm"));
        // The file address parses as an absolute Uri, so parsing alone would not stop it; the list
        // must stay empty because the kind of address is refused.
        var opened = new List<Uri>();
        run.Host.Application.UrlOpener = new Opener(opened);
        run.Login.updatePrompt!.OpenDownload();
        Assert.Empty(opened);
    }

    [Fact]
    public void The_check_runs_once_per_process_even_after_a_failure_and_a_second_pass()
    {
        using PlatformRun run = Run(null, new PlatformException(1200, "offline"));
        Assert.True(run.Test.LogContains("[PlatformLogin] 检查更新失败（平台桥接不可用）：offline"));
        // The second compliance event runs the login pass again, so the board is scripted again.
        run.ScriptEmptyBoard(PlatformRun.Config.AimTrainerLeaderboardId);
        run.Fake.RaiseCompliance(500, "");
        run.Step();
        Assert.Single(run.Fake.CallsTo(Check));
    }

    private sealed class Opener(List<Uri> opened) : IUrlOpener
    {
        public void Open(Uri address) => opened.Add(address);
    }
}
