using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Sightline.PlatformServer.Replays;

/// <summary>Registration of replay verification: its settings, the verifier and the queue that runs it.</summary>
public static class ReplayServices
{
    public static IServiceCollection AddReplays(this IServiceCollection services, IConfiguration configuration)
    {
        services.Configure<ReplayOptions>(configuration.GetSection(ReplayOptions.Section));
        // The one place the verifier is chosen: the game's own headless re-run. Tests that need a
        // verdict they control register theirs first.
        services.TryAddSingleton<IReplayVerifier, GameReplayVerifier>();
        services.TryAddSingleton<ReplayVerificationQueue>();
        services.TryAddEnumerable(ServiceDescriptor.Singleton<IHostedService, QueueStarter>());
        return services;
    }

    /// <summary>Makes the queue (and so its workers) when the service starts rather than at the first replay.</summary>
    private sealed class QueueStarter(ReplayVerificationQueue queue) : IHostedService
    {
        public Task StartAsync(CancellationToken cancellationToken)
        {
            GC.KeepAlive(queue);
            return Task.CompletedTask;
        }

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
