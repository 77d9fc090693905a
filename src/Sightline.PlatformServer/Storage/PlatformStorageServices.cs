using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Sightline.PlatformServer.Storage;

/// <summary>
/// Registers the one <see cref="PlatformDatabase"/> (platform.db in the data folder given by
/// --data-dir, default ./platform-data) and applies every registered <see cref="ISchemaPart"/>
/// when the host starts. Safe to call from every feature: only the first call registers.
/// </summary>
public static class PlatformStorageServices
{
    public const string DataDirKey = "data-dir";

    public static IServiceCollection AddPlatformStorage(this IServiceCollection services)
    {
        services.TryAddSingleton(sp =>
        {
            string dir = sp.GetRequiredService<IConfiguration>()[DataDirKey] is { Length: > 0 } d ? d : "./platform-data";
            return new PlatformDatabase(Path.Combine(dir, "platform.db"));
        });
        services.TryAddSingleton(TimeProvider.System);
        services.TryAddEnumerable(ServiceDescriptor.Singleton<IHostedService, SchemaApplier>());
        return services;
    }

    private sealed class SchemaApplier(PlatformDatabase database, IEnumerable<ISchemaPart> parts) : IHostedService
    {
        public Task StartAsync(CancellationToken cancellationToken)
        {
            database.ApplySchema(parts);
            return Task.CompletedTask;
        }

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
