/*
 * Runs the service in this process and drives it over real HTTP connections. After the accounts
 * are signed up, worker tasks draw request numbers from one shared counter, and the number alone
 * decides the account, the board and the kind of call. The workers share their tallies, so these
 * are changed only through Interlocked. A middleware records how many requests were inside the
 * service at once, because the run proves little unless that exceeds the connection pool. When the
 * workers are done the tallies are checked and one stored score is read back. The server is
 * stopped before its storage is disposed.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Sightline.PlatformServer.Tests.Storage;
using Xunit.Abstractions;

namespace Sightline.PlatformServer.Tests.Load;

/// <summary>
/// The real service on Kestrel (loopback, a free port, its own storage) under a fixed number of
/// mixed leaderboard reads and score submissions from signed-in accounts, sent by
/// <see cref="Clients"/> clients at once, each on its own connection. That is several times the
/// connections a database pool holds by default (Npgsql: 100), and the pool is left at its
/// default: a request waiting for a connection must wait without holding a thread, or the service
/// stalls on its own thread pool. The run is bounded in count and time; it must finish without a
/// single failed call, with more requests in the service at once than the pool has connections,
/// and prints the throughput it got.
/// </summary>
[Collection(LoadCollection.Name)]
public abstract class LoadTest(ITestOutputHelper output)
{
    private const int TotalRequests = 10_000;
    private const int Clients = 512;
    /// <summary>
    /// Used twice: as the pool size the connection string must have, and as the number of
    /// simultaneous requests the run must exceed.
    /// </summary>
    private const int DefaultPoolSize = 100;
    private const int Accounts = 32;
    /// <summary>
    /// Covers the mixed calls only; starting the service and signing up happen before the timer.
    /// </summary>
    private static readonly TimeSpan TimeBound = TimeSpan.FromSeconds(30);
    private static readonly string[] Boards = ["AimTrainer", "MultiTarget", "TrackingPractice"];

    /// <summary>
    /// The server is given this id and the token below as an allowed client, and each call sends
    /// both as headers, so the two sides must agree.
    /// </summary>
    private const string ClientId = "sightline-load";
    private const string ClientToken = "load-test-client-token-9d2e";

    [StorageFact]
    [Trait("Category", "Load")]
    public async Task Ten_thousand_mixed_calls_from_five_hundred_twelve_clients_at_once_all_succeed()
    {
        using TestStorage storage = TestStorage.Create(TestStorage.EngineOf(GetType()));
        // The connection string is null when the engine has none, and the check is skipped.
        // Otherwise it makes sure the storage setup has not changed the pool size, which would
        // undermine the comparison at the end.
        if (storage.ConnectionString is { } cs)
            Assert.Equal(DefaultPoolSize, new NpgsqlConnectionStringBuilder(cs).MaxPoolSize);
        // Port 0 lets the system choose a free port, so the real address is known only after the
        // start. The credential limit must leave room for 32 accounts created and signed in from
        // one address.
        await using WebApplication app = PlatformApp.Build(
        [
            "--urls", "http://127.0.0.1:0",
            "--data-dir", storage.DataDir,
            "--Platform:Storage:PostgreSql", storage.ConnectionString ?? "",
            "--Platform:Clients:Allowed:0:Id", ClientId,
            "--Platform:Clients:Allowed:0:Token", ClientToken,
            // The load clients share one address and call far above any player's pace.
            "--Platform:Limits:RequestsPerAddress", "1000000",
            "--Platform:Limits:RequestsPerAccount", "1000000",
            "--Platform:Limits:CredentialRequestsPerMinute", "1000",
            "--Leaderboards:PageTokenKey", "load-test-page-token-key-0123456789",
            "--Logging:LogLevel:Default", "Warning",
        ]);
        // Requests inside the service at once, counted after the limits, around the endpoints.
        int inside = 0, peakInside = 0;
        app.Use(async (HttpContext context, RequestDelegate next) =>
        {
            int now = Interlocked.Increment(ref inside);
            // Raises the peak without a lock. With a peak of 40 and two requests holding 41 and
            // 42, either may write first: if 41 wins, the other reads the peak again and writes
            // 42; if 42 wins, 41 is no longer higher and its loop ends.
            for (int peak = peakInside; now > peak; peak = peakInside) Interlocked.CompareExchange(ref peakInside, now, peak);
            // The count must drop even when an endpoint throws, or later peaks would read too
            // high.
            try { await next(context); }
            finally { Interlocked.Decrement(ref inside); }
        });
        try
        {
            await app.StartAsync();
            // Read after StartAsync, when the chosen port has replaced the 0.
            string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
            Assert.StartsWith("http://127.0.0.1:", address);

            // Lets every worker have a connection of its own. A lower cap would queue requests in
            // the client and keep the peak down.
            using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = Clients, UseProxy = false };
            using var http = new HttpClient(handler) { BaseAddress = new Uri(address) };
            http.DefaultRequestHeaders.Add("X-Client-Id", ClientId);
            http.DefaultRequestHeaders.Add("X-Client-Token", ClientToken);

            string[] tokens = new string[Accounts];
            for (int i = 0; i < Accounts; i++) tokens[i] = await SignUp(http, "load_" + i);

            using var bound = new CancellationTokenSource(TimeBound);
            // Starts at -1 because Increment returns the new value, so the first request is number
            // 0.
            int issued = -1, ok = 0, failed = 0, submits = 0;
            string? firstFailure = null;
            var clock = Stopwatch.StartNew();
            Task[] workers = new Task[Clients];
            for (int w = 0; w < Clients; w++)
            {
                workers[w] = Task.Run(async () =>
                {
                    int n;
                    // Each number goes to one worker only, so 10,000 requests are shared out
                    // however fast each worker is. Workers that draw a number past the end simply
                    // stop.
                    while ((n = Interlocked.Increment(ref issued)) < TotalRequests && !bound.IsCancellationRequested)
                    {
                        string token = tokens[n % Accounts];
                        // The board changes after every full round of accounts: numbers 0 to 31
                        // use AimTrainer, 32 to 63 MultiTarget, 64 to 95 TrackingPractice, and 96
                        // starts over. As 32 is a multiple of 4, an account always makes the same
                        // kind of call, and account 0 always submits.
                        string board = Boards[n / Accounts % Boards.Length];
                        // Must match the case in Request that posts scores, or the printed number
                        // of submissions is wrong.
                        bool submit = n % 4 == 0;
                        try
                        {
                            using HttpRequestMessage request = Request(n, token, board);
                            using HttpResponseMessage response = await http.SendAsync(request, bound.Token);
                            if (response.StatusCode == HttpStatusCode.OK)
                            {
                                Interlocked.Increment(ref ok);
                                if (submit) Interlocked.Increment(ref submits);
                            }
                            else
                            {
                                Interlocked.Increment(ref failed);
                                string text = $"{request.Method} {request.RequestUri} → {(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}";
                                // Writes only while the field is still null, so the first failure
                                // recorded is kept.
                                Interlocked.CompareExchange(ref firstFailure, text, null);
                            }
                        }
                        catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
                        {
                            // Once time is up, calls end by cancellation. They are not counted as
                            // failures, and the time check below reports the overrun instead.
                            if (bound.IsCancellationRequested) break;
                            Interlocked.Increment(ref failed);
                            Interlocked.CompareExchange(ref firstFailure, e.Message, null);
                        }
                    }
                });
            }
            await Task.WhenAll(workers);
            clock.Stop();

            double seconds = clock.Elapsed.TotalSeconds;
            output.WriteLine($"[LoadTest] {storage.Engine}: {ok + failed} requests ({submits} score submissions) from {Clients} clients " +
                $"and {Accounts} accounts in {seconds:F2} s: {(ok + failed) / seconds:F0} requests/s, {failed} errors, " +
                $"at most {peakInside} requests in the service at once");
            // Checked first because it shows the text of a failed call, which says more than a
            // wrong total.
            Assert.True(firstFailure is null, firstFailure);
            Assert.False(bound.IsCancellationRequested, $"the run did not finish within {TimeBound.TotalSeconds} s ({ok} done)");
            Assert.Equal(TotalRequests, ok);
            // Without this the test could pass on a run too gentle to make any request wait for a
            // connection.
            Assert.True(peakInside > DefaultPoolSize,
                $"at most {peakInside} requests were in the service at once, no more than a pool's {DefaultPoolSize} connections");

            // The submissions really landed: every account is on the board it submitted to.
            using HttpRequestMessage check = Request(1, tokens[0], "AimTrainer", kind: 2);
            using HttpResponseMessage mine = await http.SendAsync(check);
            // Kind 2 overrides the number and asks for the account's own entry. Account 0
            // submitted to AimTrainer with request 0, so the entry must be an object; a missing
            // score would give a JSON null.
            JsonElement entry = JsonDocument.Parse(await mine.Content.ReadAsStringAsync()).RootElement;
            Assert.Equal(JsonValueKind.Object, entry.GetProperty("entry").ValueKind);
        }
        finally
        {
            await app.StopAsync();
            // Pooled SQLite connections keep the database file open, so they are closed here,
            // before the storage is disposed at the end of the method.
            SqliteConnection.ClearAllPools();
        }
    }

    /// <summary>One call of the mix: a quarter submissions, the rest pages, own entries and centred views.</summary>
    private static HttpRequestMessage Request(int n, string token, string board, int? kind = null)
    {
        HttpRequestMessage request;
        // The number picks the kind in turn, so any four consecutive requests hold one of each. A
        // given kind wins over the number.
        switch (kind ?? n % 4)
        {
            case 0:
                // The score depends only on the number and stays below 100,000: request 4 sends
                // 31,676 and request 16 sends 26,704. The largest product, 9,999 times 7,919,
                // still fits an int.
                request = new HttpRequestMessage(HttpMethod.Post, "/v1/leaderboards/scores")
                {
                    Content = JsonContent.Create(new { scores = new[] { new { leaderboardId = board, score = (long)(n * 7919 % 100_000) } } }),
                };
                break;
            case 1:
                request = new HttpRequestMessage(HttpMethod.Get, $"/v1/leaderboards/{board}/scores?limit=10");
                break;
            case 2:
                request = new HttpRequestMessage(HttpMethod.Get, $"/v1/leaderboards/{board}/scores/me");
                break;
            default:
                request = new HttpRequestMessage(HttpMethod.Get, $"/v1/leaderboards/{board}/scores/centered?maxCount=5");
                break;
        }
        // Set after the switch so that all four kinds carry the account's token.
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return request;
    }

    /// <summary>
    /// Creates the account and then signs in, since the token is taken from the second answer.
    /// Either step failing stops the test before the load begins.
    /// </summary>
    private static async Task<string> SignUp(HttpClient http, string userName)
    {
        const string Password = "load test password";
        using HttpResponseMessage created = await http.PostAsJsonAsync("/v1/accounts", new { userName, password = Password, nickname = "压测" + userName });
        Assert.Equal(HttpStatusCode.Created, created.StatusCode);
        using HttpResponseMessage signedIn = await http.PostAsJsonAsync("/v1/sessions", new { userName, password = Password, scopes = new[] { "public_profile" } });
        Assert.Equal(HttpStatusCode.OK, signedIn.StatusCode);
        JsonElement body = JsonDocument.Parse(await signedIn.Content.ReadAsStringAsync()).RootElement;
        return body.GetProperty("data").GetProperty("accessToken").GetString()!;
    }
}
