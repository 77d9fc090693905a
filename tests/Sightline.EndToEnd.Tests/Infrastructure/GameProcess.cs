using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Sightline.EndToEnd.Tests.Infrastructure;

/// <summary>
/// The built executable (sightline.dll, run through dotnet) on a display, with its own data folder
/// (--data-dir), standard output and error captured, and the log file readable.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();
    private readonly bool _ownsDataDirectory;

    private GameProcess(Process process, string dataDirectory, bool ownsDataDirectory)
    {
        _process = process;
        DataDirectory = dataDirectory;
        _ownsDataDirectory = ownsDataDirectory;
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_stdout) _stdout.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                Output.End();
                return;
            }
            lock (_stderr) _stderr.AppendLine(e.Data);
            Output.Add(e.Data);
        };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string DataDirectory { get; }

    /// <summary>Standard error line by line as it comes (log lines and test events), to wait on.</summary>
    public GameOutput Output { get; } = new();

    public string LogPath => Path.Combine(DataDirectory, "sightline.log");

    public string StandardOutput { get { lock (_stdout) return _stdout.ToString(); } }

    public string StandardError { get { lock (_stderr) return _stderr.ToString(); } }

    /// <summary>The log file's text so far (empty before it exists).</summary>
    public string Log => File.Exists(LogPath) ? ReadShared(LogPath) : "";

    /// <summary>
    /// Starts the game. <paramref name="display"/> null removes DISPLAY from its environment.
    /// A --data-dir in a fresh temporary folder is added unless <paramref name="addDataDir"/> is false;
    /// <paramref name="environment"/> adds or replaces variables (e.g. a private sound server).
    /// With <paramref name="dataDirectory"/> the game uses that folder (kept, and not deleted at the
    /// end: several runs share it) in place of a fresh one.
    /// </summary>
    public static GameProcess Start(string? display, IEnumerable<string> args, bool addDataDir = true, IReadOnlyDictionary<string, string>? environment = null,
                                    string? dataDirectory = null, bool platform = false)
    {
        string data = dataDirectory ?? Path.Combine(Path.GetTempPath(), "sightline-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(ExecutablePath());
        // Only the platform's own tests sign in; the rest play as a game that cannot reach its
        // service does, without the privacy dialog and the login mask over the lobby. First, so a
        // test's last argument stays last (one may lack its value on purpose).
        if (!platform) psi.ArgumentList.Add("--offline");
        foreach (string a in args) psi.ArgumentList.Add(a);
        if (addDataDir)
        {
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(data);
        }
        if (display is null) psi.Environment.Remove("DISPLAY"); else psi.Environment["DISPLAY"] = display;
        // The game says what it did and where its buttons are; the tests wait for that, never for time.
        psi.Environment["SIGHTLINE_TEST_EVENTS"] = "1";
        // The game's own sound goes nowhere in tests unless a test sets up a server.
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(data, "xdg-data");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(data, "xdg-state");
        if (environment is not null)
            foreach (var kv in environment) psi.Environment[kv.Key] = kv.Value;
        Process p = Process.Start(psi) ?? throw new InvalidOperationException("Could not start dotnet.");
        return new GameProcess(p, data, ownsDataDirectory: dataDirectory is null);
    }

    /// <summary>
    /// The built sightline.dll of the same configuration as these tests (else the other one), in
    /// the repository these tests were built from; SIGHTLINE_DLL overrides it.
    /// </summary>
    public static string ExecutablePath()
    {
        string? overridePath = Environment.GetEnvironmentVariable("SIGHTLINE_DLL");
        if (!string.IsNullOrEmpty(overridePath)) return overridePath;
        Assembly asm = typeof(GameProcess).Assembly;
        string root = Metadata(asm, "RepositoryRoot") ?? throw new InvalidOperationException("Repository root unknown.");
        string config = Metadata(asm, "Configuration") ?? "Release";
        string other = config == "Release" ? "Debug" : "Release";
        foreach (string c in new[] { config, other })
        {
            string path = Path.Combine(root, "src", "Sightline", "bin", c, "net10.0", "sightline.dll");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException($"sightline.dll not built under {root}/src/Sightline/bin (build the solution first).");
    }

    private static string? Metadata(Assembly asm, string key)
    {
        foreach (AssemblyMetadataAttribute a in asm.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key == key) return a.Value;
        return null;
    }

    public bool HasExited => _process.HasExited;

    /// <summary>Waits for the process to end; kills it and throws on timeout.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit((int)timeout.TotalMilliseconds))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not exit within {timeout}.\nstderr:\n{StandardError}");
        }
        _process.WaitForExit(); // drains the output readers
        return _process.ExitCode;
    }

    /// <summary>Waits until a log line containing <paramref name="fragment"/> is written (at or after line <paramref name="from"/> of <see cref="Output"/>).</summary>
    public string WaitForLog(string fragment, TimeSpan timeout, int from = 0) => Output.WaitForLine(fragment, timeout, from);

    private static string ReadShared(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(fs);
        return reader.ReadToEnd();
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
        if (_ownsDataDirectory)
        {
            try { Directory.Delete(DataDirectory, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
