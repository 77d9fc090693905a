/*
 * Exercises the platform login flow through the real lobby scene: the consent dialog, the client's
 * start-up, restoring an account, the sign-in form, the compliance mask and signing out. A test
 * builds a PlatformRun, scripts its fake client, loads the lobby with Start, acts through clicks
 * or direct calls, steps frames, and then checks the fake's call list, the mask and the log.
 * Start-up answers must be scripted before Start, because those calls are made in the first
 * frames. Disposing the run fails on an unscripted call, so scripting only the start-up also
 * asserts that nothing more was asked.
 */
using Sightline.Game.Platform;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Platform;

public class PlatformLoginServiceTests
{
    /// <summary>
    /// The fake records and scripts calls by method name; nameof ties these keys to the interface,
    /// so a rename there cannot leave a stale string behind.
    /// </summary>
    private const string Init = nameof(IPlatformClient.InitialiseAsync);
    private const string Current = nameof(IPlatformClient.GetCurrentAccountAsync);
    private const string Login = nameof(IPlatformClient.LoginAsync);
    private const string SignUp = nameof(IPlatformClient.SignUpAsync);

    [Fact]
    public void With_stored_consent_the_client_starts_at_the_first_frame_and_the_mask_asks_to_sign_in()
    {
        using var run = new PlatformRun();
        run.Fake.WithStartUp();
        run.Start();

        Assert.False(run.Host.Objects.FindAll<PrivacyPolicy>()[0].privacyPolicyPanel!.ActiveSelf);
        // Comparing the whole list checks order and completeness at once: the handlers are set
        // after initialisation but before the account is asked for, and no further call follows.
        Assert.Equal([Init, nameof(IPlatformClient.SetLeaderboardHandler), nameof(IPlatformClient.SetShareHandlers),
                      nameof(IPlatformClient.SetComplianceHandler), Current], run.Fake.CallNames);
        var options = (PlatformInitOptions)run.Fake.Calls[0].Arguments[0]!;
        // The run's configuration sets no region, so 0 is what the client must receive.
        Assert.Equal(("sightline-test", "token-never-logged", 0), (options.ClientId, options.ClientToken, options.Region));
        Assert.True(run.Login.IsSDKInitialized);
        Assert.True(run.Boards.IsBridgeAvailable);
        Assert.True(run.MaskShown);
        // WithStartUp without an account leaves nobody to restore, so the mask asks for a sign-in
        // instead of starting a compliance check.
        Assert.Equal(ComplianceMessages.SignedOut, run.Mask.Current);
        Assert.True(run.Test.LogContains("[PlatformLogin] SDK 初始化完成（含合规认证模块）"));
        // The token has to reach the client, as checked above, yet may not appear in a single log
        // line.
        Assert.DoesNotContain(run.Test.LogLines, l => l.Contains("token-never-logged"));
    }

    [Fact]
    public void Without_consent_nothing_reaches_the_platform_until_accepted_and_accepting_stores_the_flag_and_starts_once()
    {
        // With consent false the run leaves the stored flag unset, which is what makes the dialog
        // appear.
        using var run = new PlatformRun(consent: false);
        run.Fake.WithStartUp();
        run.Start();
        PrivacyPolicy policy = run.Host.Objects.FindAll<PrivacyPolicy>()[0];
        Assert.True(policy.privacyPolicyPanel!.ActiveSelf);
        Assert.Empty(run.Fake.Calls);
        // The dialog's controls carry the lobby's bold captions, the accent one in dark text.
        Engine.UI.Text accept = PlatformRun.Named(policy, "AcceptButton").GetComponentInChildren<Engine.UI.Text>()!;
        Assert.Equal((Engine.UI.FontStyle.Bold, Game.Content.Platform.PlatformPalette.AccentText), (accept.FontStyle, accept.Color));

        run.Click(PlatformRun.Named(policy, "AcceptButton"));
        // The click already runs two frames; these extra ones let the awaited start-up answers
        // resume one after another.
        run.Step();
        Assert.False(policy.privacyPolicyPanel.ActiveSelf);
        Assert.Equal(1, run.Host.Prefs.GetInt(PrivacyPolicy.AcceptedKey));
        // The flag must be saved at once and not merely set, or a game that ended abruptly would
        // ask again.
        Assert.False(run.Host.Prefs.HasUnsavedChanges);
        // A second acceptance (another dialog) must not initialise again.
        policy.AcceptPrivacyPolicy();
        run.Step();
        Assert.Single(run.Fake.CallsTo(Init));
        Assert.True(run.MaskShown);
    }

    [Fact]
    public void Declining_quits_and_the_policy_link_opens_only_its_web_address()
    {
        using var run = new PlatformRun(consent: false);
        run.Fake.WithStartUp();
        var opened = new List<Uri>();
        // Replacing the opener keeps the test from launching a browser and records each address
        // that gets through.
        run.Host.Application.UrlOpener = new RecordingOpener(opened);
        run.Start();
        PrivacyPolicy policy = run.Host.Objects.FindAll<PrivacyPolicy>()[0];

        run.Click(PlatformRun.Named(policy, "PolicyLink"));
        // The first click opens the configured web address. Swapping in a file address and asking
        // again must add nothing, so the list still holds one entry.
        policy.privacyPolicyUrl = "file:///etc/passwd";
        policy.OpenPrivacyPolicyURL();
        Assert.Equal([new Uri("https://example.test/privacy")], opened);

        run.Click(PlatformRun.Named(policy, "DeclineButton"));
        Assert.True(run.Host.Application.QuitRequested);
        Assert.Empty(run.Fake.Calls);
    }

    /// <summary>
    /// The list is the test's own, captured by the primary constructor, so addresses added here are
    /// visible to its assertions.
    /// </summary>
    private sealed class RecordingOpener(List<Uri> opened) : Engine.IUrlOpener
    {
        public void Open(Uri address) => opened.Add(address);
    }

    [Theory]
    [InlineData(true, "[PlatformLogin] clientId 未配置，请在 Inspector 中填写")]
    [InlineData(false, "[PlatformLogin] 未安装平台客户端，离线运行")]
    public void An_empty_client_id_or_no_client_leaves_the_platform_off_with_the_mask_hidden_and_the_lobby_usable(bool installClient, string reason)
    {
        // Each case has a single cause: with a client installed the id is empty, and without one
        // the id is filled in. Consent is withheld in both, to show that the dialog stays hidden
        // when there is no platform to consent to.
        using var run = new PlatformRun(consent: false, config: PlatformRun.Config with { ClientId = installClient ? "" : "x" }, installClient: installClient);
        run.Start();
        var errors = new List<Exception>();
        run.Login.OnLoginError += errors.Add;

        Assert.False(run.Host.Objects.FindAll<PrivacyPolicy>()[0].privacyPolicyPanel!.ActiveSelf);
        Assert.True(run.Test.LogContains(reason));
        Assert.True(run.Test.LogContains("[PlatformLogin] SDK 初始化失败，跳过登录流程"));
        Assert.False(run.MaskShown);
        // Login reports the missing start-up through OnLoginError, before any frame is stepped,
        // rather than throwing at the caller.
        run.Login.Login();
        Assert.Equal("SDK 未初始化", Assert.IsType<InvalidOperationException>(Assert.Single(errors)).Message);
        Assert.Empty(run.Fake.Calls);
        Assert.NotNull(Game.Records.main.Instance);
    }

    [Fact]
    public void A_refused_initialisation_is_logged_and_nothing_else_is_asked()
    {
        using var run = new PlatformRun();
        // Only the initialisation is scripted, so going on to set handlers or ask for the account
        // would also fail the test on disposal.
        run.Fake.Throws(Init, new PlatformException(1200, "client refused"));
        run.Start();
        Assert.Equal([Init], run.Fake.CallNames);
        Assert.True(run.Test.LogContains("[PlatformLogin] SDK 初始化异常：client refused"));
        // After a failed start nobody could sign in, so a mask left showing would lock the player
        // out of the lobby.
        Assert.False(run.MaskShown);
    }

    [Fact]
    public void A_kept_account_starts_compliance_for_its_union_id_without_a_login_success()
    {
        using var run = new PlatformRun();
        run.Fake.WithStartUp(PlatformRun.Player);
        int successes = 0;
        run.Host.MakeCurrent();
        run.Start();
        run.Login.OnLoginSuccess += _ => successes++;

        Assert.Equal(PlatformRun.Player, run.Login.CurrentAccount);
        // The compliance check is keyed by the union id, not by the account's open id, which
        // differs in the test player.
        Assert.Equal("union-me", Assert.Single(run.Fake.CallsTo(nameof(IPlatformClient.StartCompliance))).Arguments[0]);
        Assert.Equal(0, successes);
        Assert.True(run.Test.LogContains("[PlatformLogin] 恢复登录成功，用户 ID：union-me"));
        // No compliance answer has been raised yet, so the mask stays up with its checking text
        // although the account is restored.
        Assert.Equal(ComplianceMessages.Checking, run.Mask.Current);
    }

    [Fact]
    public void A_failed_restore_is_a_warning_and_the_mask_asks_to_sign_in()
    {
        using var run = new PlatformRun();
        // The start-up is scripted by hand here because the account request must throw, while
        // initialisation and the handler calls still succeed.
        run.Fake.Returns(Init, null).Allow(nameof(IPlatformClient.SetComplianceHandler), nameof(IPlatformClient.SetLeaderboardHandler), nameof(IPlatformClient.SetShareHandlers))
            .Throws(Current, new PlatformException(1200, "service unreachable"));
        run.Start();
        Assert.True(run.Test.LogContains("[PlatformLogin] 恢复登录失败：service unreachable"));
        Assert.Null(run.Login.CurrentAccount);
        Assert.Equal(ComplianceMessages.SignedOut, run.Mask.Current);
        Assert.True(run.Mask.signInButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Signing_in_through_the_form_masks_the_password_sends_it_once_and_starts_compliance()
    {
        using var run = new PlatformRun();
        run.Fake.WithStartUp();
        // The login stays unanswered until SetResult below, which holds the form in its busy state
        // long enough to test a second press.
        TaskCompletionSource<PlatformAccount> answer = run.Fake.Pending<PlatformAccount>(Login);
        run.Start();
        var signedIn = new List<PlatformAccount>();
        run.Login.OnLoginSuccess += signedIn.Add;

        run.Click(run.Mask.signInButton!);
        LoginForm form = run.Login.loginForm!;
        Assert.True(form.IsOpen);
        form.userNameInput!.Text = "xiaoming";
        form.passwordInput!.Text = "hunter2secret";
        // The display shows one dot per character, 13 for this password, while the input's Text
        // keeps the real value that is sent later.
        Assert.Equal("●●●●●●●●●●●●●", form.passwordInput.TextComponent!.Value);
        run.Click(form.submitButton!);
        run.Click(form.submitButton!); // a second press while the first runs sends nothing
        Assert.True(form.IsBusy);

        answer.SetResult(PlatformRun.Player);
        // The answer's continuation is posted to the host's synchronisation context and runs only
        // when a frame is stepped.
        run.Step();
        // Two presses must yield one request. Its arguments are the requested scopes first, then
        // the credentials.
        FakeCall login = Assert.Single(run.Fake.CallsTo(Login));
        Assert.Equal(["public_profile"], (IReadOnlyList<string>)login.Arguments[0]!);
        Assert.Equal(new PlatformCredentials("xiaoming", "hunter2secret"), login.Arguments[1]);
        Assert.False(form.IsOpen);
        Assert.Equal([PlatformRun.Player], signedIn);
        Assert.Equal("union-me", Assert.Single(run.Fake.CallsTo(nameof(IPlatformClient.StartCompliance))).Arguments[0]);
        Assert.True(run.Test.LogContains("[PlatformLogin] 登录成功，用户 ID：union-me，昵称：小明"));
        Assert.DoesNotContain(run.Test.LogLines, l => l.Contains("hunter2secret"));
    }

    [Fact]
    public void The_sign_up_page_sends_the_nickname_and_an_empty_field_is_said_in_the_form_without_a_request()
    {
        using var run = new PlatformRun();
        run.Fake.WithStartUp().Returns(SignUp, PlatformRun.Player);
        run.Start();
        run.Login.Login();
        LoginForm form = run.Login.loginForm!;
        run.Click(form.switchPageButton!);
        Assert.True(form.nicknameRow!.ActiveSelf);

        form.userNameInput!.Text = "xiaoming";
        form.passwordInput!.Text = "longenough";
        // The nickname is still empty, so Submit stops at validation and sets the error
        // immediately, without needing a frame.
        form.Submit();
        Assert.Equal("请输入昵称", form.Error);
        Assert.Empty(run.Fake.CallsTo(SignUp));

        form.nicknameInput!.Text = "小明";
        form.Submit();
        run.Step();
        Assert.Equal(new PlatformSignUp("xiaoming", "longenough", "小明"), run.Fake.CallsTo(SignUp).Single().Arguments[0]);
        // Signing up also signs the player in: the account is current without a separate login
        // request.
        Assert.Equal(PlatformRun.Player, run.Login.CurrentAccount);
    }

    [Fact]
    public void The_form_reopens_on_the_sign_in_page_with_its_captions_after_leaving_it_on_the_sign_up_page()
    {
        using var run = new PlatformRun();
        run.Fake.WithStartUp();
        run.Start();
        LoginForm form = run.Login.loginForm!;
        run.Login.Login();
        // Cancelling from the sign-up page leaves that page selected unless opening resets it, so
        // the next Login must restore the nickname row and both captions.
        form.ShowPage(signUp: true);
        form.Cancel();
        run.Login.Login();
        Assert.False(form.IsSignUpPage);
        Assert.False(form.nicknameRow!.ActiveSelf);
        Assert.Equal("登录", form.submitButton!.GetComponentInChildren<Engine.UI.Text>(true)!.Value);
        Assert.Equal("没有账号？注册", form.switchPageButton!.GetComponentInChildren<Engine.UI.Text>(true)!.Value);
    }

    [Fact]
    public void Cancelling_the_form_or_the_request_takes_the_cancellation_path()
    {
        using var run = new PlatformRun();
        // This scripts the second route, a request that is itself cancelled; the first route, the
        // form's cancel button, never reaches the client.
        run.Fake.WithStartUp().Throws(Login, new OperationCanceledException());
        run.Start();
        int cancels = 0, errors = 0;
        run.Login.OnLoginCancel += () => cancels++;
        run.Login.OnLoginError += _ => errors++;

        run.Login.Login();
        run.Click(run.Login.loginForm!.cancelButton!);
        Assert.False(run.Login.loginForm.IsOpen);
        Assert.Equal(1, cancels);

        run.Login.Login();
        run.Login.SubmitLogin(new PlatformCredentials("a", "b"));
        run.Step();
        // Each route raises one cancel, making 2, and the cancelled request must not be reported
        // as an error as well.
        Assert.Equal((2, 0), (cancels, errors));
        Assert.Equal(2, run.Test.LogLines.Count(l => l == "[PlatformLogin] 用户取消登录"));
        Assert.True(run.MaskShown);
    }

    /// <summary>
    /// Pairs a platform error code with the text the form shows. The first four have fixed texts
    /// that drop the platform's message; 400100 appends it, and 503000 shows both the code and the
    /// message.
    /// </summary>
    public static TheoryData<int, string> LoginErrors() => new()
    {
        { 401100, "用户名或密码错误" },
        { 409100, "该用户名已被注册，请换一个" },
        { 429100, "尝试次数过多，请稍后再试" },
        { 1200, "无法连接平台服务，请检查网络后重试" },
        { 400100, "填写的内容不符合要求：password too short" },
        { 503000, "登录失败（代码 503000）：password too short" },
    };

    [Theory]
    [MemberData(nameof(LoginErrors))]
    public void A_failed_login_says_why_in_the_form_raises_the_error_and_leaves_nobody_signed_in(int code, string shown)
    {
        using var run = new PlatformRun();
        var error = new PlatformException(code, "password too short");
        run.Fake.WithStartUp().Throws(Login, error);
        run.Start();
        var errors = new List<Exception>();
        run.Login.OnLoginError += errors.Add;

        run.Login.Login();
        run.Login.SubmitLogin(new PlatformCredentials("xiaoming", "x"));
        run.Step();
        // Listeners receive the very exception the client threw, not a wrapper, so they can still
        // read its code.
        Assert.Same(error, Assert.Single(errors));
        Assert.Equal(shown, run.Login.loginForm!.Error);
        // The form stays open and leaves its busy state, so the player can correct the entry and
        // submit again.
        Assert.True(run.Login.loginForm.IsOpen);
        Assert.False(run.Login.loginForm.IsBusy);
        Assert.Null(run.Login.CurrentAccount);
        // Only the start is compared, because an exception's full text can continue with a stack
        // trace.
        Assert.Contains(run.Test.LogLines, l => l.StartsWith("[PlatformLogin] 登录失败：Sightline.Game.Platform.PlatformException: password too short"));
        Assert.Empty(run.Fake.CallsTo(nameof(IPlatformClient.StartCompliance)));
    }

    [Fact]
    public void Signing_out_exits_compliance_first_and_shows_the_sign_in_mask()
    {
        using var run = new PlatformRun();
        run.StartSignedIn();
        run.Fake.Returns(nameof(IPlatformClient.LogoutAsync), null);
        int logouts = 0;
        run.Login.OnLogout += () => logouts++;

        run.Login.Logout();
        run.Step();
        // The start-up calls come earlier in the list, so only the last two show the order of
        // signing out.
        string[] tail = run.Fake.CallNames.TakeLast(2).ToArray();
        Assert.Equal([nameof(IPlatformClient.ExitCompliance), nameof(IPlatformClient.LogoutAsync)], tail);
        Assert.Null(run.Login.CurrentAccount);
        Assert.False(run.Login.IsCompliancePassed);
        Assert.True(run.MaskShown);
        Assert.Equal(ComplianceMessages.SignedOut, run.Mask.Current);
        Assert.Equal(1, logouts);
    }

    [Fact]
    public void Returning_to_the_lobby_keeps_the_one_signed_in_service_and_asks_the_platform_nothing_again()
    {
        using var run = new PlatformRun();
        run.StartSignedIn();
        // These references and the call count are taken before leaving, to prove identity and
        // silence after the return.
        PlatformLoginService login = run.Login;
        LeaderboardPanel panel = run.Panel;
        int calls = run.Fake.Calls.Count;

        run.Host.Scenes.LoadSceneNow(Game.Scenes.AimTrainer.AimTrainerScene.BuildIndex);
        run.Step();
        run.Host.Scenes.LoadSceneNow(Game.Scenes.Lobby.LobbyScene.BuildIndex);
        // Three frames match what Start runs, enough for a second service to have made its
        // start-up calls if one had been created.
        run.Step(3);

        Assert.Same(login, run.Login);
        Assert.Same(panel, run.Panel);
        // Inactive objects are included so that a disabled duplicate would be found too.
        Assert.Single(run.Host.Objects.FindAll<PlatformLoginService>(includeInactive: true));
        Assert.True(login.IsCompliancePassed);
        Assert.False(run.MaskShown);
        Assert.Equal(calls, run.Fake.Calls.Count);
    }

    [Fact]
    public void Two_hosts_in_a_row_start_clean()
    {
        // The block disposes the first run before the second is built; the service is reached
        // through a static Instance, so an account or compliance state left there would show up in
        // the second run.
        using (var first = new PlatformRun())
        {
            first.StartSignedIn();
            Assert.True(first.Login.IsCompliancePassed);
        }
        using var second = new PlatformRun();
        second.Fake.WithStartUp();
        second.Start();
        Assert.False(second.Login.IsCompliancePassed);
        Assert.Null(second.Login.CurrentAccount);
        Assert.True(second.MaskShown);
    }
}
