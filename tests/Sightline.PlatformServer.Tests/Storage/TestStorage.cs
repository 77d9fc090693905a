using Sightline.PlatformServer.Storage;

namespace Sightline.PlatformServer.Tests.Storage;

/// <summary>
/// The storage of one test host or store: always a fresh data folder, and on PostgreSQL a fresh
/// database of its own as well, dropped again on dispose. <see cref="Settings"/> points the
/// service at it.
/// </summary>
public sealed class TestStorage : IDisposable
{
    private TestStorage(TestEngine engine)
    {
        Engine = engine;
        // The database first: when the server cannot be reached, nothing is left behind.
        if (engine == TestEngine.PostgreSql) ConnectionString = TestPostgres.CreateDatabase();
        DataDir = Path.Combine(Path.GetTempPath(), "sightline-platform-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
    }

    public static TestStorage Create(TestEngine engine) => new(engine);

    /// <summary>The engine a test class runs on: PostgreSQL when it is marked <see cref="OnPostgreSqlAttribute"/>.</summary>
    public static TestEngine EngineOf(Type testClass) =>
        testClass.IsDefined(typeof(OnPostgreSqlAttribute), inherit: false) ? TestEngine.PostgreSql : TestEngine.Sqlite;

    public TestEngine Engine { get; }

    public string DataDir { get; }

    /// <summary>The connection string of this storage's own PostgreSQL database; null on SQLite.</summary>
    public string? ConnectionString { get; }

    /// <summary>The service settings that select this storage.</summary>
    public IReadOnlyDictionary<string, string?> Settings => new Dictionary<string, string?>
    {
        [PlatformStorageServices.DataDirKey] = DataDir,
        [StorageOptions.Section + ":" + nameof(StorageOptions.PostgreSql)] = ConnectionString ?? "",
    };

    /// <summary>A database on this storage, as the service would open it (the caller disposes it).</summary>
    public PlatformDatabase OpenDatabase() => ConnectionString is { } cs
        ? PlatformDatabase.PostgreSql(cs)
        : PlatformDatabase.Sqlite(Path.Combine(DataDir, "platform.db"));

    public void Dispose()
    {
        if (ConnectionString is { } cs) TestPostgres.DropDatabase(cs);
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
