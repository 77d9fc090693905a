namespace Sightline.Engine;

/// <summary>
/// Downloads a web resource (an avatar picture) for the game: the host's
/// <see cref="ApplicationState.WebDownloader"/>. An implementation refuses anything over
/// <c>maxBytes</c> or slower than <c>timeout</c> with an exception, and is called from the main
/// thread: its task may complete elsewhere, the caller's await resumes on the main thread.
/// </summary>
public interface IWebDownloader
{
    Task<byte[]> DownloadAsync(Uri address, long maxBytes, TimeSpan timeout, CancellationToken cancellationToken = default);
}
