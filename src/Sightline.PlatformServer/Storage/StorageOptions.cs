namespace Sightline.PlatformServer.Storage;

/// <summary>Where the data lives (section "Platform:Storage").</summary>
public sealed class StorageOptions
{
    public const string Section = "Platform:Storage";

    /// <summary>
    /// Npgsql connection string of an existing PostgreSQL database; empty keeps the SQLite file in
    /// the data folder. Holds the password, so it is configuration only and never logged.
    /// </summary>
    public string PostgreSql { get; set; } = "";
}
