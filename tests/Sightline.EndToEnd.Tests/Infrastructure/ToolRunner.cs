/*
 * Starts a tool, collects its exit code and both output streams, and throws if it cannot start or
 * runs past the timeout; a non-zero exit code is returned for the caller to judge.
 */
using System.Diagnostics;

namespace Sightline.EndToEnd.Tests.Infrastructure;

/// <summary>Runs a command-line tool to completion with an argument list (never a shell).</summary>
public static class ToolRunner
{
    public sealed record Result(int ExitCode, string StandardOutput, string StandardError);

    public static Result Run(string file, IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutMs = 30_000)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) psi.ArgumentList.Add(a);
        if (environment is not null)
            foreach (KeyValuePair<string, string?> kv in environment)
            {
                // A null value removes a variable the child would otherwise inherit.
                if (kv.Value is null) psi.Environment.Remove(kv.Key); else psi.Environment[kv.Key] = kv.Value;
            }
        using Process p = Process.Start(psi) ?? throw new InvalidOperationException($"Could not start {file}.");
        // Both pipes are drained while the tool runs; a full, unread pipe would block it until the
        // timeout.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish within {timeoutMs} ms.");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
