/*
 * Runs the inherited KillDuringSubmitsTest cases unchanged, within the fault collection.
 */
using Xunit.Abstractions;

namespace Sightline.PlatformServer.Tests.Faults;

[Collection(FaultCollection.Name)]
public sealed class SqliteKillDuringSubmitsTest(ITestOutputHelper output) : KillDuringSubmitsTest(output);
