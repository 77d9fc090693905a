using Sightline.EndToEnd.Tests.Infrastructure;
using Xunit.Abstractions;

namespace Sightline.EndToEnd.Tests;

/// <summary>
/// The turn per count in the real window: with a DPI and the sensitivity of a cm/360 stored before
/// launch, 100 000 counts sent through X in uneven bursts turn the view by exactly counts × degrees
/// per count, read back from the game's own look event, with the frame limiter at 60 and unlimited.
/// </summary>
public sealed class MouseTurnTests(ITestOutputHelper output)
{
    private const int Total = 100_000;
    private static readonly int[] s_bursts = [1, 3, 997, 17, 250, 2, 731, 9];

    [Theory]
    [InlineData(0, 1600, 34.29)] // 60 fps
    [InlineData(5, 800, 25.0)] // unlimited
    public void Counts_in_uneven_bursts_turn_the_view_by_exactly_counts_times_degrees_per_count(int frameRateCap, int dpi, double cm360)
    {
        using DataFolder folder = DataFolder.Create("turn");
        string data = folder.Path;
        // The stored float is what the game turns by: degrees per count = that float / 10.
        var sensitivity = (float)(360.0 * 2.54 / (dpi * cm360) * 10.0);
        folder.WritePreferences(("MouseDpi", dpi), ("LookSensitivity", sensitivity), ("ShootSensitivity", sensitivity), ("FrameRateCap", frameRateCap));

        using XvfbServer server = XvfbServer.Start(1280, 720);
        GameSession session = TrainingRound.Launch(server, "1", 300, "5", data);
        using GameProcess game = session.Game;
        TrainingRound.Start(session);
        session.WaitForNextFrame();
        double start = ViewAngles.LastYaw(session.Output);
        int mark = session.Output.Mark();

        int sent = 0;
        for (int i = 0; sent < Total; i++)
        {
            int burst = Math.Min(s_bursts[i % s_bursts.Length], Total - sent);
            session.Input.MouseMoveRelative(burst, 0);
            sent += burst;
        }
        double expected = start + Total * ((double)sensitivity / 10.0);
        GameEvent settled = session.Output.WaitForEvent("look", GameSession.StepTimeout,
            e => ViewAngles.AngleBetween(e.Number("yaw"), expected) < 2e-4, mark);
        output.WriteLine($"cap index {frameRateCap}, {dpi} DPI, {cm360} cm/360: yaw {start:F4} → {settled.Number("yaw"):F4}, expected {expected % 360:F4}");

        // Settled means settled: nothing more turns after the last count.
        session.WaitForNextFrame();
        session.WaitForNextFrame();
        Assert.True(ViewAngles.AngleBetween(ViewAngles.LastYaw(session.Output), expected) < 2e-4);
    }

}
