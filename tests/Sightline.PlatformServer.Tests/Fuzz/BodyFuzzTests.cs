/*
 * Posts seeded bodies to each listed endpoint and fails on any answer outside 2xx and 4xx. One run
 * starts its own host, signs up a player, parses the endpoint's valid body as a template, then
 * lets CsCheck draw (kind, seed) pairs that BodyMutations.Make turns into bytes. Several senders
 * run at once and share the template, the per-class counters and the slowest-request record, so
 * these need cloning, interlocked updates and a lock.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using CsCheck;
using Sightline.PlatformServer.Tests.Clients;
using Xunit.Abstractions;

namespace Sightline.PlatformServer.Tests.Fuzz;

/// <summary>
/// Every body-reading endpoint, fed generated bodies through the real HTTP pipeline (in-process
/// server, signed-in player): it answers 2xx (where the body happens to be valid) or 4xx, never
/// 5xx, and nothing escapes. <see cref="Variable"/> sets the count per endpoint (the campaign
/// script, bench/fuzz-bodies.sh, runs 100 000); the slowest input's time is printed, not asserted.
/// </summary>
[Collection(FuzzCollection.Name)]
public sealed class BodyFuzzTests(ITestOutputHelper output)
{
    public const string Variable = "SIGHTLINE_FUZZ_INPUTS";

    /// <summary>Concurrent senders (default 4); the campaign uses 1, so the slowest time is one request's own.</summary>
    public const string ThreadsVariable = "SIGHTLINE_FUZZ_THREADS";
    private const int DefaultInputs = 1500;

    /// <summary>
    /// Each row pairs a path with a body to mutate. UNION is a marker that the test swaps for the
    /// signed-up player's own unionId before parsing.
    /// </summary>
    public static TheoryData<string, string> Endpoints => new()
    {
        { "/v1/leaderboards/scores", """{"scores":[{"leaderboardId":"AimTrainer","score":1234},{"leaderboardId":"MultiTarget","score":5}]}""" },
        { "/v1/accounts", """{"userName":"fuzz_player","password":"long enough 1","nickname":"昵称","avatarUrl":"https://avatars.invalid/a.png"}""" },
        { "/v1/compliance/real-name", """{"name":"张三","idNumber":"11010519491231002X"}""" },
        { "/v1/compliance/start", """{"userId":"UNION"}""" },
        { "/v1/compliance/payments/check", """{"amountInCents":100}""" },
        { "/v1/compliance/payments", """{"amountInCents":100}""" },
    };

    [Theory]
    [Trait("Category", "Fuzz")]
    [MemberData(nameof(Endpoints))]
    public async Task Generated_bodies_get_a_2xx_or_4xx_answer_never_a_5xx(string path, string validBody)
    {
        // Unset or empty falls back to the default; text that is not a whole number makes
        // int.Parse throw and fails the test.
        int inputs = Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } n ? int.Parse(n, CultureInfo.InvariantCulture) : DefaultInputs;
        int threads = Environment.GetEnvironmentVariable(ThreadsVariable) is { Length: > 0 } t ? int.Parse(t, CultureInfo.InvariantCulture) : 4;
        // The limits are set to a billion because a throttling answer would count as a 4xx and
        // pass without the body being looked at.
        using var host = new PlatformHost(new Dictionary<string, string?>
        {
            ["Platform:Limits:CredentialRequestsPerMinute"] = "1000000000",
            ["Platform:Limits:RequestsPerAddress"] = "1000000000",
            ["Platform:Limits:RequestsPerAccount"] = "1000000000",
        });
        (string access, _, System.Text.Json.JsonElement account) = await host.SignUp("fuzzer");
        var template = (JsonObject)JsonNode.Parse(validBody.Replace("UNION", account.GetProperty("unionId").GetString()))!;

        long slowestTicks = 0;
        string slowest = "";
        int[] byClass = new int[6];
        // Both ends of the CsCheck range are inclusive, hence Kinds - 1: with 13 kinds it draws 0
        // to 12.
        Gen<(int Kind, int Seed)> inputsGen = Gen.Select(Gen.Int[0, BodyMutations.Kinds - 1], Gen.Int);
        await inputsGen.SampleAsync(async input =>
        {
            byte[] body = BodyMutations.Make(template, input.Kind, input.Seed);
            using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent(body) };
            // ByteArrayContent sets no content type of its own, so the body must be declared as
            // JSON here.
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", access);
            long start = Stopwatch.GetTimestamp();
            using HttpResponseMessage response = await host.Client.SendAsync(request);
            await response.Content.ReadAsByteArrayAsync();
            long took = Stopwatch.GetTimestamp() - start;
            int status = (int)response.StatusCode;
            // Indexed by the first digit, so 404 counts in slot 4; the clamp keeps an unusual
            // status inside the array.
            Interlocked.Increment(ref byClass[Math.Clamp(status / 100, 0, 5)]);
            if (took > Interlocked.Read(ref slowestTicks))
            {
                lock (byClass)
                {
                    // Checked again under the lock, since another sender may have stored a slower
                    // time meanwhile. Time and description change together, so the printed pair
                    // belongs to one request.
                    if (took > slowestTicks) { slowestTicks = took; slowest = $"kind {input.Kind} seed {input.Seed}, {body.Length} bytes → {status}"; }
                }
            }
            // A redirect such as 302 fails here too, not just a 5xx. The kind and seed in the
            // message are enough to rebuild the mutation from the same template.
            Assert.True(status is >= 200 and < 300 or >= 400 and < 500, $"{path}: kind {input.Kind} seed {input.Seed} answered {status}");
        }, iter: inputs, threads: threads);

        output.WriteLine($"[Fuzz] {path}: {inputs} inputs, 2xx {byClass[2]}, 4xx {byClass[4]}, 5xx {byClass[5]}; " +
            $"slowest {Stopwatch.GetElapsedTime(0, slowestTicks).TotalMilliseconds:F1} ms ({slowest})");
        Assert.Equal(0, byClass[5]);
    }
}
