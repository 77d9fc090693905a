using System.Text.Json;
using Sightline.EndToEnd.Tests.Infrastructure;
using Xunit.Abstractions;

namespace Sightline.EndToEnd.Tests;

/// <summary>
/// The settings panel in the real window, played with X input in two runs on one data folder:
/// Esc opens it during a round, the look-sensitivity slider is dragged with the mouse, the Sniper
/// preset is picked from the crosshair page's list; after closing, a known number of mouse counts
/// turns the view by counts × the new sensitivity / 10 degrees, and after a restart the stored
/// sensitivity turns the view the same way and the red Sniper ring is drawn in play.
/// </summary>
public sealed class SettingsPanelTests(ITestOutputHelper output)
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Counts = 100;
    private const string CloseCaption = "关闭";

    [Fact]
    public void A_dragged_sensitivity_and_a_picked_preset_take_effect_on_close_and_come_back_after_a_restart()
    {
        using DataFolder folder = DataFolder.Create("settings");
        string data = folder.Path;
        using XvfbServer server = XvfbServer.Start(Width, Height);
        double sensitivity;
        {
            GameSession session = TrainingRound.Launch(server, "1", 300, "5", data);
            using GameProcess game = session.Game;
            TrainingRound.Start(session);

            int mark = session.Output.Mark();
            session.Input.Key("Escape");
            session.WaitForCursor(locked: false, mark);
            ScreenRect slider = session.Output.WaitForWidget("LookSensitivity", GameSession.StepTimeout, mark);
            DragSlider(session, slider, from: (2 - 0.1) / 14.9, to: 0.5);

            mark = session.Output.Mark();
            session.Input.Key("Escape");
            session.WaitForCursor(locked: true, mark);
            sensitivity = StoredFloat(data, "LookSensitivity");
            output.WriteLine($"stored look sensitivity after the drag: {sensitivity}");
            Assert.InRange(sensitivity, 7.0, 8.1);
            AssertTurn(session, sensitivity, "first run");

            int opened = session.Output.Mark();
            session.Input.Key("Escape");
            session.WaitForCursor(locked: false, opened);
            session.Click("准心", opened);
            int page = session.Output.Mark();
            session.Click("CrosshairPreset", opened);
            session.Click("狙击", page);
            session.Output.WaitForLine("[SettingsPanel] 已应用准心预设: 狙击", GameSession.StepTimeout, page);
            mark = session.Output.Mark();
            session.Click(CloseCaption, opened);
            session.WaitForCursor(locked: true, mark);
        }

        File.Delete(Path.Combine(data, "sightline.log"));
        {
            GameSession session = TrainingRound.Launch(server, "1", 300, "5", data);
            using GameProcess game = session.Game;
            TrainingRound.Start(session);
            Assert.Equal(sensitivity, StoredFloat(data, "LookSensitivity"));
            Assert.Equal((20.0, 0.9, 1.0, 0.0), (StoredFloat(data, "crosshair_circle_radius"), StoredFloat(data, "crosshair_alpha"),
                StoredFloat(data, "crosshair_color_r"), StoredFloat(data, "crosshair_color_g")));
            AssertTurn(session, sensitivity, "second run");

            using var screen = new ScreenGrab(server.Display, Width, Height);
            session.WaitForNextFrame();
            RgbImage shot = screen.Capture();
            shot.SavePng(Artifacts.PathFor("settings-sniper-crosshair.png"));
            AssertRedRing(shot);
        }
    }

    // Presses on the handle (at fraction `from` of the travel) and moves it in steps, a frame
    // each, to fraction `to`. The handle travels between half its size (the slider's height)
    // from either end.
    private static void DragSlider(GameSession session, ScreenRect slider, double from, double to)
    {
        double inset = slider.Height / 2.0, travel = slider.Width - 2 * inset;
        int y = slider.Y + slider.Height / 2;
        int X(double f) => (int)Math.Round(slider.X + inset + f * travel);
        session.Input.MouseMove(X(from), y);
        session.WaitForNextFrame();
        int mark = session.Output.Mark();
        session.Input.MouseDown(1);
        session.Output.WaitForEvent("mouse", GameSession.StepTimeout, e => e["button"] == "0", mark);
        for (int i = 1; i <= 6; i++)
        {
            session.Input.MouseMove(X(from + (to - from) * i / 6), y);
            session.WaitForNextFrame();
        }
        session.Input.MouseUp(1);
        session.WaitForNextFrame();
    }

    // Counts mouse counts to the right turn the view by counts × sensitivity / 10 degrees.
    private void AssertTurn(GameSession session, double sensitivity, string context)
    {
        session.WaitForNextFrame();
        double start = ViewAngles.LastYaw(session.Output);
        int mark = session.Output.Mark();
        for (int i = 0; i < Counts / 10; i++) session.Input.MouseMoveRelative(10, 0);
        double expected = start + Counts * sensitivity / 10.0;
        GameEvent settled = session.Output.WaitForEvent("look", GameSession.StepTimeout,
            e => ViewAngles.AngleBetween(e.Number("yaw"), expected) < 0.001, mark);
        output.WriteLine($"{context}: yaw {start:F4} → {settled.Number("yaw"):F4}, expected {expected:F4}");
    }


    private static double StoredFloat(string data, string key)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        JsonElement v = prefs.RootElement.GetProperty(key).GetProperty("v");
        return Math.Round(v.GetDouble(), 5);
    }

    // The Sniper ring: radius 20 × scale 1.2 canvas units, two thirds of that at 1280 × 720, so
    // about 16 pixels; red on the four diagonals at that distance from the centre.
    private static void AssertRedRing(RgbImage shot)
    {
        int cx = Width / 2, cy = Height / 2;
        foreach ((int sx, int sy) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
        {
            bool found = false;
            for (double r = 13; r <= 19 && !found; r += 0.5)
            {
                int x = cx + (int)Math.Round(sx * r / Math.Sqrt(2)), y = cy + (int)Math.Round(sy * r / Math.Sqrt(2));
                (byte R, byte G, byte B) p = shot[x, y];
                found = p.R > 150 && p.G < 90 && p.B < 90;
            }
            Assert.True(found, $"no red ring pixel on the ({sx}, {sy}) diagonal");
        }
    }
}
