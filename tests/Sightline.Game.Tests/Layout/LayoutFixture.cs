using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Content.Layout;
using Sightline.Game.Controls;
using Sightline.Game.Layout;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Layout;

/// <summary>
/// The game's real touch controls and layout editor on a 1920 × 1080 screen (canvas units are
/// pixels), with a data folder that outlives the host, so a test can restart the game on it.
/// The controls are the lobby's (no input router): they show while the editor is open.
/// </summary>
internal sealed class LayoutFixture : IDisposable
{
    public readonly string DataDirectory;
    public TestHost Test { get; private set; } = null!;
    public Inputs Controls { get; private set; } = null!;
    public ButtonCustomizerPanel Panel { get; private set; } = null!;

    public LayoutFixture(Action<string>? beforeStart = null)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "sightline-layout-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        beforeStart?.Invoke(PrefsPath);
        Start();
    }

    public string PrefsPath => Path.Combine(DataDirectory, "prefs.json");

    public ButtonCustomizerUI Shot => Layout("Shot");

    public ButtonCustomizerUI Layout(string id) => Test.Host.Objects.FindAll<ButtonCustomizerUI>().Single(u => u.buttonName == id);

    /// <summary>Screen point of a control's centre.</summary>
    public static Vector2 Centre(ButtonCustomizerUI ui)
    {
        RectTransform rt = ui.rectTransform!;
        Vector3 pivot = rt.Position;
        return new Vector2(pivot.X, pivot.Y) + rt.Rect.Center;
    }

    /// <summary>Quits this run and starts a new one on the same data folder.</summary>
    public void Restart()
    {
        Test.Dispose();
        Start();
    }

    /// <summary>One finger pressed at <paramref name="from"/>, moved in <paramref name="steps"/> frames to <paramref name="to"/>, lifted.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4, int finger = 3)
    {
        Test.TouchDown(finger, from.X, from.Y);
        Test.Step();
        for (int i = 1; i <= steps; i++)
        {
            Vector2 p = Vector2.Lerp(from, to, i / (float)steps);
            Test.TouchMove(finger, p.X, p.Y);
            Test.Step();
        }
        Test.TouchUp(finger, to.X, to.Y);
        Test.Step();
    }

    public void Open()
    {
        Panel.Show();
        Test.Step();
    }

    public int WarningsAbout(string key) =>
        Test.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.EndsWith(": " + key, StringComparison.Ordinal));

    public void Dispose()
    {
        Test.Dispose();
        try { Directory.Delete(DataDirectory, recursive: true); }
        catch (IOException) { }
    }

    private void Start()
    {
        Test = new TestHost(dataDirectory: DataDirectory);
        (Controls, Panel) = Test.Build(() =>
        {
            LobbyTouchControls.Build();
            return (FindControls(), LayoutEditorLayout.Build());
        });
        Test.Step(2);
    }

    private Inputs FindControls()
    {
        List<FP_Button> buttons = Test.Host.Objects.FindAll<FP_Button>(includeInactive: true);
        FP_Button Named(string name) => buttons.Single(b => b.GameObject.Name == name);
        return new Inputs
        {
            ShotButton = buttons.Single(b => b.ShowStick),
            ReloadButton = Named("换弹Button"),
            JumpButton = Named("跳跃Button"),
            MoveJoystick = Test.Host.Objects.FindAll<FP_Joystick>(includeInactive: true).Single(),
            LookPad = Test.Host.Objects.FindAll<FP_Lookpad>(includeInactive: true).Single(),
        };
    }
}
