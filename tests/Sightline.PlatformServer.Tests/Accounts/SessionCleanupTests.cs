using System.Data.Common;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Sightline.PlatformServer.Accounts;
using Sightline.PlatformServer.Storage;
using Sightline.PlatformServer.Tests.Clients;
using Sightline.PlatformServer.Tests.Storage;

namespace Sightline.PlatformServer.Tests.Accounts;

/// <summary>Deleting dead sessions and expired tokens, on each storage engine.</summary>
public abstract class SessionCleanupTests
{
    private TestEngine Engine => TestStorage.EngineOf(GetType());

    private PlatformHost Host(int intervalSeconds = 3600) => new(new Dictionary<string, string?>
    {
        ["Platform:Accounts:CleanupIntervalSeconds"] = intervalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
    }, engine: Engine);

    private static async Task<long> Count(PlatformHost host, string table)
    {
        await using DbConnection c = await host.Services.GetRequiredService<PlatformDatabase>().OpenAsync(default);
        await using DbCommand cmd = c.Command(null, "SELECT COUNT(*) FROM " + table);
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static async Task<(string Access, string Refresh)> SignIn(PlatformHost host, string userName)
    {
        JsonElement data = (await host.Post("/v1/sessions", new { userName, password = "correct horse 1", scopes = new[] { "public_profile" } }))
            .Body.GetProperty("data");
        return (data.GetProperty("accessToken").GetString()!, data.GetProperty("refreshToken").GetString()!);
    }

    [StorageFact]
    public async Task Dead_sessions_and_expired_tokens_go_in_batches_while_live_ones_keep_working()
    {
        using PlatformHost host = Host();
        // Sessions whose refresh tokens expire (after 30 days), one with a compliance check that refers to it.
        (string oldAccess, _, JsonElement old) = await host.SignUp("old");
        await host.Post("/v1/compliance/start", new { userId = old.GetProperty("unionId").GetString() }, oldAccess);
        for (int i = 0; i < 4; i++) await SignIn(host, "old");
        host.Clock.Advance(TimeSpan.FromDays(31));

        (_, string liveRefresh, _) = await host.SignUp("live");
        (string revokedAccess, _, _) = await host.SignUp("revoked");
        await host.Send(HttpMethod.Delete, "/v1/sessions/current", bearer: revokedAccess);
        (_, string rotated, _) = await host.SignUp("rotated");
        (_, JsonElement fresh) = await host.Post("/v1/sessions/refresh", new { refreshToken = rotated });
        host.Clock.Advance(TimeSpan.FromMinutes(16)); // every access token so far has expired
        Assert.Equal((8L, 1L), (await Count(host, "account_sessions"), await Count(host, "compliance_sessions")));

        var purge = host.Services.GetRequiredService<ExpiredSessionPurge>();
        (long sessions, long tokens) = await purge.RunAsync(host.Clock.Now.ToUnixTimeMilliseconds(), batchSize: 2, default);

        // Five old sessions and the revoked one, with all their tokens (2 each); then the expired
        // access tokens of the two live sessions (live: 1, rotated: 2).
        Assert.Equal((6L, 6L * 2 + 3), (sessions, tokens));
        Assert.Equal((2L, 3L, 0L), (await Count(host, "account_sessions"), await Count(host, "session_tokens"), await Count(host, "compliance_sessions")));
        Assert.Equal((0L, 0L), await purge.RunAsync(host.Clock.Now.ToUnixTimeMilliseconds(), batchSize: 2, default));

        Assert.Equal(0, (await host.Post("/v1/sessions/refresh", new { refreshToken = liveRefresh })).Body.Code());
        // The used refresh token was kept: presenting it again still revokes its sign-in.
        Assert.Equal(401103, (await host.Post("/v1/sessions/refresh", new { refreshToken = rotated })).Body.Code());
        string freshRefresh = fresh.GetProperty("data").GetProperty("refreshToken").GetString()!;
        Assert.Equal(401, (await host.Post("/v1/sessions/refresh", new { refreshToken = freshRefresh })).Status);
    }

    [StorageFact]
    public async Task The_background_service_deletes_revoked_sessions_by_itself()
    {
        using PlatformHost host = Host(intervalSeconds: 1);
        (string access, _, _) = await host.SignUp("leaver");
        await host.Send(HttpMethod.Delete, "/v1/sessions/current", bearer: access);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (await Count(host, "account_sessions") > 0)
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), "the revoked session was not deleted within 30 s");
            await Task.Delay(100);
        }
    }
}
