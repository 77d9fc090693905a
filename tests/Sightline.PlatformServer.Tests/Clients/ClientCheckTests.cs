using System.Net.Http.Json;
using System.Text.Json;

namespace Sightline.PlatformServer.Tests.Clients;

public sealed class ClientCheckTests : IDisposable
{
    private readonly PlatformHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public async Task Initialise_with_the_configured_client_answers_its_id_and_region()
    {
        (int status, JsonElement body) = await _host.Post("/v1/clients/initialise", new { region = 0 });
        Assert.Equal(200, status);
        Assert.Equal(0, body.Code());
        Assert.Equal(PlatformHost.ClientId, body.GetProperty("data").GetProperty("clientId").GetString());
        Assert.Equal(0, body.GetProperty("data").GetProperty("region").GetInt32());
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData(PlatformHost.ClientId, null)]
    [InlineData(PlatformHost.ClientId, "wrong-token")]
    [InlineData(PlatformHost.ClientId, "test-token-5f1c0")] // a prefix of the real token
    [InlineData("other-client", PlatformHost.ClientToken)]
    public async Task A_missing_or_wrong_client_is_refused_with_1200_on_every_feature(string? id, string? token)
    {
        using HttpClient raw = _host.Raw();
        if (id is not null) raw.DefaultRequestHeaders.Add("X-Client-Id", id);
        if (token is not null) raw.DefaultRequestHeaders.Add("X-Client-Token", token);
        foreach (string path in new[] { "/v1/clients/initialise", "/v1/sessions", "/v1/nothing-here" })
        {
            HttpResponseMessage response = await raw.PostAsJsonAsync(path, new { region = 0 });
            Assert.Equal(401, (int)response.StatusCode);
            JsonElement body = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
            Assert.Equal(1200, body.Code());
        }
    }

    [Fact]
    public async Task Health_needs_no_client_and_an_unconfigured_service_refuses_everyone_else()
    {
        using var bare = new PlatformHost(new Dictionary<string, string?>
        {
            ["Platform:Clients:Allowed:0:Id"] = "",
            ["Platform:Clients:Allowed:0:Token"] = "",
        });
        Assert.Equal(200, (int)(await bare.Raw().GetAsync("/v1/health")).StatusCode);
        using HttpClient raw = bare.Raw();
        raw.DefaultRequestHeaders.Add("X-Client-Id", "");
        raw.DefaultRequestHeaders.Add("X-Client-Token", "");
        Assert.Equal(401, (int)(await raw.PostAsJsonAsync("/v1/clients/initialise", new { region = 0 })).StatusCode);
    }

    [Theory]
    [InlineData("/v1/avatars/some-open-id.png")]
    [InlineData("/v1/views/leaderboards/AimTrainer")]
    public async Task Avatars_and_the_platform_pages_open_without_a_client_secret(string path)
    {
        // The system browser and image downloads cannot carry the client token.
        using HttpClient raw = _host.Raw();
        HttpResponseMessage response = await raw.GetAsync(path);
        Assert.NotEqual(401, (int)response.StatusCode);
        Assert.True(response.IsSuccessStatusCode, $"{path} answered {(int)response.StatusCode}");
    }

    [Theory]
    [InlineData("{\"region\": 2}")]
    [InlineData("{\"region\": \"zero\"}")]
    [InlineData("{not json")]
    [InlineData("")]
    public async Task Bad_input_answers_a_json_400(string json)
    {
        var content = new StringContent(json, System.Text.Encoding.UTF8, "application/json");
        HttpResponseMessage response = await _host.Client.PostAsync("/v1/clients/initialise", content);
        Assert.Equal(400, (int)response.StatusCode);
        JsonElement body = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
        Assert.Equal(400100, body.Code());
    }

    [Fact]
    public async Task An_oversized_body_answers_a_json_413()
    {
        var content = new StringContent("{\"region\": 0, \"pad\": \"" + new string('x', 20_000) + "\"}",
            System.Text.Encoding.UTF8, "application/json");
        HttpResponseMessage response = await _host.Client.PostAsync("/v1/clients/initialise", content);
        Assert.Equal(413, (int)response.StatusCode);
        Assert.Equal(413100, JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Code());
    }
}
