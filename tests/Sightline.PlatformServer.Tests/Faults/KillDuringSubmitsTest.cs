using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Sightline.PlatformServer.Leaderboards;
using Sightline.PlatformServer.Tests.Storage;
using Xunit.Abstractions;

namespace Sightline.PlatformServer.Tests.Faults;

/// <summary>
/// The service, run as its own process, is killed with SIGKILL while eight clients submit rising
/// scores for sixteen signed-in players, then started again on the same storage. No score it
/// acknowledged may be missing, none it was never sent may appear, a batch is kept whole or not
/// at all, the board still ranks every player once and in order, sessions still work, and the
/// restart logs neither warnings nor errors.
/// <para>
/// Why that must hold: a submission answers only after its transaction has committed. SQLite runs
/// in WAL mode with <c>synchronous = NORMAL</c>, so a commit is appended to the WAL by an ordinary
/// write; once that call returns the operating system holds the data, and only the flush to the
/// disk waits for the next checkpoint. Killing the process, however abruptly, therefore loses no
/// committed transaction, and the next open replays the WAL and drops the frames of the
/// transactions that never committed. What this test cannot show, and the setting does not
/// promise, is surviving a power cut or an operating-system crash, which may lose the commits
/// since the last checkpoint. On PostgreSQL a confirmed commit is the database server's to keep;
/// killing the service only drops its connections, whose open transactions the server rolls back.
/// </para>
/// </summary>
public abstract class KillDuringSubmitsTest(ITestOutputHelper output)
{
    private const int Players = 16;
    private const int Submitters = 8;
    private const int PageSize = 5;

    // The kill comes after this many acknowledged batches or this long into the submissions,
    // whichever is first: long enough for several WAL checkpoints, short enough for a quick test.
    private const int AcknowledgedBound = 2_000;
    private static readonly TimeSpan SubmitTimeBound = TimeSpan.FromSeconds(1.5);
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);

    // Every batch carries the same score to both boards, so after the kill the two must agree.
    private static readonly string[] Boards = ["AimTrainer", "MultiTarget"];

    private const string ClientId = "sightline-fault";
    private const string ClientToken = "fault-test-client-token-5c1a";

    [StorageFact]
    [Trait("Category", "Fault")]
    public async Task Acknowledged_scores_survive_a_kill_during_submissions_and_the_service_restarts_cleanly()
    {
        using TestStorage storage = TestStorage.Create(TestStorage.EngineOf(GetType()));
        IReadOnlyDictionary<string, string> settings = Settings(storage);
        // The service warns when its holiday calendar lacks the current year, which would be a
        // complaint about the real date, not about the restart: give it one that covers this year.
        int year = DateTimeOffset.UtcNow.ToOffset(TimeSpan.FromHours(8)).Year;
        File.WriteAllText(Path.Combine(storage.DataDir, "holidays-cn.json"),
            $$"""{"years": [{{year}}, {{year + 1}}], "holidays": [], "workdays": []}""");

        Player[] players;
        var run = new SubmitRun();
        using (ServerProcess first = ServerProcess.Start(storage.DataDir, settings))
        {
            await first.WaitForHealthAsync(StartTimeout);
            using HttpClient http = Client(first.Address);
            players = await Task.WhenAll(Enumerable.Range(0, Players).Select(i => SignUp(http, i)));
            await run.SubmitUntilKilled(http, players, first);
            Assert.True(run.Failure is null, $"a submission failed before the kill: {run.Failure}\nthe service's output:\n{first.Output}");
            // 128 + SIGKILL: the process died of the signal and ran none of its shutdown.
            Assert.True(first.ExitCode == 137, $"the first service should have died of SIGKILL (exit code 137), not {first.ExitCode}");
        }
        Assert.True(run.Acknowledged > 0, "no batch was acknowledged before the kill, so there was nothing to lose");
        Assert.True(run.InFlightAtKill > 0, "no batch was in flight when the service was killed");

        var restart = Stopwatch.StartNew();
        using ServerProcess second = ServerProcess.Start(storage.DataDir, settings);
        await second.WaitForHealthAsync(StartTimeout);
        restart.Stop();
        output.WriteLine($"[KillDuringSubmits] {storage.Engine}: killed {run.Elapsed.TotalSeconds:F2} s into the submissions, " +
            $"{run.Acknowledged} batches acknowledged and {run.InFlightAtKill} in flight; healthy again {restart.Elapsed.TotalSeconds:F2} s after the restart");
        using HttpClient after = Client(second.Address);
        string summary = $"after the kill ({run.Acknowledged} batches acknowledged, {run.InFlightAtKill} in flight)";

        // Each player's own entries, read with the session opened before the kill, which must have survived as well.
        var stored = new Dictionary<(int Player, string Board), ScoreEntry?>();
        foreach (Player p in players)
        foreach (string board in Boards)
            stored[(p.Index, board)] = (await GetOk<MyScoreResponse>(after, $"/v1/leaderboards/{board}/scores/me", p.Token)).Entry;

        // A player's batches go one at a time, so at most the last one sent was in flight: what is
        // kept is the last acknowledged score or that one, and both boards hold the same.
        var wrong = new List<string>();
        foreach (Player p in players)
        {
            foreach (string board in Boards)
            {
                long? score = stored[(p.Index, board)]?.Score;
                bool kept = score is { } s ? s >= Math.Max(p.Acknowledged, 1) && s <= p.Sent : p.Acknowledged == 0;
                if (!kept)
                    wrong.Add($"{p.Name} on {board}: holds {score?.ToString() ?? "no entry"}, but {p.Acknowledged} was the last score acknowledged " +
                        $"and {p.Sent} the last sent{(p.Sent > p.Acknowledged ? " (in flight at the kill)" : "")}");
            }
            long? aim = stored[(p.Index, Boards[0])]?.Score, multi = stored[(p.Index, Boards[1])]?.Score;
            if (aim != multi)
                wrong.Add($"{p.Name}: {Boards[0]} holds {aim?.ToString() ?? "no entry"} but {Boards[1]} {multi?.ToString() ?? "no entry"}, " +
                    "though every batch carried one score to both (a batch was kept in part)");
        }
        Assert.True(wrong.Count == 0, $"{summary}:\n{string.Join("\n", wrong)}");

        // The whole board, page by page: every player with a score once, ranked 1, 2, 3, … by
        // falling score, with the rank and score the player's own entry shows.
        foreach (string board in Boards)
        {
            List<ScoreEntry> listed = await ReadWholeBoard(after, board);
            string listing = string.Join(", ", listed.Select(e => $"#{e.Rank} {e.User.Nickname} {e.Score}"));
            Dictionary<string, ScoreEntry> own = players
                .Where(p => stored[(p.Index, board)] is not null)
                .ToDictionary(p => p.OpenId, p => stored[(p.Index, board)]!);
            Assert.True(listed.Count == own.Count && listed.Select(e => e.User.OpenId).Distinct().Count() == listed.Count
                    && listed.All(e => own.ContainsKey(e.User.OpenId)),
                $"{summary}, {board} read page by page should list each of the {own.Count} players with a score once: {listing}");
            for (int i = 0; i < listed.Count; i++)
            {
                ScoreEntry e = listed[i], mine = own[e.User.OpenId];
                Assert.True(e.Rank == i + 1 && (i == 0 || listed[i - 1].Score >= e.Score),
                    $"{summary}, {board} should rank 1, 2, 3, … by falling score: {listing}");
                Assert.True(e.Rank == mine.Rank && e.Score == mine.Score,
                    $"{summary}, {e.User.Nickname} is #{e.Rank} with {e.Score} on the {board} pages but #{mine.Rank} with {mine.Score} in own entry");
            }
        }

        // The restarted service takes new scores: one above everything goes straight to the top.
        Player top = players[0];
        long fresh = stored.Values.Max(e => e?.Score ?? 0) + 1;
        using (HttpResponseMessage r = await after.SendAsync(SubmitRequest(top.Token, fresh)))
        {
            string body = await r.Content.ReadAsStringAsync();
            Assert.True(r.StatusCode == HttpStatusCode.OK, $"a submission after the restart answered {(int)r.StatusCode}: {body}");
            SubmitScoresResponse answer = JsonSerializer.Deserialize<SubmitScoresResponse>(body, JsonSerializerOptions.Web)!;
            Assert.Equal(Boards.Select(b => new SubmitScoreResult(b, true, fresh, LeaderboardText.Score(fresh), 1, "1")), answer.Results);
        }
        ScorePageResponse head = await GetOk<ScorePageResponse>(after, $"/v1/leaderboards/{Boards[0]}/scores?limit=1");
        Assert.Equal((top.OpenId, fresh), (head.Entries.Single().User.OpenId, head.Entries.Single().Score));

        // A clean start: it got as far as serving, and neither it nor the calls above logged a warning or an error.
        string log = second.Output;
        Assert.Contains("Application started", log, StringComparison.Ordinal);
        Assert.Contains($"[Storage] {(storage.Engine == TestEngine.Sqlite ? "SQLite" : "PostgreSQL")} at", log, StringComparison.Ordinal);
        string[] complaints = log.Split('\n').Where(l => l.StartsWith("warn:", StringComparison.Ordinal)
            || l.StartsWith("fail:", StringComparison.Ordinal) || l.StartsWith("crit:", StringComparison.Ordinal)).ToArray();
        Assert.True(complaints.Length == 0, $"the restarted service logged {complaints.Length} warnings or errors; its output:\n{log}");
    }

    /// <summary>The child's settings: a client, limits far above the test's pace, a fixed page-token key, and the storage.</summary>
    private static Dictionary<string, string> Settings(TestStorage storage) => new()
    {
        ["Platform__Clients__Allowed__0__Id"] = ClientId,
        ["Platform__Clients__Allowed__0__Token"] = ClientToken,
        ["Platform__Limits__RequestsPerAddress"] = "1000000",
        ["Platform__Limits__RequestsPerAccount"] = "1000000",
        ["Platform__Limits__CredentialRequestsPerMinute"] = "1000",
        ["Leaderboards__PageTokenKey"] = "fault-test-page-token-key-0123456789",
        ["Platform__Storage__PostgreSql"] = storage.ConnectionString ?? "",
    };

    private static HttpClient Client(Uri address)
    {
        var handler = new SocketsHttpHandler { MaxConnectionsPerServer = Submitters, UseProxy = false };
        var http = new HttpClient(handler, disposeHandler: true) { BaseAddress = address, Timeout = TimeSpan.FromSeconds(15) };
        http.DefaultRequestHeaders.Add("X-Client-Id", ClientId);
        http.DefaultRequestHeaders.Add("X-Client-Token", ClientToken);
        return http;
    }

    private static HttpRequestMessage SubmitRequest(string token, long score)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/v1/leaderboards/scores")
        {
            Content = JsonContent.Create(new { scores = Boards.Select(b => new { leaderboardId = b, score }) }),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return request;
    }

    /// <summary>Why an answer to a batch of rising <paramref name="score"/> is not an acknowledgement of it; null when it is.</summary>
    private static string? NotAcknowledged(HttpStatusCode status, string body, long score)
    {
        if (status != HttpStatusCode.OK) return $"answered {(int)status}: {body}";
        IReadOnlyList<SubmitScoreResult>? results = JsonSerializer.Deserialize<SubmitScoresResponse>(body, JsonSerializerOptions.Web)?.Results;
        bool stored = results is not null && results.Select(r => (r.LeaderboardId, r.NewBest, r.Score)).SequenceEqual(Boards.Select(b => (b, true, score)));
        return stored ? null : $"answered 200 but not a new best of {score} on each board: {body}";
    }

    private static async Task<T> GetOk<T>(HttpClient http, string url, string? token = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using HttpResponseMessage r = await http.SendAsync(request);
        string body = await r.Content.ReadAsStringAsync();
        Assert.True(r.StatusCode == HttpStatusCode.OK, $"GET {url} after the restart answered {(int)r.StatusCode}: {body}");
        return JsonSerializer.Deserialize<T>(body, JsonSerializerOptions.Web)!;
    }

    private static async Task<List<ScoreEntry>> ReadWholeBoard(HttpClient http, string board)
    {
        var entries = new List<ScoreEntry>();
        string pageToken = "";
        // More pages than players could fill would mean the tokens go round in a circle.
        for (int pages = 0; pages <= Players / PageSize + 1; pages++)
        {
            ScorePageResponse page = await GetOk<ScorePageResponse>(http,
                $"/v1/leaderboards/{board}/scores?limit={PageSize}&pageToken={Uri.EscapeDataString(pageToken)}");
            entries.AddRange(page.Entries);
            if (page.NextPageToken.Length == 0) return entries;
            pageToken = page.NextPageToken;
        }
        throw new Xunit.Sdk.XunitException($"{board} did not end after {Players / PageSize + 2} pages of {PageSize}; read so far: {entries.Count}");
    }

    private static async Task<Player> SignUp(HttpClient http, int index)
    {
        string userName = "fault_" + index;
        const string Password = "fault test password";
        using HttpResponseMessage created = await http.PostAsJsonAsync("/v1/accounts", new { userName, password = Password, nickname = "玩家" + index });
        Assert.True(created.StatusCode == HttpStatusCode.Created, $"sign-up of {userName}: {(int)created.StatusCode} {await created.Content.ReadAsStringAsync()}");
        using HttpResponseMessage signedIn = await http.PostAsJsonAsync("/v1/sessions", new { userName, password = Password, scopes = new[] { "public_profile" } });
        string body = await signedIn.Content.ReadAsStringAsync();
        Assert.True(signedIn.StatusCode == HttpStatusCode.OK, $"sign-in of {userName}: {(int)signedIn.StatusCode} {body}");
        JsonElement data = JsonDocument.Parse(body).RootElement.GetProperty("data");
        return new Player(index, userName, data.GetProperty("accessToken").GetString()!, data.GetProperty("account").GetProperty("openId").GetString()!);
    }

    /// <summary>A signed-in player and what its one submitter has sent and had acknowledged.</summary>
    private sealed class Player(int index, string name, string token, string openId)
    {
        public int Index { get; } = index;
        public string Name { get; } = name;
        public string Token { get; } = token;
        public string OpenId { get; } = openId;

        /// <summary>The last score sent; scores rise by one from 1.</summary>
        public long Sent { get; set; }

        /// <summary>The last score the service acknowledged as stored; 0 for none.</summary>
        public long Acknowledged { get; set; }
    }

    /// <summary>
    /// The submitters: each owns <see cref="Players"/> / <see cref="Submitters"/> players and sends
    /// their batches one after another, as fast as the answers come, until the service is killed.
    /// </summary>
    private sealed class SubmitRun
    {
        private int _acknowledged;
        private int _inFlight;
        private int _killed;
        private string? _failure;

        public int Acknowledged => Volatile.Read(ref _acknowledged);

        public int InFlightAtKill { get; private set; }

        /// <summary>The first thing that went wrong before the kill; what fails after it is expected.</summary>
        public string? Failure => Volatile.Read(ref _failure);

        public TimeSpan Elapsed { get; private set; }

        public async Task SubmitUntilKilled(HttpClient http, Player[] players, ServerProcess server)
        {
            var clock = Stopwatch.StartNew();
            Task[] submitters = Enumerable.Range(0, Submitters)
                .Select(t => Task.Run(() => Submit(http, players.Where(p => p.Index % Submitters == t).ToArray())))
                .ToArray();
            while (Acknowledged < AcknowledgedBound && clock.Elapsed < SubmitTimeBound && Failure is null && !submitters.All(s => s.IsCompleted))
                await Task.Delay(5);
            InFlightAtKill = Volatile.Read(ref _inFlight);
            Volatile.Write(ref _killed, 1);
            server.Kill();
            Elapsed = clock.Elapsed;
            await Task.WhenAll(submitters).WaitAsync(TimeSpan.FromSeconds(30));
        }

        private async Task Submit(HttpClient http, Player[] own)
        {
            while (Volatile.Read(ref _killed) == 0 && Failure is null)
            {
                foreach (Player p in own)
                {
                    long score = ++p.Sent;
                    Interlocked.Increment(ref _inFlight);
                    try
                    {
                        using HttpResponseMessage r = await http.SendAsync(SubmitRequest(p.Token, score));
                        string body = await r.Content.ReadAsStringAsync();
                        if (NotAcknowledged(r.StatusCode, body, score) is { } problem)
                        {
                            Fail($"{p.Name}, score {score}: {problem}");
                            return;
                        }
                        p.Acknowledged = score;
                        Interlocked.Increment(ref _acknowledged);
                    }
                    catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException or JsonException)
                    {
                        Fail($"{p.Name}, score {score}: {e.GetType().Name}: {e.Message}");
                        return;
                    }
                    finally
                    {
                        Interlocked.Decrement(ref _inFlight);
                    }
                }
            }
        }

        private void Fail(string what)
        {
            if (Volatile.Read(ref _killed) == 0) Interlocked.CompareExchange(ref _failure, what, null);
        }
    }
}
