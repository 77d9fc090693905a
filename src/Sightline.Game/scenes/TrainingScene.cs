using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Engine.UI;
using Sightline.Game.Charts;
using Sightline.Game.Content.Effects;
using Sightline.Game.Content.Hud;
using Sightline.Game.Content.Layout;
using Sightline.Game.Content.Player;
using Sightline.Game.Content.Rooms;
using Sightline.Game.Content.Targets;
using Sightline.Game.Controls;
using Sightline.Game.Core;
using Sightline.Game.Content.Settings;
using Sightline.Game.Hud;
using Sightline.Game.Settings;
using Sightline.Game.Layout;

namespace Sightline.Game.Scenes;

/// <summary>
/// What every training scene shares: the run-long managers, the range, the game controller with
/// the scene's mode and the kill effect, the HUD with its score chart and the best-score display,
/// the player with the shot effects from the pools, the layout editor (closed), and the
/// breakable glass pane and crate.
/// With <see cref="LaunchOptions.Autostart"/> the controller runs in debug mode: the game starts
/// one second after the first frame, without the start panel's button or the countdown.
/// </summary>
public static class TrainingScene
{
    private static readonly Color s_chip = new(0.05f, 0.06f, 0.09f, 0.72f);
    private static readonly Color s_best = new(1f, 0.84f, 0.35f);
    private static readonly Color s_noticeBack = new(0.05f, 0.06f, 0.09f, 0.92f);
    private static readonly Color s_chartLine = new(0.30f, 0.85f, 0.45f);

    /// <summary>The parts of a built training scene that its scene script and tests reach for.</summary>
    public sealed record Parts(GameController Controller, GameHUD Hud, ScoreDisplay Scores, LineChartManager Chart, PlayerParts Player,
                              ButtonCustomizerPanel LayoutEditor, SettingsPanel Settings);

    /// <summary>
    /// Builds a training scene around the mode that <paramref name="addMode"/> adds to the
    /// returned controller object (before the controller wakes).
    /// </summary>
    public static Parts Build(GameHost host, GameModeType type, string title, string description,
                              Func<GameObject, GameModeBase> addMode, bool clearWalkingArea = false,
                              Action<GameController>? configure = null)
    {
        LaunchOptions launch = LaunchOptions.Of(host);
        FrameRateSettings.Apply(host);
        SceneSingletons.Ensure();
        TrainingRoom.Build(clearWalkingArea);

        GameObject effect = KillEffectTemplate.Template.Instantiate();
        var game = new GameObject("GameController");
        GameModeBase mode = addMode(game);
        GameController controller = game.AddComponent<GameController>(g =>
        {
            g.currentMode = mode;
            g.currentModeType = type;
            g.killEffect = effect.GetComponent<ParticleSystem>();
            g.debugMode = launch.Autostart;
            configure?.Invoke(g);
        });

        // The round length is read here too: the mode may take it only when it wakes.
        float seconds = launch.GameDuration ?? mode.ConfiguredGameDuration;
        GameHUD hud = HudLayout.Build(type, title, description, seconds);
        controller.gameHUD = hud;
        LineChartManager chart = AddChart(hud);
        ScoreDisplay scores = AddScoreDisplay(hud, type);
        hud.GameObject.AddComponent<PlayCrosshair>();

        PlayerParts player = PlayerRig.Build(TrainingRoom.PlayerStart);
        var (bullets, impacts) = EffectPools.Create();
        EffectPools.Assign(player.Weapons.weapons, bullets, impacts);
        // Closed until the settings panel opens it; it edits the player's touch controls in place.
        ButtonCustomizerPanel layoutEditor = LayoutEditorLayout.Build();
        SettingsPanel settings = AddSettings(hud, controller, player, layoutEditor);
        TrainingRoom.PlaceBreakables(clearWalkingArea);
        if (launch.BenchmarkFire) new GameObject("BenchmarkFire").AddComponent<BenchmarkFireScript>();
        if (launch.BenchmarkSettings) new GameObject("BenchmarkSettings").AddComponent<BenchmarkSettingsScript>();
        return new Parts(controller, hud, scores, chart, player, layoutEditor, settings);
    }

    // The settings panel with the camera settings loaded at start, Esc to open and close it, and
    // in touch mode a settings button in the top-right corner.
    private static SettingsPanel AddSettings(GameHUD hud, GameController controller, PlayerParts player, ButtonCustomizerPanel layoutEditor)
    {
        player.Look.GameObject.AddComponent<CameraSettingsSync>(s => s.cameraLook = player.Look);
        if (GameHost.Current.TestEvents is not null) player.Look.GameObject.AddComponent<LookTestEvents>(e => e.look = player.Look);
        SettingsPanel settings = SettingsPanelLayout.Build(isInLobby: false, layoutEditor);
        settings.gameHUD = hud;
        settings.gameController = controller;
        layoutEditor.settingsPanel = settings;
        Canvas canvas = hud.GetComponent<Canvas>() ?? throw new InvalidOperationException("The HUD has no canvas.");
        Button open = UiBuilder.Button(canvas, "设置", settings.Show, new Vector2(140f, 60f), s_chip, "SettingsButton");
        open.Rect().At(Vector2.One, new Vector2(-20f, -12f), new Vector2(140f, 60f));
        open.GameObject.SetActive(false);
        settings.GameObject.AddComponent<SettingsHotkey>(k =>
        {
            k.panel = settings;
            k.input = player.Input;
            k.touchButton = open.GameObject;
        });
        return settings;
    }

    // The score-over-time line of the game just played, inside the results panel's chart tile,
    // below the tile's caption.
    private static LineChartManager AddChart(GameHUD hud)
    {
        GameObject container = hud.lineChartContainer ?? throw new InvalidOperationException("The HUD has no chart area.");
        var chartObject = new GameObject("ScoreChart", container.Transform);
        RectTransform rect = chartObject.AddComponent<RectTransform>();
        // The chart keeps its own padding for the value and time labels.
        rect.Fill(16f, 24f, 40f, 4f);
        SimpleLineChart chart = chartObject.AddComponent<SimpleLineChart>(c =>
        {
            c.lineColor = s_chartLine;
            c.fillColor = s_chartLine with { A = 0.12f };
            c.dotColor = new Color(0.9f, 1f, 0.92f);
            // Readable at 1280 × 720, where the HUD is scaled to two thirds.
            c.labelFontSize = 18;
            c.labelColor = new Color(0.72f, 0.76f, 0.84f);
        });
        // The manager lives on the always-active HUD object: inside the hidden results panel it
        // would start (and subscribe to the score history) only when the results first show.
        return hud.GameObject.AddComponent<LineChartManager>(m => m.lineChart = chart);
    }

    // The best score in the top-left corner, over every panel, and the new-record notice in the
    // results card's top-right corner, where it appears together with the results.
    private static ScoreDisplay AddScoreDisplay(GameHUD hud, GameModeType type)
    {
        Canvas canvas = hud.GetComponent<Canvas>() ?? throw new InvalidOperationException("The HUD has no canvas.");
        Image chip = UiBuilder.Image(canvas, s_chip, "BestScore");
        chip.CornerRadius = 12f;
        chip.RaycastTarget = false;
        chip.RectTransform.At(new Vector2(0f, 1f), new Vector2(20f, -12f), new Vector2(260f, 52f), new Vector2(0f, 1f));
        Text best = UiBuilder.Label(chip, "最高分: -", 26f, color: s_best, name: "Value");
        best.FontStyle = FontStyle.Bold;
        best.RectTransform.Fill(12f, 12f, 4f, 4f);

        GameObject results = hud.endGamePanel ?? throw new InvalidOperationException("The HUD has no results panel.");
        Transform card = results.Transform.ChildCount > 0 ? results.Transform.GetChild(0) : results.Transform;
        Image notice = UiBuilder.Image(card, s_noticeBack, "NewRecordPanel");
        notice.CornerRadius = 12f;
        notice.RaycastTarget = false;
        notice.RectTransform.At(new Vector2(1f, 1f), new Vector2(-28f, -24f), new Vector2(340f, 56f), new Vector2(1f, 1f));
        Text noticeText = UiBuilder.Label(notice, "", 26f, name: "NewRecordText");
        noticeText.FontStyle = FontStyle.Bold;
        noticeText.RectTransform.Fill(10f, 10f, 4f, 4f);
        notice.GameObject.SetActive(false);

        return chip.GameObject.AddComponent<ScoreDisplay>(d =>
        {
            d.highestScoreText = best;
            d.newRecordText = noticeText;
            d.newRecordPanel = notice.GameObject;
            d.currentMode = type;
        });
    }
}
