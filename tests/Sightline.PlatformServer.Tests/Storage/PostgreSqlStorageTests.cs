/*
 * Starts the real application with the settings of a test PostgreSQL database and captures its
 * log. The test checks that the configuration selected the PostgreSQL dialect, then searches the
 * captured lines for the host and database, which must appear, and the password, which must not.
 * LogLines is the logging provider that gathers the lines from all categories into one queue.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;
using Sightline.PlatformServer.Storage;

namespace Sightline.PlatformServer.Tests.Storage;

/// <summary>Choosing PostgreSQL by configuration, and keeping its password out of the log.</summary>
[OnPostgreSql]
public sealed class PostgreSqlStorageTests
{
    [StorageFact]
    public async Task A_configured_connection_string_selects_postgresql_and_only_its_host_and_database_are_logged()
    {
        using TestStorage storage = TestStorage.Create(TestEngine.PostgreSql);
        // Splits the connection string into parts, so that host, port, database and password can
        // be looked for separately.
        var connection = new NpgsqlConnectionStringBuilder(storage.ConnectionString);
        Assert.False(string.IsNullOrEmpty(connection.Password), "the test server's role needs a password for this test to mean anything");
        var logs = new LogLines();
        using (WebApplicationFactory<Program> factory = new WebApplicationFactory<Program>().WithWebHostBuilder(b =>
        {
            // The storage is chosen through configuration alone; no service is replaced.
            foreach ((string key, string? value) in storage.Settings) b.UseSetting(key, value);
            b.ConfigureLogging(l => l.AddProvider(logs));
        }))
        {
            using HttpClient client = factory.CreateClient(); // starts the host, which applies the schema
            Assert.Equal(System.Net.HttpStatusCode.OK, (await client.GetAsync("/v1/health")).StatusCode);
            PlatformDatabase database = factory.Services.GetRequiredService<PlatformDatabase>();
            Assert.IsType<PostgreSqlDialect>(database.Dialect);
            // An exact match, so a user name or password added to the description would fail here
            // too.
            Assert.Equal($"PostgreSQL at {connection.Host}:{connection.Port}/{connection.Database}", database.Description);
        }
        // Checked after the factory is disposed, so lines written during shutdown are covered as
        // well.
        Assert.Contains(logs.Lines, l => l.Contains($"{connection.Host}:{connection.Port}/{connection.Database}", StringComparison.Ordinal));
        Assert.DoesNotContain(logs.Lines, l => l.Contains(connection.Password!, StringComparison.Ordinal));
    }

    private sealed class LogLines : ILoggerProvider
    {
        /// <summary>
        /// Concurrent because the host may log from several threads at once.
        /// </summary>
        public ConcurrentQueue<string> Lines { get; } = new();

        public ILogger CreateLogger(string categoryName) => new Logger(this);

        public void Dispose()
        {
        }

        private sealed class Logger(LogLines owner) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            /// <summary>
            /// Accepts every level; the logging filters of the host still decide what reaches it.
            /// </summary>
            public bool IsEnabled(LogLevel logLevel) => true;

            /// <summary>
            /// The exception's text is added to the message, so a password that appears only in an
            /// exception is found too. A null exception adds nothing.
            /// </summary>
            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
                owner.Lines.Enqueue(formatter(state, exception) + exception);
        }
    }
}
