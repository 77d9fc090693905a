using Sightline.Engine;
using Sightline.Game.Platform;

namespace Sightline.PlatformClient.Tests.Support;

/// <summary>
/// A headless host for the client's main thread and log, a data folder, and a client built on them;
/// <see cref="PumpUntil"/> runs frames until a condition holds, which is where posted handlers run.
/// </summary>
public sealed class TestGame : IDisposable
{
    public static readonly PlatformInitOptions Init = new(TestService.ClientId, TestService.ClientToken, 0, false, true, false);

    private readonly List<HttpPlatformClient> _clients = [];

    public TestGame(string? dataDirectory = null)
    {
        DataDirectory = dataDirectory ?? Directory.CreateTempSubdirectory("sightline-client-data-").FullName;
        Host = new GameHost(new GameHostOptions { DataDirectory = DataDirectory });
        MachineIdPath = Path.Combine(DataDirectory, "machine-id");
        File.WriteAllText(MachineIdPath, "0123456789abcdef0123456789abcdef\n");
    }

    public GameHost Host { get; }

    public string DataDirectory { get; }

    public string MachineIdPath { get; set; }

    /// <summary>Every line logged so far.</summary>
    public string LogText => string.Join('\n', Host.Log.Entries.Select(e => e.Text));

    public HttpPlatformClient Client(Uri address, Func<HttpPlatformClientOptions, HttpPlatformClientOptions>? change = null) =>
        Client(Task.FromResult(address), change);

    public HttpPlatformClient Client(Task<Uri> address, Func<HttpPlatformClientOptions, HttpPlatformClientOptions>? change = null)
    {
        var options = new HttpPlatformClientOptions
        {
            ServiceAddress = address,
            DataDirectory = DataDirectory,
            MainThread = Host.Sync,
            Log = Host.Log,
            MachineIdPath = MachineIdPath,
            Timeout = TimeSpan.FromSeconds(5),
            HeartbeatInterval = TimeSpan.FromMilliseconds(100),
        };
        var client = new HttpPlatformClient(change is null ? options : change(options));
        _clients.Add(client);
        return client;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after ten seconds.</summary>
    public void PumpUntil(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail($"gave up waiting for {what}");
            Host.RunFrame(1 / 60.0);
            Thread.Sleep(5);
        }
    }

    /// <summary>Runs frames for a while, so that anything posted meanwhile has run.</summary>
    public void Pump(TimeSpan duration)
    {
        var end = DateTime.UtcNow + duration;
        while (DateTime.UtcNow < end)
        {
            Host.RunFrame(1 / 60.0);
            Thread.Sleep(5);
        }
    }

    public void Dispose()
    {
        foreach (HttpPlatformClient c in _clients) c.Dispose();
        Host.Dispose();
        try { Directory.Delete(DataDirectory, recursive: true); } catch (IOException) { }
    }
}
