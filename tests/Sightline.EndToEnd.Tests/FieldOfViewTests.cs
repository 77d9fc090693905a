using System.Globalization;
using Sightline.EndToEnd.Tests.Infrastructure;
using Xunit.Abstractions;

namespace Sightline.EndToEnd.Tests;

/// <summary>
/// The stored horizontal field of view decides what the real window shows at its sides: the same
/// dummy (same seed), turned by exact mouse counts to the same angle off the view axis, is on
/// screen where the wide view's projection puts it, and nowhere on the narrow one.
/// </summary>
public sealed class FieldOfViewTests(ITestOutputHelper output)
{
    private const int Width = 1280;
    private const int Height = 720;
    // A seed whose first dummy stands in both views, clear of the pistol (each game draws its own
    // seed from it, so the spawn is the same in every launch).
    private const string Seed = "3";

    // Look sensitivity 1: a tenth of a degree per count, so the turn lands within 0.05° of the aim.
    private const double DegreesPerCount = 0.1;

    // Left of the axis, away from the pistol on the right; 8.5° inside half of 103°, 8° outside half of 70°.
    private const double TargetAngle = -43.0;

    [Fact]
    public void A_target_at_the_edge_is_seen_only_in_the_wide_view()
    {
        EdgeView wide = TurnTargetToTheEdge(103f);
        Blob head = Assert.IsType<Blob>(wide.Head);
        Assert.True(Math.Abs(head.CentreX - wide.PredictedX) <= 10,
            $"at 103° the dummy is at x {head.CentreX:F1}, not near the predicted {wide.PredictedX:F1}");

        EdgeView narrow = TurnTargetToTheEdge(70f);
        // The same seed spawns the same dummy: both views measured it in one direction before the turn.
        Assert.True(Math.Abs(wide.StartAngle - narrow.StartAngle) <= 0.5,
            $"the dummy started at {wide.StartAngle:F2}° in the wide view and {narrow.StartAngle:F2}° in the narrow one");
        Assert.True(narrow.Head is null, $"at 70° a dummy is still on screen at x {narrow.Head?.CentreX:F1}");
    }

    /// <summary>
    /// One launch at <paramref name="fieldOfView"/>: the dummy found at the start, the view turned
    /// until it sits at <see cref="TargetAngle"/>, and what the screen shows then.
    /// </summary>
    private EdgeView TurnTargetToTheEdge(float fieldOfView)
    {
        using DataFolder folder = DataFolder.Create("fov");
        string data = folder.Path;
        string fov = fieldOfView.ToString("R", CultureInfo.InvariantCulture);
        var sensitivity = (float)(DegreesPerCount * 10);
        folder.WritePreferences(("FieldOfView", fieldOfView), ("LookSensitivity", sensitivity), ("ShootSensitivity", sensitivity));

        using XvfbServer server = XvfbServer.Start(Width, Height);
        using var screen = new ScreenGrab(server.Display, Width, Height);
        GameSession session = TrainingRound.Launch(server, "1", 300, Seed, data);
        using GameProcess game = session.Game;
        TrainingRound.Start(session);
        session.WaitForNextFrame();
        double startYaw = ViewAngles.LastYaw(session.Output);

        RgbImage before = screen.Capture();
        before.SavePng(Artifacts.PathFor($"fov-{fov}-before.png"));
        Blob start = OrangeBlobFinder.FindHead(before)
            ?? throw new Xunit.Sdk.XunitException($"no dummy on screen at the start with a field of view of {fov}°");
        double tanHalf = Math.Tan(fieldOfView * Math.PI / 360.0);
        // Blob centres are pixel indices; a pixel's centre lies half a pixel in.
        double startAngle = Math.Atan((2 * (start.CentreX + 0.5) / Width - 1) * tanHalf) * 180.0 / Math.PI;

        // Turning right moves the dummy left on screen.
        int counts = (int)Math.Round((startAngle - TargetAngle) / DegreesPerCount);
        int mark = session.Output.Mark();
        session.Input.MouseMoveRelative(counts, 0);
        double expectedYaw = startYaw + counts * DegreesPerCount;
        session.Output.WaitForEvent("look", GameSession.StepTimeout, e => ViewAngles.AngleBetween(e.Number("yaw"), expectedYaw) < 1e-3, mark);
        session.WaitForNextFrame();

        RgbImage after = screen.Capture();
        after.SavePng(Artifacts.PathFor($"fov-{fov}-after.png"));
        double angle = startAngle - counts * DegreesPerCount;
        double predictedX = Width / 2.0 * (1 + Math.Tan(angle * Math.PI / 180.0) / tanHalf) - 0.5;
        Blob? head = OrangeBlobFinder.FindHead(after);
        output.WriteLine($"{fov}°: dummy at x {start.CentreX:F1} ({startAngle:F2}°), turned {counts} counts to {angle:F2}°, "
            + $"predicted x {predictedX:F1}, found {(head is { } h ? h.CentreX.ToString("F1", CultureInfo.InvariantCulture) : "none")}");
        return new EdgeView(startAngle, predictedX, head);
    }


    private readonly record struct EdgeView(double StartAngle, double PredictedX, Blob? Head);
}
