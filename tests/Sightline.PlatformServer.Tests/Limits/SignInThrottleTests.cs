/*
 * Checks how repeated failed sign-ins slow down further attempts on one account. SignIn reduces
 * each answer to a status and a wait, so a test can compare both at once. Time is moved by
 * advancing the host's clock, which makes the waits exact and costs no real delay. Apart from the
 * unknown-name case, the tests sign an account up first and then spend its three free failures.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Sightline.PlatformServer.Clients;
using Sightline.PlatformServer.Tests.Clients;

namespace Sightline.PlatformServer.Tests.Limits;

/// <summary>Per-account back-off of failed sign-ins: three free failures, then 2, 4, 8, at most 16 seconds.</summary>
public sealed class SignInThrottleTests : IDisposable
{
    private const string Password = "correct horse 1";

    /// <summary>
    /// With these values the third failure starts a wait of 2 seconds, and each later one doubles
    /// it to 4, 8 and 16. The next doubling would give 32 and is held at 16.
    /// </summary>
    private readonly PlatformHost _host = new(new Dictionary<string, string?>
    {
        ["Platform:Limits:SignInFailuresBeforeBackoff"] = "3",
        ["Platform:Limits:SignInBackoffSeconds"] = "2",
        ["Platform:Limits:SignInMaxBackoffSeconds"] = "16",
    });

    public void Dispose() => _host.Dispose();

    /// <summary>The HTTP status of one sign-in, and its Retry-After seconds when it is 429 (checked to carry the JSON error).</summary>
    private async Task<(int Status, int? RetryAfter)> SignIn(string userName, string password)
    {
        using HttpResponseMessage r = await _host.Client.PostAsJsonAsync("/v1/sessions",
            new { userName, password, scopes = new[] { "public_profile" } });
        // The wait is null for anything but 429, so callers can compare with (401, null) or (200,
        // null).
        if ((int)r.StatusCode != 429) return ((int)r.StatusCode, null);
        Assert.StartsWith("application/json", r.Content.Headers.ContentType?.ToString());
        Assert.Equal(PlatformCodes.TooManyRequests, JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.Code());
        return (429, int.Parse(r.Headers.GetValues("Retry-After").Single(), System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public async Task Failures_past_the_free_ones_back_off_exponentially_up_to_the_cap_and_a_success_clears_them()
    {
        await _host.SignUp("target", Password);
        for (int i = 0; i < 3; i++) Assert.Equal((401, null), await SignIn("target", "guess " + i));

        // Each round checks the full wait, then the last second of it, then lets it run out. The
        // late guess is looked at and fails, which sets the wait for the next round. The second 16
        // proves the cap.
        foreach (int wait in new[] { 2, 4, 8, 16, 16 })
        {
            // Refused before the password is looked at: the right one fares no better.
            Assert.Equal((429, wait), await SignIn("target", Password));
            _host.Clock.Advance(TimeSpan.FromSeconds(wait - 1));
            // One second is left, so the refused attempt just before did not restart the wait.
            // Refusals do not count as failures either, or the next wait would be more than
            // doubled.
            Assert.Equal((429, 1), await SignIn("target", "early guess"));
            _host.Clock.Advance(TimeSpan.FromSeconds(1));
            Assert.Equal((401, null), await SignIn("target", "late guess"));
        }

        // The last late guess started another 16 seconds, which must pass before even the right
        // password is accepted.
        _host.Clock.Advance(TimeSpan.FromSeconds(16));
        Assert.Equal((200, null), await SignIn("target", Password));
        // The count starts again from nothing.
        for (int i = 0; i < 3; i++) Assert.Equal((401, null), await SignIn("target", "again " + i));
        // Three fresh failures bring the back-off back.
        Assert.Equal(429, (await SignIn("target", Password)).Status);
    }

    [Fact]
    public async Task Unknown_names_are_never_throttled_so_they_cannot_be_locked_before_they_are_taken()
    {
        // Twenty failures are far past the three allowed to an existing account.
        for (int i = 0; i < 20; i++) Assert.Equal((401, null), await SignIn("not.yet", "guess " + i));
        await _host.SignUp("not.yet", Password); // signs in at once, inside SignUp
    }

    [Fact]
    public async Task One_account_backing_off_leaves_other_accounts_alone()
    {
        await _host.SignUp("victim", Password);
        await _host.SignUp("bystander", Password);
        for (int i = 0; i < 3; i++) await SignIn("victim", "guess " + i);
        Assert.Equal(429, (await SignIn("victim", Password)).Status);
        // Both accounts sign in through the same client, so the back-off follows the account and
        // not the caller.
        Assert.Equal((200, null), await SignIn("bystander", Password));
    }

    [Fact]
    public async Task Parallel_guesses_when_the_back_off_ends_get_one_password_check()
    {
        await _host.SignUp("raced", Password);
        for (int i = 0; i < 3; i++) await SignIn("raced", "guess " + i);
        // Exactly the first wait, so the account is open again when the guesses start. The test
        // does not advance the clock after this.
        _host.Clock.Advance(TimeSpan.FromSeconds(2));

        (int Status, int? RetryAfter)[] answers = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => SignIn("raced", "parallel " + i)));
        // The one guess let through fails and starts a new wait that turns away the other eleven.
        // More than one 401 would mean that several guesses passed before the failure was
        // recorded.
        Assert.Equal(1, answers.Count(a => a.Status == 401));
        Assert.Equal(11, answers.Count(a => a.Status == 429));
    }
}
