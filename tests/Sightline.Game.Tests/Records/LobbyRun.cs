using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Audio;
using Sightline.Game.Core;
using Sightline.Game.Records;
using Sightline.Game.Scenes;
using Sightline.Game.Scenes.Lobby;
using Sightline.Game.Tests.Audio;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Records;

/// <summary>
/// The lobby as the game registers and loads it, on a headless 1920 × 1080 host, with the voices
/// the mixer starts written down and a player's pointer clicks on its buttons.
/// </summary>
internal sealed class LobbyRun : IDisposable
{
    public LobbyRun(int? openingPanel = null, string? dataDirectory = null)
    {
        Test = new TestHost(dataDirectory: dataDirectory, frameTime: 1f / 120f);
        Test.Host.Screen.SetSize(1920, 1080);
        Voices = new VoiceLog(Test.Host);
        GameScenes.RegisterAll(Test.Host);
        Test.Host.MakeCurrent();
        new LaunchOptions { LobbyPanel = openingPanel }.ApplyTo(Test.Host);
        Test.Host.Scenes.LoadSceneNow(LobbyScene.BuildIndex);
        // Past the click debounce of the default tile's selection.
        Test.StepSeconds(0.5f);
    }

    public TestHost Test { get; }
    public VoiceLog Voices { get; }

    public main Lobby => main.Instance ?? throw new InvalidOperationException("No lobby controller.");
    public LobbyTrainingStats Stats => Lobby.lobbyTrainingStats!;

    /// <summary>Sounds started on the interface source so far.</summary>
    public int UiSounds => Voices.Started.Count(v => ReferenceEquals(v.Source, FXAudioManager.Instance!.uiAudioSource));

    public ModeItem Tile(GameModeType mode) => Lobby.modes.Single(t => t!.modeType == mode)!;

    public IEnumerable<ModeItem> SelectedTiles => Lobby.modes.Where(t => t!.selectMask!.ActiveSelf)!;

    /// <summary>Clicks the centre of a UI element with the free pointer, then lets the debounce pass.</summary>
    public void Click(Component element)
    {
        var corners = new Vector3[4];
        element.Rect().GetWorldCorners(corners);
        Test.SetMousePosition((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        Test.MouseButton(0, true);
        Test.Step();
        Test.MouseButton(0, false);
        Test.Step();
        Test.StepSeconds(0.3f);
    }

    /// <summary>A top-bar tab by index (0 modes, 1 statistics, 2 leaderboard).</summary>
    public Button Tab(int index) => (Button)GameObject.Find("Tab" + index)!.GetComponent<Button>()!;

    public void Dispose() => Test.Dispose();
}
