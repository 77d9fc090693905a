using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Audio;
using Sightline.Game.Core;
using Sightline.Game.Replays;

namespace Sightline.Game.Platform;

/// <summary>
/// The game's own view of the online boards, a run-long singleton: one tab per mode with a board,
/// a scrolling list of ranked rows loaded page by page ("加载更多"), the player's own row, a
/// centred view around the player ("我的位置"), a loading line, an empty state, and a clear
/// message when the platform is not connected or the service fails. It opens by itself when
/// compliance passes and from the lobby's and the results screen's "排行榜" controls; the
/// platform's browser view stays one click away ("在浏览器中查看"). A verified row's "回放"
/// downloads that player's replay and plays it in place of the panel; a replay that cannot be
/// downloaded or is not a sound file is told in a line of its own, the board staying as it was.
/// Log lines start with "[LeaderboardPanel]".
/// </summary>
public sealed class LeaderboardPanel : GameBehaviour
{
    public const string NotConnectedMessage = "排行榜未连接：平台服务不可用，成绩已保存在本机，连接后自动提交";
    public const string SignInMessage = "登录平台账号后即可查看排行榜";
    public const string LoadFailedMessage = "排行榜暂时无法加载，请稍后重试";
    public const string NoBoardMessage = "当前模式没有配置排行榜";
    public const string MyPositionCaption = "我的位置";
    public const string TopCaption = "返回榜首";
    public const string ReplayDownloadFailedMessage = "无法下载回放";
    public const string ReplayInvalidMessage = "回放文件无效";

    /// <summary>How many rows the centred view asks for.</summary>
    public const int CenteredCount = 10;

    private static readonly HostSingleton<LeaderboardPanel> s_instance = new();

    private static readonly (GameModeType Mode, string Label)[] s_modes =
    [
        (GameModeType.AimTrainer, "定位练习"),
        (GameModeType.MultiTarget, "多目标"),
        (GameModeType.TrackingPractice, "跟枪练习"),
    ];

    public RectTransform? tabContainer;
    public ObjectTemplate? modeTabPrefab;
    public RectTransform? listContainer;
    public ObjectTemplate? itemPrefab;
    public ScrollRect? scrollRect;
    public LeaderboardItem? myRankItem;
    public GameObject? myRankSeparator;
    public Button? loadMoreButton;
    public GameObject? loadingIndicator;
    public GameObject? emptyState;
    /// <summary>The line shown instead of the list when the board cannot be shown.</summary>
    public Text? messageText;
    public Button? centeredButton;
    /// <summary>Opens the platform's own view; hidden with the centred view when the platform is not connected.</summary>
    public Button? browserButton;
    /// <summary>Why a replay could not be watched; beside the title, so the board stays readable.</summary>
    public Text? replayMessageText;

    public int itemPoolSize = 20;
    public Color tabActiveColor = new(1f, 0.85f, 0.3f, 1f);
    public Color tabInactiveColor = new(1f, 1f, 1f, 1f);

    private GameModeType _currentMode = GameModeType.AimTrainer;
    private string? _nextPageToken;
    private bool _isLoading;
    private bool _initialized;
    private bool _centered;
    private bool _hiddenOnce;
    private bool _replayLoading;
    private int _generation;
    private PlatformLoginService? _boundLogin;
    private readonly List<LeaderboardScoreEntry> _allScores = new();
    private readonly List<LeaderboardItem> _itemPool = new();
    private readonly List<LeaderboardModeTab> _modeTabs = new();

    public static LeaderboardPanel? Instance => GameHost.HasCurrent ? s_instance.Instance : null;

    public GameModeType CurrentMode => _currentMode;
    public bool IsLoading => _isLoading;
    public bool IsOpen => GameObject.ActiveSelf;
    public bool IsCentered => _centered;
    public IReadOnlyList<LeaderboardScoreEntry> Entries => _allScores;
    public IReadOnlyList<LeaderboardItem> Rows => _itemPool;
    public IReadOnlyList<LeaderboardModeTab> Tabs => _modeTabs;
    public string Message => messageText != null && messageText.GameObject.ActiveSelf ? messageText.Value : "";
    public string ReplayMessage => replayMessageText != null && replayMessageText.GameObject.ActiveSelf ? replayMessageText.Value : "";

    /// <summary>True while a row's replay downloads; another press waits for it.</summary>
    public bool IsReplayLoading => _replayLoading;

    protected override void Awake()
    {
        if (!s_instance.ClaimOrDestroy(this)) return;
        loadMoreButton?.OnClick.AddListener(LoadMore);
        centeredButton?.OnClick.AddListener(ToggleCentered);
    }

    protected override void Start()
    {
        if (!s_instance.IsHeldBy(this)) return;
        BindLoginEvent();
        // Hidden until compliance passes or a control opens it; opening it before this frame keeps it open.
        if (!_hiddenOnce)
        {
            _hiddenOnce = true;
            if (!_initialized) GameObject.SetActive(false);
        }
    }

    protected override void OnEnable()
    {
        if (_initialized && IsConnected) Refresh();
    }

    protected override void OnDestroy()
    {
        if (_boundLogin != null && !_boundLogin.IsDestroyed) _boundLogin.OnComplianceLoginSuccess -= OnLoginReady;
        s_instance.Release(this);
    }

    /// <summary>Opens the panel by itself whenever compliance passes; binding again changes nothing.</summary>
    public void BindLoginEvent()
    {
        PlatformLoginService? login = PlatformLoginService.Instance;
        if (login == null) return;
        if (_boundLogin != null && !_boundLogin.IsDestroyed) _boundLogin.OnComplianceLoginSuccess -= OnLoginReady;
        _boundLogin = login;
        login.OnComplianceLoginSuccess += OnLoginReady;
        if (login.IsCompliancePassed) OnLoginReady();
    }

    private static bool IsConnected =>
        PlatformLoginService.Instance is { IsSDKInitialized: true, IsCompliancePassed: true }
        && PlatformLeaderboardService.Instance is { IsBridgeAvailable: true };

    private void OnLoginReady()
    {
        if (IsDestroyed) return;
        EnsureBuilt();
        ShowOnlineControls(true);
        _hiddenOnce = true;
        if (GameObject.ActiveSelf) Refresh();
        else GameObject.SetActive(true);
    }

    private void EnsureBuilt()
    {
        if (_initialized) return;
        InitializeItemPool();
        InitializeModeTabs();
        _initialized = true;
    }

    /// <summary>
    /// The lobby's and the results screen's "排行榜": the board when the platform is connected,
    /// otherwise the panel with a line that says why there is none.
    /// </summary>
    public void Open()
    {
        _hiddenOnce = true;
        if (IsConnected)
        {
            OnLoginReady();
            return;
        }
        bool signedOut = PlatformLoginService.Instance is { IsSDKInitialized: true };
        Host.Log.Warning(signedOut ? "[LeaderboardPanel] 排行榜需要登录" : "[LeaderboardPanel] 排行榜未连接：平台不可用");
        ClearList();
        SetLoading(false);
        if (emptyState != null) emptyState.SetActive(false);
        if (myRankItem != null) myRankItem.GameObject.SetActive(false);
        if (myRankSeparator != null) myRankSeparator.SetActive(false);
        ShowMessage(signedOut ? SignInMessage : NotConnectedMessage);
        ShowOnlineControls(false);
        GameObject.SetActive(true);
    }

    private void ShowOnlineControls(bool on)
    {
        if (centeredButton != null) centeredButton.GameObject.SetActive(on);
        if (browserButton != null) browserButton.GameObject.SetActive(on);
        if (tabContainer != null) tabContainer.GameObject.SetActive(on);
    }

    /// <summary>
    /// Shows <paramref name="entries"/> and the player's own row as if loaded, without asking the
    /// service: for looking at the panel in the window without a platform.
    /// </summary>
    public void ShowPreview(IReadOnlyList<LeaderboardScoreEntry> entries, LeaderboardScoreEntry? mine, bool hasMore)
    {
        _hiddenOnce = true;
        EnsureBuilt();
        ShowOnlineControls(true);
        _allScores.Clear();
        _allScores.AddRange(entries);
        _nextPageToken = hasMore ? "preview" : null;
        ShowMessage(null);
        SetLoading(false);
        GameObject.SetActive(true);
        RenderList();
        if (myRankItem != null && mine is not null)
        {
            myRankItem.GameObject.SetActive(true);
            myRankItem.Setup(mine, true);
            if (myRankSeparator != null) myRankSeparator.SetActive(true);
        }
    }

    public void Close()
    {
        FXAudioManager.Instance?.PlayUIClickSound();
        GameObject.SetActive(false);
    }

    /// <summary>The platform's own view of the selected board, in the browser.</summary>
    public void OpenInBrowser() => PlatformLeaderboardService.Instance?.OpenLeaderboardForMode(_currentMode);

    // ---- building -------------------------------------------------------------------------------

    private void InitializeItemPool()
    {
        if (itemPrefab is null || listContainer == null) return;
        for (int i = 0; i < itemPoolSize; i++)
        {
            LeaderboardItem item = CreateItem();
            item.GameObject.SetActive(false);
        }
    }

    private LeaderboardItem CreateItem()
    {
        GameObject go = Instantiate(itemPrefab!, listContainer!.Transform);
        LeaderboardItem item = go.GetComponent<LeaderboardItem>() ?? go.AddComponent<LeaderboardItem>();
        _itemPool.Add(item);
        return item;
    }

    private LeaderboardItem? GetOrCreateItem(int index)
    {
        if (index < _itemPool.Count) return _itemPool[index];
        if (itemPrefab is null || listContainer == null) return null;
        while (_itemPool.Count <= index) CreateItem();
        return _itemPool[index];
    }

    private void InitializeModeTabs()
    {
        PlatformLeaderboardService? service = PlatformLeaderboardService.Instance;
        if (tabContainer == null || modeTabPrefab is null || service == null) return;
        foreach ((GameModeType mode, string label) in s_modes)
        {
            if (!service.HasLeaderboardId(mode)) continue;
            GameObject go = Instantiate(modeTabPrefab, tabContainer.Transform);
            LeaderboardModeTab tab = go.GetComponent<LeaderboardModeTab>() ?? go.AddComponent<LeaderboardModeTab>();
            tab.Setup(mode, label, OnModeTabClicked);
            _modeTabs.Add(tab);
        }
        // The first mode with a board is selected, so a panel never opens on a mode without one.
        if (_modeTabs.Count > 0 && !_modeTabs.Exists(t => t.ModeType == _currentMode)) _currentMode = _modeTabs[0].ModeType;
        UpdateTabHighlight();
    }

    private void UpdateTabHighlight()
    {
        foreach (LeaderboardModeTab tab in _modeTabs)
        {
            bool active = tab.ModeType == _currentMode;
            tab.SetActive(active, active ? tabActiveColor : tabInactiveColor);
        }
    }

    public void OnModeTabClicked(GameModeType mode)
    {
        if (_isLoading || mode == _currentMode) return;
        FXAudioManager.Instance?.PlayUIClickSound();
        _currentMode = mode;
        UpdateTabHighlight();
        Refresh();
    }

    // ---- loading --------------------------------------------------------------------------------

    /// <summary>Reloads the selected board from its first page; a newer refresh wins over an older one still running.</summary>
    public async void Refresh()
    {
        PlatformLeaderboardService? service = PlatformLeaderboardService.Instance;
        string? id = service?.GetLeaderboardId(_currentMode);
        if (service == null || string.IsNullOrEmpty(id))
        {
            if (service != null) ShowMessage(NoBoardMessage);
            return;
        }
        int generation = ++_generation;
        _centered = false;
        UpdateCenteredCaption();
        _allScores.Clear();
        _nextPageToken = null;
        ShowMessage(null);
        ShowReplayMessage(null);
        if (emptyState != null) emptyState.SetActive(false);
        SetLoading(true);
        ClearList();
        LeaderboardScorePage? page = await service.LoadScores(id, null, null, null);
        if (IsDestroyed || generation != _generation) return;
        try
        {
            if (page is not null)
            {
                if (page.Scores is { } scores) _allScores.AddRange(scores.Where(s => s is not null));
                _nextPageToken = page.NextPageToken;
                RenderList();
            }
            else ShowMessage(LoadFailedMessage);
        }
        catch (Exception ex)
        {
            Host.Log.Error("[LeaderboardPanel] 加载失败：" + ex.Message);
            ShowMessage(LoadFailedMessage);
        }
        await LoadMyScore(id);
        if (IsDestroyed || generation != _generation) return;
        SetLoading(false);
    }

    public async void LoadMore()
    {
        PlatformLeaderboardService? service = PlatformLeaderboardService.Instance;
        string? id = service?.GetLeaderboardId(_currentMode);
        if (_isLoading || string.IsNullOrEmpty(_nextPageToken) || service == null || string.IsNullOrEmpty(id)) return;
        int generation = _generation;
        SetLoading(true);
        LeaderboardScorePage? page = await service.LoadScores(id, null, _nextPageToken, null);
        if (IsDestroyed || generation != _generation) return;
        try
        {
            if (page?.Scores is { } scores)
            {
                _allScores.AddRange(scores.Where(s => s is not null));
                _nextPageToken = page.NextPageToken;
                RenderList();
            }
            else if (page is null) ShowMessage(LoadFailedMessage);
        }
        catch (Exception ex)
        {
            Host.Log.Error("[LeaderboardPanel] 翻页加载失败：" + ex.Message);
        }
        SetLoading(false);
        // A failed page leaves the token, so the player can try again.
        if (loadMoreButton != null) loadMoreButton.GameObject.SetActive(!string.IsNullOrEmpty(_nextPageToken));
    }

    /// <summary>"我的位置": the rows around the player; pressed again, back to the top of the board.</summary>
    public void ToggleCentered()
    {
        if (_isLoading) return;
        FXAudioManager.Instance?.PlayUIClickSound();
        if (_centered) Refresh();
        else ShowCentered();
    }

    private async void ShowCentered()
    {
        PlatformLeaderboardService? service = PlatformLeaderboardService.Instance;
        string? id = service?.GetLeaderboardId(_currentMode);
        if (service == null || string.IsNullOrEmpty(id) || PlatformLoginService.Instance is not { IsLoggedIn: true }) return;
        int generation = ++_generation;
        SetLoading(true);
        LeaderboardScorePage? page = await service.LoadCenteredScores(id, null, null, CenteredCount);
        if (IsDestroyed || generation != _generation) return;
        if (page is not null)
        {
            _centered = true;
            UpdateCenteredCaption();
            _allScores.Clear();
            if (page.Scores is { } scores) _allScores.AddRange(scores.Where(s => s is not null));
            // The centred view is one window around the player, without further pages.
            _nextPageToken = null;
            ShowMessage(null);
            RenderList();
        }
        else ShowMessage(LoadFailedMessage);
        SetLoading(false);
    }

    private void UpdateCenteredCaption()
    {
        if (centeredButton?.GetComponentInChildren<Text>(true) is { } caption) caption.Value = _centered ? TopCaption : MyPositionCaption;
    }

    private async Task LoadMyScore(string leaderboardId)
    {
        PlatformLoginService? login = PlatformLoginService.Instance;
        PlatformLeaderboardService? service = PlatformLeaderboardService.Instance;
        if (login == null || !login.IsLoggedIn || myRankItem == null || service == null) return;
        try
        {
            MyScoreResponse? mine = await service.LoadMyScore(leaderboardId, null, null);
            if (IsDestroyed) return;
            bool show = mine?.Score is not null;
            myRankItem.GameObject.SetActive(show);
            if (myRankSeparator != null) myRankSeparator.SetActive(show);
            if (show) myRankItem.Setup(mine!.Score, true);
        }
        catch (Exception)
        {
            myRankItem.GameObject.SetActive(false);
            if (myRankSeparator != null) myRankSeparator.SetActive(false);
        }
    }

    // ---- replays --------------------------------------------------------------------------------

    /// <summary>
    /// Downloads the replay of <paramref name="row"/>'s entry on the selected board and plays it,
    /// the panel closed. While one downloads, further presses do nothing. Nothing to download, a
    /// failed download, or bytes that are not a sound replay leave the panel open with the reason.
    /// </summary>
    public async void WatchReplay(LeaderboardItem row)
    {
        PlatformLeaderboardService? service = PlatformLeaderboardService.Instance;
        string? id = service?.GetLeaderboardId(_currentMode);
        string? openId = row.OpenId;
        if (_replayLoading || service == null || string.IsNullOrEmpty(id) || string.IsNullOrEmpty(openId)) return;
        FXAudioManager.Instance?.PlayUIClickSound();
        _replayLoading = true;
        ShowReplayMessage(null);
        row.SetReplayLoading(true);
        byte[]? replay;
        try
        {
            replay = await service.LoadReplay(id, openId);
        }
        finally
        {
            _replayLoading = false;
            if (!row.IsDestroyed) row.SetReplayLoading(false);
        }
        // Closed meanwhile: the player left the board, and is not pulled into a playback.
        if (IsDestroyed || !IsOpen) return;
        if (replay is null)
        {
            Host.Log.Warning("[LeaderboardPanel] 无法下载回放：" + openId);
            ShowReplayMessage(ReplayDownloadFailedMessage);
            return;
        }
        // Checked here rather than left to the playback, which answers a bad file with the lobby:
        // the player stays on the board they were looking at.
        try
        {
            _ = ReplayFile.Read(replay);
        }
        catch (ReplayFormatException ex)
        {
            Host.Log.Warning("[LeaderboardPanel] 回放文件无效：" + ex.Message);
            ShowReplayMessage(ReplayInvalidMessage);
            return;
        }
        GameObject.SetActive(false);
        ReplayPlayback.Watch(replay);
    }

    private void ShowReplayMessage(string? message)
    {
        if (replayMessageText == null) return;
        replayMessageText.Value = message ?? "";
        replayMessageText.GameObject.SetActive(!string.IsNullOrEmpty(message));
    }

    // ---- showing --------------------------------------------------------------------------------

    private void RenderList()
    {
        string? me = PlatformLoginService.Instance?.CurrentAccount?.OpenId;
        for (int i = 0; i < _allScores.Count; i++)
        {
            LeaderboardItem? row = GetOrCreateItem(i);
            if (row == null) break;
            LeaderboardScoreEntry entry = _allScores[i];
            row.GameObject.SetActive(true);
            row.Setup(entry, !string.IsNullOrEmpty(me) && me == entry.User?.OpenId);
        }
        for (int i = _allScores.Count; i < _itemPool.Count; i++) _itemPool[i].GameObject.SetActive(false);
        if (loadMoreButton != null) loadMoreButton.GameObject.SetActive(!string.IsNullOrEmpty(_nextPageToken));
        if (emptyState != null) emptyState.SetActive(_allScores.Count == 0);
    }

    private void ClearList()
    {
        foreach (LeaderboardItem row in _itemPool) row.GameObject.SetActive(false);
    }

    private void SetLoading(bool loading)
    {
        _isLoading = loading;
        if (loadingIndicator != null) loadingIndicator.SetActive(loading);
        if (loading && loadMoreButton != null) loadMoreButton.GameObject.SetActive(false);
        if (centeredButton != null) centeredButton.Interactable = !loading;
    }

    private void ShowMessage(string? message)
    {
        if (messageText == null) return;
        messageText.Value = message ?? "";
        messageText.GameObject.SetActive(!string.IsNullOrEmpty(message));
    }

    // ---- test controls --------------------------------------------------------------------------

    public void TestSubmitScore(long score)
    {
        PlatformLeaderboardService? service = PlatformLeaderboardService.Instance;
        if (service == null || !service.IsBridgeAvailable)
        {
            Host.Log.Error("[LeaderboardPanel] 排行榜服务未就绪");
            return;
        }
        string? id = service.GetLeaderboardId(_currentMode);
        if (string.IsNullOrEmpty(id))
        {
            Host.Log.Error(string.Format("[LeaderboardPanel] 当前模式 {0} 未配置排行榜ID", _currentMode));
            return;
        }
        Host.Log.Info(string.Format("[LeaderboardPanel] 测试提交分数：模式={0}，分数={1}，排行榜ID={2}", _currentMode, score, id));
        service.SubmitScore(id, score);
    }

    public void TestSubmitScore(int modeIndex, long score)
    {
        GameModeType mode = modeIndex switch { 2 => GameModeType.TrackingPractice, 1 => GameModeType.MultiTarget, _ => GameModeType.AimTrainer };
        PlatformLeaderboardService? service = PlatformLeaderboardService.Instance;
        if (service == null || !service.IsBridgeAvailable) return;
        string? id = service.GetLeaderboardId(mode);
        if (string.IsNullOrEmpty(id))
        {
            Host.Log.Error(string.Format("[LeaderboardPanel] 模式 {0} 未配置排行榜ID", mode));
            return;
        }
        Host.Log.Info(string.Format("[LeaderboardPanel] 测试提交：模式={0}，分数={1}，ID={2}", mode, score, id));
        service.SubmitScore(id, score);
    }

    public void TestSubmitAllModes(long score)
    {
        PlatformLeaderboardService? service = PlatformLeaderboardService.Instance;
        if (service == null || !service.IsBridgeAvailable) return;
        foreach ((GameModeType mode, _) in s_modes)
            if (service.HasLeaderboardId(mode)) service.SubmitScoreForMode(mode, score);
    }
}
