/*
 * Holds a fixed table of the service's operations, which the description's operation transformer
 * reads through Find. Each row gives access, success status, payload type, error statuses, body
 * layout and query parameters, and two helpers prepend the error statuses that rows have in
 * common. The table only describes: changing a row does not change what an endpoint does, so rows
 * have to be kept in step with the handlers. Static fields initialise in textual order, so the
 * shared arrays and query entries must stay above All, and All above the lookup built from it.
 */
using Sightline.PlatformServer.Accounts;
using Sightline.PlatformServer.Clients;
using Sightline.PlatformServer.Compliance;
using Sightline.PlatformServer.Leaderboards;
using Sightline.PlatformServer.Updates;

namespace Sightline.PlatformServer.OpenApi;

/// <summary>
/// The answers of every /v1 operation, for the description at /openapi/v1.json. Each error
/// answer carries the service's JSON error body; 500 is possible everywhere and listed for all.
/// A mapped operation missing here is described without them, which the description's test
/// refuses.
/// </summary>
public static class ApiOperations
{
    // Refusals every operation of a kind can meet before its handler runs.
    private static readonly int[] s_client = [401, 429, 500];
    /// <summary>
    /// Added for operations that read a request body: a bad request, a body that is too large, and
    /// an unsupported media type.
    /// </summary>
    private static readonly int[] s_body = [400, 413, 415];

    /// <summary>
    /// Client(400, 404) gives 401, 429, 500, 400, 404.
    /// </summary>
    private static int[] Client(params int[] own) => [.. s_client, .. own];

    /// <summary>
    /// WithBody(409) gives 401, 429, 500, 400, 413, 415, 409, so a row passes only what goes beyond
    /// the shared sets; 400 is already included.
    /// </summary>
    private static int[] WithBody(params int[] own) => [.. s_client, .. s_body, .. own];

    /// <summary>
    /// One instance shared by the board rows, as is the period entry below, so their wording stays
    /// the same on each of them.
    /// </summary>
    private static readonly ApiQuery s_collection = new("collection", typeof(string), "Empty or \"public\": the one collection each board has.");
    private static readonly ApiQuery s_period = new("periodToken", typeof(string), "Must be empty: boards have no periods.");

    /// <summary>
    /// Public rows write their errors out in full, because both helpers would add the 401 of a
    /// client check. A null payload means data is null in an envelope row, while in picture, page
    /// and byte rows the body layout alone describes the answer. Plain rows must name a payload
    /// type, since it is their whole body. Paths are route templates and must match the mapped
    /// route, parameter names included, or the row is not found.
    /// </summary>
    public static IReadOnlyList<ApiOperation> All { get; } =
    [
        new("GET", "/v1/health", ApiAccess.Public, 200, typeof(HealthStatus), [500], ApiBody.Plain),
        new("POST", "/v1/clients/initialise", ApiAccess.Client, 200, typeof(InitialiseResult), WithBody()),
        new("POST", "/v1/accounts", ApiAccess.Client, 201, typeof(AccountView), WithBody(409)),
        new("GET", "/v1/accounts/me", ApiAccess.SignedIn, 200, typeof(AccountView), Client()),
        new("POST", "/v1/sessions", ApiAccess.Client, 200, typeof(SignInResult), WithBody()),
        new("POST", "/v1/sessions/refresh", ApiAccess.Client, 200, typeof(SignInResult), WithBody()),
        new("DELETE", "/v1/sessions/current", ApiAccess.SignedIn, 200, null, Client()),
        new("GET", "/v1/updates/check", ApiAccess.Client, 200, typeof(UpdateInfo), Client(400),
            Notes: "data is null and message \"latest\" when the client is current."),
        new("POST", "/v1/compliance/real-name", ApiAccess.SignedIn, 200, typeof(ComplianceState), WithBody(409),
            Notes: "code is the verdict: 500 play allowed, 1030, 1050, 1100, 9001."),
        new("POST", "/v1/compliance/start", ApiAccess.SignedIn, 200, typeof(ComplianceState), WithBody(),
            Notes: "code is the verdict: 500 play allowed, 1030, 1050, 1100, 9001."),
        new("POST", "/v1/compliance/heartbeat", ApiAccess.SignedIn, 200, typeof(ComplianceState), Client(409),
            Notes: "code is the verdict: 500 play allowed, 1030, 1050, 1100, 9001."),
        new("POST", "/v1/compliance/exit", ApiAccess.SignedIn, 200, null, Client()),
        new("GET", "/v1/compliance/age-range", ApiAccess.SignedIn, 200, typeof(AgeRangeAnswer), Client()),
        new("GET", "/v1/compliance/remaining-time", ApiAccess.SignedIn, 200, typeof(RemainingTimeAnswer), Client()),
        new("POST", "/v1/compliance/payments/check", ApiAccess.SignedIn, 200, typeof(PaymentCheck), WithBody(),
            Notes: "code 1300 when the payment is refused, 9001 before real-name registration."),
        new("POST", "/v1/compliance/payments", ApiAccess.SignedIn, 200, typeof(PaymentReportAnswer), WithBody()),
        new("GET", "/v1/leaderboards", ApiAccess.Client, 200, typeof(List<LeaderboardInfo>), Client(), ApiBody.Plain),
        new("POST", "/v1/leaderboards/scores", ApiAccess.SignedIn, 200, typeof(SubmitScoresResponse), WithBody(503), ApiBody.Plain,
            Notes: "An item may carry its replay as base64; an item whose replay does not hold up is refused on its own "
                + "(accepted false, refusal with its code and reason) in the 200 answer. 503 (503101, Retry-After) when the "
                + "verification queue is full."),
        new("GET", "/v1/leaderboards/{boardId}/scores", ApiAccess.Client, 200, typeof(ScorePageResponse), Client(400, 404), ApiBody.Plain,
        [
            new("pageToken", typeof(string), "The nextPageToken of the previous page; empty for the first page."),
            new("limit", typeof(int), $"Entries per page, 1–{LeaderboardEndpoints.MaxPageSize} (default {LeaderboardEndpoints.DefaultPageSize})."),
            s_collection, s_period,
        ]),
        new("GET", "/v1/leaderboards/{boardId}/scores/me", ApiAccess.SignedIn, 200, typeof(MyScoreResponse), Client(400, 404), ApiBody.Plain,
            [s_collection, s_period]),
        new("GET", "/v1/leaderboards/{boardId}/scores/centered", ApiAccess.SignedIn, 200, typeof(ScorePageResponse), Client(400, 404), ApiBody.Plain,
        [
            new("maxCount", typeof(int), $"Entries around the player, 1–{LeaderboardEndpoints.MaxPageSize} (default {LeaderboardEndpoints.DefaultCentredCount})."),
            s_collection, s_period,
        ]),
        new("GET", "/v1/leaderboards/{boardId}/replays/{openId}", ApiAccess.Client, 200, null, Client(400, 404), ApiBody.Binary,
            [s_collection, s_period], "The verified replay of the player's entry on the board; 404 when it has none."),
        new("GET", "/v1/avatars/{openId}.png", ApiAccess.Public, 200, null, [400, 429, 500], ApiBody.Png),
        new("GET", "/v1/views/leaderboards/{boardId}", ApiAccess.Public, 200, null, [400, 404, 429, 500], ApiBody.Html,
            [new("pageToken", typeof(string), "The next-page token of the previous page.")]),
        new("GET", "/v1/views/users/{openId}", ApiAccess.Public, 200, null, [404, 429, 500], ApiBody.Html,
            [new("unionId", typeof(string), "When given, the page is shown only if it matches the player's union id.")]),
    ];

    /// <summary>
    /// Keys look like "GET /v1/health". Two rows with the same method and path make ToDictionary
    /// throw, which fails the initialisation of the whole class on first use.
    /// </summary>
    private static readonly Dictionary<string, ApiOperation> s_byKey = All.ToDictionary(o => o.Key);

    /// <summary>
    /// Builds the key in the same form as ApiOperation.Key, so the two must change together. The
    /// comparison is case-sensitive and expects the template, such as "/v1/views/users/{openId}",
    /// not a concrete address path; no match gives null.
    /// </summary>
    public static ApiOperation? Find(string method, string path) => s_byKey.GetValueOrDefault(method + " " + path);
}
