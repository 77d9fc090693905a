using Sightline.Engine;
using Sightline.Game.Core;
using Sightline.Game.Records;
using Sightline.Game.Replays;

namespace Sightline.Game.Platform;

/// <summary>
/// The run-long entry to the online boards, one per training mode. Once the client is ready it
/// registers the leaderboard and share handlers; when compliance passes it submits every mode's
/// best score (and whatever is waiting in <see cref="PendingScoreQueue"/>) in batches of at most
/// 5; a new best after a game is submitted at once, or kept for later when that cannot be done
/// now. A score that could not be sent (network, timeout, a failing service) is kept and sent at
/// the next pass; one the service refused for good is dropped with a log line. It also loads
/// pages and replays for the in-game panel and opens the platform's own views. Every log line starts with
/// "[Leaderboard]".
/// </summary>
public sealed class PlatformLeaderboardService : GameBehaviour, ILeaderboardViews
{
    public const int MaxItemsPerSubmit = 5;

    private static readonly HostSingleton<PlatformLeaderboardService> s_instance = new();

    public string? aimTrainerLeaderboardId;
    public string? multiTargetLeaderboardId;
    public string? trackingLeaderboardId;
    public string defaultCollection = "";
    public bool autoSubmitBestOnLobby = true;

    private bool _bridgeAvailable;
    private PlatformLoginService? _login;
    private PendingScoreQueue? _pending;
    private readonly Dictionary<GameModeType, BoardOutcome> _outcomes = new();

    public static PlatformLeaderboardService? Instance => GameHost.HasCurrent ? s_instance.Instance : null;

    public bool IsBridgeAvailable => _bridgeAvailable;

    /// <summary>The scores waiting to be sent.</summary>
    public PendingScoreQueue Pending => _pending ??= new PendingScoreQueue(Host.Prefs);

    public event Action<int, string>? OnLeaderboardEvent;
    public event Action? OnNeedLogin;
    public event Action<SubmitScoresResponse>? OnScoreSubmitted;
    public event Action<string>? OnScoreSubmitFailed;
    public event Action<string>? OnShareSuccess;
    public event Action<Exception?>? OnShareFailed;

    /// <summary>Raised whenever the board outcome of a new best changes (sending, then submitted, queued or refused).</summary>
    public event Action<BoardOutcome>? OnBestScoreOutcome;

    private IPlatformClient? Client => PlatformLoginService.Instance?.Client;

    protected override void Awake()
    {
        if (!s_instance.ClaimOrDestroy(this)) return;
        PlatformConfiguration config = PlatformClients.Configuration;
        aimTrainerLeaderboardId ??= config.AimTrainerLeaderboardId;
        multiTargetLeaderboardId ??= config.MultiTargetLeaderboardId;
        trackingLeaderboardId ??= config.TrackingLeaderboardId;
        LeaderboardViews.Current = this;
        ScoreRecordSystem.OnNewRecord += HandleNewRecord;
    }

    protected override void Start()
    {
        if (!s_instance.IsHeldBy(this)) return;
        _login = PlatformLoginService.Instance;
        if (_login == null) return;
        _login.OnSDKInitialized += OnSDKReady;
        if (_login.IsSDKInitialized) OnSDKReady();
        _login.OnComplianceLoginSuccess += OnLobbyReady;
    }

    protected override void OnDestroy()
    {
        if (!s_instance.IsHeldBy(this)) return;
        ScoreRecordSystem.OnNewRecord -= HandleNewRecord;
        if (ReferenceEquals(LeaderboardViews.Current, this)) LeaderboardViews.Current = null;
        if (_bridgeAvailable) Client?.SetLeaderboardHandler(null);
        if (_login != null && !_login.IsDestroyed)
        {
            _login.OnSDKInitialized -= OnSDKReady;
            _login.OnComplianceLoginSuccess -= OnLobbyReady;
        }
        s_instance.Release(this);
    }

    // ---- mapping --------------------------------------------------------------------------------

    public string? GetLeaderboardId(GameModeType modeType) => modeType switch
    {
        GameModeType.AimTrainer => aimTrainerLeaderboardId,
        GameModeType.MultiTarget => multiTargetLeaderboardId,
        GameModeType.TrackingPractice => trackingLeaderboardId,
        _ => null,
    };

    public bool HasLeaderboardId(GameModeType modeType) => !string.IsNullOrEmpty(GetLeaderboardId(modeType));

    /// <summary>The last board outcome of a new best in <paramref name="mode"/> during this run, or null.</summary>
    public BoardOutcome? OutcomeOf(GameModeType mode) => _outcomes.GetValueOrDefault(mode);

    // ---- handlers -------------------------------------------------------------------------------

    private void OnSDKReady()
    {
        if (IsDestroyed) return;
        IPlatformClient? client = Client;
        try
        {
            if (client is null) throw new InvalidOperationException("平台客户端不可用");
            client.SetLeaderboardHandler(OnLeaderboardResult);
            Host.Log.Info("[Leaderboard] 排行榜回调已注册");
            client.SetShareHandlers(
                path =>
                {
                    Host.Log.Info("[Leaderboard] 分享图片已保存：" + path);
                    OnShareSuccess?.Invoke(path);
                },
                error =>
                {
                    Host.Log.Error("[Leaderboard] 分享失败：" + error?.Message);
                    OnShareFailed?.Invoke(error);
                });
            Host.Log.Info("[Leaderboard] 分享回调已设置");
            _bridgeAvailable = true;
        }
        catch (Exception ex)
        {
            Host.Log.Error("[Leaderboard] SDK 回调注册失败（桥接实现缺失）：" + ex.Message);
            _bridgeAvailable = false;
        }
    }

    /// <summary>The client's leaderboard handler; 500102 means the session is gone, so the player is asked to sign in again.</summary>
    public void OnLeaderboardResult(int code, string message)
    {
        Host.Log.Info(string.Format("[Leaderboard] 回调 code={0}, msg={1}", code, message));
        if (code == PlatformException.NotSignedIn)
        {
            Host.Log.Warning("[Leaderboard] 用户未登录，需要引导登录");
            OnNeedLogin?.Invoke();
            PlatformLoginService.Instance?.HandleSessionLost();
        }
        else Host.Log.Info(string.Format("[Leaderboard] 事件 code={0}", code));
        OnLeaderboardEvent?.Invoke(code, message);
    }

    private void OnLobbyReady()
    {
        if (IsDestroyed || !autoSubmitBestOnLobby || !_bridgeAvailable) return;
        if (_login == null || _login.IsDestroyed || _login.CurrentAccount is null) return;
        SubmitAllBestScores();
    }

    private bool CanSubmitNow =>
        _bridgeAvailable && _login != null && !_login.IsDestroyed && _login.IsCompliancePassed && _login.IsLoggedIn && Client is not null;

    // ---- submissions ----------------------------------------------------------------------------

    /// <summary>
    /// Where a submission item is made: the one place to add what else goes with a score (the
    /// replay of the game, once there is one).
    /// </summary>
    /// <summary>
    /// The submission of a board score. It carries the stored replay of the mode's best game when
    /// that game is the one that made the score (the service re-runs it to verify the score), and
    /// none when there is no such replay or it is too large to send.
    /// </summary>
    public ScoreSubmission BuildSubmission(string leaderboardId, long score) =>
        new(leaderboardId, score, ModeOf(leaderboardId) is { } mode ? ReplayOfBest(mode, score) : null);

    /// <summary>The largest replay sent with a score; the service refuses larger ones.</summary>
    public const int MaxReplayBytes = 256 * 1024;

    private GameModeType? ModeOf(string leaderboardId)
    {
        foreach (GameModeType mode in new[] { GameModeType.AimTrainer, GameModeType.MultiTarget, GameModeType.TrackingPractice })
            if (GetLeaderboardId(mode) == leaderboardId) return mode;
        return null;
    }

    private byte[]? ReplayOfBest(GameModeType mode, long score)
    {
        if (ReplayStore.For(Host) is not { } store) return null;
        var warnings = new List<string>();
        byte[]? replay = store.BestReplay(mode, warnings);
        foreach (string warning in warnings) Host.Log.Warning(warning);
        if (replay is null || replay.Length > MaxReplayBytes) return null;
        try
        {
            // A game recorded under other rules would replay to another score: sent without it.
            ReplayHeader header = ReplayFile.Read(replay).Header;
            return header.RulesVersion == ReplayRules.Version && ReplayVerifier.LeaderboardScore(header.Score) == score ? replay : null;
        }
        catch (ReplayFormatException)
        {
            return null;
        }
    }

    /// <summary>The whole-number board score of a game's score: the nearest integer, a half going to the even one.</summary>
    public static int BoardScore(float score) => (int)MathF.Round(score, MidpointRounding.ToEven);

    /// <summary>Every mode's stored best, plus whatever waits from earlier, in batches of 5.</summary>
    public void SubmitAllBestScores()
    {
        if (!_bridgeAvailable) return;
        ScoreRecordSystem? records = ScoreRecordSystem.Instance;
        if (records == null)
        {
            Host.Log.Warning("[Leaderboard] ScoreRecordSystem 不存在，跳过最高分提交");
            return;
        }
        var items = new List<ScoreSubmission>();
        foreach (GameModeType mode in new[] { GameModeType.AimTrainer, GameModeType.MultiTarget, GameModeType.TrackingPractice })
        {
            string? id = GetLeaderboardId(mode);
            if (string.IsNullOrEmpty(id)) continue;
            ModeStatistics? stats = records.GetStatistics(mode);
            if (stats is null || !(stats.highestScore > 0f)) continue;
            int score = BoardScore(stats.highestScore);
            if (score <= 0) continue;
            items.Add(BuildSubmission(id, score));
            Host.Log.Info(string.Format("[Leaderboard] 准备提交最高分：模式={0}，分数={1}，ID={2}", mode, score, id));
        }
        foreach (PendingScore waiting in Pending.Items)
        {
            int at = items.FindIndex(i => i.LeaderboardId == waiting.LeaderboardId);
            if (at >= 0 && items[at].Score >= waiting.Score) continue;
            if (at >= 0) items[at] = BuildSubmission(waiting.LeaderboardId, waiting.Score);
            else items.Add(BuildSubmission(waiting.LeaderboardId, waiting.Score));
            Host.Log.Info(string.Format("[Leaderboard] 补交待提交分数：分数={0}，ID={1}", waiting.Score, waiting.LeaderboardId));
        }
        if (items.Count == 0)
        {
            Host.Log.Info("[Leaderboard] 没有需要提交的最高分");
            return;
        }
        _ = SubmitScoresBatchAsync(items);
    }

    /// <summary>Sends <paramref name="items"/> in batches of at most 5; what is not sent because of a failure is kept for later.</summary>
    public async Task SubmitScoresBatchAsync(IReadOnlyList<ScoreSubmission> items)
    {
        for (int start = 0; start < items.Count; start += MaxItemsPerSubmit)
        {
            ScoreSubmission[] batch = items.Skip(start).Take(MaxItemsPerSubmit).ToArray();
            try
            {
                IPlatformClient client = Client ?? throw new PlatformException(PlatformException.NetworkError, "平台客户端不可用");
                SubmitScoresResponse? response = await client.SubmitScoresAsync(batch);
                if (IsDestroyed) return;
                Pending.Remove(batch.Select(ToPending));
                if (response?.Results is { } results)
                {
                    foreach (SubmitScoreResult result in results)
                    {
                        if (result.Refusal is { } refusal) LogRefusal(result.LeaderboardId, refusal);
                        else if (result.Score is { IsNewBest: true } s)
                            Host.Log.Info("[Leaderboard] 新纪录！排行榜 " + result.LeaderboardId + "，分数：" + s.ScoreDisplay);
                    }
                    OnScoreSubmitted?.Invoke(response);
                }
            }
            catch (Exception ex)
            {
                if (IsDestroyed) return;
                Host.Log.Error("[Leaderboard] 最高分批量提交失败：" + ex.Message);
                KeepOrDrop(ex, batch, items.Skip(start + MaxItemsPerSubmit));
                OnScoreSubmitFailed?.Invoke(ex.Message);
                return;
            }
        }
        Host.Log.Info("[Leaderboard] 最高分批量提交完成");
    }

    /// <summary>One request of at most 5 items (more are cut off with a warning).</summary>
    public async void SubmitScores(IReadOnlyList<ScoreSubmission>? items)
    {
        if (items is null || items.Count == 0)
        {
            Host.Log.Warning("[Leaderboard] 分数列表为空，跳过提交");
            return;
        }
        if (items.Count > MaxItemsPerSubmit)
        {
            Host.Log.Warning("[Leaderboard] 一次最多提交5个分数，已截断");
            items = items.Take(MaxItemsPerSubmit).ToArray();
        }
        try
        {
            IPlatformClient client = Client ?? throw new PlatformException(PlatformException.NetworkError, "平台客户端不可用");
            SubmitScoresResponse? response = await client.SubmitScoresAsync(items);
            if (response is null || IsDestroyed) return;
            Host.Log.Info(string.Format("[Leaderboard] 批量提交成功，共 {0} 条结果", response.Results?.Count ?? 0));
            OnScoreSubmitted?.Invoke(response);
        }
        catch (Exception ex)
        {
            Host.Log.Error("[Leaderboard] 批量提交失败：" + ex.Message);
            OnScoreSubmitFailed?.Invoke(ex.Message);
        }
    }

    /// <summary>One score; true when the board took it.</summary>
    public async Task<bool> SubmitScoreAsync(string leaderboardId, long score)
    {
        ScoreSubmission item = BuildSubmission(leaderboardId, score);
        try
        {
            IPlatformClient client = Client ?? throw new PlatformException(PlatformException.NetworkError, "平台客户端不可用");
            SubmitScoresResponse? response = await client.SubmitScoresAsync([item]);
            if (IsDestroyed) return false;
            Pending.Remove([ToPending(item)]);
            if (response?.Results is not { Count: > 0 } results) return true;
            if (results[0].Refusal is { } refusal)
            {
                LogRefusal(leaderboardId, refusal);
                OnScoreSubmitFailed?.Invoke(refusal.Message);
                return false;
            }
            if (results[0].Score is { IsNewBest: true } s)
                Host.Log.Info("[Leaderboard] 新纪录！排行榜 " + leaderboardId + "，分数：" + s.ScoreDisplay);
            else
                Host.Log.Info(string.Format("[Leaderboard] 分数提交成功，排行榜 {0}，分数：{1}", leaderboardId, score));
            OnScoreSubmitted?.Invoke(response);
            return true;
        }
        catch (Exception ex)
        {
            if (IsDestroyed) return false;
            Host.Log.Error("[Leaderboard] 分数提交失败：" + ex.Message);
            KeepOrDrop(ex, [item], []);
            OnScoreSubmitFailed?.Invoke(ex.Message);
            return false;
        }
    }

    public async void SubmitScore(string leaderboardId, long score) => await SubmitScoreAsync(leaderboardId, score);

    public async void SubmitScoreForMode(GameModeType modeType, long score)
    {
        string? id = GetLeaderboardId(modeType);
        if (string.IsNullOrEmpty(id))
        {
            Host.Log.Error(string.Format("[Leaderboard] 模式 {0} 未配置排行榜ID", modeType));
            OnScoreSubmitFailed?.Invoke(string.Format("未配置模式 {0} 的排行榜ID", modeType));
            return;
        }
        await SubmitScoreAsync(id, score);
    }

    /// <summary>
    /// A failure the service may get over (network, timeout, a 5xx, not signed in) keeps the scores
    /// for the next pass; a refusal for good (a 4xx) drops the failed batch with a log line. What
    /// was not tried yet is always kept.
    /// </summary>
    private void KeepOrDrop(Exception error, IReadOnlyList<ScoreSubmission> failed, IEnumerable<ScoreSubmission> untried)
    {
        if (IsRefusedForGood(error))
        {
            Host.Log.Warning("[Leaderboard] 分数被服务拒绝，不再重试：" + string.Join("，", failed.Select(f => f.LeaderboardId + "=" + f.Score)) + "（" + error.Message + "）");
            Pending.Remove(failed.Select(ToPending));
            Pending.Add(untried.Select(ToPending));
            return;
        }
        var kept = failed.Concat(untried).Select(ToPending).ToList();
        Pending.Add(kept);
        Host.Log.Warning(string.Format("[Leaderboard] 分数暂未提交，已保存待下次重试：{0} 条", kept.Count));
    }

    /// <summary>True for a service's client error (4xx codes) other than a lost sign-in, which a new sign-in mends.</summary>
    // The service kept nothing of the item and will not: it is dropped, not retried.
    private void LogRefusal(string leaderboardId, PlatformRefusal refusal) =>
        Host.Log.Warning("[Leaderboard] 分数被服务拒绝，不再重试：" + leaderboardId + "（" + refusal.Error + "：" + refusal.Message + "）");

    public static bool IsRefusedForGood(Exception error) =>
        error is PlatformException { Code: >= 400000 and < 500000 };

    private static PendingScore ToPending(ScoreSubmission s) => new(s.LeaderboardId, s.Score);

    // ---- a new best after a game ----------------------------------------------------------------

    private void HandleNewRecord(GameModeType modeType, GameRecord record, ScoreRecordSystem.RecordType recordType)
    {
        if (recordType is not (ScoreRecordSystem.RecordType.NewHighScore or ScoreRecordSystem.RecordType.Both)) return;
        string? id = GetLeaderboardId(modeType);
        int score = BoardScore(record.score);
        if (string.IsNullOrEmpty(id) || score <= 0) return;
        if (!CanSubmitNow)
        {
            Pending.Add([new PendingScore(id, score)]);
            Host.Log.Info(string.Format("[Leaderboard] 未连接排行榜，新纪录已保存待提交：模式={0}，分数={1}", modeType, score));
            Report(new BoardOutcome(modeType, BoardOutcomeKind.Queued));
            return;
        }
        SubmitNewBest(modeType, id, score);
    }

    private async void SubmitNewBest(GameModeType modeType, string id, int score)
    {
        Report(new BoardOutcome(modeType, BoardOutcomeKind.Sending));
        await RecordedGameStored();
        if (IsDestroyed) return;
        Host.Log.Info(string.Format("[Leaderboard] 提交新纪录：模式={0}，分数={1}，ID={2}", modeType, score, id));
        bool sent;
        try { sent = await SubmitScoreAsync(id, score); }
        catch (Exception ex)
        {
            Host.Log.Error("[Leaderboard] 分数提交失败：" + ex.Message);
            sent = false;
        }
        if (IsDestroyed) return;
        if (!sent)
        {
            bool refused = !Pending.Items.Any(p => p.LeaderboardId == id && p.Score >= score);
            Report(new BoardOutcome(modeType, refused ? BoardOutcomeKind.Refused : BoardOutcomeKind.Queued));
            return;
        }
        MyScoreResponse? mine = await LoadMyScore(id, null, null);
        if (IsDestroyed) return;
        Report(new BoardOutcome(modeType, BoardOutcomeKind.Submitted, mine?.Score?.Rank));
    }

    // The new best is known when the round ends, its replay is written just after (off the frame
    // loop): wait for it, so the submission carries this game's replay rather than the one before.
    private async Task RecordedGameStored()
    {
        await Task.Yield();
        if (ReplayRecorder.Of(Host).LastReplay is not { } written) return;
        try { await written; }
        catch (Exception ex) { Host.Log.Warning("[Leaderboard] 回放未能保存，分数不带回放提交：" + ex.Message); }
    }

    private void Report(BoardOutcome outcome)
    {
        _outcomes[outcome.Mode] = outcome;
        OnBestScoreOutcome?.Invoke(outcome);
    }

    // ---- loads ----------------------------------------------------------------------------------

    public async Task<LeaderboardScorePage?> LoadScores(string leaderboardId, string? collection, string? nextPage, string? periodToken)
    {
        if (!_bridgeAvailable || Client is not { } client) return null;
        try { return await client.LoadScoresAsync(leaderboardId, collection ?? defaultCollection, nextPage, periodToken); }
        catch (Exception ex)
        {
            Host.Log.Error("[Leaderboard] 加载排行榜数据失败：" + ex.Message);
            return null;
        }
    }

    public async Task<MyScoreResponse?> LoadMyScore(string leaderboardId, string? collection, string? periodToken)
    {
        if (!_bridgeAvailable || Client is not { } client) return null;
        try { return await client.LoadMyScoreAsync(leaderboardId, collection ?? defaultCollection, periodToken); }
        catch (Exception ex)
        {
            Host.Log.Error("[Leaderboard] 加载用户分数失败：" + ex.Message);
            return null;
        }
    }

    public async Task<LeaderboardScorePage?> LoadCenteredScores(string leaderboardId, string? collection, string? periodToken, int? maxCount)
    {
        if (!_bridgeAvailable || Client is not { } client) return null;
        try { return await client.LoadCenteredScoresAsync(leaderboardId, collection ?? defaultCollection, periodToken, maxCount); }
        catch (Exception ex)
        {
            Host.Log.Error("[Leaderboard] 加载居中排行榜数据失败：" + ex.Message);
            return null;
        }
    }

    /// <summary>
    /// The replay kept with <paramref name="openId"/>'s entry on the board, or null when the entry
    /// has none, the platform is not connected or the download fails (logged).
    /// </summary>
    public async Task<byte[]?> LoadReplay(string leaderboardId, string openId)
    {
        if (!_bridgeAvailable || Client is not { } client) return null;
        try { return await client.LoadReplayAsync(leaderboardId, openId); }
        catch (Exception ex)
        {
            Host.Log.Error("[Leaderboard] 回放下载失败：" + ex.Message);
            return null;
        }
    }

    // ---- the platform's own views ---------------------------------------------------------------

    public void OpenLeaderboard(string? leaderboardId, string? collection)
    {
        if (string.IsNullOrEmpty(leaderboardId))
        {
            Host.Log.Error("[Leaderboard] 排行榜ID为空");
            return;
        }
        string c = collection ?? defaultCollection;
        Host.Log.Info("[Leaderboard] 打开排行榜 " + leaderboardId + "，集合：" + c);
        IPlatformClient? client = Client;
        if (client is null)
        {
            Host.Log.Warning("[Leaderboard] 平台未连接，无法打开排行榜页面");
            return;
        }
        client.OpenLeaderboardView(leaderboardId, c);
    }

    public void OpenLeaderboardForMode(GameModeType modeType)
    {
        string? id = GetLeaderboardId(modeType);
        if (!string.IsNullOrEmpty(id)) OpenLeaderboard(id, null);
        else Host.Log.Error(string.Format("[Leaderboard] 模式 {0} 未配置排行榜ID", modeType));
    }

    public void OpenCurrentModeLeaderboard()
    {
        if (main.Instance is { currentMode: { } tile }) OpenLeaderboardForMode(tile.modeType);
    }

    public void ShowUserProfile(string? openId, string? unionId)
    {
        if (string.IsNullOrEmpty(openId) || string.IsNullOrEmpty(unionId))
        {
            Host.Log.Error("[Leaderboard] openId 或 unionId 为空");
            return;
        }
        Client?.ShowUserProfile(openId, unionId);
    }
}
