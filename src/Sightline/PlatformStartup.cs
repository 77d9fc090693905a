using Sightline.Engine;
using Sightline.Engine.Raylib;
using Sightline.Game.Platform;
using Sightline.PlatformClient;

namespace Sightline;

/// <summary>
/// Installs the platform side on a host before the lobby is built: the client over HTTP as
/// <see cref="PlatformClients.Current"/>, its configuration, and the avatar downloader. Without a
/// configured service the embedded one is started after the window presented its first frame, on
/// a background thread, so the lobby's first frame never waits for it; the client's calls wait for
/// it instead. Disposing stops the client and the embedded service.
/// </summary>
public sealed class PlatformStartup : IDisposable
{
    private readonly HttpPlatformClient _client;
    private readonly HttpWebDownloader _downloader;
    private readonly EmbeddedPlatformService? _embedded;

    private PlatformStartup(HttpPlatformClient client, HttpWebDownloader downloader, EmbeddedPlatformService? embedded)
    {
        _client = client;
        _downloader = downloader;
        _embedded = embedded;
    }

    public static PlatformStartup Install(GameHost host, GameWindow window, PlatformSettings settings, string dataDirectory, string version)
    {
        EmbeddedPlatformService? embedded = null;
        Task<Uri> address;
        string clientId = settings.ClientId, clientToken = settings.ClientToken;
        if (settings.ServiceUrl is { } url)
        {
            address = Task.FromResult(url);
            host.Log.Info($"[Platform] 使用平台服务 {url.GetLeftPart(UriPartial.Authority)}");
        }
        else
        {
            embedded = new EmbeddedPlatformService(dataDirectory, host.Log.Write);
            (clientId, clientToken) = (embedded.ClientId, embedded.ClientToken);
            address = embedded.Address;
            address.ContinueWith(t => host.Log.Info($"[Platform] 内置平台服务已启动: {t.Result}"), CancellationToken.None,
                TaskContinuationOptions.OnlyOnRanToCompletion, System.Threading.Tasks.TaskScheduler.Default);
            window.FirstFramePresented += embedded.Start;
        }
        var client = new HttpPlatformClient(new HttpPlatformClientOptions
        {
            ServiceAddress = address,
            DataDirectory = dataDirectory,
            MainThread = host.Sync,
            Log = host.Log,
            OpenUrl = host.Application.OpenUrl,
            GameVersion = version,
        });
        var downloader = new HttpWebDownloader(() => address.IsCompletedSuccessfully ? address.Result : null);
        PlatformClients.Current = client;
        PlatformClients.Configuration = new PlatformConfiguration
        {
            ClientId = clientId,
            ClientToken = clientToken,
            Region = settings.Region,
            PrivacyPolicyUrl = settings.PrivacyPolicyUrl,
        };
        host.Application.WebDownloader = downloader;
        return new PlatformStartup(client, downloader, embedded);
    }

    public void Dispose()
    {
        _client.Dispose();
        _downloader.Dispose();
        _embedded?.Dispose();
    }
}
