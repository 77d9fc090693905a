/*
 * Sends requests that the service must refuse, and checks that each answer has the expected status
 * and the service's own JSON error body. A table of cases covers unknown paths, wrong methods,
 * oversized bodies, wrong content types and cut-off JSON. Further tests confirm which spellings of
 * the JSON content type are accepted, and that an exception inside the service becomes a 500
 * without its message. AssertErrorBody is the shared check of the body and returns the raw text
 * for closer inspection.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Sightline.PlatformServer.Clients;
using Sightline.PlatformServer.Tests.Clients;

namespace Sightline.PlatformServer.Tests.Errors;

/// <summary>
/// Every refusal, the framework's own included, carries the service's JSON body
/// ({code, message, data}); JSON endpoints take JSON only.
/// </summary>
public sealed class ErrorBodyTests : IDisposable
{
    private readonly PlatformHost _host = new();

    public void Dispose() => _host.Dispose();

    private const string Initialise = "/v1/clients/initialise";

    /// <summary>
    /// Rows aim to have one fault each, so the status can be traced to it: the 413 row is
    /// well-formed JSON with a region and is refused for its 20,000 characters of padding, while
    /// the 415 rows carry well-formed bodies under a missing or unaccepted type.
    /// </summary>
    public static TheoryData<string, string, string?, string?, int, int> Refusals => new()
    {
        // method, path, content type, body → status, code
        { "GET", "/v1/no-such-thing", null, null, 404, PlatformCodes.NotFound },
        { "GET", "/no-such-thing", null, null, 404, PlatformCodes.NotFound },
        { "DELETE", "/v1/health", null, null, 405, PlatformCodes.MethodNotAllowed },
        { "GET", Initialise, null, null, 405, PlatformCodes.MethodNotAllowed },
        { "POST", Initialise, "application/json", "{\"region\": 0, \"pad\": \"" + new string('x', 20_000) + "\"}", 413, PlatformCodes.PayloadTooLarge },
        { "POST", Initialise, "text/plain", "{\"region\": 0}", 415, PlatformCodes.UnsupportedMediaType },
        { "POST", Initialise, null, "{\"region\": 0}", 415, PlatformCodes.UnsupportedMediaType },
        { "POST", Initialise, "application/json; charset=iso-8859-1", "{\"region\": 0}", 415, PlatformCodes.UnsupportedMediaType },
        { "POST", Initialise, "application/problem+json", "{\"region\": 0}", 415, PlatformCodes.UnsupportedMediaType },
        { "POST", "/v1/accounts", "application/x-www-form-urlencoded", "userName=a&password=b", 415, PlatformCodes.UnsupportedMediaType },
        { "POST", "/v1/compliance/payments", "text/plain", "{\"amountInCents\": 1}", 415, PlatformCodes.UnsupportedMediaType },
        // Score submissions read their body by hand, and used to take any content type.
        { "POST", "/v1/leaderboards/scores", "text/plain", "{\"scores\":[{\"leaderboardId\":\"AimTrainer\",\"score\":1}]}", 415, PlatformCodes.UnsupportedMediaType },
        { "POST", Initialise, "application/json", "{\"region\": ", 400, PlatformCodes.InvalidRequest },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Refusals_answer_the_service_json_error(string method, string path, string? contentType, string? body, int status, int code)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        // A null body sends no content at all, which suits the GET and DELETE rows.
        if (body is not null)
        {
            // ByteArrayContent sets no content type by itself, whereas StringContent would default
            // to text/plain; this lets the row with a null type send a body with no such header.
            request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
            if (contentType is not null) request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        }
        using HttpResponseMessage response = await _host.Client.SendAsync(request);
        Assert.Equal(status, (int)response.StatusCode);
        await AssertErrorBody(response, code);
    }

    /// <summary>
    /// The last case shows that letter case and quotes around the charset make no difference.
    /// </summary>
    [Theory]
    [InlineData("application/json")]
    [InlineData("application/json; charset=utf-8")]
    [InlineData("Application/JSON; charset=\"UTF-8\"")]
    public async Task Json_with_or_without_its_charset_is_accepted(string contentType)
    {
        var content = new ByteArrayContent("{\"region\": 1}"u8.ToArray());
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        using HttpResponseMessage response = await _host.Client.PostAsync(Initialise, content);
        Assert.Equal(200, (int)response.StatusCode);
    }

    [Fact]
    public async Task An_unhandled_exception_answers_a_json_500_that_tells_nothing_of_it()
    {
        using WebApplicationFactory<Program> factory = new WebApplicationFactory<Program>().WithWebHostBuilder(b =>
        {
            // The client must be on the allowed list and send matching headers below; otherwise
            // the request could be refused for its client and not reach the failing clock.
            b.UseSetting("Platform:Clients:Allowed:0:Id", PlatformHost.ClientId);
            b.UseSetting("Platform:Clients:Allowed:0:Token", PlatformHost.ClientToken);
            // ConfigureTestServices runs after the application's own registrations, and the last
            // one added is the one resolved, so this clock replaces the real one.
            b.ConfigureTestServices(s => s.AddSingleton<TimeProvider>(new BrokenClock()));
        });
        using HttpClient client = factory.CreateClient();
        client.DefaultRequestHeaders.Add("X-Client-Id", PlatformHost.ClientId);
        client.DefaultRequestHeaders.Add("X-Client-Token", PlatformHost.ClientToken);
        using HttpResponseMessage response = await client.PostAsync(Initialise,
            new StringContent("{\"region\": 0}", Encoding.UTF8, "application/json"));
        Assert.Equal(500, (int)response.StatusCode);
        string text = await AssertErrorBody(response, PlatformCodes.ServerError);
        // The exception's message is a distinctive text, so finding it anywhere in the raw body
        // would prove that internals leaked.
        Assert.DoesNotContain(BrokenClock.Secret, text);
    }

    /// <summary>
    /// Compares the code inside the body, which is separate from the HTTP status that callers check
    /// themselves.
    /// </summary>
    private static async Task<string> AssertErrorBody(HttpResponseMessage response, int code)
    {
        // MediaType leaves out parameters, so a charset on the answer does not matter.
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        string text = await response.Content.ReadAsStringAsync();
        JsonElement body = JsonDocument.Parse(text).RootElement;
        Assert.Equal(code, body.Code());
        // Passing the raw text as the failure message shows the whole answer when the message is
        // blank.
        Assert.False(string.IsNullOrWhiteSpace(body.GetProperty("message").GetString()), text);
        return text;
    }

    private sealed class BrokenClock : TimeProvider
    {
        public const string Secret = "clock-internals-7d1f";

        /// <summary>
        /// Throws on every reading of the time, so a request that asks for it fails with an
        /// exception that no validation rule accounts for.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => throw new InvalidOperationException(Secret);
    }
}
