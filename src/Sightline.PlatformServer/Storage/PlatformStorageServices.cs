using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Sightline.PlatformServer.Storage;

/// <summary>
/// Registers the one <see cref="PlatformDatabase"/>: PostgreSQL when Platform:Storage:PostgreSql
/// holds a connection string, otherwise platform.db in the data folder given by --data-dir
/// (default ./platform-data). Applies every registered <see cref="ISchemaPart"/> when the host
/// starts. Safe to call from every feature: only the first call registers.
/// </summary>
public static class PlatformStorageServices
{
    public const string DataDirKey = "data-dir";

    public static IServiceCollection AddPlatformStorage(this IServiceCollection services)
    {
        services.TryAddSingleton(sp =>
        {
            IConfiguration configuration = sp.GetRequiredService<IConfiguration>();
            StorageOptions options = configuration.GetSection(StorageOptions.Section).Get<StorageOptions>() ?? new();
            if (!string.IsNullOrWhiteSpace(options.PostgreSql)) return PlatformDatabase.PostgreSql(options.PostgreSql);
            string dir = configuration[DataDirKey] is { Length: > 0 } d ? d : "./platform-data";
            return PlatformDatabase.Sqlite(Path.Combine(dir, "platform.db"));
        });
        services.TryAddSingleton(TimeProvider.System);
        services.TryAddEnumerable(ServiceDescriptor.Singleton<IHostedService, SchemaApplier>());
        return services;
    }

    private sealed class SchemaApplier(PlatformDatabase database, IEnumerable<ISchemaPart> parts, ILogger<PlatformDatabase> log) : IHostedService
    {
        public async Task StartAsync(CancellationToken cancellationToken)
        {
            // The description names the engine, host and database only, never the credentials.
            log.LogInformation("[Storage] {Database}", database.Description);
            await database.ApplySchemaAsync(parts, cancellationToken);
        }

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
