using System.Net.Http.Headers;
using System.Text.Json;
using Sightline.Game.Platform;

namespace Sightline.PlatformClient;

/// <summary>
/// One request to the service and its answer: the client headers, a bearer token when given, one
/// timeout over the whole call (waiting for the service to listen included), and every failure as a
/// <see cref="PlatformException"/>: the service's own code and message for its error bodies, 1200 for
/// a timeout, an unreachable service or an answer that is not the service's JSON. Only the caller's
/// own cancellation comes out as <see cref="OperationCanceledException"/>. Touches no game state, so
/// its continuations run wherever they complete.
/// </summary>
internal sealed class PlatformTransport : IDisposable
{
    public const string TimedOut = "平台服务响应超时";
    public const string Unreachable = "无法连接平台服务";
    public const string Unreadable = "平台服务返回了无法识别的数据";
    public const string NotStarted = "平台服务未能启动";

    private static readonly MediaTypeHeaderValue s_json = new("application/json");

    private readonly HttpMessageHandler? _handler;
    private readonly object _httpGate = new();
    private HttpClient? _http;
    private readonly Task<Uri> _address;
    private readonly TimeSpan _timeout;
    private volatile ClientCredentials? _client;

    public PlatformTransport(Task<Uri> address, TimeSpan timeout, HttpMessageHandler? handler)
    {
        _address = address;
        _timeout = timeout;
        _handler = handler;
    }

    /// <summary>
    /// Made at the first call, not with the transport: the game builds the client before its first
    /// frame, and loading the HTTP stack costs milliseconds there that nothing needs yet.
    /// </summary>
    private HttpClient Http()
    {
        lock (_httpGate)
        {
            if (_http is not null) return _http;
            _http = _handler is null
                ? new HttpClient(new SocketsHttpHandler { PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30) }, disposeHandler: true)
                : new HttpClient(_handler, disposeHandler: false);
            // The timeout is our own (see SendAsync), so that it can be told apart from a cancellation.
            _http.Timeout = System.Threading.Timeout.InfiniteTimeSpan;
            return _http;
        }
    }

    /// <summary>The client id and token sent with every call from now on.</summary>
    public void UseClient(string id, string token) => _client = new ClientCredentials(id, token);

    /// <summary>The base address when the service already listens; null before that or when it failed to start.</summary>
    public Uri? KnownAddress => _address.IsCompletedSuccessfully ? _address.Result : null;

    /// <summary>Sends one call and returns the parsed answer of a successful status.</summary>
    public async Task<JsonElement> SendAsync(HttpMethod method, string path, object? body, string? bearer, CancellationToken cancellationToken)
    {
        (int status, byte[] bytes, _) = await SendRawAsync(method, path, body, bearer, cancellationToken).ConfigureAwait(false);
        JsonElement root = Parse(bytes);
        if (status is >= 200 and < 300) return root;
        throw ErrorOf(root, status);
    }

    /// <summary>Sends one call and returns the raw answer of any status, for answers that are not JSON.</summary>
    public async Task<(int Status, byte[] Body, string? MediaType)> SendRawAsync(HttpMethod method, string path, object? body, string? bearer,
        CancellationToken cancellationToken)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(_timeout);
        try
        {
            Uri baseAddress = await BaseAddressAsync(timeout.Token).ConfigureAwait(false);
            using var request = new HttpRequestMessage(method, new Uri(baseAddress, path));
            if (_client is { } client)
            {
                request.Headers.TryAddWithoutValidation("X-Client-Id", client.Id);
                request.Headers.TryAddWithoutValidation("X-Client-Token", client.Token);
            }
            if (bearer is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
            if (body is not null)
            {
                request.Content = new ByteArrayContent(JsonSerializer.SerializeToUtf8Bytes(body, JsonSerializerOptions.Web));
                request.Content.Headers.ContentType = s_json;
            }
            using HttpResponseMessage response = await Http().SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token)
                .ConfigureAwait(false);
            byte[] bytes = await response.Content.ReadAsByteArrayAsync(timeout.Token).ConfigureAwait(false);
            return ((int)response.StatusCode, bytes, response.Content.Headers.ContentType?.MediaType);
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            throw;
        }
        catch (OperationCanceledException ex)
        {
            throw new PlatformException(PlatformException.NetworkError, TimedOut, ex);
        }
        catch (HttpRequestException ex)
        {
            throw new PlatformException(PlatformException.NetworkError, Unreachable, ex);
        }
        catch (IOException ex)
        {
            throw new PlatformException(PlatformException.NetworkError, Unreachable, ex);
        }
    }

    private async Task<Uri> BaseAddressAsync(CancellationToken cancellationToken)
    {
        try
        {
            return await _address.WaitAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            throw new PlatformException(PlatformException.NetworkError, NotStarted, ex);
        }
    }

    private static JsonElement Parse(byte[] bytes)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(bytes);
            return document.RootElement.Clone();
        }
        catch (JsonException ex)
        {
            throw new PlatformException(PlatformException.NetworkError, Unreadable, ex);
        }
    }

    /// <summary>The service's error body {code, message, data} as its exception; anything else is unreadable.</summary>
    internal static PlatformException ErrorOf(JsonElement root, int status)
    {
        try
        {
            return new PlatformException(JsonRead.Int(root, "code"), JsonRead.String(root, "message"));
        }
        catch (FormatException ex)
        {
            return new PlatformException(PlatformException.NetworkError, $"{Unreadable}（HTTP {status}）", ex);
        }
    }

    public void Dispose()
    {
        lock (_httpGate) _http?.Dispose();
    }

    private sealed record ClientCredentials(string Id, string Token)
    {
        public override string ToString() => $"ClientCredentials {{ Id = {Id} }}";
    }
}
