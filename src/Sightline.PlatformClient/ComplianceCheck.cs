using System.Text.Json;
using Sightline.Engine;
using Sightline.Game.Platform;

namespace Sightline.PlatformClient;

/// <summary>
/// The running compliance check of one client: the start call, then a heartbeat every interval
/// (the service counts the play between calls) until it is stopped. Every verdict goes to the
/// report callback (which posts it to the main thread): the start's always, a heartbeat's only
/// when it differs from the last verdict reported by any call, and a failed call as code 1200. The
/// heartbeats run on the thread pool and touch nothing of the game.
/// </summary>
internal sealed class ComplianceCheck(
    Func<HttpMethod, string, object?, CancellationToken, Task<JsonElement>> signedIn,
    Action<int, string> report,
    TimeSpan interval,
    Log log)
{
    private readonly object _gate = new();
    private CancellationTokenSource? _run;
    private int _lastVerdict = -1;

    /// <summary>Starts the check for <paramref name="userId"/>, replacing a running one.</summary>
    public void Start(string userId)
    {
        CancellationTokenSource run;
        lock (_gate)
        {
            // Cancelled, not disposed: the stopped run may still be reading its token.
            _run?.Cancel();
            _run = run = new CancellationTokenSource();
        }
        _ = RunAsync(userId, run.Token);
    }

    /// <summary>Stops the heartbeats; false when no check was running.</summary>
    public bool Stop()
    {
        lock (_gate)
        {
            if (_run is null) return false;
            _run.Cancel();
            _run = null;
            return true;
        }
    }

    /// <summary>Stops the heartbeats and, when a check was running, tells the service (play stops counting); the task is that call.</summary>
    public Task Exit() => Stop() ? ExitAtServiceAsync() : Task.CompletedTask;

    /// <summary>Reports a verdict unless the run it belongs to was stopped.</summary>
    public void Report(int code, string message, CancellationToken run = default)
    {
        if (run.IsCancellationRequested) return;
        Volatile.Write(ref _lastVerdict, code);
        report(code, message);
    }

    /// <summary>The verdict of a compliance answer: its code and message.</summary>
    public static (int Code, string Message) VerdictOf(JsonElement root) =>
        HttpPlatformClient.Read(() => (JsonRead.Int(root, "code"), JsonRead.String(root, "message")));

    private async Task RunAsync(string userId, CancellationToken token)
    {
        try
        {
            (int code, string message) = VerdictOf(await signedIn(HttpMethod.Post, "/v1/compliance/start", new { userId }, token).ConfigureAwait(false));
            Report(code, message, token);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return;
        }
        catch (Exception ex) when (ex is PlatformException or InvalidOperationException)
        {
            Report(PlatformException.NetworkError, ex.Message, token);
            return;
        }
        using var timer = new PeriodicTimer(interval);
        try
        {
            while (await timer.WaitForNextTickAsync(token).ConfigureAwait(false))
            {
                int code;
                string message;
                try
                {
                    (code, message) = VerdictOf(await signedIn(HttpMethod.Post, "/v1/compliance/heartbeat", null, token).ConfigureAwait(false));
                }
                catch (PlatformException ex)
                {
                    (code, message) = (PlatformException.NetworkError, ex.Message);
                }
                // Only a change is news: the game reacts to a verdict once, not every minute. The
                // last verdict may have come from the start or a real-name registration meanwhile.
                if (code == Volatile.Read(ref _lastVerdict)) continue;
                Report(code, message, token);
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
        }
    }

    private async Task ExitAtServiceAsync()
    {
        try
        {
            await signedIn(HttpMethod.Post, "/v1/compliance/exit", null, CancellationToken.None).ConfigureAwait(false);
        }
        catch (PlatformException ex)
        {
            log.Warning($"[Platform] 退出合规认证失败：{ex.Message}");
        }
    }
}
