using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Game.Content.Layout;
using Sightline.Game.Content.Lobby;
using Sightline.Game.Content.Platform;
using Sightline.Game.Content.Settings;
using Sightline.Game.Layout;
using Sightline.Game.Settings;
using Sightline.Game.Core;
using Sightline.Game.Platform;
using Sightline.Game.Scenes.AimTrainer;
using Sightline.Game.Scenes.MultiTarget;
using Sightline.Game.Scenes.Tracking;

namespace Sightline.Game.Scenes.Lobby;

/// <summary>
/// Scene 0, where the game opens and every training scene returns to: the run-long managers, the
/// cursor freed for the pointer, the lobby's panels (<see cref="LobbyLayout"/>), and the layout
/// editor with the touch controls it arranges.
/// </summary>
public static class LobbyScene
{
    public const int BuildIndex = 0;
    public const string Name = "Lobby";

    /// <summary>The three modes in tile order, each with the build index of its scene.</summary>
    public static readonly ModePanelLayout.ModeInfo[] Modes =
    [
        new(GameModeType.AimTrainer, AimTrainerScene.BuildIndex, AimTrainerScene.Title, AimTrainerScene.Description),
        new(GameModeType.MultiTarget, MultiTargetScene.BuildIndex, MultiTargetScene.Title, MultiTargetScene.Description),
        new(GameModeType.TrackingPractice, TrackingPracticeScene.BuildIndex, TrackingPracticeScene.Title, TrackingPracticeScene.Description),
    ];

    public static void Register(GameHost host) => host.Scenes.Register(BuildIndex, Name, h => Build(h));

    public static LobbyLayout.Parts Build(GameHost host)
    {
        // The record store must exist before the tiles' first frame: they read their best scores from it.
        SceneSingletons.Ensure();
        SceneSingletons.EnsureLogin();
        PrivacyDialogLayout.Build(PlatformClients.Configuration.PrivacyPolicyUrl);
        host.Cursor.LockState = CursorLockMode.None;
        host.Cursor.Visible = true;

        // Nothing 3D is drawn; the camera only clears under the backdrop.
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>(c => c.BackgroundColor = LobbyPalette.Backdrop);

        LobbyLayout.Parts parts = LobbyLayout.Build(Modes);
        // The touch controls, shown only while the layout editor (closed until the settings open it) arranges them.
        LobbyTouchControls.Build();
        ButtonCustomizerPanel layoutEditor = LayoutEditorLayout.Build();
        SettingsPanel settings = SettingsPanelLayout.Build(isInLobby: true, layoutEditor);
        layoutEditor.settingsPanel = settings;
        parts.TopBar.Settings.OnClick.AddListener(settings.Show);
        settings.GameObject.AddComponent<SettingsHotkey>(k => k.panel = settings);
        if (LaunchOptions.Of(host).BenchmarkSettings) new GameObject("BenchmarkSettings").AddComponent<BenchmarkSettingsScript>();
        // No game plays here, so the run-long crosshair stays hidden.
        parts.Controller.GameObject.AddComponent<PlayCrosshair>();
        if (LaunchOptions.Of(host).LobbyPanel is int panel && panel != 0)
            parts.Controller.GameObject.AddComponent<LobbyOpeningPanel>(o =>
            {
                o.panel = panel;
                o.panelTabs = parts.TopBar.PanelTabs;
            });
        return parts;
    }
}
