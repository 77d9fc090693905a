using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Xunit.Sdk;

namespace Sightline.PlatformServer.Tests.Faults;

/// <summary>
/// The built service as an OS process of its own (<c>dotnet Sightline.PlatformServer.dll</c>, the
/// copy the project reference puts beside the test assembly), listening on a free loopback port.
/// Unlike an in-process host it can be killed outright: none of its shutdown code runs. Settings
/// go in as environment variables; what the service writes to stdout and stderr is kept for
/// assertions and failure messages.
/// </summary>
public sealed class ServerProcess : IDisposable
{
    public const string AssemblyName = "Sightline.PlatformServer.dll";

    // Inherited settings of these kinds would change what the child does (addresses, storage,
    // limits, log levels); the test gives it only its own.
    private static readonly string[] s_clearedPrefixes = ["Platform__", "Leaderboards__", "Logging__", "ASPNETCORE_", "DOTNET_URLS"];

    private readonly Process _process;
    private readonly StringBuilder _output = new();

    private ServerProcess(Process process, Uri address)
    {
        _process = process;
        Address = address;
    }

    /// <summary>The service's address, http://127.0.0.1:{port}/.</summary>
    public Uri Address { get; }

    /// <summary>Everything the service has written so far, stdout and stderr interleaved by arrival.</summary>
    public string Output
    {
        get
        {
            lock (_output) return _output.ToString();
        }
    }

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    /// <summary>
    /// Starts the service on <paramref name="dataDir"/> with the given environment (names like
    /// <c>Platform__Section__Key</c>). By default the service runs from beside the test assembly with
    /// that folder as its working folder; <paramref name="serviceFolder"/> and
    /// <paramref name="workingDirectory"/> run another installed copy, or from somewhere else.
    /// </summary>
    public static ServerProcess Start(string dataDir, IReadOnlyDictionary<string, string> environment,
        string? serviceFolder = null, string? workingDirectory = null)
    {
        string folder = serviceFolder ?? AppContext.BaseDirectory;
        string assembly = Path.Combine(folder, AssemblyName);
        if (!File.Exists(assembly))
            throw new InvalidOperationException($"{assembly} is missing: the test project's reference to the service copies it there when it builds");
        var address = new Uri($"http://127.0.0.1:{FreePort()}/");
        var info = new ProcessStartInfo(DotnetHost())
        {
            // The content root, so the service finds its appsettings.json as it does when deployed.
            WorkingDirectory = workingDirectory ?? folder,
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string arg in new[] { assembly, "--urls", address.GetLeftPart(UriPartial.Authority), "--data-dir", dataDir })
            info.ArgumentList.Add(arg);
        foreach (string key in info.Environment.Keys.Where(k => s_clearedPrefixes.Any(p => k.StartsWith(p, StringComparison.OrdinalIgnoreCase))).ToList())
            info.Environment.Remove(key);
        foreach ((string key, string value) in environment) info.Environment[key] = value;

        var process = new Process { StartInfo = info };
        var server = new ServerProcess(process, address);
        process.OutputDataReceived += (_, e) => server.Append(e.Data);
        process.ErrorDataReceived += (_, e) => server.Append(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return server;
    }

    /// <summary>Returns once /v1/health answers 200; fails with the service's output when it exits first or takes too long.</summary>
    public async Task WaitForHealthAsync(TimeSpan timeout)
    {
        using var http = new HttpClient { BaseAddress = Address, Timeout = TimeSpan.FromSeconds(2) };
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (_process.HasExited)
            {
                WaitForOutput();
                throw new XunitException($"the service exited (code {_process.ExitCode}) before /v1/health answered; its output:\n{Output}");
            }
            try
            {
                using HttpResponseMessage r = await http.GetAsync("/v1/health");
                if (r.StatusCode == HttpStatusCode.OK) return;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                // Not listening yet.
            }
            if (clock.Elapsed > timeout)
                throw new XunitException($"/v1/health did not answer within {timeout.TotalSeconds} s at {Address}; the service's output:\n{Output}");
            await Task.Delay(50);
        }
    }

    /// <summary>Kills the process with SIGKILL (what <see cref="Process.Kill()"/> sends on Unix) and waits until it is gone.</summary>
    public void Kill()
    {
        _process.Kill();
        WaitForOutput();
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) Kill();
        }
        catch (InvalidOperationException)
        {
            // It exited between the check and the kill.
        }
        _process.Dispose();
    }

    private void WaitForOutput()
    {
        // The overload without a timeout also waits for the redirected streams to close.
        if (_process.WaitForExit(TimeSpan.FromSeconds(30))) _process.WaitForExit();
    }

    private void Append(string? line)
    {
        if (line is null) return;
        lock (_output) _output.AppendLine(line);
    }

    /// <summary>The dotnet host running the tests (the SDK names it in DOTNET_HOST_PATH), else the one on the PATH.</summary>
    private static string DotnetHost()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host)) return host;
        if (Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
