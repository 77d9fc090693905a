/*
 * Runs the platform server in-process on storage made for one test, and gives the test the parts
 * it steers: clock, sessions, replay verifier and captured logs. The constructor registers
 * settings first and then test services, which take the place of the service's own. A request from
 * Client carries a token that TestSessions turns back into an account, so a test acts as a player
 * by its id alone. Dispose ends the server and then its storage. SteppingClock and TestSessions
 * also serve tests that use the store without a server.
 */
using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Sightline.PlatformServer.Accounts;
using Sightline.PlatformServer.Leaderboards;
using Sightline.PlatformServer.Replays;
using Sightline.PlatformServer.Tests.Clients;
using Sightline.PlatformServer.Tests.Replays;
using Sightline.PlatformServer.Tests.Storage;

namespace Sightline.PlatformServer.Tests.Leaderboards;

/// <summary>
/// The service on fresh storage (<see cref="TestStorage"/>), with a clock that moves 1 ms per reading (so every
/// submission has its own instant unless a test pins it) and a session validator that accepts
/// "user-{id}" tokens for the accounts open-{id} / union-{id} / 玩家{id}. Replays are verified by a
/// <see cref="ScriptedReplayVerifier"/>; the constructor's settings add to or override the boards'.
/// </summary>
public sealed class BoardsHost : IDisposable
{
    /// <summary>
    /// The highest score the AimTrainer board is configured to take, public so that tests can
    /// submit on either side of it.
    /// </summary>
    public const long AimCeiling = 1_000_000;

    /// <summary>The service's configured public address; default avatars are built from it.</summary>
    public const string PublicBaseUrl = "https://platform.example/game/";

    private readonly TestStorage _storage;
    private readonly WebApplicationFactory<Program> _factory;

    /// <param name="gameVerifier">Verify replays with the game's own re-run (as the service does) instead of the scripted verifier.</param>
    public BoardsHost(TestEngine engine = TestEngine.Sqlite, IReadOnlyDictionary<string, string?>? settings = null, bool gameVerifier = false)
    {
        _storage = TestStorage.Create(engine);
        // The lambda runs when the server is first needed, by a client or by Services, and not
        // here. The properties it reads are set by their initializers before the constructor's
        // body.
        _factory = new WebApplicationFactory<Program>().WithWebHostBuilder(b =>
        {
            foreach ((string key, string? value) in _storage.Settings) b.UseSetting(key, value);
            // Client sends this same id and token, so the two places must stay in step.
            b.UseSetting("Platform:Clients:Allowed:0:Id", ClientId);
            b.UseSetting("Platform:Clients:Allowed:0:Token", ClientToken);
            b.UseSetting("Leaderboards:PageTokenKey", "test-page-token-key-0123456789");
            b.UseSetting("Platform:PublicBaseUrl", PublicBaseUrl);
            b.UseSetting("Leaderboards:Boards:AimTrainer:MaxScore", AimCeiling.ToString(System.Globalization.CultureInfo.InvariantCulture));
            b.UseSetting("Leaderboards:Boards:AimTrainer:Name", "单目标射击");
            b.UseSetting("Leaderboards:Boards:MultiTarget:MaxScore", "5000");
            b.UseSetting("Leaderboards:Boards:TrackingPractice:Name", "跟踪练习");
            // Applied last, so a caller's value replaces one set above under the same key.
            foreach ((string key, string? value) in settings ?? new Dictionary<string, string?>()) b.UseSetting(key, value);
            b.ConfigureLogging(l => l.AddProvider(Logs));
            b.ConfigureTestServices(s =>
            {
                // Test services are registered after the service's own, and the last registration
                // of a type is the one resolved.
                s.AddSingleton<TimeProvider>(Clock);
                s.AddSingleton<ISessionValidator>(Sessions);
                // With gameVerifier the service's own registration stays in force and Verifier is
                // not consulted.
                if (!gameVerifier) s.AddSingleton<IReplayVerifier>(Verifier);
            });
        });
    }

    public SteppingClock Clock { get; } = new();

    public TestSessions Sessions { get; } = new();

    public ScriptedReplayVerifier Verifier { get; } = new();

    public LogCapture Logs { get; } = new();

    public IServiceProvider Services => _factory.Services;

    /// <summary>
    /// Lets a test read and write entries without HTTP; reading it starts the server if it is not
    /// running yet.
    /// </summary>
    public LeaderboardStore Store => Services.GetRequiredService<LeaderboardStore>();

    public const string ClientId = "sightline-boards-test";
    public const string ClientToken = "boards-test-client-token";

    /// <summary>
    /// Without a user id no Authorization header is sent: the client is known, but no player is
    /// signed in. Client(7) sends "Bearer user-7".
    /// </summary>
    public HttpClient Client(long? userId = null)
    {
        HttpClient c = _factory.CreateClient();
        c.DefaultRequestHeaders.Add("X-Client-Id", ClientId);
        c.DefaultRequestHeaders.Add("X-Client-Token", ClientToken);
        if (userId is { } id) c.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", "user-" + id);
        return c;
    }

    /// <summary>A client without the client credentials.</summary>
    public HttpClient Raw() => _factory.CreateClient();

    /// <summary>
    /// Posts the pairs as one batch without replays. The response body is the assertion message, so
    /// a failure shows the server's own error.
    /// </summary>
    public static async Task<SubmitScoresResponse> SubmitOk(HttpClient c, params (string Board, long Score)[] items)
    {
        HttpResponseMessage r = await c.PostAsJsonAsync("/v1/leaderboards/scores",
            new { scores = items.Select(i => new { leaderboardId = i.Board, score = i.Score }) });
        Assert.True(r.IsSuccessStatusCode, await r.Content.ReadAsStringAsync());
        return (await r.Content.ReadFromJsonAsync<SubmitScoresResponse>(JsonSerializerOptions.Web))!;
    }

    /// <summary>
    /// Fails with the address, the status and the body unless the answer is a success, then reads
    /// the JSON with web naming rules.
    /// </summary>
    public static async Task<T> GetOk<T>(HttpClient c, string url)
    {
        HttpResponseMessage r = await c.GetAsync(url);
        Assert.True(r.IsSuccessStatusCode, url + " → " + (int)r.StatusCode + " " + await r.Content.ReadAsStringAsync());
        return (await r.Content.ReadFromJsonAsync<T>(JsonSerializerOptions.Web))!;
    }

    /// <summary>
    /// The server goes first, because it still uses the storage while it shuts down.
    /// </summary>
    public void Dispose()
    {
        _factory.Dispose();
        _storage.Dispose();
    }

    /// <summary>
    /// The increment is atomic, so concurrent requests also read different instants; the first
    /// reading is 1,800,000,000,001.
    /// </summary>
    public sealed class SteppingClock : TimeProvider
    {
        private long _ms = 1_800_000_000_000;

        public override DateTimeOffset GetUtcNow() => DateTimeOffset.FromUnixTimeMilliseconds(Interlocked.Increment(ref _ms));
    }

    public sealed class TestSessions : ISessionValidator
    {
        private readonly ConcurrentDictionary<long, PlatformAccount> _overrides = new();

        /// <summary>
        /// The account of an id without an override: 7 gives open-7, union-7 and 玩家7, with no
        /// avatar address.
        /// </summary>
        public static PlatformAccount Default(long id) => new(id, "open-" + id, "union-" + id, "玩家" + id, "");

        /// <summary>
        /// Takes effect at the next validation of a token with this account's id, replacing an
        /// earlier override.
        /// </summary>
        public void Set(PlatformAccount account) => _overrides[account.Id] = account;

        public Task<PlatformAccount?> ValidateAsync(string? bearerToken, CancellationToken cancellationToken)
        {
            // A missing token, another prefix or a rest that is no number, as in "user-abc", gives
            // no account. The five characters skipped are "user-".
            if (bearerToken is null || !bearerToken.StartsWith("user-", StringComparison.Ordinal)
                || !long.TryParse(bearerToken.AsSpan(5), out long id))
                return Task.FromResult<PlatformAccount?>(null);
            return Task.FromResult<PlatformAccount?>(_overrides.TryGetValue(id, out PlatformAccount? a) ? a : Default(id));
        }
    }
}
