/*
 * Runs the tests inherited from LoadTest without the PostgreSQL marker.
 */
using Xunit.Abstractions;

namespace Sightline.PlatformServer.Tests.Load;

public sealed class SqliteLoadTest(ITestOutputHelper output) : LoadTest(output);
