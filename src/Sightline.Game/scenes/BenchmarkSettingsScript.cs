using Sightline.Engine;
using Sightline.Game.Crosshair;
using Sightline.Game.Settings;

namespace Sightline.Game.Scenes;

/// <summary>
/// Scripted use of the settings panel for the frame benchmark, each step named as the benchmark's
/// phase: play with the panel closed, the frame that opens it for the first time, the open panel
/// standing still, the frame that builds the crosshair page and the page standing still, the
/// crosshair-length slider moved every frame as a drag moves it (the preview and the live
/// crosshair follow each step), and play again after the panel has closed.
/// </summary>
public sealed class BenchmarkSettingsScript : Behaviour
{
    public const string Play = "play";
    public const string FirstOpen = "settings-first-open";
    public const string Open = "settings-open";
    public const string CrosshairPageBuild = "crosshair-page-build";
    public const string CrosshairPage = "crosshair-page";
    public const string Drag = "crosshair-drag";
    public const string Closed = "after-close";

    /// <summary>Frames of each step, from the script's first frame (the benchmark warms up for 120).</summary>
    public int openAt = 200;
    public int idleFrames = 120;
    public int dragFrames = 240;

    private int _frame;
    private SettingsPanel? _panel;

    protected override void Start() => _panel = Host.Objects.FindAll<SettingsPanel>() is [SettingsPanel p, ..] ? p : null;

    protected override void Update()
    {
        SettingsPanel? panel = _panel;
        ApplicationState app = Host.Application;
        int crosshairAt = openAt + idleFrames, dragAt = crosshairAt + idleFrames, closeAt = dragAt + dragFrames;
        int f = _frame++;
        if (panel == null || f < openAt)
        {
            app.BenchmarkPhase = Play;
        }
        else if (f == openAt)
        {
            app.BenchmarkPhase = FirstOpen;
            panel.Show();
        }
        else if (f < crosshairAt)
        {
            app.BenchmarkPhase = Open;
        }
        else if (f == crosshairAt)
        {
            app.BenchmarkPhase = CrosshairPageBuild;
            panel.tabGroup?.SelectTab(SettingsPanel.TAB_CROSSHAIR);
        }
        else if (f < dragAt)
        {
            app.BenchmarkPhase = CrosshairPage;
        }
        else if (f < closeAt)
        {
            app.BenchmarkPhase = Drag;
            if (panel.sliders.TryGetValue(CrosshairData.CrossLengthKey, out SettingsSlider? row))
                row.SetValue(50f + 45f * MathF.Sin((f - dragAt) * 0.05f));
        }
        else if (f == closeAt)
        {
            app.BenchmarkPhase = Closed;
            panel.Hide();
        }
    }
}
