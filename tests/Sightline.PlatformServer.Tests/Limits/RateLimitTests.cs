/*
 * Checks the request limits of the service by setting them very low, spending them exactly and
 * expecting the next call to be refused. Three counts are covered: per address, per account and
 * for sign-in calls. Each test builds its own PlatformHost, so its counts start fresh, and
 * AssertRefused holds the common checks on a 429 answer. The number and order of calls carry the
 * meaning here, because one extra request before an assertion moves the point of refusal.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Sightline.PlatformServer.Clients;
using Sightline.PlatformServer.Tests.Clients;

namespace Sightline.PlatformServer.Tests.Limits;

public sealed class RateLimitTests
{
    /// <summary>
    /// Callers set one limit to 3 and the other to 1000, so only the one under test can trip. The
    /// 60-second window is also the upper bound AssertRefused puts on Retry-After.
    /// </summary>
    private static PlatformHost Host(int perAddress, int perAccount) => new(new Dictionary<string, string?>
    {
        ["Platform:Limits:RequestsPerAddress"] = perAddress.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["Platform:Limits:RequestsPerAccount"] = perAccount.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["Platform:Limits:WindowSeconds"] = "60",
    });

    /// <summary>
    /// Asks for the caller's own account, a call that needs a live token. A null bearer sends no
    /// Authorization header.
    /// </summary>
    private static async Task<HttpResponseMessage> Me(PlatformHost host, string? bearer)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/accounts/me");
        if (bearer is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        return await host.Client.SendAsync(request);
    }

    private static async Task AssertRefused(HttpResponseMessage response)
    {
        Assert.Equal(HttpStatusCode.TooManyRequests, response.StatusCode);
        // GetValues throws when the header is absent, so a refusal without Retry-After fails here.
        string? retry = response.Headers.GetValues("Retry-After").SingleOrDefault();
        // The wait must be a whole number of seconds within the window. Zero would tell the client
        // to retry at once.
        Assert.True(int.TryParse(retry, out int seconds) && seconds is >= 1 and <= 60, "Retry-After: " + retry);
        Assert.StartsWith("application/json", response.Content.Headers.ContentType?.ToString());
        JsonElement body = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
        Assert.Equal(PlatformCodes.TooManyRequests, body.Code());
        Assert.False(string.IsNullOrEmpty(body.GetProperty("message").GetString()));
    }

    [Fact]
    public async Task An_address_is_refused_once_its_window_is_spent_and_only_under_v1_but_never_on_health()
    {
        using PlatformHost host = Host(perAddress: 3, perAccount: 1000);
        for (int i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.OK, (await host.Client.GetAsync("/v1/leaderboards")).StatusCode);
        // The fourth call is one past the limit of 3.
        await AssertRefused(await host.Client.GetAsync("/v1/leaderboards"));
        // Every /v1 call shares the address's count, whichever endpoint and whether or not it carries a token.
        await AssertRefused(await Me(host, "some-token"));
        // This path lies outside /v1, so it still answers although the address has nothing left.
        Assert.Equal(HttpStatusCode.OK, (await host.Client.GetAsync("/openapi/v1.json")).StatusCode);
        // Monitors keep seeing a live service however busy its address is.
        for (int i = 0; i < 5; i++)
            Assert.Equal(HttpStatusCode.OK, (await host.Client.GetAsync("/v1/health")).StatusCode);
    }

    [Fact]
    public async Task An_account_is_refused_on_its_own_count_while_others_and_anonymous_calls_go_on()
    {
        using PlatformHost host = Host(perAddress: 1000, perAccount: 3);
        (string a, _, _) = await host.SignUp("limit_a");
        (string b, _, _) = await host.SignUp("limit_b");

        // All three calls succeed, which also shows that signing up did not use any of the
        // account's 3.
        for (int i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.OK, (await Me(host, a)).StatusCode);
        await AssertRefused(await Me(host, a));
        // Another account from the same address, and calls without a live token, are not charged to A.
        Assert.Equal(HttpStatusCode.OK, (await Me(host, b)).StatusCode);
        // Five rounds go past the account limit of 3, so a count shared by all anonymous callers
        // would show up as a 429. Each made-up token must reach the ordinary 401 instead.
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(HttpStatusCode.Unauthorized, (await Me(host, "not-a-token-" + i)).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await host.Client.GetAsync("/v1/leaderboards")).StatusCode);
        }
        // A's limit holds however the header is spelt.
        using var bare = new HttpRequestMessage(HttpMethod.Get, "/v1/accounts/me");
        // Sends the token alone, without the Bearer scheme. A 429 rather than a 401 shows that the
        // call was still matched to account A.
        bare.Headers.TryAddWithoutValidation("Authorization", a);
        await AssertRefused(await host.Client.SendAsync(bare));
    }

    [Fact]
    public async Task Sign_ins_keep_their_stricter_limit_and_answer_with_retry_after()
    {
        using PlatformHost host = new(new Dictionary<string, string?>
        {
            ["Platform:Limits:CredentialRequestsPerMinute"] = "2",
        });
        // Failed sign-ins use up the count too: two wrong passwords answer 401 and the third call
        // is refused.
        for (int i = 0; i < 2; i++)
            Assert.Equal(401, (await host.Post("/v1/sessions", new { userName = "nobody", password = "wrong password", scopes = new[] { "public_profile" } })).Status);
        // Built by hand because AssertRefused needs the whole response, including its headers.
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/sessions")
        {
            Content = System.Net.Http.Json.JsonContent.Create(new { userName = "nobody", password = "wrong password", scopes = new[] { "public_profile" } }),
        };
        await AssertRefused(await host.Client.SendAsync(request));
    }
}
