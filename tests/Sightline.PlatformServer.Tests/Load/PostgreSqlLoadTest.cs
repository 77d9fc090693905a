/*
 * Runs the tests inherited from LoadTest under the PostgreSQL marker.
 */
using Sightline.PlatformServer.Tests.Storage;
using Xunit.Abstractions;

namespace Sightline.PlatformServer.Tests.Load;

[OnPostgreSql]
public sealed class PostgreSqlLoadTest(ITestOutputHelper output) : LoadTest(output);
