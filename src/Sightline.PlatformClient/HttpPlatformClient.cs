using System.Globalization;
using System.Text.Json;
using Sightline.Game.Platform;
using Sightline.PlatformServer.Avatars;
using Sightline.PlatformServer.Clients;

namespace Sightline.PlatformClient;

/// <summary>
/// The game's platform client over the service's HTTP API (/v1). The access token lives in memory
/// only and is renewed transparently when it has expired or the service refuses it; the refresh
/// token is kept, sealed, in the data folder so the player stays signed in across starts. A refresh
/// token the service refuses signs the player out: the session is forgotten and the leaderboard
/// handler is told 500102. Every handler runs on the main thread: it is posted to the context given
/// at construction. Internal continuations run anywhere, so the session is guarded by a lock.
/// </summary>
public sealed class HttpPlatformClient : IPlatformClient, IDisposable
{
    public const int MaxScoresPerSubmit = 5;
    /// <summary>The verdict the game is given when the player closes the real-name form.</summary>
    public const int RealNameClosed = 9002;
    public const string RealNameClosedMessage = "用户关闭实名窗口";
    public const string SessionEndedMessage = "登录已失效，请重新登录";
    public const string NotSignedInMessage = "用户未登录";

    /// <summary>How long before its stated expiry an access token is renewed instead of sent.</summary>
    private static readonly TimeSpan s_expiryMargin = TimeSpan.FromSeconds(30);

    private readonly HttpPlatformClientOptions _options;
    private readonly PlatformTransport _transport;
    private readonly KeptSessionStore _store;
    private readonly SemaphoreSlim _sessionGate = new(1, 1);
    private readonly object _gate = new();
    private LiveSession? _session;
    private bool _restoreTried;
    private volatile bool _initialised;
    private volatile Action<int, string>? _complianceHandler;
    private volatile Action<int, string>? _leaderboardHandler;
    private volatile Action<string>? _shareSucceeded;
    private volatile Action<Exception?>? _shareFailed;
    private readonly ComplianceCheck _compliance;
    private long _serverClockOffsetMs;
    private bool _disposed;

    public HttpPlatformClient(HttpPlatformClientOptions options)
    {
        _options = options;
        _transport = new PlatformTransport(options.ServiceAddress, options.Timeout, options.Handler);
        _store = new KeptSessionStore(options.DataDirectory, options.MachineIdPath, options.Log);
        _compliance = new ComplianceCheck(SignedInAsync, (code, message) => Post(_complianceHandler, code, message), options.HeartbeatInterval,
            options.Log);
    }

    /// <summary>The share handlers last set (the client itself saves no share pictures).</summary>
    public (Action<string>? OnSuccess, Action<Exception?>? OnFailure) ShareHandlers => (_shareSucceeded, _shareFailed);

    public async Task InitialiseAsync(PlatformInitOptions options, CancellationToken cancellationToken = default)
    {
        _transport.UseClient(options.ClientId, options.ClientToken);
        JsonElement root = await _transport.SendAsync(HttpMethod.Post, "/v1/clients/initialise", new { region = options.Region }, null,
            cancellationToken).ConfigureAwait(false);
        // Token expiry times are the service's clock; a player's clock may be off by any amount.
        long? serverMs = Read(() => JsonRead.OptionalObject(root, "data") is { } data ? JsonRead.OptionalLong(data, "serverTimeMs") : null);
        if (serverMs is { } ms) Interlocked.Exchange(ref _serverClockOffsetMs, ms - _options.Time.GetUtcNow().ToUnixTimeMilliseconds());
        _initialised = true;
    }

    public async Task<PlatformAccount> LoginAsync(IReadOnlyList<string> scopes, PlatformCredentials credentials,
        CancellationToken cancellationToken = default)
    {
        EnsureInitialised();
        JsonElement root = await _transport.SendAsync(HttpMethod.Post, "/v1/sessions",
            new { userName = credentials.UserName, password = credentials.Password, scopes }, null, cancellationToken).ConfigureAwait(false);
        LiveSession session = Read(() => SessionOf(JsonRead.Object(root, "data")));
        lock (_gate)
        {
            _session = session;
            _restoreTried = true;
        }
        _store.Save(new KeptSession(session.RefreshToken, session.Account));
        return session.Account;
    }

    public async Task<PlatformAccount> SignUpAsync(PlatformSignUp signUp, IReadOnlyList<string> scopes, CancellationToken cancellationToken = default)
    {
        EnsureInitialised();
        await _transport.SendAsync(HttpMethod.Post, "/v1/accounts",
            new { userName = signUp.UserName, password = signUp.Password, nickname = signUp.Nickname }, null, cancellationToken).ConfigureAwait(false);
        return await LoginAsync(scopes, new PlatformCredentials(signUp.UserName, signUp.Password), cancellationToken).ConfigureAwait(false);
    }

    public async Task<PlatformAccount?> GetCurrentAccountAsync(CancellationToken cancellationToken = default)
    {
        EnsureInitialised();
        return (await CurrentOrRestoredAsync(cancellationToken).ConfigureAwait(false))?.Account;
    }

    public async Task LogoutAsync(CancellationToken cancellationToken = default)
    {
        _compliance.Stop();
        LiveSession? session;
        lock (_gate)
        {
            session = _session;
            _session = null;
            _restoreTried = true;
        }
        _store.Delete();
        if (session is null) return;
        try
        {
            await _transport.SendAsync(HttpMethod.Delete, "/v1/sessions/current", null, session.AccessToken, cancellationToken).ConfigureAwait(false);
        }
        catch (PlatformException ex)
        {
            // Signed out here all the same; the service lets the session expire by itself.
            _options.Log.Warning($"[Platform] 服务端登出失败：{ex.Message}");
        }
    }

    public void SetComplianceHandler(Action<int, string>? handler) => _complianceHandler = handler;

    public void StartCompliance(string userId)
    {
        EnsureInitialised();
        _compliance.Start(userId);
    }

    public void ExitCompliance()
    {
        bool signedIn;
        lock (_gate) signedIn = _session is not null;
        if (signedIn) _ = _compliance.Exit();
        else _compliance.Stop();
    }

    public async Task SubmitRealNameAsync(string name, string identityNumber, CancellationToken cancellationToken = default)
    {
        EnsureInitialised();
        JsonElement root = await SignedInAsync(HttpMethod.Post, "/v1/compliance/real-name", new { name, idNumber = identityNumber }, cancellationToken)
            .ConfigureAwait(false);
        (int code, string message) = ComplianceCheck.VerdictOf(root);
        _compliance.Report(code, message);
    }

    public void CancelRealName() => _compliance.Report(RealNameClosed, RealNameClosedMessage);

    public async Task<int> GetAgeRangeAsync(CancellationToken cancellationToken = default)
    {
        JsonElement root = await SignedInAsync(HttpMethod.Get, "/v1/compliance/age-range", null, cancellationToken).ConfigureAwait(false);
        return Read(() => JsonRead.Int(JsonRead.Object(root, "data"), "ageRange"));
    }

    public async Task<int> GetRemainingTimeAsync(CancellationToken cancellationToken = default)
    {
        JsonElement root = await SignedInAsync(HttpMethod.Get, "/v1/compliance/remaining-time", null, cancellationToken).ConfigureAwait(false);
        return Read(() => JsonRead.Int(JsonRead.Object(root, "data"), "remainingSeconds"));
    }

    public async Task<PaymentLimitResult> CheckPaymentLimitAsync(long amountInCents, CancellationToken cancellationToken = default)
    {
        JsonElement root = await SignedInAsync(HttpMethod.Post, "/v1/compliance/payments/check", new { amountInCents }, cancellationToken)
            .ConfigureAwait(false);
        (int code, string message) = Read(() => (JsonRead.Int(root, "code"), JsonRead.String(root, "message")));
        // The service answers an allowed payment with its success code; the game's contract calls that 500.
        return new PaymentLimitResult(code == PlatformCodes.Success ? PlatformCodes.CompliancePassed : code, message);
    }

    public async Task SubmitPaymentAsync(long amountInCents, CancellationToken cancellationToken = default) =>
        await SignedInAsync(HttpMethod.Post, "/v1/compliance/payments", new { amountInCents }, cancellationToken).ConfigureAwait(false);

    public async Task<UpdateCheckResult> CheckForcedUpdateAsync(CancellationToken cancellationToken = default)
    {
        EnsureInitialised();
        JsonElement root = await _transport.SendAsync(HttpMethod.Get, "/v1/updates/check?version=" + Uri.EscapeDataString(_options.GameVersion),
            null, null, cancellationToken).ConfigureAwait(false);
        return Read(() =>
        {
            JsonElement? data = JsonRead.OptionalObject(root, "data");
            string? download = data is { } d ? JsonRead.OptionalString(d, "downloadUrl") : null;
            return new UpdateCheckResult(JsonRead.Int(root, "code"), JsonRead.String(root, "message"), string.IsNullOrEmpty(download) ? null : download);
        });
    }

    public void SetLeaderboardHandler(Action<int, string>? handler) => _leaderboardHandler = handler;

    public void SetShareHandlers(Action<string>? onSuccess, Action<Exception?>? onFailure)
    {
        _shareSucceeded = onSuccess;
        _shareFailed = onFailure;
    }

    public void OpenLeaderboardView(string leaderboardId, string collection) =>
        OpenPage("/v1/views/leaderboards/" + Uri.EscapeDataString(leaderboardId));

    public void ShowUserProfile(string openId, string unionId) =>
        OpenPage("/v1/views/users/" + Uri.EscapeDataString(openId) + (string.IsNullOrEmpty(unionId) ? "" : "?unionId=" + Uri.EscapeDataString(unionId)));

    public async Task<SubmitScoresResponse?> SubmitScoresAsync(IReadOnlyList<ScoreSubmission> items, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(items);
        if (items.Count is 0 or > MaxScoresPerSubmit)
            throw new ArgumentException($"一次须提交 1 到 {MaxScoresPerSubmit} 个分数，实际 {items.Count} 个", nameof(items));
        var scores = items.Select(i => new Dictionary<string, object>
        {
            ["leaderboardId"] = i.LeaderboardId,
            ["score"] = i.Score,
        }).ToList();
        for (int i = 0; i < items.Count; i++)
            if (items[i].Replay is { } replay) scores[i]["replay"] = Convert.ToBase64String(replay);
        JsonElement root = await LeaderboardCallAsync(HttpMethod.Post, "/v1/leaderboards/scores", new { scores }, cancellationToken).ConfigureAwait(false);
        return Read(() => new SubmitScoresResponse(JsonRead.Array(root, "results").Select(r => new SubmitScoreResult(
            JsonRead.String(r, "leaderboardId"),
            new SubmittedScore(JsonRead.Bool(r, "newBest"), JsonRead.Long(r, "score"), JsonRead.String(r, "scoreDisplay")),
            RefusalOf(r),
            JsonRead.OptionalBool(r, "verified"))).ToList()));
    }

    public async Task<LeaderboardScorePage?> LoadScoresAsync(string leaderboardId, string collection, string? pageToken, string? periodToken,
        CancellationToken cancellationToken = default)
    {
        EnsureInitialised();
        string path = BoardPath(leaderboardId, "scores", collection, periodToken, ("pageToken", pageToken));
        JsonElement root = await _transport.SendAsync(HttpMethod.Get, path, null, null, cancellationToken)
            .ConfigureAwait(false);
        return Read(() => PageOf(root));
    }

    public async Task<MyScoreResponse?> LoadMyScoreAsync(string leaderboardId, string collection, string? periodToken,
        CancellationToken cancellationToken = default)
    {
        JsonElement root = await LeaderboardCallAsync(HttpMethod.Get, BoardPath(leaderboardId, "scores/me", collection, periodToken), null,
            cancellationToken).ConfigureAwait(false);
        return Read(() => new MyScoreResponse(JsonRead.OptionalObject(root, "entry") is { } entry ? EntryOf(entry) : null));
    }

    public async Task<LeaderboardScorePage?> LoadCenteredScoresAsync(string leaderboardId, string collection, string? periodToken, int? maxCount,
        CancellationToken cancellationToken = default)
    {
        string path = BoardPath(leaderboardId, "scores/centered", collection, periodToken,
            ("maxCount", maxCount?.ToString(CultureInfo.InvariantCulture)));
        JsonElement root = await LeaderboardCallAsync(HttpMethod.Get, path, null, cancellationToken).ConfigureAwait(false);
        return Read(() => PageOf(root));
    }

    /// <summary>The replay as the service keeps it: the answer's bytes as they are; a 404 (no replay, or no such route) is null.</summary>
    public async Task<byte[]?> LoadReplayAsync(string leaderboardId, string openId, CancellationToken cancellationToken = default)
    {
        EnsureInitialised();
        string path = "/v1/leaderboards/" + Uri.EscapeDataString(leaderboardId) + "/replays/" + Uri.EscapeDataString(openId);
        (int status, byte[] body, _) = await _transport.SendRawAsync(HttpMethod.Get, path, null, null, cancellationToken).ConfigureAwait(false);
        if (status == 404) return null;
        if (status is >= 200 and < 300) return body;
        JsonElement root;
        try
        {
            using JsonDocument document = JsonDocument.Parse(body);
            root = document.RootElement.Clone();
        }
        catch (JsonException ex)
        {
            throw new PlatformException(PlatformException.NetworkError, PlatformTransport.Unreadable, ex);
        }
        throw PlatformTransport.ErrorOf(root, status);
    }

    /// <summary>
    /// Ends the client when the game quits: a running compliance check is exited at the service
    /// first (waiting at most <see cref="ExitWait"/>), since the service would otherwise count the
    /// time until the next start as play.
    /// </summary>
    public void Dispose()
    {
        bool signedIn;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            signedIn = _session is not null;
        }
        if (signedIn)
        {
            // Every await below the exit call resumes without the main thread's context, so this wait cannot deadlock.
            try { _compliance.Exit().Wait(ExitWait); }
            catch (AggregateException) { }
        }
        _compliance.Stop();
        _transport.Dispose();
    }

    /// <summary>The longest <see cref="Dispose"/> waits for the service to hear that play stopped.</summary>
    public static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(2);

    // ---- sessions ----

    private void EnsureInitialised()
    {
        if (!_initialised) throw new InvalidOperationException("平台客户端未初始化");
    }

    /// <summary>The session in memory, or the kept one renewed at the service (once per run); null when nobody is signed in.</summary>
    private async Task<LiveSession?> CurrentOrRestoredAsync(CancellationToken cancellationToken)
    {
        lock (_gate)
        {
            if (_session is not null || _restoreTried) return _session;
        }
        await _sessionGate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            lock (_gate)
            {
                if (_session is not null || _restoreTried) return _session;
            }
            if (_store.Load() is not { } kept)
            {
                lock (_gate) _restoreTried = true;
                return null;
            }
            try
            {
                LiveSession session = await RenewAsync(kept.RefreshToken, cancellationToken).ConfigureAwait(false);
                lock (_gate)
                {
                    _session = session;
                    _restoreTried = true;
                }
                return session;
            }
            catch (PlatformException ex) when (IsRefusedRefresh(ex.Code))
            {
                // A kept session the service no longer knows is a signed-out start, not an error.
                _store.Delete();
                lock (_gate) _restoreTried = true;
                return null;
            }
        }
        finally
        {
            _sessionGate.Release();
        }
    }

    /// <summary>Renews the pair of <paramref name="stale"/>, unless another call already did; a refusal signs the player out.</summary>
    private async Task<LiveSession> RefreshAsync(LiveSession stale, CancellationToken cancellationToken)
    {
        await _sessionGate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            LiveSession? now;
            lock (_gate) now = _session;
            if (now is null) throw NotSignedIn();
            if (!ReferenceEquals(now, stale)) return now;
            try
            {
                LiveSession renewed = await RenewAsync(now.RefreshToken, cancellationToken).ConfigureAwait(false);
                lock (_gate)
                {
                    if (ReferenceEquals(_session, now)) _session = renewed;
                }
                return renewed;
            }
            catch (PlatformException ex) when (IsRefusedRefresh(ex.Code))
            {
                SignOutRefused(now);
                throw new PlatformException(PlatformException.NotSignedIn, SessionEndedMessage, ex);
            }
        }
        finally
        {
            _sessionGate.Release();
        }
    }

    /// <summary>Trades a refresh token for a new pair (the service rotates both) and keeps the new refresh token.</summary>
    private async Task<LiveSession> RenewAsync(string refreshToken, CancellationToken cancellationToken)
    {
        JsonElement root = await _transport.SendAsync(HttpMethod.Post, "/v1/sessions/refresh", new { refreshToken }, null, cancellationToken)
            .ConfigureAwait(false);
        LiveSession session = Read(() => SessionOf(JsonRead.Object(root, "data")));
        _store.Save(new KeptSession(session.RefreshToken, session.Account));
        return session;
    }

    private static bool IsRefusedRefresh(int code) =>
        code is PlatformCodes.RefreshTokenInvalid or PlatformCodes.RefreshTokenExpired or PlatformCodes.RefreshTokenReused or PlatformCodes.NotSignedIn;

    private void SignOutRefused(LiveSession refused)
    {
        lock (_gate)
        {
            if (!ReferenceEquals(_session, refused)) return;
            _session = null;
        }
        _store.Delete();
        _compliance.Stop();
        _options.Log.Warning("[Platform] 登录已失效，已退出登录");
        Post(_leaderboardHandler, PlatformException.NotSignedIn, SessionEndedMessage);
    }

    /// <summary>A call that needs a signed-in player, with the access token renewed first when it has expired and once more when it is refused.</summary>
    private async Task<JsonElement> SignedInAsync(HttpMethod method, string path, object? body, CancellationToken cancellationToken)
    {
        EnsureInitialised();
        LiveSession session = await CurrentOrRestoredAsync(cancellationToken).ConfigureAwait(false) ?? throw NotSignedIn();
        if (session.AccessExpiresAtMs - s_expiryMargin.TotalMilliseconds <= ServiceNowMs())
            session = await RefreshAsync(session, cancellationToken).ConfigureAwait(false);
        try
        {
            return await _transport.SendAsync(method, path, body, session.AccessToken, cancellationToken).ConfigureAwait(false);
        }
        catch (PlatformException ex) when (ex.Code == PlatformException.NotSignedIn)
        {
            session = await RefreshAsync(session, cancellationToken).ConfigureAwait(false);
            return await _transport.SendAsync(method, path, body, session.AccessToken, cancellationToken).ConfigureAwait(false);
        }
    }

    /// <summary>The service's time now, as far as the client can tell: its own clock moved by the offset seen at initialisation.</summary>
    private long ServiceNowMs() => _options.Time.GetUtcNow().ToUnixTimeMilliseconds() + Interlocked.Read(ref _serverClockOffsetMs);

    /// <summary>A signed-in leaderboard call: not being signed in is also told to the leaderboard handler.</summary>
    private async Task<JsonElement> LeaderboardCallAsync(HttpMethod method, string path, object? body, CancellationToken cancellationToken)
    {
        try
        {
            return await SignedInAsync(method, path, body, cancellationToken).ConfigureAwait(false);
        }
        catch (PlatformException ex) when (ex.Code == PlatformException.NotSignedIn)
        {
            // A refused refresh has told the handler already.
            if (ex.Message != SessionEndedMessage) Post(_leaderboardHandler, ex.Code, ex.Message);
            throw;
        }
    }

    private static PlatformException NotSignedIn() => new(PlatformException.NotSignedIn, NotSignedInMessage);

    /// <summary>Runs a handler on the main thread; the handler is the one set when the call was made.</summary>
    private void Post(Action<int, string>? handler, int code, string message)
    {
        if (handler is null) return;
        _options.MainThread.Post(_ => handler(code, message), null);
    }

    // ---- answers ----

    /// <summary>Maps an answer; a wrong shape is an unreadable answer (code 1200).</summary>
    internal static T Read<T>(Func<T> map)
    {
        try
        {
            return map();
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or KeyNotFoundException)
        {
            throw new PlatformException(PlatformException.NetworkError, PlatformTransport.Unreadable, ex);
        }
    }

    private LiveSession SessionOf(JsonElement data) => new(
        JsonRead.String(data, "accessToken"), JsonRead.Long(data, "accessTokenExpiresAt"), JsonRead.String(data, "refreshToken"),
        AccountOf(JsonRead.Object(data, "account")));

    /// <summary>An account without a picture of its own shows the service's default one, as its leaderboard entries do.</summary>
    private PlatformAccount AccountOf(JsonElement account)
    {
        string openId = JsonRead.String(account, "openId");
        string avatar = JsonRead.OptionalString(account, "avatarUrl");
        return new PlatformAccount(openId, JsonRead.String(account, "unionId"), JsonRead.String(account, "nickname"),
            Absolute(avatar.Length > 0 ? avatar : AvatarAddress.DefaultPath(openId)));
    }

    private LeaderboardScorePage PageOf(JsonElement root) =>
        new(JsonRead.Array(root, "entries").Select(EntryOf).ToList(), JsonRead.OptionalString(root, "nextPageToken"));

    // A refused item: the service kept nothing of it and says why ("refusal": {code, error, message}).
    private static PlatformRefusal? RefusalOf(JsonElement result) =>
        JsonRead.OptionalObject(result, "refusal") is { } refusal
            ? new PlatformRefusal((int)JsonRead.Long(refusal, "code"), JsonRead.OptionalString(refusal, "error"), JsonRead.OptionalString(refusal, "message"))
            : null;

    private LeaderboardScoreEntry EntryOf(JsonElement entry)
    {
        JsonElement? user = JsonRead.OptionalObject(entry, "user");
        return new LeaderboardScoreEntry(
            JsonRead.OptionalLong(entry, "rank"), JsonRead.OptionalString(entry, "rankDisplay"),
            JsonRead.OptionalLong(entry, "score"), JsonRead.OptionalString(entry, "scoreDisplay"),
            user is { } u
                ? new LeaderboardUser(JsonRead.OptionalString(u, "nickname"), JsonRead.String(u, "openId"), JsonRead.OptionalString(u, "unionId"),
                    Absolute(JsonRead.OptionalString(u, "avatarUrl")))
                : null,
            JsonRead.OptionalBool(entry, "verified"));
    }

    /// <summary>
    /// The service answers its own pictures as paths when it has no public address configured (the
    /// embedded one never has): they are made absolute against the address the client talks to.
    /// </summary>
    private string Absolute(string address)
    {
        if (!address.StartsWith('/') || address.StartsWith("//", StringComparison.Ordinal)) return address;
        return _transport.KnownAddress is { } baseAddress ? new Uri(baseAddress, address).AbsoluteUri : address;
    }

    private static string BoardPath(string leaderboardId, string what, string? collection, string? periodToken, params (string Name, string? Value)[] more)
    {
        var query = new List<string>();
        if (!string.IsNullOrEmpty(collection)) query.Add("collection=" + Uri.EscapeDataString(collection));
        if (!string.IsNullOrEmpty(periodToken)) query.Add("periodToken=" + Uri.EscapeDataString(periodToken));
        foreach ((string name, string? value) in more)
            if (!string.IsNullOrEmpty(value)) query.Add(name + "=" + Uri.EscapeDataString(value));
        string path = "/v1/leaderboards/" + Uri.EscapeDataString(leaderboardId) + "/" + what;
        return query.Count == 0 ? path : path + "?" + string.Join('&', query);
    }

    private void OpenPage(string path)
    {
        if (_transport.KnownAddress is not { } baseAddress)
        {
            _options.Log.Warning("[Platform] 平台服务尚未就绪，无法打开页面");
            return;
        }
        if (!_options.OpenUrl(new Uri(baseAddress, path).AbsoluteUri))
            _options.Log.Warning("[Platform] 无法打开平台页面");
    }
}
