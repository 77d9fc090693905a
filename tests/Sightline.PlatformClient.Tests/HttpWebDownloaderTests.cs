/*
 * Checks HttpWebDownloader against loopback listeners that count the requests they receive. The
 * downloader gets a function that returns the platform service's address, whose host and port are
 * exempt from the public-address rule, and optionally a name resolver that replaces real lookups.
 * Most refusal tests place a second, live listener at the forbidden target, so a count of zero
 * proves that nothing was sent there. Listen and Downloader register what they create, and Dispose
 * releases it after each test.
 */
using System.Net;
using System.Text;
using Sightline.PlatformClient.Tests.Support;

namespace Sightline.PlatformClient.Tests;

/// <summary>
/// The avatar downloader: its size cap and timeout, the public-address rule on the address and on
/// the connection, and the platform service's own host as the one allowed exception. Refused
/// targets are refused before any traffic: nothing but loopback is ever contacted.
/// </summary>
public sealed class HttpWebDownloaderTests : IDisposable
{
    /// <summary>
    /// A little over 200 bytes, well under the 4096 cap used with it. It is compared byte for byte
    /// and never decoded as an image.
    /// </summary>
    private static readonly byte[] s_picture = [.. "\x89PNG\r\n\x1a\n"u8, .. Enumerable.Range(0, 200).Select(i => (byte)i)];
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Listeners and downloaders made by the helpers below, disposed in the order they were
    /// created.
    /// </summary>
    private readonly List<IDisposable> _owned = [];

    public void Dispose()
    {
        foreach (IDisposable d in _owned) d.Dispose();
    }

    private LoopbackListener Listen(Func<string, byte[]?> respond)
    {
        var listener = new LoopbackListener(respond);
        _owned.Add(listener);
        return listener;
    }

    /// <summary>
    /// A null service means that no host is exempt. A resolver given here decides which addresses a
    /// host name leads to.
    /// </summary>
    private HttpWebDownloader Downloader(Uri? service, Func<string, CancellationToken, Task<IPAddress[]>>? resolve = null)
    {
        var downloader = new HttpWebDownloader(() => service, resolve);
        _owned.Add(downloader);
        return downloader;
    }

    [Fact]
    public async Task The_platform_service_host_is_allowed_and_its_redirects_within_it_followed()
    {
        // "/hop" redirects to a relative location on the same host, whose request line lacks
        // "/hop" and so gets the picture.
        LoopbackListener service = Listen(line => line.Contains("/hop", StringComparison.Ordinal)
            ? LoopbackListener.Answer(302, "text/plain", "", "Location: /v1/avatars/a.png\r\n")
            : LoopbackListener.Answer(200, "image/png", s_picture));
        HttpWebDownloader downloader = Downloader(service.Address);

        Assert.Equal(s_picture, await downloader.DownloadAsync(new Uri(service.Address, "/v1/avatars/a.png"), 4096, s_timeout));
        Assert.Equal(s_picture, await downloader.DownloadAsync(new Uri(service.Address, "/hop"), 4096, s_timeout));
    }

    /// <summary>
    /// "{port}" is replaced by the port of a live listener that is not the service. The rows cover
    /// loopback, private, link-local, multicast and unspecified addresses, credentials in the
    /// address, and schemes other than HTTP.
    /// </summary>
    public static TheoryData<string> RefusedTargets => new()
    {
        "http://127.0.0.1:{port}/a.png",     // loopback, but not the service's port
        "http://localhost:{port}/a.png",
        "http://10.1.2.3/a.png",
        "http://192.168.0.10/a.png",
        "http://169.254.169.254/latest",
        "http://[::1]:{port}/a.png",
        "http://[fd00::1]/a.png",
        "http://224.0.0.1/a.png",
        "http://0.0.0.0:{port}/a.png",
        "http://user:pw@avatars.example.com/a.png",
        "ftp://avatars.example.com/a.png",
        "file:///etc/passwd",
    };

    [Theory]
    [MemberData(nameof(RefusedTargets))]
    public async Task A_non_public_target_is_refused_without_being_contacted(string target)
    {
        LoopbackListener service = Listen(_ => LoopbackListener.Answer(200, "image/png", s_picture));
        // Would answer with a picture if contacted, so a missing refusal would show as a finished
        // download and a counted request.
        LoopbackListener other = Listen(_ => LoopbackListener.Answer(200, "image/png", s_picture));
        HttpWebDownloader downloader = Downloader(service.Address);

        await Assert.ThrowsAsync<HttpRequestException>(() =>
            downloader.DownloadAsync(new Uri(target.Replace("{port}", other.Address.Port.ToString(System.Globalization.CultureInfo.InvariantCulture))), 4096, s_timeout));

        Assert.Equal(0, other.Requests);
    }

    [Fact]
    public async Task A_public_name_that_resolves_to_loopback_is_refused_when_connecting()
    {
        LoopbackListener target = Listen(_ => LoopbackListener.Answer(200, "image/png", s_picture));
        var asked = new List<string>();
        // The host name looks public, so the address alone gives no ground for refusal. Only the
        // resolved IP does, which puts the check at connection time.
        HttpWebDownloader downloader = Downloader(null, (host, _) =>
        {
            asked.Add(host);
            return Task.FromResult(new[] { IPAddress.Loopback });
        });

        var error = await Assert.ThrowsAsync<HttpRequestException>(() =>
            downloader.DownloadAsync(new Uri($"http://avatars.example.com:{target.Address.Port}/a.png"), 4096, s_timeout));

        Assert.Equal(["avatars.example.com"], asked);
        // The text is sought in ToString, which includes inner exceptions, because the reason may
        // be wrapped by the HTTP stack.
        Assert.Contains("非公网", error.ToString());
        Assert.Equal(0, target.Requests);
    }

    [Fact]
    public async Task A_redirect_away_from_the_service_to_loopback_is_refused_and_redirects_stop_after_three()
    {
        LoopbackListener other = Listen(_ => LoopbackListener.Answer(200, "image/png", s_picture));
        // "/away" points to the other listener, on loopback but a different port; any other path
        // redirects to "/loop", which never ends.
        LoopbackListener service = Listen(line => line.Contains("/away", StringComparison.Ordinal)
            ? LoopbackListener.Answer(302, "text/plain", "", $"Location: {other.Address}a.png\r\n")
            : LoopbackListener.Answer(302, "text/plain", "", "Location: /loop\r\n"));
        HttpWebDownloader downloader = Downloader(service.Address);

        await Assert.ThrowsAsync<HttpRequestException>(() => downloader.DownloadAsync(new Uri(service.Address, "/away"), 4096, s_timeout));
        Assert.Equal(0, other.Requests);

        await Assert.ThrowsAsync<HttpRequestException>(() => downloader.DownloadAsync(new Uri(service.Address, "/loop"), 4096, s_timeout));
        // One request for "/away", one for the first "/loop", then one per followed redirect: with
        // three allowed, 1 + 1 + 3 = 5.
        Assert.Equal(1 + 1 + HttpWebDownloader.MaxRedirects, service.Requests);
    }

    /// <summary>
    /// The cap is inclusive: 1000 bytes fit and 1001 do not. The first word says whether the answer
    /// states its length, the second is the body size.
    /// </summary>
    public static TheoryData<string, bool> Sizes => new()
    {
        // answer, whether it fits a cap of 1000 bytes
        { "declared 1000", true },
        { "declared 1001", false },
        { "undeclared 1000", true },
        { "undeclared 5000", false },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public async Task Answers_over_the_size_cap_are_refused_whether_declared_or_not(string answer, bool fits)
    {
        int size = int.Parse(answer.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        byte[] body = new byte[size];
        // The undeclared form has no Content-Length and ends when the connection closes, so the
        // excess can only be noticed by counting bytes while reading.
        LoopbackListener service = Listen(_ => answer.StartsWith("declared", StringComparison.Ordinal)
            ? LoopbackListener.Answer(200, "image/png", body)
            : [.. Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nConnection: close\r\n\r\n"), .. body]);
        HttpWebDownloader downloader = Downloader(service.Address);

        Task<byte[]> download = downloader.DownloadAsync(new Uri(service.Address, "/big.png"), 1000, s_timeout);

        if (fits) Assert.Equal(size, (await download).Length);
        else Assert.Contains("上限", (await Assert.ThrowsAsync<HttpRequestException>(() => download)).Message);
    }

    [Fact]
    public async Task A_target_that_never_answers_times_out_and_a_cancelled_download_is_cancelled()
    {
        // Never answers, so each download ends by its own timeout or by the caller's token.
        LoopbackListener service = Listen(_ => null);
        HttpWebDownloader downloader = Downloader(service.Address);

        await Assert.ThrowsAsync<TimeoutException>(() => downloader.DownloadAsync(new Uri(service.Address, "/a.png"), 4096, TimeSpan.FromMilliseconds(300)));
        // 100 ms is well before the 5 s timeout, so the caller's token ends this download. That
        // must stay distinct from the TimeoutException above.
        using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(100));
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => downloader.DownloadAsync(new Uri(service.Address, "/a.png"), 4096, s_timeout, cancel.Token));
    }
}
