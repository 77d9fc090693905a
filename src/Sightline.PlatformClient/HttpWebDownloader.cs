using System.Net;
using System.Net.Sockets;
using Sightline.Engine;
using Sightline.PlatformServer.Avatars;

namespace Sightline.PlatformClient;

/// <summary>
/// Downloads avatar pictures for the game. Only http and https; a size cap (a larger
/// Content-Length is refused before the body is read, and reading stops past the cap); one timeout
/// over the whole download; redirects are followed by hand, at most <see cref="MaxRedirects"/>, each
/// checked like the first address. Addresses must pass the service's own public-address rule, and
/// the address actually connected to must be public too, checked when the connection is made, so a
/// name that resolves to a private or loopback address (DNS rebinding) is refused as well. The one
/// exception is the platform service's own host and port, where the default avatars live (loopback
/// for the embedded service). Refusals and failures are <see cref="HttpRequestException"/>, a
/// timeout <see cref="TimeoutException"/>, the caller's cancellation <see cref="OperationCanceledException"/>.
/// </summary>
public sealed class HttpWebDownloader : IWebDownloader, IDisposable
{
    public const int MaxRedirects = 3;

    private readonly Func<Uri?> _platformService;
    private readonly Func<string, CancellationToken, Task<IPAddress[]>> _resolve;
    private readonly object _httpGate = new();
    private HttpClient? _http;

    /// <param name="platformService">The platform service's base address once known (its host and port are allowed), or null.</param>
    /// <param name="resolve">Name resolution; the system's by default.</param>
    public HttpWebDownloader(Func<Uri?> platformService, Func<string, CancellationToken, Task<IPAddress[]>>? resolve = null)
    {
        _platformService = platformService;
        _resolve = resolve ?? ((host, ct) => Dns.GetHostAddressesAsync(host, ct));
    }

    /// <summary>Made at the first download: the game builds the downloader before its first frame.</summary>
    private HttpClient Http()
    {
        lock (_httpGate)
        {
            return _http ??= new HttpClient(new SocketsHttpHandler
            {
                AllowAutoRedirect = false,
                // A proxy would connect for us, past the address check.
                UseProxy = false,
                AutomaticDecompression = DecompressionMethods.None,
                PooledConnectionLifetime = TimeSpan.FromMinutes(2),
                ConnectCallback = ConnectAsync,
            }, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
        }
    }

    public async Task<byte[]> DownloadAsync(Uri address, long maxBytes, TimeSpan timeout, CancellationToken cancellationToken = default)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        limit.CancelAfter(timeout);
        try
        {
            Uri current = address;
            for (int redirects = 0; ; redirects++)
            {
                Check(current);
                using var request = new HttpRequestMessage(HttpMethod.Get, current);
                using HttpResponseMessage response = await Http().SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token)
                    .ConfigureAwait(false);
                if (IsRedirect(response.StatusCode))
                {
                    if (redirects >= MaxRedirects) throw new HttpRequestException($"重定向超过 {MaxRedirects} 次");
                    Uri? location = response.Headers.Location;
                    if (location is null) throw new HttpRequestException("重定向缺少目标地址");
                    current = location.IsAbsoluteUri ? location : new Uri(current, location);
                    continue;
                }
                if (!response.IsSuccessStatusCode)
                    throw new HttpRequestException($"下载失败（HTTP {(int)response.StatusCode}）", null, response.StatusCode);
                if (response.Content.Headers.ContentLength is long length && length > maxBytes)
                    throw new HttpRequestException($"文件过大（{length} 字节，上限 {maxBytes} 字节）");
                return await ReadCappedAsync(response.Content, maxBytes, limit.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            throw;
        }
        catch (OperationCanceledException ex)
        {
            throw new TimeoutException($"下载超时（{timeout.TotalSeconds:0.#} 秒）", ex);
        }
    }

    public void Dispose()
    {
        lock (_httpGate) _http?.Dispose();
    }

    private static bool IsRedirect(HttpStatusCode status) => status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    /// <summary>The address's own form: the platform service, or an address every client may fetch.</summary>
    private void Check(Uri address)
    {
        if (!address.IsAbsoluteUri || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
            throw new HttpRequestException("只允许 http 或 https 地址");
        if (IsPlatformService(address.IdnHost, address.Port)) return;
        if (!PublicWebAddress.IsAcceptable(address.AbsoluteUri))
            throw new HttpRequestException("拒绝下载非公网地址");
    }

    private bool IsPlatformService(string host, int port) =>
        _platformService() is { } service && service.Port == port
        && string.Equals(Bare(service.IdnHost), Bare(host), StringComparison.OrdinalIgnoreCase);

    private static string Bare(string host) => host.Trim('[', ']').TrimEnd('.');

    /// <summary>Connects to the first address of the name that may be connected to: public, or the platform service's own.</summary>
    private async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken cancellationToken)
    {
        string host = context.DnsEndPoint.Host;
        int port = context.DnsEndPoint.Port;
        bool service = IsPlatformService(host, port);
        IPAddress[] addresses = IPAddress.TryParse(Bare(host), out IPAddress? literal)
            ? [literal]
            : await _resolve(host, cancellationToken).ConfigureAwait(false);
        IPAddress[] allowed = service ? addresses : addresses.Where(PublicWebAddress.IsPublic).ToArray();
        if (allowed.Length == 0) throw new HttpRequestException("拒绝连接到非公网地址");
        SocketException? last = null;
        foreach (IPAddress ip in allowed)
        {
            var socket = new Socket(ip.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                await socket.ConnectAsync(new IPEndPoint(ip, port), cancellationToken).ConfigureAwait(false);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch (SocketException ex)
            {
                socket.Dispose();
                last = ex;
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        }
        throw new HttpRequestException("无法连接", last);
    }

    private static async Task<byte[]> ReadCappedAsync(HttpContent content, long maxBytes, CancellationToken cancellationToken)
    {
        await using Stream stream = await content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        while (true)
        {
            int read = await stream.ReadAsync(chunk, cancellationToken).ConfigureAwait(false);
            if (read == 0) return buffer.ToArray();
            if (buffer.Length + read > maxBytes) throw new HttpRequestException($"文件超过上限 {maxBytes} 字节");
            buffer.Write(chunk, 0, read);
        }
    }
}
