using System.Text;

namespace Sightline.PlatformClient.Tests.Support;

/// <summary>Sends through a real handler and writes down every request and answer as text, so a test can see the tokens that went by.</summary>
public sealed class RecordingHandler() : DelegatingHandler(new SocketsHttpHandler())
{
    private readonly List<string> _exchanges = [];
    private readonly List<(string Line, string Body)> _bodies = [];
    private readonly object _gate = new();

    public IReadOnlyList<string> Exchanges
    {
        get { lock (_gate) return _exchanges.ToList(); }
    }

    public string All => string.Join('\n', Exchanges);

    /// <summary>Every value of the JSON member <paramref name="name"/> that went by, oldest first.</summary>
    public IReadOnlyList<string> Values(string name) =>
        System.Text.RegularExpressions.Regex.Matches(All, "\"" + name + "\":\"([^\"]+)\"").Select(m => m.Groups[1].Value).Distinct().ToList();

    /// <summary>The bodies of the requests made as <paramref name="requestLine"/> ("POST /v1/leaderboards/scores"), parsed.</summary>
    public IReadOnlyList<System.Text.Json.JsonElement> Bodies(string requestLine)
    {
        lock (_gate)
            return _bodies.Where(b => b.Line == requestLine).Select(b => System.Text.Json.JsonDocument.Parse(b.Body).RootElement.Clone()).ToList();
    }

    /// <summary>How many requests started with <paramref name="requestLine"/> ("POST /v1/compliance/heartbeat").</summary>
    public int Count(string requestLine) => Exchanges.Count(e => e.StartsWith(requestLine, StringComparison.Ordinal));

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var text = new StringBuilder($"{request.Method} {request.RequestUri!.PathAndQuery}\n{request.Headers}");
        string line = $"{request.Method} {request.RequestUri.AbsolutePath}";
        if (request.Content is not null)
        {
            string body = await request.Content.ReadAsStringAsync(cancellationToken);
            text.Append(body);
            lock (_gate) _bodies.Add((line, body));
        }
        HttpResponseMessage response = await base.SendAsync(request, cancellationToken);
        await response.Content.LoadIntoBufferAsync(cancellationToken);
        text.Append("\n=> ").Append((int)response.StatusCode).Append(' ').Append(await response.Content.ReadAsStringAsync(cancellationToken));
        lock (_gate) _exchanges.Add(text.ToString());
        return response;
    }
}
