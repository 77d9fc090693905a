using Sightline.PlatformServer.Storage;

namespace Sightline.PlatformServer.Accounts;

/// <summary>Registration of accounts and sessions, including the <see cref="ISessionValidator"/> other features use.</summary>
public static class AccountServices
{
    public static IServiceCollection AddPlatformAccounts(this IServiceCollection services, IConfiguration configuration)
    {
        services.AddPlatformStorage();
        services.Configure<AccountOptions>(configuration.GetSection(AccountOptions.Section));
        services.AddSingleton<ISchemaPart, AccountSchema>();
        services.AddSingleton<AccountStore>();
        services.AddSingleton<SessionStore>();
        services.AddSingleton<ExpiredSessionPurge>();
        services.AddHostedService<SessionCleanupService>();
        services.AddSingleton<ISessionValidator>(sp => sp.GetRequiredService<SessionStore>());
        return services;
    }
}
