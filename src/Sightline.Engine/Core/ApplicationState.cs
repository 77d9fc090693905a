namespace Sightline.Engine;

/// <summary>Application-level services: quit, the data folder, opening web addresses.</summary>
public sealed class ApplicationState
{
    private readonly GameHost _host;

    internal ApplicationState(GameHost host) => _host = host;

    /// <summary>Folder for preferences, records and other per-player data.</summary>
    public string PersistentDataPath { get; internal set; } = "";

    public string Version { get; set; } = "1.0.0";

    /// <summary>Always false on the desktop build; touch mode is emulated with the pointer.</summary>
    public bool IsMobilePlatform => false;

    public bool QuitRequested { get; private set; }

    /// <summary>
    /// What the game is doing, for the frame benchmark: it reports each phase's frames apart (the
    /// first frame of a phase too). Set by scripted benchmark input; null outside one.
    /// </summary>
    public string? BenchmarkPhase { get; set; }

    /// <summary>
    /// Where <see cref="OpenUrl"/> sends an accepted address. A host starts with a
    /// <see cref="NullUrlOpener"/>, so a headless run never launches a browser; the window installs
    /// the system's.
    /// </summary>
    public IUrlOpener UrlOpener { get; set; } = new NullUrlOpener();

    /// <summary>
    /// What downloads web resources for the game. A host starts with a <see cref="NullWebDownloader"/>
    /// (no network); the executable installs a real one.
    /// </summary>
    public IWebDownloader WebDownloader { get; set; } = new NullWebDownloader();

    public event Action? Quitting;

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Quitting?.Invoke();
    }

    /// <summary>
    /// Opens an absolute http or https address through <see cref="UrlOpener"/> and returns true
    /// once the opener took it. Anything else (other schemes, relative or malformed text) is refused
    /// with a warning and returns false, as does an opener that fails.
    /// </summary>
    public bool OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _host.Log.Warning($"[Engine] 拒绝打开非 http(s) 地址");
            return false;
        }
        try
        {
            UrlOpener.Open(uri);
            return true;
        }
        catch (Exception ex)
        {
            _host.Log.Warning($"[Engine] 无法打开网址: {ex.Message}");
            return false;
        }
    }
}
