/*
 * Runs the inherited KillDuringSubmitsTest cases under the OnPostgreSql attribute, within the
 * fault collection.
 */
using Sightline.PlatformServer.Tests.Storage;
using Xunit.Abstractions;

namespace Sightline.PlatformServer.Tests.Faults;

[OnPostgreSql]
[Collection(FaultCollection.Name)]
public sealed class PostgreSqlKillDuringSubmitsTest(ITestOutputHelper output) : KillDuringSubmitsTest(output);
