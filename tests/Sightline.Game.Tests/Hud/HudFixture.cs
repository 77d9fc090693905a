/*
 * Builds the scene that the HUD tests share and offers short ways to read what the player would
 * see and hear. The constructor creates the host, the sound log, the audio manager, the controller
 * and the HUD, but runs no frame, so a test can still change fields before its first Step. The HUD
 * finds its controller during that step. Dispose ends the host and with it the scene.
 */
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Audio;
using Sightline.Game.Core;
using Sightline.Game.Hud;
using Sightline.Game.Tests.Audio;
using Sightline.Game.Tests.Core;
using Sightline.Game.Widgets;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Hud;

/// <summary>
/// A training scene reduced to what the HUD talks to: the effect-audio manager with named
/// clips, the game controller with a test mode and a record-store stand-in, and a HUD with
/// every label, panel and button set.
/// </summary>
internal sealed class HudFixture : IDisposable
{
    public readonly TestHost Host;
    public readonly VoiceLog Voices;
    public readonly FakeResultSink Sink = new();
    /// <summary>
    /// Stays null when the fixture is built with withController false; Mode and
    /// StartThroughCountdown need it and can't be used then.
    /// </summary>
    public GameController Controller = null!;
    public GameHUD Hud = null!;

    public HudFixture(float frameTime = 0.05f, Action<GameController>? configureController = null,
        Action<GameHUD>? configureHud = null, bool withController = true)
    {
        Host = new TestHost(frameTime: frameTime);
        Voices = new VoiceLog(Host.Host);
        Host.Build(() =>
        {
            new GameObject("FXAudioManager").AddComponent<FXAudioManager>(m =>
            {
                // The names given to these clips are what Sounds returns, so tests compare against
                // "confirm", "countdown", "start" and "end".
                m.uiConfirmSound = TestClips.Tone("confirm", 0.05f);
                m.countdownSound = TestClips.Tone("countdown", 0.05f);
                m.gameStartSound = TestClips.Tone("start", 0.05f);
                m.gameEndSound = TestClips.Tone("end", 0.05f);
            });
            if (withController)
            {
                var go = new GameObject("GameController");
                TestMode mode = go.AddComponent<TestMode>();
                Controller = go.AddComponent<GameController>(c =>
                {
                    c.currentMode = mode;
                    c.currentModeType = GameModeType.AimTrainer;
                    // Runs after the defaults, so a test can replace the mode or its type.
                    configureController?.Invoke(c);
                });
            }
            Hud = BuildHud(configureHud);
            // Only this direction is wired by hand. The HUD's own reference to the controller is
            // left for its first frame to fill, which the flow tests check.
            if (withController) Controller.gameHUD = Hud;
            return Hud;
        });
        // The sink is static and shared by all controllers, so each fixture puts its own in place;
        // a second fixture made while the first is alive takes over the results.
        GameController.ResultSink = Sink;
    }

    private static GameHUD BuildHud(Action<GameHUD>? configure)
    {
        Canvas canvas = UiBuilder.CreateCanvas("HUD");
        Text Label(Component parent, string name) => UiBuilder.Label(parent, "", name: name);
        GameObject Panel(string name) => UiBuilder.CreateRect(canvas, name).GameObject;

        // The panels come first because the buttons, labels and cards below are parented to them.
        // They are created active, so it is up to the HUD's first frame to hide the ones that
        // shouldn't show.
        GameObject start = Panel("Start");
        GameObject countdown = Panel("Countdown");
        GameObject end = Panel("End");
        GameObject chart = Panel("Chart");
        return canvas.GameObject.AddComponent<GameHUD>(h =>
        {
            h.timerText = Label(canvas, "Timer");
            h.scoreText = Label(canvas, "Score");
            h.accuracyText = Label(canvas, "Accuracy");
            h.shotsText = Label(canvas, "Shots");
            h.hitsText = Label(canvas, "Hits");
            h.killTargetText = Label(canvas, "Kills");
            h.missesText = Label(canvas, "Misses");
            h.startPanel = start;
            h.startButton = UiBuilder.Button(start.Transform, "开始");
            h.countdownPanel = countdown;
            h.countdownText = Label(countdown.Transform, "CountdownText");
            h.endGamePanel = end;
            h.restartButton = UiBuilder.Button(end.Transform, "再来一局");
            h.evaluationText = Label(end.Transform, "Evaluation");
            h.trainTimeText = Label(end.Transform, "TrainTime");
            h.lineChartContainer = chart;
            h.scoreDataItem = Card(end, "Score");
            h.accuracyDataItem = Card(end, "Accuracy");
            h.hitsDataItem = Card(end, "Hits");
            h.avgReactionTimeDataItem = Card(end, "AvgReaction");
            h.fastestReactionTimeDataItem = Card(end, "FastestReaction");
            h.shotsDataItem = Card(end, "Shots");
            h.killsDataItem = Card(end, "Kills");
            h.headShotDataItem = Card(end, "Headshots");
            // Comes last so that a test can set a field back to null and try a HUD that lacks that
            // part.
            configure?.Invoke(h);
        });
    }

    /// <summary>
    /// A result card with separate labels for the value and its change. Both start empty, so text
    /// found in them later was written by the code under test.
    /// </summary>
    private static DataItem Card(GameObject parent, string name)
    {
        RectTransform rt = UiBuilder.CreateRect(parent.Transform, name);
        Text value = UiBuilder.Label(rt, "", name: "Value");
        Text diff = UiBuilder.Label(rt, "", name: "Diff");
        return rt.GameObject.AddComponent<DataItem>(d =>
        {
            d.scoreText = value;
            d.scoreDiffText = diff;
        });
    }

    /// <summary>A card as shown: its value, then its change when that label is up ("value" or "value diff").</summary>
    public static string Shown(DataItem? card)
    {
        // A value of "50" with a visible change of "+5" reads "50 +5", and plain "50" once the
        // change label is inactive. The two bracketed words tell a card that isn't set from one
        // that is switched off.
        if (card is null) return "(none)";
        if (!card.GameObject.ActiveSelf) return "(hidden)";
        return card.scoreDiffText!.GameObject.ActiveSelf ? card.scoreText!.Value + " " + card.scoreDiffText.Value : card.scoreText!.Value;
    }

    /// <summary>
    /// The cast holds because the constructor sets a TestMode; it fails if configureController put
    /// in another kind of mode.
    /// </summary>
    public TestMode Mode => (TestMode)Controller.currentMode!;

    /// <summary>The live counters as shown: shots, hits, misses, kills, score, accuracy.</summary>
    public string Counters => string.Join(" ", Hud.shotsText!.Value, Hud.hitsText!.Value, Hud.missesText!.Value,
        Hud.killTargetText!.Value, Hud.scoreText!.Value, Hud.accuracyText!.Value);

    /// <summary>Names of the clips the mixer started, in order.</summary>
    public List<string> Sounds => Voices.Started.ConvertAll(v => v.Clip);

    /// <summary>
    /// Looks only at the panel's own switch, not at its parents, and treats a missing panel as not
    /// shown.
    /// </summary>
    public static bool Shown(GameObject? panel) => panel is not null && panel.ActiveSelf;

    /// <summary>Clicks the start button, then steps until the countdown has started the game.</summary>
    public void StartThroughCountdown()
    {
        Hud.startButton!.OnClick.Invoke();
        // The limit of 200 frames is 10 s at the default frame time, well beyond the countdown. A
        // smaller frame time shortens that margin.
        Host.StepUntil(() => Controller.isGameActive, 200);
    }

    public void Dispose() => Host.Dispose();
}
