using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Sightline.PlatformServer;

namespace Sightline.PlatformClient;

/// <summary>
/// The platform service inside the game's process: on 127.0.0.1 and a free port, its SQLite file
/// in &lt;data folder&gt;/platform/, started on a background thread by <see cref="Start"/>. Only its
/// warnings and errors are logged, through the callback, each line prefixed "[Platform]". The
/// client id is <see cref="ClientIdValue"/> and the token random for this run: both ends live in
/// this process, so nothing is stored. Boards, age rating and every other rule are the service's
/// defaults. <see cref="Address"/> completes with the base address once it listens, or faults with
/// the reason it could not start. Disposing stops it.
/// </summary>
public sealed class EmbeddedPlatformService : IDisposable
{
    public const string ClientIdValue = "sightline";

    private readonly string _folder;
    private readonly Action<Sightline.Engine.LogLevel, string> _log;
    private readonly string[] _settings;
    private readonly TaskCompletionSource<Uri> _address = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly object _gate = new();
    private Task? _run;
    // Typed as the hosting interface, not the web application: loading this class (before the
    // game's first frame) then loads no part of the web stack.
    private IHost? _app;
    private bool _disposed;

    /// <param name="settings">Further service settings as "--Key=Value", after (so over) the embedded ones; the game passes none.</param>
    public EmbeddedPlatformService(string dataDirectory, Action<Sightline.Engine.LogLevel, string> log, IEnumerable<string>? settings = null)
    {
        _folder = Path.Combine(Path.GetFullPath(dataDirectory), "platform");
        _log = log;
        _settings = settings?.ToArray() ?? [];
        ClientToken = Base64Url(SecureRandomBytes(32));
    }

    /// <summary>
    /// Random bytes from the system's secure generator. The token is made before the game's first
    /// frame, where loading the cryptography library would cost several milliseconds, so on Linux
    /// the kernel's generator is read directly; elsewhere the library is used.
    /// </summary>
    private static byte[] SecureRandomBytes(int count)
    {
        const string Kernel = "/dev/urandom";
        if (OperatingSystem.IsLinux() && File.Exists(Kernel))
        {
            byte[] bytes = new byte[count];
            using var source = new FileStream(Kernel, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            source.ReadExactly(bytes);
            return bytes;
        }
        return RandomNumberGenerator.GetBytes(count);
    }

    public string ClientId => ClientIdValue;

    /// <summary>This run's client token: configuration for the client in the same process, never logged.</summary>
    public string ClientToken { get; }

    /// <summary>The base address (http://127.0.0.1:PORT/) once the service listens; faulted when it could not start.</summary>
    public Task<Uri> Address => _address.Task;

    /// <summary>The SQLite file the service keeps its data in.</summary>
    public string DatabasePath => Path.Combine(_folder, "platform.db");

    /// <summary>Starts the service on a background thread and returns at once; a second call does nothing.</summary>
    public void Start()
    {
        lock (_gate)
        {
            if (_run is not null || _disposed) return;
            _run = Task.Run(RunAsync);
        }
    }

    private async Task RunAsync()
    {
        try
        {
            Directory.CreateDirectory(_folder);
            WebApplication app = PlatformApp.Build(Arguments(), builder =>
            {
                builder.Logging.ClearProviders();
                builder.Logging.SetMinimumLevel(LogLevel.Warning);
                builder.Logging.AddProvider(new ForwardingLoggerProvider(_log));
            });
            lock (_gate)
            {
                if (_disposed)
                {
                    _ = app.DisposeAsync();
                    throw new ObjectDisposedException(nameof(EmbeddedPlatformService));
                }
                _app = app;
            }
            await app.StartAsync().ConfigureAwait(false);
            string listening = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            _address.TrySetResult(new Uri(listening.TrimEnd('/') + "/"));
        }
        catch (Exception ex)
        {
            _log(Sightline.Engine.LogLevel.Error, $"[Platform] 内置平台服务启动失败：{ex.GetType().Name}: {ex.Message}");
            _address.TrySetException(ex);
        }
    }

    /// <summary>
    /// Every setting that matters is given here, on the command line the service reads last, so
    /// nothing in the player's working folder or environment changes what the embedded service does.
    /// </summary>
    private string[] Arguments() =>
    [
        "--contentRoot=" + _folder,
        "--environment=Production",
        "--urls=http://127.0.0.1:0",
        "--data-dir=" + _folder,
        "--Platform:Storage:PostgreSql=",
        "--Platform:PublicBaseUrl=",
        "--Platform:Clients:Allowed:0:Id=" + ClientIdValue,
        "--Platform:Clients:Allowed:0:Token=" + ClientToken,
        // Page tokens need only live as long as this run; a key given keeps the service from warning about it.
        "--Leaderboards:PageTokenKey=" + Base64Url(RandomNumberGenerator.GetBytes(32)),
        "--Logging:LogLevel:Default=Warning",
        "--Logging:LogLevel:Microsoft=Warning",
        .. _settings,
    ];

    public void Dispose()
    {
        IHost? app;
        Task? run;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            app = _app;
            run = _run;
        }
        try
        {
            run?.Wait(TimeSpan.FromSeconds(10));
        }
        catch (AggregateException)
        {
            // The start failed; its reason was logged and is in Address.
        }
        app ??= _app;
        if (app is null) return;
        try
        {
            using var stopping = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            app.StopAsync(stopping.Token).GetAwaiter().GetResult();
        }
        catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException)
        {
        }
        ((IAsyncDisposable)app).DisposeAsync().AsTask().GetAwaiter().GetResult();
        _address.TrySetException(new ObjectDisposedException(nameof(EmbeddedPlatformService)));
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
