/*
 * Drives the compliance side of sign-in through a PlatformRun, which joins a scripted fake client
 * to the login service, the mask and the log. A test scripts the client's answers, starts the run,
 * raises a verdict code on the fake and steps the host. It then reads the outcome from the
 * service's state, its events, the mask and the log lines. Answers have to be scripted before the
 * action that asks for them, and assertions about a raised verdict come after the step.
 */
using Sightline.Game.Platform;

namespace Sightline.Game.Tests.Platform;

public class ComplianceTests
{
    /// <summary>Every verdict after sign-in: whether play is allowed, the mask, the event raised, the log line and the mask's title.</summary>
    public static TheoryData<int, bool, bool, string, string, string> Verdicts() => new()
    {
        { 500, true, false, "OnComplianceLoginSuccess", "[PlatformLogin] 合规认证通过，允许进入游戏", "" },
        { 1000, false, true, "OnComplianceExited:msg", "[PlatformLogin] 退出防沉迷认证，应返回登录页", "已退出防沉迷认证" },
        { 1001, false, true, "OnComplianceSwitchAccount", "[PlatformLogin] 用户切换账号，应返回登录页", "已切换账号" },
        { 1030, false, true, "OnCompliancePeriodRestrict:msg", "[PlatformLogin] 当前时段无法游戏", "当前时段无法游戏" },
        { 1050, false, true, "OnComplianceDurationLimit:msg", "[PlatformLogin] 无可玩时长", "今日游戏时长已用完" },
        { 1100, false, true, "OnComplianceAgeLimit", "[PlatformLogin] 年龄限制，无法进入游戏", "未达到适龄要求" },
        { 1200, false, true, "OnComplianceNetworkError:msg", "[PlatformLogin] 合规数据请求失败/网络错误", "网络连接失败" },
        { 9002, false, true, "OnComplianceRealNameStop", "[PlatformLogin] 用户关闭实名窗口", "需要实名认证" },
        { 1234, false, true, "OnComplianceOther:1234:msg", "[PlatformLogin] 未知合规回调 code=1234", "无法进入游戏" },
    };

    [Theory]
    [MemberData(nameof(Verdicts))]
    public void Each_verdict_sets_play_the_mask_the_event_the_log_line_and_the_message(int code, bool passed, bool mask, string raised, string line, string title)
    {
        using var run = new PlatformRun();
        run.Fake.WithStartUp(PlatformRun.Player);
        // Passing compliance opens the leaderboard panel, which loads the first board at once, so
        // only code 500 needs an answer scripted for it. The blocked verdicts load nothing.
        if (code == 500) run.ScriptEmptyBoard(PlatformRun.Config.AimTrainerLeaderboardId);
        run.Start();
        var events = new List<string>();
        PlatformLoginService s = run.Login;
        // All nine events are subscribed, not just the expected one. The comparison with a
        // one-element list below therefore also fails when a verdict raises a second event or
        // raises the same one twice.
        s.OnComplianceLoginSuccess += () => events.Add("OnComplianceLoginSuccess");
        s.OnComplianceExited += m => events.Add("OnComplianceExited:" + m);
        s.OnComplianceSwitchAccount += () => events.Add("OnComplianceSwitchAccount");
        s.OnCompliancePeriodRestrict += m => events.Add("OnCompliancePeriodRestrict:" + m);
        s.OnComplianceDurationLimit += m => events.Add("OnComplianceDurationLimit:" + m);
        s.OnComplianceAgeLimit += () => events.Add("OnComplianceAgeLimit");
        s.OnComplianceNetworkError += m => events.Add("OnComplianceNetworkError:" + m);
        s.OnComplianceRealNameStop += () => events.Add("OnComplianceRealNameStop");
        s.OnComplianceOther += (c, m) => events.Add($"OnComplianceOther:{c}:{m}");

        run.Fake.RaiseCompliance(code, "msg");
        run.Step();

        Assert.Equal(passed, s.IsCompliancePassed);
        Assert.Equal(mask, run.MaskShown);
        Assert.Equal([raised], events);
        Assert.Contains($"[PlatformLogin] 合规回调 code={code}, msg=msg", run.Test.LogLines);
        Assert.Contains(line, run.Test.LogLines);
        // Code 500 shows no mask, so its empty title is only a filler and Current is not read for
        // it.
        if (mask) Assert.Equal(title, run.Mask.Current!.Title);
        if (code == 1234) Assert.Contains("1234", run.Mask.Current!.Body);
        // No verdict signs the player out.
        Assert.Equal(PlatformRun.Player, s.CurrentAccount);
    }

    /// <summary>
    /// Quit appears in every row because the test checks that button unconditionally. A new row
    /// without Quit would contradict that last assertion.
    /// </summary>
    public static TheoryData<int, LoginMaskControls> Controls() => new()
    {
        { 1000, LoginMaskControls.SignIn | LoginMaskControls.Quit },
        { 1030, LoginMaskControls.SignOut | LoginMaskControls.Quit },
        { 1200, LoginMaskControls.Retry | LoginMaskControls.SignOut | LoginMaskControls.Quit },
        { 9002, LoginMaskControls.RealName | LoginMaskControls.SignOut | LoginMaskControls.Quit },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void The_mask_offers_only_the_controls_that_make_sense(int code, LoginMaskControls controls)
    {
        using var run = new PlatformRun();
        run.Fake.WithStartUp(PlatformRun.Player);
        run.Start();
        run.Fake.RaiseCompliance(code, "");
        run.Step();
        LoginMaskView v = run.Mask;
        // Checking the four flags in both directions catches an extra button as well as an absent
        // one. For 1030 only SignOut and Quit are set, so the sign-in, retry and real-name buttons
        // must be inactive.
        Assert.Equal(controls.HasFlag(LoginMaskControls.SignIn), v.signInButton!.GameObject.ActiveSelf);
        Assert.Equal(controls.HasFlag(LoginMaskControls.SignOut), v.signOutButton!.GameObject.ActiveSelf);
        Assert.Equal(controls.HasFlag(LoginMaskControls.Retry), v.retryButton!.GameObject.ActiveSelf);
        Assert.Equal(controls.HasFlag(LoginMaskControls.RealName), v.realNameButton!.GameObject.ActiveSelf);
        Assert.True(v.quitButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_network_verdict_during_play_keeps_play_and_the_mask_hidden_and_retry_asks_again()
    {
        using var run = new PlatformRun();
        run.StartSignedIn();
        // The same code 1200 has two outcomes, depending on whether play is already allowed. Here
        // compliance has passed, so the network error changes nothing the player sees.
        run.Fake.RaiseCompliance(1200, "timeout");
        run.Step();
        Assert.True(run.Login.IsCompliancePassed);
        Assert.False(run.MaskShown);

        // The 1050 verdict takes the permission to play away first, so the 1200 that follows it
        // now brings up the mask with its retry button.
        run.Fake.RaiseCompliance(1050, "");
        run.Fake.RaiseCompliance(1200, "timeout");
        run.Step();
        Assert.True(run.MaskShown);
        run.Click(run.Mask.retryButton!);
        // One call comes from signing in and the second from the retry press.
        Assert.Equal(2, run.Fake.CallsTo(nameof(IPlatformClient.StartCompliance)).Count());
    }

    [Fact]
    public void A_throwing_success_subscriber_is_logged_and_the_update_check_still_runs()
    {
        // The update check is switched on for this run only, by copying the shared config. Its
        // answer is scripted below because the check follows a successful verdict.
        using var run = new PlatformRun(config: PlatformRun.Config with { EnableAutoCheckUpdate = true });
        run.Fake.WithStartUp(PlatformRun.Player).Returns(nameof(IPlatformClient.CheckForcedUpdateAsync), new UpdateCheckResult(0, "latest"));
        run.ScriptEmptyBoard(PlatformRun.Config.AimTrainerLeaderboardId);
        run.Start();
        // Subscribed after Start and before the verdict, so the exception is thrown while the
        // service is raising the event. The forced update check must still be reached after it.
        run.Login.OnComplianceLoginSuccess += () => throw new InvalidOperationException("boom");
        run.Fake.RaiseCompliance(500, "");
        run.Step();
        Assert.True(run.Test.LogContains("[PlatformLogin] OnComplianceLoginSuccess 订阅者异常：boom"));
        Assert.Single(run.Fake.CallsTo(nameof(IPlatformClient.CheckForcedUpdateAsync)));
    }

    [Fact]
    public void Real_name_registration_opens_the_form_checks_the_number_and_closing_it_tells_the_client()
    {
        using var run = new PlatformRun();
        // The two answers for the same call are used in order: the first submission that reaches
        // the client is refused, the second is accepted with null.
        run.Fake.WithStartUp(PlatformRun.Player)
            .Throws(nameof(IPlatformClient.SubmitRealNameAsync), new PlatformException(400100, "identity number rejected"))
            .Returns(nameof(IPlatformClient.SubmitRealNameAsync), null)
            .Allow(nameof(IPlatformClient.CancelRealName));
        run.Start();
        run.Fake.RaiseCompliance(9001, "");
        run.Step();
        RealNameForm form = run.Login.realNameForm!;
        Assert.True(form.IsOpen);
        Assert.True(run.MaskShown);

        form.nameInput!.Text = "张三";
        // Seventeen characters, one short of the required 18. The error is there without a step,
        // so this check is made by the form before the client is asked.
        form.identityInput!.Text = "11010119900307123";
        form.Submit();
        Assert.Equal("身份证号应为 18 位（最后一位可为 X）", form.Error);
        // The lower-case x completes 18 characters and passes the form's check. The client
        // receives it as a capital X, which the argument check below confirms.
        form.identityInput.Text = "11010119900307123x";
        form.Submit();
        run.Step();
        Assert.Equal("实名认证未通过：identity number rejected", form.Error);
        // The fields are left as they were after the refusal, so the same name and number go out
        // again and meet the second scripted answer.
        form.Submit();
        run.Step();
        Assert.Equal(["张三", "11010119900307123X"], run.Fake.CallsTo(nameof(IPlatformClient.SubmitRealNameAsync)).Last().Arguments);
        Assert.False(form.IsOpen);

        // The form is opened again because the accepted submission closed it. The single
        // CancelRealName call found afterwards belongs to the close button, so closing after
        // success does not report a cancellation.
        run.Fake.RaiseCompliance(9001, "");
        run.Step();
        run.Click(form.closeButton!);
        Assert.Single(run.Fake.CallsTo(nameof(IPlatformClient.CancelRealName)));
        // The 17-digit prefix is searched for, which would match both the short number and the
        // full one in any log line.
        Assert.DoesNotContain(run.Test.LogLines, l => l.Contains("11010119900307123"));
    }

    [Fact]
    public void A_refused_session_reported_by_the_leaderboard_handler_signs_the_player_out_to_the_sign_in_mask()
    {
        using var run = new PlatformRun();
        run.StartSignedIn();
        int needLogin = 0;
        // Counting the calls, instead of setting a flag, lets the test prove that one refused
        // session asks for sign-in exactly once.
        run.Boards.OnNeedLogin += () => needLogin++;

        // The report arrives through the leaderboard handler, yet it has to reset the login
        // service too: the account, the compliance pass and the mask all change as a result.
        run.Fake.RaiseLeaderboard(PlatformException.NotSignedIn, "refresh refused");
        run.Step();
        Assert.Equal(1, needLogin);
        Assert.Null(run.Login.CurrentAccount);
        Assert.False(run.Login.IsCompliancePassed);
        Assert.True(run.MaskShown);
        Assert.Equal(ComplianceMessages.SessionExpired, run.Mask.Current);
        Assert.True(run.Mask.signInButton!.GameObject.ActiveSelf);
        Assert.True(run.Test.LogContains("[Leaderboard] 用户未登录，需要引导登录"));
    }
}
