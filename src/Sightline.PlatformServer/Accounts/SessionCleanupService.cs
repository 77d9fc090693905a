using Microsoft.Extensions.Options;

namespace Sightline.PlatformServer.Accounts;

/// <summary>
/// Runs <see cref="ExpiredSessionPurge"/> shortly after start and then every
/// <see cref="AccountOptions.CleanupIntervalSeconds"/>, so dead sessions and tokens do not pile up
/// for ever. A failed run is logged and the next one tries again.
/// </summary>
public sealed class SessionCleanupService(ExpiredSessionPurge purge, TimeProvider time, IOptionsMonitor<AccountOptions> options,
    ILogger<SessionCleanupService> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        while (!stoppingToken.IsCancellationRequested)
        {
            AccountOptions o = options.CurrentValue;
            try
            {
                (long sessions, long tokens) = await purge.RunAsync(time.GetUtcNow().ToUnixTimeMilliseconds(), o.CleanupBatchSize, stoppingToken);
                if (sessions + tokens > 0)
                    log.LogInformation("[Sessions] deleted {Sessions} dead sessions and {Tokens} expired tokens", sessions, tokens);
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                log.LogError("[Sessions] cleaning up expired sessions failed, trying again later: {Message}", e.Message);
            }
            try
            {
                // Real time, not the injected clock: this is how often to look, not what is expired.
                await Task.Delay(TimeSpan.FromSeconds(Math.Max(1, o.CleanupIntervalSeconds)), stoppingToken);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }
}
