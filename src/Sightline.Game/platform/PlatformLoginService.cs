/*
 * Drives sign-in as a chain in which each stage opens the next: consent, client initialisation, an
 * account, then compliance verdicts that raise or drop the mask. A restored session and a
 * submitted form both end in StartCompliance, and from there OnComplianceResult decides what the
 * player sees. The stages share _client, _sdkInitialized, CurrentAccount and IsCompliancePassed,
 * so InitSDK must succeed before login, logout or compliance calls do anything useful. Many
 * methods resume after an await on a component that may be gone by then, which is why IsDestroyed
 * is checked before state or interface is touched.
 */
using Sightline.Engine;

namespace Sightline.Game.Platform;

/// <summary>
/// The run-long sign-in and compliance service. After privacy consent it initialises the platform
/// client, registers the compliance handler, shows the login mask, restores a kept account and
/// starts the compliance check; compliance code 500 hides the mask, tells the leaderboard side and
/// runs the silent update check once per process. The login itself goes through the game's own
/// form (<see cref="LoginForm"/>), real-name registration through <see cref="RealNameForm"/>, an
/// update through <see cref="UpdatePrompt"/>. Without an installed client, or with an empty client
/// id, the platform side stays off and the game plays offline. Every log line starts with
/// "[PlatformLogin]"; the client token and passwords never appear in one.
/// </summary>
public sealed class PlatformLoginService : GameBehaviour
{
    public const string PublicProfileScope = "public_profile";
    public const string BasicInfoScope = "basic_info";

    private static readonly HostSingleton<PlatformLoginService> s_instance = new();

    // ---- configuration (from the platform configuration unless a builder set them) --------------
    public string? clientId;
    public string? clientToken;
    public int region;
    /// <summary>
    /// The logging, switch-account and age-range switches are read once, when InitSDK builds its
    /// options; changing them after a successful initialisation has no effect here.
    /// </summary>
    public bool enableLog = true;
    public bool showSwitchAccount = true;
    public bool useAgeRange;
    public bool enableAutoCheckUpdate;

    // ---- the interface around the mask ----------------------------------------------------------
    public GameObject? loginMask;
    public LoginMaskView? maskView;
    public LoginForm? loginForm;
    public RealNameForm? realNameForm;
    public UpdatePrompt? updatePrompt;

    /// <summary>
    /// Stays null until InitialiseAsync has succeeded, so a refused or unreachable client is not
    /// used by the methods below. Code that writes _client! relies on an earlier _sdkInitialized
    /// check or on a surrounding catch.
    /// </summary>
    private IPlatformClient? _client;
    private bool _sdkInitialized;
    private bool _updateChecked;
    /// <summary>
    /// Set just while Start has subscribed to the consent event; it keeps a second acceptance from
    /// starting the platform twice.
    /// </summary>
    private bool _waitingForConsent;
    /// <summary>
    /// Carries the scopes from Login to the moment the form answers, because the form's callbacks
    /// pass credentials or sign-up data but no scopes.
    /// </summary>
    private IReadOnlyList<string> _loginScopes = [PublicProfileScope];
    /// <summary>
    /// The last result that led to a prompt, kept so that UpdateGame can show it again without
    /// another request.
    /// </summary>
    private UpdateCheckResult? _lastUpdate;

    /// <summary>
    /// Checks for a current host first, so callers get null instead of reaching for the per-host
    /// singleton when no host exists.
    /// </summary>
    public static PlatformLoginService? Instance => GameHost.HasCurrent ? s_instance.Instance : null;

    /// <summary>
    /// Set by a restored session or a successful login; cleared by logout, a lost session or a
    /// failed login attempt. A cancelled login leaves it as it was.
    /// </summary>
    public PlatformAccount? CurrentAccount { get; private set; }
    public bool IsLoggedIn => CurrentAccount is not null;
    /// <summary>
    /// Becomes true on code 500 alone. Logout, a lost session, ExitCompliance and the restricting
    /// verdicts (1000, 1001, 1030, 1050, 1100) set it back to false; 1200, 9001, 9002 and unknown
    /// codes leave it untouched.
    /// </summary>
    public bool IsCompliancePassed { get; private set; }
    public bool IsSDKInitialized => _sdkInitialized;

    /// <summary>The client this service talks to once initialised (null before, or when there is none).</summary>
    public IPlatformClient? Client => _sdkInitialized ? _client : null;

    public event Action? OnSDKInitialized;
    /// <summary>
    /// Raised for a login through the form, before compliance starts. A session restored at
    /// start-up does not raise it; there, listeners hear OnComplianceLoginSuccess once code 500
    /// arrives.
    /// </summary>
    public event Action<PlatformAccount>? OnLoginSuccess;
    public event Action? OnLoginCancel;
    public event Action<Exception>? OnLoginError;
    /// <summary>
    /// Raised for a requested logout and for a session the service dropped, so listeners need a
    /// single handler to clear player data.
    /// </summary>
    public event Action? OnLogout;
    public event Action? OnComplianceLoginSuccess;
    public event Action<string>? OnComplianceExited;
    public event Action? OnComplianceSwitchAccount;
    public event Action<string>? OnCompliancePeriodRestrict;
    public event Action<string>? OnComplianceDurationLimit;
    public event Action? OnComplianceAgeLimit;
    public event Action<string>? OnComplianceNetworkError;
    public event Action? OnComplianceRealNameStop;
    public event Action<int, string>? OnComplianceOther;
    public event Action? OnUpdateCancelled;

    public string? GetOpenId() => CurrentAccount?.OpenId;
    public string? GetUnionId() => CurrentAccount?.UnionId;
    public string? GetUserName() => CurrentAccount?.Nickname;
    public string? GetAvatarUrl() => CurrentAccount?.AvatarUrl;

    protected override void Awake()
    {
        // A component that does not win the singleton claim stops here and leaves its
        // configuration unread; Start repeats the check with IsHeldBy so that it does not start
        // the platform either.
        if (!s_instance.ClaimOrDestroy(this)) return;
        PlatformConfiguration config = PlatformClients.Configuration;
        // The id and token are filled in just when null, so a value set by a builder wins. An
        // empty string counts as set: clientId "" stays "" and Start then treats the platform as
        // unconfigured. Region and the update switch are overwritten in either case.
        clientId ??= config.ClientId;
        clientToken ??= config.ClientToken;
        region = config.Region;
        enableAutoCheckUpdate = config.EnableAutoCheckUpdate;
    }

    protected override void Start()
    {
        if (!s_instance.IsHeldBy(this)) return;
        // Without a client nothing is sent, so there is nothing to consent to: say at once that the platform is off.
        bool configured = PlatformClients.Current is not null && !string.IsNullOrEmpty(clientId);
        if (PrivacyPolicy.IsAccepted || !configured)
        {
            InitAfterPrivacy();
            return;
        }
        _waitingForConsent = true;
        // The event is static and outlives this component, so the subscription has to be undone in
        // HandlePrivacyAccepted or OnDestroy; otherwise a destroyed service would still be called.
        PrivacyPolicy.OnPrivacyAccepted += HandlePrivacyAccepted;
    }

    protected override void OnDestroy()
    {
        PrivacyPolicy.OnPrivacyAccepted -= HandlePrivacyAccepted;
        s_instance.Release(this);
    }

    private void HandlePrivacyAccepted()
    {
        PrivacyPolicy.OnPrivacyAccepted -= HandlePrivacyAccepted;
        if (!_waitingForConsent) return;
        _waitingForConsent = false;
        InitAfterPrivacy();
    }

    // ---- start-up -------------------------------------------------------------------------------

    private async void InitAfterPrivacy()
    {
        // InitSDK reports failure through _sdkInitialized and not by throwing, so the flag is
        // tested after the await. On failure the mask is hidden, which lets the player go on
        // offline.
        await InitSDK();
        if (IsDestroyed) return;
        if (!_sdkInitialized)
        {
            Host.Log.Warning("[PlatformLogin] SDK 初始化失败，跳过登录流程");
            HideLoginMask();
            return;
        }
        // Subscribers run inside their own catch because this is an async void method: an
        // exception escaping here would skip the compliance handler, the mask and the restore.
        try { OnSDKInitialized?.Invoke(); }
        catch (Exception ex) { Host.Log.Error("[PlatformLogin] OnSDKInitialized 订阅者异常：" + ex.Message); }
        // The handler must be in place before TryRestoreLogin, which may start compliance straight
        // away; a verdict arriving without a handler would leave the mask up.
        _client!.SetComplianceHandler(OnComplianceResult);
        ShowMask(ComplianceMessages.SignedOut);
        BindLeaderboardPanel();
        await TryRestoreLogin();
    }

    /// <summary>Initialises the installed client once; an empty client id or no client leaves the platform side off.</summary>
    public async Task InitSDK()
    {
        // Success makes later calls return at once. After a failure the flag is still false, so
        // calling again makes a new attempt.
        if (_sdkInitialized) return;
        IPlatformClient? client = PlatformClients.Current;
        if (client is null)
        {
            Host.Log.Warning("[PlatformLogin] 未安装平台客户端，离线运行");
            return;
        }
        if (string.IsNullOrEmpty(clientId))
        {
            Host.Log.Error("[PlatformLogin] clientId 未配置，请在 Inspector 中填写");
            return;
        }
        var options = new PlatformInitOptions(clientId, clientToken ?? "", region, enableLog, useAgeRange, showSwitchAccount);
        try
        {
            await client.InitialiseAsync(options);
            _client = client;
            _sdkInitialized = true;
            Host.Log.Info("[PlatformLogin] SDK 初始化完成（含合规认证模块）");
        }
        catch (Exception ex)
        {
            _sdkInitialized = false;
            Host.Log.Error("[PlatformLogin] SDK 初始化异常：" + ex.Message + "\n" + ex.StackTrace);
        }
    }

    // The panel binds itself too (it may hide before this runs), so binding twice must be harmless.
    private static void BindLeaderboardPanel() => LeaderboardPanel.Instance?.BindLoginEvent();

    public async Task TryRestoreLogin()
    {
        if (!_sdkInitialized) return;
        try
        {
            // A null account or one without an OpenId means nobody is signed in: the mask keeps
            // its signed-out text and waits for a login. A failure is only logged, since the
            // player can still sign in by hand.
            PlatformAccount? account = await _client!.GetCurrentAccountAsync();
            if (account is null || string.IsNullOrEmpty(account.OpenId)) return;
            CurrentAccount = account;
            Host.Log.Info("[PlatformLogin] 恢复登录成功，用户 ID：" + account.UnionId);
            StartCompliance();
        }
        catch (Exception ex)
        {
            Host.Log.Warning("[PlatformLogin] 恢复登录失败：" + ex.Message);
        }
    }

    // ---- login ----------------------------------------------------------------------------------

    public void Login() => Login([PublicProfileScope]);

    /// <summary>
    /// Opens the same form as Login does; the difference is the requested scope, basic_info instead
    /// of public_profile.
    /// </summary>
    public void LoginSilently() => Login([BasicInfoScope]);

    /// <summary>Opens the login form for <paramref name="scopes"/>; its answer continues in <see cref="SubmitLogin"/> or <see cref="SubmitSignUp"/>.</summary>
    public void Login(IReadOnlyList<string> scopes)
    {
        if (!_sdkInitialized)
        {
            Host.Log.Error("[PlatformLogin] SDK 未初始化，请先调用 InitSDK");
            OnLoginError?.Invoke(new InvalidOperationException("SDK 未初始化"));
            return;
        }
        _loginScopes = scopes;
        if (loginForm == null)
        {
            Host.Log.Error("[PlatformLogin] 登录表单不存在");
            OnLoginError?.Invoke(new InvalidOperationException("登录表单不存在"));
            return;
        }
        loginForm.Open(SubmitLogin, SubmitSignUp, CancelLogin);
    }

    /// <summary>The form's sign-in: the client signs in with the scopes of the last <see cref="Login(IReadOnlyList{string})"/>.</summary>
    public void SubmitLogin(PlatformCredentials credentials)
    {
        IReadOnlyList<string> scopes = _loginScopes;
        // The client call is wrapped in a lambda so that it runs after LoginAsync has checked
        // _sdkInitialized and marked the form busy. The task is discarded because LoginAsync turns
        // sign-in failures into form text and events itself.
        _ = LoginAsync(() => _client!.LoginAsync(scopes, credentials));
    }

    /// <summary>The form's sign-up page: the client creates the account and signs it in.</summary>
    public void SubmitSignUp(PlatformSignUp signUp)
    {
        IReadOnlyList<string> scopes = _loginScopes;
        _ = LoginAsync(() => _client!.SignUpAsync(signUp, scopes));
    }

    private void CancelLogin()
    {
        Host.Log.Info("[PlatformLogin] 用户取消登录");
        OnLoginCancel?.Invoke();
    }

    /// <summary>
    /// Shared by sign-in and sign-up. Success stores the account, closes the form, raises
    /// OnLoginSuccess and starts compliance, in that order, so that subscribers already see
    /// CurrentAccount. Cancellation closes the form and raises OnLoginCancel; other failures leave
    /// it open, no longer busy, with an error the player can act on.
    /// </summary>
    private async Task LoginAsync(Func<Task<PlatformAccount>> signIn)
    {
        if (!_sdkInitialized) return;
        loginForm?.SetBusy(true);
        try
        {
            PlatformAccount? account = await signIn();
            if (IsDestroyed) return;
            // Thrown so that a missing account takes the same path as a refused login: error text
            // in the form, then OnLoginError.
            if (account is null) throw new InvalidOperationException("平台未返回账号");
            CurrentAccount = account;
            loginForm?.Close();
            Host.Log.Info("[PlatformLogin] 登录成功，用户 ID：" + account.UnionId + "，昵称：" + account.Nickname);
            OnLoginSuccess?.Invoke(account);
            StartCompliance();
        }
        catch (OperationCanceledException)
        {
            loginForm?.Close();
            CancelLogin();
        }
        catch (Exception ex)
        {
            if (IsDestroyed) return;
            CurrentAccount = null;
            loginForm?.SetBusy(false);
            loginForm?.ShowError(ComplianceMessages.ForLoginError(ex));
            Host.Log.Error(string.Format("[PlatformLogin] 登录失败：{0}", ex));
            OnLoginError?.Invoke(ex);
        }
    }

    public async void Logout()
    {
        if (!_sdkInitialized) return;
        // Compliance is stopped before the session ends, the order IPlatformClient asks for. The
        // local account and pass flag are cleared once LogoutAsync has returned.
        _client!.ExitCompliance();
        await _client.LogoutAsync();
        if (IsDestroyed) return;
        CurrentAccount = null;
        IsCompliancePassed = false;
        ShowMask(ComplianceMessages.SignedOut);
        Host.Log.Info("[PlatformLogin] 已登出");
        OnLogout?.Invoke();
    }

    /// <summary>
    /// The service no longer knows the session (its refresh was refused, a call needed a signed-in
    /// player): the player is signed out here too and asked to sign in again.
    /// </summary>
    public void HandleSessionLost()
    {
        // The null check makes repeated reports harmless: the first clears CurrentAccount, so the
        // next returns before raising OnLogout again. LogoutAsync is not called, as the service
        // has already dropped the session.
        if (!_sdkInitialized || CurrentAccount is null) return;
        Host.Log.Warning("[PlatformLogin] 登录已失效，需要重新登录");
        _client!.ExitCompliance();
        CurrentAccount = null;
        IsCompliancePassed = false;
        ShowMask(ComplianceMessages.SessionExpired);
        OnLogout?.Invoke();
    }

    // ---- compliance -----------------------------------------------------------------------------

    public void StartCompliance()
    {
        if (!_sdkInitialized)
        {
            Host.Log.Error("[PlatformLogin] SDK 未初始化，无法启动合规认证");
            return;
        }
        if (CurrentAccount is null)
        {
            Host.Log.Error("[PlatformLogin] 未登录，无法启动合规认证");
            return;
        }
        Host.Log.Info("[PlatformLogin] 启动合规认证，userId：" + CurrentAccount.UnionId);
        // The text changes to "checking" just when the mask is visible; the verdict arrives later
        // in OnComplianceResult.
        if (loginMask != null && loginMask.ActiveSelf) maskView?.Show(ComplianceMessages.Checking);
        _client!.StartCompliance(CurrentAccount.UnionId);
    }

    /// <summary>
    /// Stops the check and withdraws the pass but keeps the account and the mask as they are, so
    /// StartCompliance can be called again without a new login.
    /// </summary>
    public void ExitCompliance()
    {
        _client?.ExitCompliance();
        IsCompliancePassed = false;
    }

    /// <summary>The client's compliance verdicts, now and while play goes on.</summary>
    public void OnComplianceResult(int code, string msg)
    {
        Host.Log.Info(string.Format("[PlatformLogin] 合规回调 code={0}, msg={1}", code, msg));
        // Verdicts can arrive mid-game, and the cases differ in what they interrupt. With a pass
        // held and the mask hidden, 1050 withdraws the pass, shows the mask and raises
        // OnComplianceDurationLimit; 1200 in the same state changes nothing on screen and raises
        // only its event. A later 500 restores the pass and hides the mask.
        switch (code)
        {
            case 500:
                IsCompliancePassed = true;
                realNameForm?.Close();
                Host.Log.Info("[PlatformLogin] 合规认证通过，允许进入游戏");
                HideLoginMask();
                try { OnComplianceLoginSuccess?.Invoke(); }
                catch (Exception ex) { Host.Log.Error("[PlatformLogin] OnComplianceLoginSuccess 订阅者异常：" + ex.Message); }
                if (enableAutoCheckUpdate) CheckUpdate();
                break;
            case 1000:
                IsCompliancePassed = false;
                Host.Log.Warning("[PlatformLogin] 退出防沉迷认证，应返回登录页");
                ShowMask(ComplianceMessages.For(code, msg));
                OnComplianceExited?.Invoke(msg);
                break;
            case 1001:
                IsCompliancePassed = false;
                Host.Log.Info("[PlatformLogin] 用户切换账号，应返回登录页");
                ShowMask(ComplianceMessages.For(code, msg));
                OnComplianceSwitchAccount?.Invoke();
                break;
            case 1030:
                IsCompliancePassed = false;
                Host.Log.Warning("[PlatformLogin] 当前时段无法游戏");
                ShowMask(ComplianceMessages.For(code, msg));
                OnCompliancePeriodRestrict?.Invoke(msg);
                break;
            case 1050:
                IsCompliancePassed = false;
                Host.Log.Warning("[PlatformLogin] 无可玩时长");
                ShowMask(ComplianceMessages.For(code, msg));
                OnComplianceDurationLimit?.Invoke(msg);
                break;
            case 1100:
                IsCompliancePassed = false;
                Host.Log.Warning("[PlatformLogin] 年龄限制，无法进入游戏");
                ShowMask(ComplianceMessages.For(code, msg));
                OnComplianceAgeLimit?.Invoke();
                break;
            case 1200:
                Host.Log.Error("[PlatformLogin] 合规数据请求失败/网络错误");
                UpdateShownMask(ComplianceMessages.For(code, msg));
                OnComplianceNetworkError?.Invoke(msg);
                break;
            case 9001:
                Host.Log.Info("[PlatformLogin] 需要实名认证，打开实名窗口");
                ShowMask(ComplianceMessages.For(code, msg));
                OpenRealNameForm();
                break;
            case 9002:
                Host.Log.Info("[PlatformLogin] 用户关闭实名窗口");
                ShowMask(ComplianceMessages.For(code, msg));
                OnComplianceRealNameStop?.Invoke();
                break;
            default:
                Host.Log.Info(string.Format("[PlatformLogin] 未知合规回调 code={0}", code));
                UpdateShownMask(ComplianceMessages.For(code, msg));
                OnComplianceOther?.Invoke(code, msg);
                break;
        }
    }

    private void OpenRealNameForm()
    {
        if (realNameForm == null) return;
        // Closing the form by hand calls CancelRealName, which makes the client answer with code
        // 9002; that brings control back to OnComplianceResult and its real-name-stopped case.
        realNameForm.Open(SubmitRealName, () => _client?.CancelRealName());
    }

    /// <summary>The real-name form's answer; the verdict comes through the compliance handler.</summary>
    public async void SubmitRealName(string name, string identityNumber)
    {
        if (!_sdkInitialized) return;
        realNameForm?.SetBusy(true);
        try
        {
            await _client!.SubmitRealNameAsync(name, identityNumber);
            if (IsDestroyed) return;
            Host.Log.Info("[PlatformLogin] 实名信息已提交");
            // Closes the form because the submission was accepted, not because the player passed;
            // IsCompliancePassed waits for code 500.
            realNameForm?.Close();
        }
        catch (Exception ex)
        {
            if (IsDestroyed) return;
            realNameForm?.SetBusy(false);
            realNameForm?.ShowError(ex is PlatformException { Code: PlatformException.NetworkError }
                ? "无法连接平台服务，请检查网络后重试"
                : "实名认证未通过：" + ex.Message);
            Host.Log.Warning("[PlatformLogin] 实名认证提交失败：" + ex.Message);
        }
    }

    // ---- update check ---------------------------------------------------------------------------

    public async void CheckUpdate()
    {
        if (!_sdkInitialized || _updateChecked) return;
        // Set before the await, so a second code 500 arriving while the request is pending does
        // not start another. It is not reset on failure, so a failed check is not repeated by this
        // component.
        _updateChecked = true;
        Host.Log.Info("[PlatformLogin] 静默检查更新...");
        try
        {
            UpdateCheckResult result = await _client!.CheckForcedUpdateAsync();
            if (IsDestroyed) return;
            OnUpdateCheckResult(result);
        }
        catch (Exception ex)
        {
            Host.Log.Warning("[PlatformLogin] 检查更新失败（平台桥接不可用）：" + ex.Message);
        }
    }

    private void OnUpdateCheckResult(UpdateCheckResult result)
    {
        Host.Log.Info(string.Format("[PlatformLogin] 更新检查结果：code={0}, content={1}", result.Code, result.Content));
        if (result.Code != 0)
        {
            Host.Log.Info(string.Format("[PlatformLogin] 获取远程版本信息失败（code={0}），静默跳过", result.Code));
            return;
        }
        string content = result.Content ?? "";
        string lower = content.ToLowerInvariant();
        // Matching ignores case and looks anywhere in the text. With code 0, "NO_UPDATE" or empty
        // content ends here, while "1.2 adds maps" goes on to the prompt.
        if (content.Length == 0 || lower.Contains("no_update") || lower.Contains("latest"))
        {
            Host.Log.Info("[PlatformLogin] 已是最新版本，无需更新");
            return;
        }
        Host.Log.Info("[PlatformLogin] 发现有新版本，弹出更新弹窗");
        _lastUpdate = result;
        ShowUpdatePrompt(result);
    }

    /// <summary>Shows the update prompt again for the update found last.</summary>
    public void UpdateGame()
    {
        if (!_sdkInitialized) return;
        Host.Log.Info("[PlatformLogin] 触发更新唤起");
        if (_lastUpdate is null || updatePrompt == null)
        {
            Host.Log.Warning("[PlatformLogin] 触发更新失败（平台桥接不可用）：没有可用的更新信息");
            return;
        }
        ShowUpdatePrompt(_lastUpdate);
    }

    private void ShowUpdatePrompt(UpdateCheckResult result) =>
        updatePrompt?.Show(result.Content, result.DownloadUrl, OnUpdateCancel);

    private void OnUpdateCancel()
    {
        Host.Log.Info("[PlatformLogin] 用户取消更新");
        OnUpdateCancelled?.Invoke();
    }

    // ---- queries and payments -------------------------------------------------------------------

    public async Task<int> GetAgeRange()
    {
        // The throw sits inside the try, so an uninitialised client also ends as -1. The client
        // itself returns -1 before real-name registration, so callers cannot tell the two apart.
        try { return await (_client ?? throw new InvalidOperationException("SDK 未初始化")).GetAgeRangeAsync(); }
        catch (Exception ex)
        {
            Host.Log.Error("[PlatformLogin] 获取年龄段失败：" + ex.Message);
            return -1;
        }
    }

    public async Task<int> GetRemainingTime()
    {
        try { return await (_client ?? throw new InvalidOperationException("SDK 未初始化")).GetRemainingTimeAsync(); }
        catch (Exception ex)
        {
            Host.Log.Error("[PlatformLogin] 获取剩余时长失败：" + ex.Message);
            // A failure reads as no time left; it must not become -1, which the client uses for no
            // limit.
            return 0;
        }
    }

    public async void CheckPaymentLimit(long amountInCents, Action<PaymentLimitResult> onResult, Action<string> onError)
    {
        // Failures arrive as message text through onError, since callers of an async void method
        // cannot catch them.
        try { onResult(await _client!.CheckPaymentLimitAsync(amountInCents)); }
        catch (Exception ex) { onError(ex.Message); }
    }

    public async void SubmitPayment(long amountInCents, Action onSuccess, Action<string> onError)
    {
        try
        {
            await _client!.SubmitPaymentAsync(amountInCents);
            onSuccess();
        }
        catch (Exception ex) { onError(ex.Message); }
    }

    // ---- the mask -------------------------------------------------------------------------------

    public void ShowLoginMask()
    {
        if (loginMask != null) loginMask.SetActive(true);
    }

    public void HideLoginMask()
    {
        if (loginMask != null) loginMask.SetActive(false);
    }

    private void ShowMask(LoginMaskMessage message)
    {
        // The words are set before the mask is activated, so it does not appear with the previous
        // message.
        maskView?.Show(message);
        ShowLoginMask();
    }

    // A verdict that leaves the mask as it is only changes its words when the player can see them.
    private void UpdateShownMask(LoginMaskMessage message)
    {
        if (loginMask != null && loginMask.ActiveSelf) maskView?.Show(message);
    }
}
