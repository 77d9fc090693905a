/*
 * Checks, through an in-process host shared as a class fixture, that the health endpoint and the
 * OpenAPI document are both served.
 */
using System.Net;
using Microsoft.AspNetCore.Mvc.Testing;

namespace Sightline.PlatformServer.Tests;

public sealed class HealthTests(WebApplicationFactory<Program> factory) : IClassFixture<WebApplicationFactory<Program>>
{
    [Fact]
    public async Task Health_and_the_OpenAPI_description_answer()
    {
        using HttpClient client = factory.CreateClient();
        HttpResponseMessage health = await client.GetAsync("/v1/health");
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        Assert.Contains("\"ok\"", await health.Content.ReadAsStringAsync());
        HttpResponseMessage api = await client.GetAsync("/openapi/v1.json");
        Assert.Equal(HttpStatusCode.OK, api.StatusCode);
        // Looking for a known route shows that the description covers the endpoints, which a 200
        // alone would not.
        Assert.Contains("/v1/health", await api.Content.ReadAsStringAsync());
    }
}
