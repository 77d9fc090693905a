/*
 * Binds the compliance settings and registers one shared instance of each compliance service, so
 * the rules, store and calendar reach each other by constructor injection.
 */
using Sightline.PlatformServer.Storage;

namespace Sightline.PlatformServer.Compliance;

/// <summary>Registration of the compliance rules, their storage and the holiday calendar.</summary>
public static class ComplianceServices
{
    public static IServiceCollection AddPlatformCompliance(this IServiceCollection services, IConfiguration configuration)
    {
        services.AddPlatformStorage();
        services.Configure<ComplianceOptions>(configuration.GetSection(ComplianceOptions.Section));
        // Added under the interface, so it joins other registered schema parts instead of
        // replacing them.
        services.AddSingleton<ISchemaPart, ComplianceSchema>();
        services.AddSingleton<ComplianceStore>();
        // A singleton because it caches the parsed file and the years already warned about.
        services.AddSingleton<HolidayCalendar>();
        services.AddHostedService<CalendarCoverageCheck>();
        services.AddSingleton<ComplianceRules>();
        return services;
    }
}
