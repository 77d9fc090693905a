using System.Diagnostics;

namespace Sightline.Engine;

/// <summary>Opens web addresses in the system browser.</summary>
public interface IUrlOpener
{
    void Open(Uri address);
}

/// <summary>Opens an address with xdg-open, passed as one argument (never through a shell).</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(Uri address)
    {
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(address.AbsoluteUri);
        using Process? p = Process.Start(psi);
    }
}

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

    public IUrlOpener UrlOpener { get; set; } = new SystemUrlOpener();

    public event Action? Quitting;

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Quitting?.Invoke();
    }

    /// <summary>
    /// Opens an absolute http or https address in the system browser. Anything else (other
    /// schemes, relative or malformed text) is refused with a warning.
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
