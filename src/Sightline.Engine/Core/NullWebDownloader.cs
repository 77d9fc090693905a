namespace Sightline.Engine;

/// <summary>
/// The headless host's downloader: it has no network, so every download fails, and it writes
/// down what was asked for, so a test can see it. Tests that need pictures install their own.
/// </summary>
public sealed class NullWebDownloader : IWebDownloader
{
    private readonly List<Uri> _requested = new();

    /// <summary>Every address asked for, oldest first.</summary>
    public IReadOnlyList<Uri> Requested => _requested;

    public Task<byte[]> DownloadAsync(Uri address, long maxBytes, TimeSpan timeout, CancellationToken cancellationToken = default)
    {
        _requested.Add(address);
        return Task.FromException<byte[]>(new HttpRequestException("没有网络（无窗口主机）"));
    }
}
