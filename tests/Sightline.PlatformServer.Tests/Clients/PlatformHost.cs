using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Sightline.PlatformServer.Tests.Storage;

namespace Sightline.PlatformServer.Tests.Clients;

/// <summary>
/// The service in-process on its own storage (a data folder, and on PostgreSQL a database of its
/// own), one configured client, a manual clock and any extra settings; <see cref="Client"/> sends
/// the client headers on every request.
/// </summary>
public sealed class PlatformHost : IDisposable
{
    public const string ClientId = "sightline-test";
    public const string ClientToken = "test-token-5f1c0a";

    private readonly WebApplicationFactory<Program> _factory;
    private readonly TestStorage _storage;

    public PlatformHost(IDictionary<string, string?>? settings = null, DateTimeOffset? start = null, TestEngine engine = TestEngine.Sqlite,
        LogCapture? logs = null)
    {
        Clock = new ManualClock(start ?? new DateTimeOffset(2026, 3, 2, 4, 0, 0, TimeSpan.Zero));
        _storage = TestStorage.Create(engine);
        var all = new Dictionary<string, string?>(_storage.Settings)
        {
            ["Platform:Clients:Allowed:0:Id"] = ClientId,
            ["Platform:Clients:Allowed:0:Token"] = ClientToken,
            ["Platform:Limits:CredentialRequestsPerMinute"] = "10000",
            // Every in-process request comes from one address; the limits have tests of their own,
            // and a test that writes while it pages must not run into them on a fast machine.
            ["Platform:Limits:RequestsPerAddress"] = "1000000",
            ["Platform:Limits:RequestsPerAccount"] = "1000000",
        };
        if (settings is not null)
            foreach ((string key, string? value) in settings) all[key] = value;
        _factory = new WebApplicationFactory<Program>().WithWebHostBuilder(b =>
        {
            b.ConfigureAppConfiguration((_, config) => config.AddInMemoryCollection(all));
            b.ConfigureTestServices(s => s.AddSingleton<TimeProvider>(Clock));
            if (logs is not null) b.ConfigureLogging(l => l.AddProvider(logs));
        });
        Client = Raw();
        Client.DefaultRequestHeaders.Add("X-Client-Id", ClientId);
        Client.DefaultRequestHeaders.Add("X-Client-Token", ClientToken);
    }

    public ManualClock Clock { get; }

    public HttpClient Client { get; }

    /// <summary>A client without the client headers.</summary>
    public HttpClient Raw() => _factory.CreateClient();

    public IServiceProvider Services => _factory.Services;

    public async Task<(int Status, JsonElement Body)> Send(HttpMethod method, string path, object? body = null, string? bearer = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null) request.Content = JsonContent.Create(body);
        if (bearer is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        using HttpResponseMessage response = await Client.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        JsonElement json = text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone();
        return ((int)response.StatusCode, json);
    }

    public Task<(int Status, JsonElement Body)> Post(string path, object? body, string? bearer = null) =>
        Send(HttpMethod.Post, path, body, bearer);

    public Task<(int Status, JsonElement Body)> Get(string path, string? bearer = null) =>
        Send(HttpMethod.Get, path, null, bearer);

    /// <summary>Creates an account and signs it in; returns the access and refresh tokens.</summary>
    public async Task<(string Access, string Refresh, JsonElement Account)> SignUp(string userName, string password = "correct horse 1")
    {
        (int status, _) = await Post("/v1/accounts", new { userName, password, nickname = "玩家" + userName });
        Assert.Equal(201, status);
        (status, JsonElement body) = await Post("/v1/sessions", new { userName, password, scopes = new[] { "public_profile" } });
        Assert.Equal(200, status);
        JsonElement data = body.GetProperty("data");
        return (data.GetProperty("accessToken").GetString()!, data.GetProperty("refreshToken").GetString()!, data.GetProperty("account"));
    }

    public void Dispose()
    {
        Client.Dispose();
        _factory.Dispose();
        _storage.Dispose();
    }
}
