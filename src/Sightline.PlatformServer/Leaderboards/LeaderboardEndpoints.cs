using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;
using Sightline.PlatformServer.Accounts;
using Sightline.PlatformServer.Avatars;
using Sightline.PlatformServer.Clients;
using Sightline.PlatformServer.Limits;
using Sightline.PlatformServer.Replays;
using Sightline.PlatformServer.Storage;

namespace Sightline.PlatformServer.Leaderboards;

/// <summary>
/// The leaderboard API under /v1/leaderboards: submissions (signed-in players only), pages by
/// next-page token, the player's own entry, the entries centred on the player and the replays
/// of the entries.
/// </summary>
/// <remarks>
/// A batch that is malformed as a whole (no items, too many, an unknown board, a missing, negative
/// or too high score, a body that is not JSON) is refused whole with 400, as before replays. An
/// item whose replay does not hold up, or that lacks one on a board that keeps verified scores
/// only, is refused on its own: the answer is still 200, the other items are kept, and the item's
/// result says accepted false with the refusal's code and reason. Retrying a refused item gives
/// the same answer, so the game drops it; only a full verification queue (503, Retry-After) asks
/// for the whole batch again.
/// </remarks>
public static class LeaderboardEndpoints
{
    public const int MaxItemsPerSubmit = 5;
    public const int DefaultPageSize = 25;
    public const int MaxPageSize = 100;
    public const int DefaultCentredCount = 10;

    /// <summary>The platform's code for "not signed in", which the game's leaderboard handler looks for.</summary>
    public const int NotSignedInCode = PlatformCodes.NotSignedIn;

    public static IServiceCollection AddLeaderboards(this IServiceCollection services, IConfiguration configuration)
    {
        services.AddPlatformStorage();
        services.TryAddEnumerable(ServiceDescriptor.Singleton<ISchemaPart, LeaderboardSchema>());
        services.AddSingleton(_ => LeaderboardCatalog.FromConfiguration(configuration));
        services.AddSingleton(sp => CreateTokenCodec(configuration, sp.GetRequiredService<ILoggerFactory>()));
        services.AddSingleton<LeaderboardStore>();
        services.AddReplays(configuration);
        return services;
    }

    public static WebApplication MapLeaderboards(this WebApplication app)
    {
        RouteGroupBuilder g = app.MapGroup("/v1/leaderboards");
        g.MapGet("", (LeaderboardCatalog catalog) =>
            Results.Ok(catalog.Boards.Select(b => new LeaderboardInfo(b.Id, b.DisplayName, b.MaxScore)).ToList()));
        // The body is read by hand (its errors have reasons of their own), so it is declared here.
        g.MapPost("/scores", SubmitAsync).Accepts<SubmitScoresRequest>(Errors.JsonBodies.MediaType)
            .WithMetadata(new RequestBodyLimit(SubmitBodyLimit(app.Services)));
        g.MapGet("/{boardId}/scores", LoadScores);
        g.MapGet("/{boardId}/scores/me", LoadMine);
        g.MapGet("/{boardId}/scores/centered", LoadCentred);
        g.MapGet("/{boardId}/replays/{openId}", LoadReplay);
        return app;
    }

    /// <summary>
    /// Room for a full batch of the largest replays as base64, with a quarter more for JSON escapes
    /// (an encoder that escapes '+' writes six characters for it), on top of the usual limit.
    /// </summary>
    private static long SubmitBodyLimit(IServiceProvider services)
    {
        ReplayOptions replays = services.GetRequiredService<IOptions<ReplayOptions>>().Value;
        long usual = services.GetRequiredService<IOptions<LimitOptions>>().Value.MaxRequestBodyBytes;
        return usual + MaxItemsPerSubmit * (long)replays.MaxReplayTextLength * 5 / 4;
    }

    private static async Task<IResult> SubmitAsync(HttpContext http, LeaderboardCatalog catalog, LeaderboardStore store,
        ReplayVerificationQueue verification, IOptions<ReplayOptions> replayOptions, ILoggerFactory logs)
    {
        if (await AccountAsync(http) is not { } account) return NotSignedIn();
        SubmitScoresRequest? body;
        try
        {
            body = await JsonSerializer.DeserializeAsync<SubmitScoresRequest>(http.Request.Body, JsonSerializerOptions.Web, http.RequestAborted);
        }
        catch (JsonException)
        {
            return Bad("invalid_body", "请求体不是有效的 JSON");
        }
        if (body?.Scores is not { Count: > 0 } scores) return Bad("no_scores", "分数列表为空");
        if (scores.Count > MaxItemsPerSubmit) return Bad("too_many_scores", $"一次最多提交{MaxItemsPerSubmit}个分数");

        var items = new List<(LeaderboardDefinition Board, long Score, string? Replay)>(scores.Count);
        for (int i = 0; i < scores.Count; i++)
        {
            SubmitScoreItem? item = scores[i];
            if (catalog.Find(item?.LeaderboardId) is not { } board)
                return Bad("unknown_leaderboard", $"第{i + 1}项：排行榜不存在");
            if (item!.Score is not { } score) return Bad("missing_score", $"第{i + 1}项：缺少分数");
            if (score < 0) return Bad("negative_score", $"第{i + 1}项：分数不能为负数");
            if (score > board.MaxScore) return Bad("score_too_high", $"第{i + 1}项：分数超过排行榜 {board.Id} 的上限 {board.MaxScore}");
            items.Add((board, score, item.Replay));
        }

        if (await SubmittedReplays.CheckAsync(items, account.OpenId ?? "", verification, replayOptions.Value, logs.CreateLogger("Replays"),
                http.RequestAborted) is not (ReplayRefusal?[] refusals, byte[]?[] replays))
        {
            http.Response.Headers.RetryAfter = "1";
            return PlatformResponse.Error(StatusCodes.Status503ServiceUnavailable, PlatformCodes.VerificationBusy,
                "回放验证繁忙，请稍后再试", "verification_busy");
        }

        var kept = new List<(string, long, byte[]?)>(items.Count);
        for (int i = 0; i < items.Count; i++)
            if (refusals[i] is null) kept.Add((items[i].Board.Id, items[i].Score, replays[i]));
        IReadOnlyList<SubmitOutcome> outcomes = kept.Count > 0 ? await store.SubmitAsync(account, kept, http.RequestAborted) : [];
        var results = new List<SubmitScoreResult>(items.Count);
        int next = 0;
        for (int i = 0; i < items.Count; i++)
        {
            if (refusals[i] is { } refused)
            {
                long score = items[i].Score;
                results.Add(new SubmitScoreResult(items[i].Board.Id, false, score, LeaderboardText.Score(score), 0, "", false, false, refused));
                continue;
            }
            SubmitOutcome o = outcomes[next++];
            results.Add(new SubmitScoreResult(o.BoardId, o.NewBest, o.Score, LeaderboardText.Score(o.Score), o.Rank, LeaderboardText.Rank(o.Rank),
                o.Verified));
        }
        return Results.Ok(new SubmitScoresResponse(results));
    }

    private static async Task<IResult> LoadReplay(string boardId, string openId, HttpRequest request, LeaderboardCatalog catalog,
        LeaderboardStore store)
    {
        if (CheckBoard(boardId, request, catalog) is { } error) return error;
        return await store.LoadReplayAsync(boardId, openId, request.HttpContext.RequestAborted) is { } replay
            ? Results.Bytes(replay, "application/octet-stream")
            : PlatformResponse.Error(StatusCodes.Status404NotFound, PlatformCodes.NotFound, "该成绩没有回放", "no_replay");
    }

    private static async Task<IResult> LoadScores(string boardId, HttpRequest request, LeaderboardCatalog catalog, LeaderboardStore store,
        PageTokenCodec tokens)
    {
        if (CheckBoard(boardId, request, catalog) is { } error) return error;
        if (ReadCount(request, "limit", DefaultPageSize, MaxPageSize, out int limit) is { } badLimit) return badLimit;
        PageCursor? after = null;
        string? token = request.Query["pageToken"];
        if (!string.IsNullOrEmpty(token))
        {
            if (!tokens.TryDecode(token, boardId, out PageCursor cursor)) return Bad("invalid_page_token", "翻页令牌无效");
            after = cursor;
        }
        return Results.Ok(ToResponse(request, await store.LoadPageAsync(boardId, after, limit, request.HttpContext.RequestAborted), tokens));
    }

    private static async Task<IResult> LoadMine(string boardId, HttpContext http, LeaderboardCatalog catalog, LeaderboardStore store)
    {
        if (await AccountAsync(http) is not { } account) return NotSignedIn();
        if (CheckBoard(boardId, http.Request, catalog) is { } error) return error;
        RankedScore? mine = await store.LoadEntryAsync(boardId, account.Id, http.RequestAborted);
        return Results.Ok(new MyScoreResponse(mine is null ? null : ToEntry(http.Request, mine)));
    }

    private static async Task<IResult> LoadCentred(string boardId, HttpContext http, LeaderboardCatalog catalog, LeaderboardStore store,
        PageTokenCodec tokens)
    {
        if (await AccountAsync(http) is not { } account) return NotSignedIn();
        if (CheckBoard(boardId, http.Request, catalog) is { } error) return error;
        if (ReadCount(http.Request, "maxCount", DefaultCentredCount, MaxPageSize, out int max) is { } badMax) return badMax;
        return Results.Ok(ToResponse(http.Request, await store.LoadCentredAsync(boardId, account.Id, max, http.RequestAborted), tokens));
    }

    internal static ScoreEntry ToEntry(HttpRequest request, RankedScore s) =>
        new(s.Rank, LeaderboardText.Rank(s.Rank), s.Score, LeaderboardText.Score(s.Score),
            new ScoreUser(s.Nickname, s.OpenId, s.UnionId, AvatarAddress.Resolve(request, s.OpenId, s.AvatarUrl)), s.Verified);

    private static ScorePageResponse ToResponse(HttpRequest request, ScorePage page, PageTokenCodec tokens)
    {
        var entries = new List<ScoreEntry>(page.Entries.Count);
        foreach (RankedScore s in page.Entries) entries.Add(ToEntry(request, s));
        return new ScorePageResponse(entries, page.Next is { } next ? tokens.Encode(next) : "");
    }

    private static async Task<PlatformAccount?> AccountAsync(HttpContext http)
    {
        string? header = http.Request.Headers.Authorization;
        const string Scheme = "Bearer ";
        if (header is null || !header.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase)) return null;
        string token = header[Scheme.Length..].Trim();
        if (token.Length == 0) return null;
        return http.RequestServices.GetService<ISessionValidator>() is { } sessions
            ? await sessions.ValidateAsync(token, http.RequestAborted)
            : null;
    }

    /// <summary>The game passes an empty collection and no period; "public" is accepted as the same board.</summary>
    private static IResult? CheckBoard(string boardId, HttpRequest request, LeaderboardCatalog catalog)
    {
        if (catalog.Find(boardId) is null)
            return PlatformResponse.Error(StatusCodes.Status404NotFound, PlatformCodes.NotFound, "排行榜不存在", "unknown_leaderboard");
        string? collection = request.Query["collection"];
        if (!string.IsNullOrEmpty(collection) && collection != "public") return Bad("unknown_collection", "不支持的集合");
        if (!string.IsNullOrEmpty(request.Query["periodToken"])) return Bad("unknown_period", "不支持的周期");
        return null;
    }

    private static IResult? ReadCount(HttpRequest request, string name, int fallback, int max, out int value)
    {
        value = fallback;
        string? text = request.Query[name];
        if (string.IsNullOrEmpty(text)) return null;
        if (!int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out value)
            || value < 1 || value > max)
            return Bad("invalid_" + name, $"{name} 须为 1 到 {max} 之间的整数");
        return null;
    }

    private static PageTokenCodec CreateTokenCodec(IConfiguration configuration, ILoggerFactory logs)
    {
        string? key = configuration["Leaderboards:PageTokenKey"];
        if (!string.IsNullOrEmpty(key)) return new PageTokenCodec(Encoding.UTF8.GetBytes(key));
        // Without a configured key the tokens still verify, but only until the service restarts.
        logs.CreateLogger("Leaderboards").LogWarning("[Leaderboards] Leaderboards:PageTokenKey is not configured; using a per-process key");
        return new PageTokenCodec(RandomNumberGenerator.GetBytes(32));
    }

    private static IResult NotSignedIn() =>
        PlatformResponse.Error(StatusCodes.Status401Unauthorized, NotSignedInCode, "用户未登录", "not_signed_in");

    private static IResult Bad(string error, string message) =>
        PlatformResponse.Error(StatusCodes.Status400BadRequest, PlatformCodes.InvalidRequest, message, error);
}
