/*
 * Drives the account and session endpoints over a PlatformHost and checks status codes, error
 * codes and what reaches the database. The class is abstract: each derived class stands for a
 * storage engine, which is looked up from its runtime type, and inherits all the tests. Most tests
 * call SignUp to get an access token, a refresh token and the account, then act on those tokens.
 * Expiry is reached by moving the host's clock, not by waiting.
 */
using System.Text.Json;
using System.Data.Common;
using Microsoft.Extensions.DependencyInjection;
using Sightline.PlatformServer.Accounts;
using Sightline.PlatformServer.Storage;
using Sightline.PlatformServer.Tests.Clients;
using Sightline.PlatformServer.Tests.Storage;

namespace Sightline.PlatformServer.Tests.Accounts;

/// <summary>Accounts, sign-in and refresh rotation, on each storage engine.</summary>
public abstract class AccountTests : IDisposable
{
    private readonly PlatformHost _host;

    /// <summary>
    /// Engine calls GetType() while the base constructor runs. That works because a C# object
    /// already has its derived type at this point.
    /// </summary>
    protected AccountTests() => _host = new PlatformHost(engine: Engine);

    private TestEngine Engine => TestStorage.EngineOf(GetType());

    public void Dispose() => _host.Dispose();

    [StorageFact]
    public async Task Sign_up_sign_in_current_account_and_sign_out()
    {
        (int status, JsonElement body) = await _host.Post("/v1/accounts",
            new { userName = "li.lei", password = "correct horse 1", nickname = "李雷", avatarUrl = "https://img.example/a.png" });
        Assert.Equal(201, status);
        JsonElement created = body.GetProperty("data");
        Assert.Equal("李雷", created.GetProperty("nickname").GetString());
        Assert.NotEqual(created.GetProperty("openId").GetString(), created.GetProperty("unionId").GetString());
        Assert.False(created.TryGetProperty("id", out _)); // the row id stays inside the service

        (status, body) = await _host.Post("/v1/sessions",
            new { userName = "li.lei", password = "correct horse 1", scopes = new[] { "basic_info" } });
        Assert.Equal(200, status);
        JsonElement session = body.GetProperty("data");
        Assert.Equal(created.GetProperty("unionId").GetString(), session.GetProperty("account").GetProperty("unionId").GetString());
        Assert.Equal("https://img.example/a.png", session.GetProperty("account").GetProperty("avatarUrl").GetString());
        Assert.Equal(["basic_info"], session.GetProperty("scopes").EnumerateArray().Select(e => e.GetString()));
        string access = session.GetProperty("accessToken").GetString()!;

        (status, body) = await _host.Get("/v1/accounts/me", access);
        Assert.Equal(200, status);
        Assert.Equal(created.GetProperty("openId").GetString(), body.GetProperty("data").GetProperty("openId").GetString());

        (status, _) = await _host.Send(HttpMethod.Delete, "/v1/sessions/current", bearer: access);
        Assert.Equal(200, status);
        (status, body) = await _host.Get("/v1/accounts/me", access);
        // The same token got 200 before the sign-out, so the refusal comes from the ended session
        // and not from a malformed token.
        Assert.Equal(401, status);
        Assert.Equal(500102, body.Code());
    }

    [StorageFact]
    public async Task Only_hashes_of_passwords_and_tokens_are_stored()
    {
        (string access, string refresh, _) = await _host.SignUp("hash.check", "a password only I know");
        await using DbConnection c = await _host.Services.GetRequiredService<PlatformDatabase>().OpenAsync(default);
        // UNION ALL keeps duplicate rows, so the count below is exact. Both columns are read as
        // one list of strings.
        await using DbCommand cmd = c.Command(null, "SELECT password_hash FROM accounts UNION ALL SELECT token_hash FROM session_tokens");
        await using DbDataReader r = await cmd.ExecuteReaderAsync();
        int rows = 0;
        while (await r.ReadAsync())
        {
            string stored = r.GetString(0);
            Assert.DoesNotContain("a password only I know", stored);
            Assert.NotEqual(access, stored);
            Assert.NotEqual(refresh, stored);
            rows++;
        }
        // One password hash plus one hash each for the access and refresh tokens makes three. The
        // count also stops the test from passing on an empty result, where the loop would check
        // nothing.
        Assert.Equal(3, rows);
    }

    /// <summary>
    /// Each row spoils one field and keeps the other two acceptable, so the 400 can be traced to
    /// that field.
    /// </summary>
    [StorageTheory]
    [InlineData("ab", "long enough 1", "昵称")]            // user name too short
    [InlineData("has space", "long enough 1", "昵称")]
    [InlineData("fine_name", "short", "昵称")]
    [InlineData("fine_name", "long enough 1", "")]
    [InlineData("fine_name", "long enough 1", null)]
    [InlineData(null, "long enough 1", "昵称")]
    [InlineData("fine_name", "long enough 1", "\u202Enimda")] // right-to-left override: shows as "admin"
    public async Task Account_creation_refuses_bad_fields_with_400(string? userName, string? password, string? nickname)
    {
        (int status, JsonElement body) = await _host.Post("/v1/accounts", new { userName, password, nickname });
        Assert.Equal(400, status);
        Assert.Equal(400100, body.Code());
    }

    /// <summary>
    /// The name is 12 shown characters but 60 code points and 96 UTF-16 units. A limit of 32
    /// counted in either of those units would refuse it, and cutting it to fit would break the
    /// equality check.
    /// </summary>
    [StorageFact]
    public async Task A_nickname_of_joined_emoji_longer_than_its_shown_length_is_kept_whole()
    {
        // Twelve shown characters of five code points (eight UTF-16 units) each.
        string family = string.Concat(Enumerable.Repeat("👨\u200D👩\u200D👧", 12));
        (int status, JsonElement body) = await _host.Post("/v1/accounts", new { userName = "family", password = "long enough 1", nickname = family });
        Assert.Equal(201, status);
        Assert.Equal(family, body.GetProperty("data").GetProperty("nickname").GetString());
    }

    [StorageFact]
    public async Task A_taken_user_name_and_a_bad_avatar_address_are_refused()
    {
        // The second sign-up below differs from this name only in its capital letter, so the 409
        // shows that uniqueness ignores case.
        await _host.SignUp("taken");
        (int status, JsonElement body) = await _host.Post("/v1/accounts", new { userName = "Taken", password = "another one 2", nickname = "x" });
        Assert.Equal(409, status);
        Assert.Equal(409100, body.Code());
        // The other fields are valid and the name is free, so only the address can cause the
        // refusal. The three cases are a script scheme, a private IPv4 address, and a private IPv4
        // address written in its IPv6-mapped form.
        foreach (string avatarUrl in new[] { "javascript:alert(1)", "http://192.168.0.1/a.png", "http://[::ffff:10.0.0.1]/a.png" })
            Assert.Equal(400, (await _host.Post("/v1/accounts", new { userName = "fresh", password = "another one 2", nickname = "x", avatarUrl })).Status);
    }

    /// <summary>
    /// Each row gives the expected HTTP status and body code. An empty password is a malformed
    /// request (400), while a wrong one is a failed sign-in (401).
    /// </summary>
    [StorageTheory]
    [InlineData("mei", "wrong password", 401, 401100)]
    [InlineData("nobody", "correct horse 1", 401, 401100)] // unknown user answers like a bad password
    [InlineData("mei", "", 400, 400100)]
    [InlineData("MEI", "correct horse 1", 200, 0)] // user names ignore case
    public async Task Bad_credentials_do_not_sign_in(string userName, string password, int status, int code)
    {
        // SignUp uses the password "correct horse 1" when none is passed, which the successful
        // "MEI" row depends on.
        await _host.SignUp("mei");
        (int got, JsonElement body) = await _host.Post("/v1/sessions", new { userName, password, scopes = new[] { "public_profile" } });
        Assert.Equal(status, got);
        Assert.Equal(code, body.Code());
    }

    [StorageTheory]
    [InlineData("")]
    [InlineData("public_profile email")]
    public async Task Unknown_or_missing_scopes_are_refused(string scopeList)
    {
        // Dropping empty entries turns "" into an empty array, the missing-scopes case; a plain
        // split would give one empty scope. The other row pairs a scope that is accepted elsewhere
        // with "email", so one unknown scope is enough to refuse the whole request.
        string[] scopes = scopeList.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        await _host.SignUp("scoped");
        (int status, _) = await _host.Post("/v1/sessions", new { userName = "scoped", password = "correct horse 1", scopes });
        Assert.Equal(400, status);
    }

    [StorageFact]
    public async Task Access_tokens_expire_and_refresh_rotates_the_pair()
    {
        (string access, string refresh, _) = await _host.SignUp("rotator");
        // Sixteen minutes is past the life of the access token but within that of the refresh
        // token, so the first is refused and the second still works.
        _host.Clock.Advance(TimeSpan.FromMinutes(16));
        Assert.Equal(401, (await _host.Get("/v1/accounts/me", access)).Status);

        (int status, JsonElement body) = await _host.Post("/v1/sessions/refresh", new { refreshToken = refresh });
        Assert.Equal(200, status);
        string access2 = body.GetProperty("data").GetProperty("accessToken").GetString()!;
        string refresh2 = body.GetProperty("data").GetProperty("refreshToken").GetString()!;
        // Refreshing issues a new refresh token as well. Using it for another refresh below shows
        // that the chain can go on.
        Assert.NotEqual(refresh, refresh2);
        Assert.Equal(200, (await _host.Get("/v1/accounts/me", access2)).Status);

        (status, body) = await _host.Post("/v1/sessions/refresh", new { refreshToken = refresh2 });
        Assert.Equal(200, status);
    }

    /// <summary>
    /// The first refresh spends the original token and yields a second pair. Presenting the
    /// original again is taken as reuse, which ends the tokens descended from it as well.
    /// </summary>
    [StorageFact]
    public async Task A_reused_refresh_token_revokes_the_whole_family()
    {
        (_, string refresh, _) = await _host.SignUp("victim");
        (_, JsonElement body) = await _host.Post("/v1/sessions/refresh", new { refreshToken = refresh });
        string access2 = body.GetProperty("data").GetProperty("accessToken").GetString()!;
        string refresh2 = body.GetProperty("data").GetProperty("refreshToken").GetString()!;

        (int status, body) = await _host.Post("/v1/sessions/refresh", new { refreshToken = refresh });
        Assert.Equal(401, status);
        // Reuse has its own code, 401103. The newest refresh token, revoked as a consequence, gets
        // 401101 below, the same code as an unknown token.
        Assert.Equal(401103, body.Code());

        // Every token of the family is dead now, the newest ones included.
        Assert.Equal(401, (await _host.Get("/v1/accounts/me", access2)).Status);
        (status, body) = await _host.Post("/v1/sessions/refresh", new { refreshToken = refresh2 });
        Assert.Equal(401, status);
        Assert.Equal(401101, body.Code());
    }

    /// <summary>
    /// Signing up and then signing in again gives one account two separate token families, A and B,
    /// like two devices.
    /// </summary>
    [StorageFact]
    public async Task Reuse_revokes_only_its_own_family()
    {
        (_, string refreshA, _) = await _host.SignUp("two.devices");
        (_, JsonElement other) = await _host.Post("/v1/sessions",
            new { userName = "two.devices", password = "correct horse 1", scopes = new[] { "public_profile" } });
        string accessB = other.GetProperty("data").GetProperty("accessToken").GetString()!;
        // This call spends refreshA properly, and the identical call after it is the reuse that
        // revokes family A. The access token of family B must still work.
        await _host.Post("/v1/sessions/refresh", new { refreshToken = refreshA });
        await _host.Post("/v1/sessions/refresh", new { refreshToken = refreshA });
        Assert.Equal(200, (await _host.Get("/v1/accounts/me", accessB)).Status);
    }

    /// <summary>
    /// 31 * 24 is 744 hours, or 31 days, which outlasts the refresh token and gives 401102. Zero
    /// hours selects the unknown-token case.
    /// </summary>
    [StorageTheory]
    [InlineData(31 * 24, 401102)]
    [InlineData(0, 401101)] // an unknown token
    public async Task Expired_and_unknown_refresh_tokens_are_refused(int hoursLater, int code)
    {
        (_, string refresh, _) = await _host.SignUp("late");
        _host.Clock.Advance(TimeSpan.FromHours(hoursLater));
        // At zero hours nothing has expired, so an added "x" makes a token that was not issued,
        // and the refusal can only come from the lookup.
        string token = hoursLater == 0 ? refresh + "x" : refresh;
        (int status, JsonElement body) = await _host.Post("/v1/sessions/refresh", new { refreshToken = token });
        Assert.Equal(401, status);
        Assert.Equal(code, body.Code());
    }

    /// <summary>
    /// The validator takes an access token bare or with the "Bearer " prefix and finds the same
    /// account. A refresh token, null, blanks and a signed-out token all give null and not an
    /// exception.
    /// </summary>
    [StorageFact]
    public async Task The_session_validator_resolves_live_access_tokens_only()
    {
        (string access, string refresh, JsonElement account) = await _host.SignUp("validated");
        ISessionValidator validator = _host.Services.GetRequiredService<ISessionValidator>();
        Assert.Equal(account.GetProperty("unionId").GetString(), (await validator.ValidateAsync(access, default))?.UnionId);
        Assert.Equal(account.GetProperty("unionId").GetString(), (await validator.ValidateAsync("Bearer " + access, default))?.UnionId);
        Assert.Null(await validator.ValidateAsync(refresh, default));
        Assert.Null(await validator.ValidateAsync(null, default));
        Assert.Null(await validator.ValidateAsync("   ", default));
        await _host.Send(HttpMethod.Delete, "/v1/sessions/current", bearer: access);
        Assert.Null(await validator.ValidateAsync(access, default));
    }

    [StorageFact]
    public async Task Credential_calls_are_rate_limited_per_address()
    {
        // A second host with a limit of 3 is used, so the tight limit touches no other calls.
        using var limited = new PlatformHost(new Dictionary<string, string?> { ["Platform:Limits:CredentialRequestsPerMinute"] = "3" }, engine: Engine);
        var wrong = new { userName = "x_y_z", password = "not it at all", scopes = new[] { "public_profile" } };
        // Failed sign-ins use up the allowance: attempts one to three are answered 401, and the
        // fourth gets 429 although its body is the same.
        for (int i = 0; i < 3; i++) Assert.Equal(401, (await limited.Post("/v1/sessions", wrong)).Status);
        (int status, JsonElement body) = await limited.Post("/v1/sessions", wrong);
        Assert.Equal(429, status);
        Assert.Equal(429100, body.Code());
    }
}
