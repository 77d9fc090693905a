/*
 * Reads the service's OpenAPI document over HTTP and tests it in two ways. The first test looks
 * only at the document: V1Operations lists the operations and AssertResolves walks each schema for
 * dangling references. The second test sends up to three requests' worth of probes per operation
 * through Send and compares the status and error code with what the document claims. Both tests
 * start from Document, and neither signs in, so the answers depend only on client headers, the
 * bearer header and the content type.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Sightline.PlatformServer.Clients;
using Sightline.PlatformServer.Tests.Clients;

namespace Sightline.PlatformServer.Tests.OpenApi;

/// <summary>
/// The description at /openapi/v1.json is complete enough to generate a client from: every /v1
/// operation has its success and error answers with schemas that resolve, its request body schema
/// where it takes a body, and a security requirement; and what it says of bodies and security is
/// what the service does.
/// </summary>
public sealed class OpenApiDescriptionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the two tests do not share a
    /// host.
    /// </summary>
    private readonly PlatformHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Clone detaches the root from its JsonDocument, so the element stays usable after this method
    /// has returned and the document is out of reach.
    /// </summary>
    private async Task<JsonElement> Document() =>
        JsonDocument.Parse(await _host.Client.GetStringAsync("/openapi/v1.json")).RootElement.Clone();

    /// <summary>
    /// Evaluated lazily, as the caller enumerates. The verb is upper-cased for use as an HTTP
    /// method: a "get" entry under "/v1/x" comes out as ("GET", "/v1/x", operation).
    /// </summary>
    private static IEnumerable<(string Method, string Path, JsonElement Operation)> V1Operations(JsonElement doc)
    {
        foreach (JsonProperty path in doc.GetProperty("paths").EnumerateObject())
        {
            if (!path.Name.StartsWith("/v1/", StringComparison.Ordinal)) continue;
            // A path item may also hold keys that are not operations, such as "parameters" or
            // "summary", so only the listed verbs are taken.
            foreach (JsonProperty op in path.Value.EnumerateObject())
                if (op.Name is "get" or "post" or "put" or "delete" or "patch")
                    yield return (op.Name.ToUpperInvariant(), path.Name, op.Value);
        }
    }

    [Fact]
    public async Task Every_v1_operation_has_answers_with_schemas_and_a_security_requirement()
    {
        JsonElement doc = await Document();
        var operations = V1Operations(doc).ToList();
        // Guards against an empty pass: with no operations found, the loop below would check
        // nothing and succeed. The number is a floor, so adding operations does not break it.
        Assert.True(operations.Count >= 24, $"only {operations.Count} /v1 operations described");
        JsonElement schemes = doc.GetProperty("components").GetProperty("securitySchemes");
        Assert.Equal("X-Client-Id", schemes.GetProperty("clientId").GetProperty("name").GetString());
        Assert.Equal("X-Client-Token", schemes.GetProperty("clientToken").GetProperty("name").GetString());
        Assert.Equal("bearer", schemes.GetProperty("bearer").GetProperty("scheme").GetString());

        foreach ((string method, string path, JsonElement op) in operations)
        {
            string name = method + " " + path;
            // The keys must be plain numbers. A "default" or "4XX" answer would make int.Parse
            // throw and so fail the test.
            var statuses = op.GetProperty("responses").EnumerateObject().ToDictionary(r => int.Parse(r.Name), r => r.Value);
            Assert.True(statuses.Keys.Count(s => s is >= 200 and < 300) == 1, name + ": one success answer");
            Assert.True(statuses.ContainsKey(500), name + ": no 500 answer");
            Assert.True(statuses.Keys.Count(s => s >= 400) >= 1, name + ": no error answers");
            foreach ((int status, JsonElement response) in statuses)
            {
                // GetProperty throws when the key is missing, so an answer described without
                // "content" fails here, even one that has no body by design.
                JsonElement content = response.GetProperty("content");
                foreach (JsonProperty media in content.EnumerateObject())
                {
                    JsonElement schema = media.Value.GetProperty("schema");
                    AssertResolves(doc, schema, $"{name} {status}");
                    // JSON errors must point straight at the shared error schema; an inline copy
                    // of it has no "$ref" and fails. Errors in other media types only need a
                    // schema that resolves.
                    if (status >= 400 && media.Name == "application/json")
                        Assert.Equal("#/components/schemas/PlatformError", schema.GetProperty("$ref").GetString());
                }
                // An empty "content" object passes through the loop above without a single check,
                // so it has to be caught separately.
                Assert.True(content.EnumerateObject().Any(), $"{name} {status}: no content");
            }
            // The property must be present but may be an empty array, which is how a public
            // operation is told apart in the other test.
            Assert.True(op.TryGetProperty("security", out JsonElement security), name + ": no security requirement");
            Assert.Equal(JsonValueKind.Array, security.ValueKind);
            // A described body has to offer application/json, or the lookup throws. Operations
            // without a body skip this step.
            if (op.TryGetProperty("requestBody", out JsonElement body))
                AssertResolves(doc, body.GetProperty("content").GetProperty("application/json").GetProperty("schema"), name + " body");
        }
        // The error body itself.
        JsonElement error = doc.GetProperty("components").GetProperty("schemas").GetProperty("PlatformError");
        // Sorting makes the order in the document irrelevant, but the set must match exactly: an
        // extra property fails as much as a missing one.
        Assert.Equal(["code", "data", "message"], error.GetProperty("properties").EnumerateObject().Select(p => p.Name).Order());
    }

    /// <summary>
    /// The description's security and bodies are checked against the service itself, operation by
    /// operation: without the client headers a client operation answers 1200 and a public one
    /// does not; with them but without a session, exactly the operations that require the bearer
    /// answer 500102; and exactly the operations with a request body refuse a body that is not JSON.
    /// </summary>
    [Fact]
    public async Task What_the_description_says_of_security_and_bodies_is_what_the_service_does()
    {
        JsonElement doc = await Document();
        using HttpClient raw = _host.Raw();
        foreach ((string method, string path, JsonElement op) in V1Operations(doc))
        {
            string name = method + " " + path;
            // Placeholders are filled with fixed values. One that is not named here would stay in
            // the URL as literal text, so a new path parameter needs its own replacement.
            string url = path.Replace("{boardId}", "AimTrainer").Replace("{openId}", "someone");
            if (url == "/v1/updates/check") url += "?version=1.0.0";
            // Flattens the requirement objects into scheme names:
            // [{"clientId":[],"clientToken":[],"bearer":[]}] gives three names and [] gives none.
            // Duplicates are kept, so two alternatives that both name clientId would fail the
            // comparison below.
            string[] schemes = [.. op.GetProperty("security").EnumerateArray().SelectMany(r => r.EnumerateObject().Select(p => p.Name))];
            bool hasBody = op.TryGetProperty("requestBody", out _);

            (int status, int? code) = await Send(raw, method, url, hasBody ? "application/json" : null);
            // For a public operation only 401 is ruled out. A 400 or 404 caused by the made-up
            // values still passes.
            if (schemes.Length == 0) Assert.True(status != 401, $"{name} is public but answered 401 without credentials");
            else
            {
                // Bearer is set aside because the next request tests it. What remains must be both
                // client headers, so an operation that names bearer alone fails.
                Assert.Equal(["clientId", "clientToken"], schemes.Where(s => s != "bearer").Order());
                Assert.True(status == 401 && code == PlatformCodes.InvalidClient, $"{name} answered {status}/{code} without client headers");
            }

            (status, code) = await Send(_host.Client, method, url, hasBody ? "application/json" : null);
            // The code matters as well as the status, since missing client headers also give a
            // 401, with InvalidClient.
            bool notSignedIn = status == 401 && code == PlatformCodes.NotSignedIn;
            // Comparing the two booleans checks both directions: a documented bearer that is not
            // enforced fails, and so does an enforced one that is not documented.
            Assert.True(notSignedIn == schemes.Contains("bearer"), $"{name}: bearer documented {schemes.Contains("bearer")}, answered {status}/{code}");

            (status, _) = await Send(_host.Client, method, url, "text/plain", "Bearer not-a-session");
            // The text body goes to every operation, and 415 must appear exactly where a body is
            // documented. For bearer operations this also relies on 415 being the answer although
            // the session token is made up.
            Assert.True((status == 415) == hasBody, $"{name}: body documented {hasBody}, a text body answered {status}");
        }
    }

    /// <summary>
    /// Sends one request and reduces the answer to its status and, when there is one, the "code" of
    /// its JSON body. A null contentType sends no body at all. Otherwise the bytes are always "{}",
    /// so the text/plain probe differs from the JSON one in its label and not in its payload.
    /// </summary>
    private static async Task<(int Status, int? Code)> Send(HttpClient client, string method, string url, string? contentType, string? bearer = null)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), url);
        if (contentType is not null)
        {
            request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes("{}"));
            request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        }
        // Adds the header as it stands, without having HttpClient parse the value.
        if (bearer is not null) request.Headers.TryAddWithoutValidation("Authorization", bearer);
        using HttpResponseMessage response = await client.SendAsync(request);
        int? code = null;
        // MediaType leaves out parameters such as charset, so "application/json; charset=utf-8"
        // matches. Any other type, or an answer without content, leaves code null.
        if (response.Content.Headers.ContentType?.MediaType == "application/json")
        {
            JsonElement body = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
            // Success bodies may be arrays or objects without "code"; these also give null. A
            // "code" that is not a whole number in int range throws.
            if (body.ValueKind == JsonValueKind.Object && body.TryGetProperty("code", out JsonElement c)) code = c.GetInt32();
        }
        return ((int)response.StatusCode, code);
    }

    /// <summary>Every $ref inside the schema names a component that exists.</summary>
    private static void AssertResolves(JsonElement doc, JsonElement schema, string where)
    {
        // Recurses through objects and arrays; strings, numbers, booleans and nulls end the walk.
        // A reference is looked up but not followed, so schemas that refer to each other cannot
        // cause endless recursion, and the target's own references are not checked by this call.
        if (schema.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty p in schema.EnumerateObject())
            {
                if (p.Name == "$ref")
                {
                    // "#/components/schemas/PlatformError" is cut to "PlatformError" and looked up
                    // among the components. A reference to any other place in the document fails
                    // on the prefix.
                    string target = p.Value.GetString()!;
                    Assert.StartsWith("#/components/schemas/", target);
                    Assert.True(doc.GetProperty("components").GetProperty("schemas").TryGetProperty(target["#/components/schemas/".Length..], out _),
                        $"{where}: {target} does not resolve");
                }
                else AssertResolves(doc, p.Value, where);
            }
        }
        else if (schema.ValueKind == JsonValueKind.Array)
            foreach (JsonElement e in schema.EnumerateArray()) AssertResolves(doc, e, where);
    }
}
