using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text.Json;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Sightline.PlatformServer;
using Sightline.PlatformServer.Accounts;
using Sightline.PlatformServer.Replays;

namespace Sightline.PlatformBench;

/// <summary>
/// The score submission path through the whole service in process (middleware, body reading,
/// verification queue, storage), with and without replays, and the verifier's own time per
/// replay. Sessions are accepted without a database lookup ("user-{id}"), so what is measured is
/// the submission itself.
/// </summary>
public static class SubmissionBench
{
    private const string ClientId = "bench";
    private const string ClientToken = "bench-client-token";

    /// <summary>Bytes of the stand-in replay: about what a minute of play at 240 frames a second records into.</summary>
    private const int ReplayBytes = 64 * 1024;

    public static async Task RunAsync(int iterations, string? postgres)
    {
        // A verifier that reads its verdict from the replay's first line: these lines are the
        // service's own cost of a replay (queue, body, storage). The game's verifier on recorded
        // games is timed by --verify (GameVerifierBench).
        IReplayVerifier verifier = new HeaderReplayVerifier();
        int replayBytes = ReplayBytes;
        Func<long, byte[]> replayOf = score => HeaderReplayVerifier.Replay("AimTrainer", score, replayBytes);

        string dir = Path.Combine(Path.GetTempPath(), "sightline-submit-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var settings = new Dictionary<string, string?> { ["data-dir"] = dir };
            if (postgres is not null) settings["Platform:Storage:PostgreSql"] = postgres;
            Console.WriteLine($"== submissions on {(postgres is null ? "SQLite" : "PostgreSQL")}, replays of {ReplayBytes / 1024} KiB");
            // The service's files are beside this program's; without this the factory looks for its project folder.
            Environment.SetEnvironmentVariable("ASPNETCORE_TEST_CONTENTROOT_SIGHTLINE_PLATFORMSERVER", AppContext.BaseDirectory);
            // Any type of the service's assembly names its entry point; this project's own Program hides the service's.
            await using var factory = new WebApplicationFactory<HealthStatus>().WithWebHostBuilder(b =>
            {
                foreach ((string key, string? value) in settings) b.UseSetting(key, value);
                b.UseSetting("Platform:Clients:Allowed:0:Id", ClientId);
                b.UseSetting("Platform:Clients:Allowed:0:Token", ClientToken);
                b.UseSetting("Leaderboards:PageTokenKey", "bench-page-token-key-0123456789");
                // Out of the way: the benchmark sends far more than a player would.
                b.UseSetting("Platform:Limits:RequestsPerAddress", "100000000");
                b.UseSetting("Platform:Limits:RequestsPerAccount", "100000000");
                b.UseSetting("Logging:LogLevel:Default", "Warning");
                b.ConfigureTestServices(s =>
                {
                    s.AddSingleton<ISessionValidator, BenchSessions>();
                    s.AddSingleton(verifier);
                });
            });
            HttpClient Client(long user)
            {
                HttpClient c = factory.CreateClient();
                c.DefaultRequestHeaders.Add("X-Client-Id", ClientId);
                c.DefaultRequestHeaders.Add("X-Client-Token", ClientToken);
                c.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", "user-" + user);
                return c;
            }

            long nextUser = 0;
            // Each submission is a new player's first score, so every one is kept (with its replay).
            // The bodies are made before the clock runs: the client's encoding is not the service's cost.
            Func<Task>[] Prepare(int count, bool withReplay) => [.. Enumerable.Range(0, count).Select(_ =>
            {
                long user = Interlocked.Increment(ref nextUser);
                long score = user * 7 % 1_000_000;
                string? replay = withReplay ? Convert.ToBase64String(replayOf(score)) : null;
                byte[] body = JsonSerializer.SerializeToUtf8Bytes(new { scores = new[] { new { leaderboardId = "AimTrainer", score, replay } } });
                HttpClient c = Client(user);
                return (Func<Task>)(async () =>
                {
                    using var content = new ByteArrayContent(body);
                    content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                    using HttpResponseMessage r = await c.PostAsync("/v1/leaderboards/scores", content);
                    string answer = await r.Content.ReadAsStringAsync();
                    if (!r.IsSuccessStatusCode || !answer.Contains("\"accepted\":true", StringComparison.Ordinal))
                        throw new InvalidOperationException($"{(int)r.StatusCode} {answer}");
                });
            })];

            await Report("submit, no replay", Prepare(iterations + Warm, false));
            await Report($"submit with replay of {ReplayBytes / 1024} KiB", Prepare(iterations + Warm, true));
            replayBytes = 4 * 1024;
            await Report("submit with replay of 4 KiB", Prepare(iterations + Warm, true));
            replayBytes = ReplayBytes;
            await Throughput("32 at once, no replay", Prepare(iterations * 4, false), 32);
            await Throughput("32 at once, with replay", Prepare(iterations * 4, true), 32);

            byte[] one = replayOf(12_345);
            await Report("verifier alone, one replay", [.. Enumerable.Repeat(() =>
            {
                verifier.Verify(one, CancellationToken.None);
                return Task.CompletedTask;
            }, iterations + Warm)]);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private const int Warm = 20;

    /// <summary>Runs the calls one after another; the first <see cref="Warm"/> are not counted.</summary>
    private static async Task Report(string name, Func<Task>[] calls)
    {
        var samples = new double[calls.Length - Warm];
        for (int i = 0; i < calls.Length; i++)
        {
            long start = Stopwatch.GetTimestamp();
            await calls[i]();
            if (i >= Warm) samples[i - Warm] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(samples);
        Console.WriteLine($"{name,-40} median {samples[samples.Length / 2],8:F3} ms   p90 {samples[samples.Length * 9 / 10],8:F3} ms");
    }

    private static async Task Throughput(string name, Func<Task>[] calls, int parallel)
    {
        int next = -1;
        var watch = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, parallel).Select(async _ =>
        {
            for (int i = Interlocked.Increment(ref next); i < calls.Length; i = Interlocked.Increment(ref next)) await calls[i]();
        }));
        Console.WriteLine($"{name,-40} {calls.Length / watch.Elapsed.TotalSeconds,8:F0} submissions/s");
    }

    private sealed class BenchSessions : ISessionValidator
    {
        public Task<PlatformAccount?> ValidateAsync(string? bearerToken, CancellationToken cancellationToken) =>
            Task.FromResult<PlatformAccount?>(bearerToken is { Length: > 5 } t && long.TryParse(t.AsSpan(5), out long id)
                ? new PlatformAccount(id, "open-" + id, "union-" + id, "玩家" + id, "")
                : null);
    }
}
