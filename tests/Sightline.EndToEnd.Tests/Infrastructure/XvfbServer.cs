using System.Diagnostics;

namespace Sightline.EndToEnd.Tests.Infrastructure;

/// <summary>A private Xvfb server on a free display number, 1280×720×24, killed on dispose.</summary>
public sealed class XvfbServer : IDisposable
{
    private static readonly object s_startLock = new();
    private static int s_nextOffset;

    private readonly Process _process;

    private XvfbServer(Process process, int number)
    {
        _process = process;
        Number = number;
    }

    public int Number { get; }

    /// <summary>The value for DISPLAY.</summary>
    public string Display => ":" + Number;

    public static XvfbServer Start(int width = 1280, int height = 720)
    {
        // One start at a time in this process, each on a number of its own; numbers are spread by
        // process id so parallel test runs rarely collide, and a collision just moves on.
        lock (s_startLock) return StartLocked(width, height);
    }

    private static XvfbServer StartLocked(int width, int height)
    {
        int first = 200 + Environment.ProcessId % 500;
        for (int attempt = 0; attempt < 400; attempt++)
        {
            int n = first + s_nextOffset++ * 7 % 3000;
            if (InUse(n)) continue;
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in new[] { ":" + n, "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            Process p = Process.Start(psi) ?? throw new InvalidOperationException("Could not start Xvfb.");
            p.ErrorDataReceived += static (_, _) => { };
            p.OutputDataReceived += static (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var server = new XvfbServer(p, n);
            // A server that lost the race for the number exits at once; the one that answered is not ours.
            if (server.WaitReady(TimeSpan.FromSeconds(10)) && !p.WaitForExit(300)) return server;
            server.Dispose();
        }
        throw new InvalidOperationException("No free display number for Xvfb.");
    }

    // A number is taken while the process named in its lock file lives. A server that was killed
    // outright leaves its lock and socket behind; Xvfb itself replaces such a lock, so they are no
    // reason to pass the number over (left alone, they pile up until no number is free).
    private static bool InUse(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return File.Exists($"/tmp/.X11-unix/X{n}");
        try
        {
            if (!int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid)) return true;
            if (Directory.Exists($"/proc/{pid}")) return true;
            File.Delete(lockFile);
            File.Delete($"/tmp/.X11-unix/X{n}");
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    private bool WaitReady(TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            if (_process.HasExited) return false;
            if (File.Exists($"/tmp/.X11-unix/X{Number}"))
            {
                ToolRunner.Result r = ToolRunner.Run("xdpyinfo", [], new Dictionary<string, string?> { ["DISPLAY"] = Display }, 5_000);
                if (r.ExitCode == 0) return true;
            }
            Thread.Sleep(50);
        }
        return false;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                // Asked to stop, the server removes its lock file and socket; killed, it cannot.
                using (Process? term = Process.Start(new ProcessStartInfo("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { UseShellExecute = false }))
                    term?.WaitForExit(2_000);
                if (!_process.WaitForExit(2_000)) _process.Kill();
                _process.WaitForExit(5_000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }
}
