using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Settings;
using Sightline.Game.Tests.Scenes;

namespace Sightline.Game.Tests.Settings;

/// <summary>
/// Scene 1 as the game builds it, on a data folder that outlives the host (so a test can restart
/// on it or write a damaged preference file first), with its settings panel and the player's ways
/// of using it: Esc, a click on a widget, a drag across a slider.
/// </summary>
internal sealed class SettingsSceneRun : IDisposable
{
    public readonly string DataDirectory;

    public SettingsSceneRun(string? prefsJson = null, bool autostart = true)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "sightline-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        if (prefsJson is not null) File.WriteAllText(PrefsPath, prefsJson);
        Autostart = autostart;
        Start();
    }

    public bool Autostart { get; }
    public TrainingSceneRun Scene { get; private set; } = null!;
    public SettingsPanel Panel { get; private set; } = null!;
    public string PrefsPath => Path.Combine(DataDirectory, "prefs.json");

    /// <summary>Esc, then one frame.</summary>
    public void PressEscape()
    {
        Scene.Test.TapKey(KeyCode.Escape);
        Scene.Test.Step();
    }

    public void SelectTab(int index)
    {
        Panel.tabGroup!.SelectTab(index);
        Scene.Test.Step();
    }

    /// <summary>Screen point (y up) at fraction <paramref name="fx"/> across <paramref name="rect"/> and half way up.</summary>
    public static Vector2 PointIn(RectTransform rect, float fx)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2(corners[0].X + (corners[2].X - corners[0].X) * fx, (corners[0].Y + corners[2].Y) / 2f);
    }

    /// <summary>Presses the mouse at <paramref name="from"/>, moves it to <paramref name="to"/> in a few frames, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Scene.Test.SetMousePosition(from.X, from.Y);
        Scene.Test.Step();
        Scene.Test.MouseButton(0, true);
        Scene.Test.Step();
        for (int i = 1; i <= steps; i++)
        {
            Vector2 p = Vector2.Lerp(from, to, i / (float)steps);
            Scene.Test.SetMousePosition(p.X, p.Y);
            Scene.Test.Step();
        }
        Scene.Test.MouseButton(0, false);
        Scene.Test.Step();
    }

    /// <summary>Puts the free pointer on the centre of <paramref name="widget"/> and clicks.</summary>
    public void Click(Component widget)
    {
        Vector2 p = PointIn(widget.Rect(), 0.5f);
        Scene.Test.SetMousePosition(p.X, p.Y);
        Scene.ClickLeft();
    }

    /// <summary>Quits this run and starts the game again on the same data folder.</summary>
    public void Restart()
    {
        Scene.Dispose();
        Start();
    }

    public void Dispose()
    {
        Scene.Dispose();
        try { Directory.Delete(DataDirectory, recursive: true); }
        catch (IOException) { }
    }

    private void Start()
    {
        Scene = new TrainingSceneRun(1, autostart: Autostart, dataDirectory: DataDirectory);
        Scene.Test.Step(2);
        Panel = Scene.Test.Host.Objects.FindAll<SettingsPanel>().Single();
    }
}
