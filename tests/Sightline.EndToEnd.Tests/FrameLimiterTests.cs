using System.Globalization;
using Sightline.EndToEnd.Tests.Infrastructure;
using Xunit.Abstractions;

namespace Sightline.EndToEnd.Tests;

/// <summary>
/// The frame limiter and vsync stored before launch are what the real window paces by: it reports
/// the cap and the swap setting it applied, and a 60 fps cap holds the frame rate at or under 60.
/// </summary>
public sealed class FrameLimiterTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0, true, 60)]   // 60 fps, vsync on
    [InlineData(5, false, -1)]  // unlimited, vsync off
    public void The_stored_cap_and_vsync_are_what_the_window_applies(int capIndex, bool vsync, int expectedCap)
    {
        using DataFolder folder = DataFolder.Create("cap");
        string data = folder.Path;
        folder.WritePreferences(("FrameRateCap", capIndex), ("VSync", vsync ? 1 : 0));
        using XvfbServer server = XvfbServer.Start(1280, 720);
        GameSession session = TrainingRound.Launch(server, "1", 300, "3", data);
        using GameProcess game = session.Game;

        GameEvent applied = session.Output.WaitForEvent("framelimit", GameSession.StepTimeout,
            e => e["cap"] == expectedCap.ToString(CultureInfo.InvariantCulture) && e["vsync"] == (vsync ? "true" : "false"));
        output.WriteLine(applied.ToString());
        if (expectedCap <= 0) return;

        // A cap bounds the rate from above whatever the machine's speed: over two seconds of the
        // game's own clock, no more than the cap's frames (plus one for the edges).
        GameEvent first = session.Output.WaitForEvent("frame", GameSession.StepTimeout, from: applied.Line);
        GameEvent later = session.Output.WaitForEvent("frame", GameSession.StepTimeout,
            e => e.Number("t") >= first.Number("t") + 2.0, first.Line + 1);
        double rate = (later.Number("n") - first.Number("n") - 1) / (later.Number("t") - first.Number("t"));
        output.WriteLine($"{rate:F1} frames per second under a cap of {expectedCap}");
        Assert.True(rate <= expectedCap * 1.05, $"{rate:F1} frames per second under a cap of {expectedCap}");
    }
}
