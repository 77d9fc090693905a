using Sightline.Engine;

namespace Sightline.TestSupport;

/// <summary>A downloader that answers each address from a table (bytes or a failure) and records what was asked, with the limits given.</summary>
public sealed class ScriptedWebDownloader : IWebDownloader
{
    private readonly Dictionary<string, Func<byte[]>> _answers = new();

    public List<(Uri Address, long MaxBytes, TimeSpan Timeout)> Requests { get; } = new();

    public ScriptedWebDownloader Serve(string address, byte[] body)
    {
        _answers[address] = () => body;
        return this;
    }

    public ScriptedWebDownloader Fail(string address, Exception error)
    {
        _answers[address] = () => throw error;
        return this;
    }

    public Task<byte[]> DownloadAsync(Uri address, long maxBytes, TimeSpan timeout, CancellationToken cancellationToken = default)
    {
        Requests.Add((address, maxBytes, timeout));
        if (!_answers.TryGetValue(address.OriginalString, out Func<byte[]>? answer))
            return Task.FromException<byte[]>(new HttpRequestException("404"));
        try { return Task.FromResult(answer()); }
        catch (Exception ex) { return Task.FromException<byte[]>(ex); }
    }
}
