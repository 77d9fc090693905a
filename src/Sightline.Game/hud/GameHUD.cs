using System.Globalization;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Audio;
using Sightline.Game.Core;
using Sightline.Game.Records;
using Sightline.Game.Widgets;

namespace Sightline.Game.Hud;

/// <summary>
/// The in-game interface of a training scene. Before a game it shows the start panel with the
/// configured game length; its start button runs the 3-2-1-"GO!" countdown and then starts the
/// game through <see cref="GameController"/>. During the game it shows the remaining time every
/// frame and the live counters whenever they change. When the game ends it opens the results
/// panel: the result cards compare this game with the previous one of the mode, an evaluation
/// title chosen by score is shown in its level's colour, and the configured training time is
/// printed. From there the player restarts (a new countdown in this scene) or goes back to the lobby.
/// <para>
/// Every label, panel, button and card is optional; a step that would touch a missing one is
/// skipped. The countdown waits run on the game clock, so a time scale of 0 freezes them.
/// </para>
/// </summary>
public sealed class GameHUD : GameBehaviour
{
    /// <summary>The first number of the countdown.</summary>
    public const int CountdownFrom = 3;

    /// <summary>Game seconds each number of the countdown stays up.</summary>
    public const float CountdownStepSeconds = 1f;

    /// <summary>Game seconds "GO!" stays up before the game starts.</summary>
    public const float GoSeconds = 0.5f;

    public const string GoText = "GO!";

    /// <summary>The evaluation title when the table has no entry for the selected level.</summary>
    public const string FallbackTitle = "太拉了";

    public enum EvaluationLevel
    {
        Terrible = 0,
        Bad = 1,
        Average = 2,
        Good = 3,
        Nice = 4,
        Excellent = 5,
        Sharpshooter = 6,
        God = 7,
    }

    /// <summary>One row of the evaluation table: a score of at least <see cref="minScore"/> earns <see cref="level"/>.</summary>
    [Serializable]
    public struct EvaluationThreshold
    {
        public EvaluationLevel level;

        /// <summary>Text shown as the evaluation.</summary>
        public string title;

        public float minScore;

        /// <summary>Percent. Only orders rows of equal <see cref="minScore"/>; selection reads the score alone.</summary>
        public float minAccuracy;

        public EvaluationThreshold(EvaluationLevel level, string title, float minScore, float minAccuracy = 0f)
        {
            this.level = level;
            this.title = title;
            this.minScore = minScore;
            this.minAccuracy = minAccuracy;
        }
    }

    public Text? timerText;
    public Text? scoreText;
    public Text? accuracyText;
    public Text? shotsText;
    public Text? hitsText;
    public Text? killTargetText;
    public Text? missesText;

    /// <summary>The results panel.</summary>
    public GameObject? endGamePanel;

    // The result cards: this game against the previous one of the mode.
    public DataItem? scoreDataItem;
    public DataItem? accuracyDataItem;
    public DataItem? hitsDataItem;
    public DataItem? avgReactionTimeDataItem;
    public DataItem? fastestReactionTimeDataItem;
    public DataItem? shotsDataItem;
    public DataItem? killsDataItem;

    /// <summary>Shown and filled only in the tracking scene, the one mode that counts headshots.</summary>
    public DataItem? headShotDataItem;

    /// <summary>Training time on the results panel.</summary>
    public Text? trainTimeText;

    public Text? evaluationText;

    /// <summary>Text colour per <see cref="EvaluationLevel"/>, indexed by the level's value.</summary>
    public Color[]? evaluationColors;

    public Button? restartButton;
    public Button? startButton;

    public GameObject? startPanel;
    public GameObject? countdownPanel;

    /// <summary>Where the score-history chart sits.</summary>
    public GameObject? lineChartContainer;

    /// <summary>The countdown number and "GO!".</summary>
    public Text? countdownText;

    /// <summary>Taken from <see cref="GameController.Instance"/> on the first frame.</summary>
    public GameController? gameController;

    /// <summary>The evaluation table; sorted once on the first frame (highest minimum score first).</summary>
    public EvaluationThreshold[]? evaluationThresholds;

    /// <summary>
    /// While the start or results panel is up the cursor is freed so its buttons can be clicked;
    /// when a game starts it is locked again unless the pointer is playing the touch controls.
    /// </summary>
    public bool manageCursor = true;

    private static readonly Comparison<EvaluationThreshold> s_byScoreThenAccuracy = CompareThresholds;

    private readonly HudNumberText _timerTexts = new("F1", "s");
    private readonly HudNumberText _scoreTexts = new("F0");
    private readonly HudNumberText _accuracyTexts = new("F1", "%");
    private readonly HudNumberText _countTexts = new("D");
    private readonly HudCountdown _countdown;
    private bool _subscribed;
    private bool _freeCursorPending;

    public GameHUD() => _countdown = new HudCountdown(this);

    /// <summary>The countdown is running (not paused, not finished).</summary>
    public bool IsCountingDown => _countdown.IsRunning;

    protected override void Start()
    {
        SortEvaluationThresholds();
        gameController = GameController.Instance;
        if (gameController != null)
        {
            GameController.OnGameStart += OnGameStart;
            GameController.OnGameEnd += OnGameEnd;
            GameController.OnStatsUpdated += OnStatsUpdated;
            _subscribed = true;
        }
        else
        {
            Host.Log.Error("[GameHUD] Start() - gameController 为 null");
        }

        startButton?.OnClick.AddListener(StartGame);
        restartButton?.OnClick.AddListener(RestartGame);
        UpdateUI(0, 0, 0, 0f, 0f, 0);
        ResultCards.ShowHeadshotCard(this, IsTrackingScene());
        SetShown(endGamePanel, false);
        SetShown(countdownPanel, false);
        PrefillTexts();
        if (gameController != null && timerText != null) timerText.Value = _timerTexts.Get(gameController.GetTotalGameDuration());
        SetShown(lineChartContainer, true);
        SetShown(startPanel, true);
        FreeCursor();
    }

    /// <summary>Upper end of the counters' texts made before a round (shots, hits, misses, kills).</summary>
    public const int PrefilledCounts = 1000;

    // The texts a round can show are made before it (and again when a game starts, in case its
    // length changed), so play allocates no strings for them: every tenth of the round's time, the
    // counters up to PrefilledCounts and every tenth of a per cent. Scores are sums of per-hit
    // values and cannot be listed in advance.
    private void PrefillTexts()
    {
        if (gameController != null) _timerTexts.Prefill(0, gameController.GetTotalGameDuration(), 0.1);
        _countTexts.Prefill(0, PrefilledCounts, 1);
        _accuracyTexts.Prefill(0, 100, 0.1);
    }

    protected override void Update()
    {
        if (_freeCursorPending) ApplyFreeCursor();
        if (gameController == null || !gameController.isGameActive || timerText == null) return;
        timerText.Value = _timerTexts.Get(gameController.GetRemainingTime());
    }

    protected override void OnDestroy()
    {
        // The events are class-wide: a subscription left behind would reach this destroyed HUD
        // from the next scene's controller, so it is removed even when the controller went first.
        if (!_subscribed) return;
        GameController.OnGameStart -= OnGameStart;
        GameController.OnGameEnd -= OnGameEnd;
        GameController.OnStatsUpdated -= OnStatsUpdated;
        _subscribed = false;
    }

    /// <summary>The start button: confirm sound, start panel hidden, countdown.</summary>
    public void StartGame()
    {
        FXAudioManager.Instance?.PlayUIConfirmSound();
        SetShown(startPanel, false);
        StartCountdown();
    }

    /// <summary>The debug start: start panel hidden and the game started at once (no countdown, no sound).</summary>
    public void StartGame1()
    {
        SetShown(startPanel, false);
        if (gameController != null) gameController.StartGame();
    }

    /// <summary>The restart button: confirm sound, results and countdown hidden, the controller reset (counters to 0), a new countdown.</summary>
    public void RestartGame()
    {
        FXAudioManager.Instance?.PlayUIConfirmSound();
        SetShown(endGamePanel, false);
        SetShown(countdownPanel, false);
        if (gameController != null) gameController.ResetGame();
        StartCountdown();
    }

    /// <summary>Back to the lobby (scene 0), with the confirm sound.</summary>
    public void Back()
    {
        FXAudioManager.Instance?.PlayUIConfirmSound();
        Host.Scenes.LoadScene(0);
    }

    /// <summary>Stops a running countdown; its panel stays up with its current text.</summary>
    public void PauseCountdown() => _countdown.Stop();

    /// <summary>Runs the countdown again from the start.</summary>
    public void ResumeCountdown() => StartCountdown();

    /// <summary>Shows the countdown panel and (re)starts the countdown; one that still runs is stopped first.</summary>
    public void StartCountdown() => _countdown.Restart();

    /// <summary>The live counters: shots, hits, misses and kills as integers, score "F0", accuracy "F1" with "%".</summary>
    public void UpdateUI(int shots, int hits, int misses, float score, float accuracy, int kills)
    {
        if (shotsText != null) shotsText.Value = _countTexts.Get(shots);
        if (hitsText != null) hitsText.Value = _countTexts.Get(hits);
        if (missesText != null) missesText.Value = _countTexts.Get(misses);
        if (killTargetText != null) killTargetText.Value = _countTexts.Get(kills);
        if (scoreText != null) scoreText.Value = _scoreTexts.Get(score);
        if (accuracyText != null) accuracyText.Value = _accuracyTexts.Get(accuracy);
    }

    /// <summary>
    /// Sorts <see cref="evaluationThresholds"/> by minimum score, highest first; rows of equal
    /// minimum score by minimum accuracy, highest first. Rows equal in both keep no defined order.
    /// </summary>
    public void SortEvaluationThresholds()
    {
        if (evaluationThresholds is { Length: > 1 }) Array.Sort(evaluationThresholds, s_byScoreThenAccuracy);
    }

    /// <summary>
    /// The level of the first row (in sorted order) whose minimum score <paramref name="score"/>
    /// reaches; <see cref="EvaluationLevel.Terrible"/> when none does or there is no table. The
    /// accuracy is not consulted.
    /// </summary>
    public EvaluationLevel CalculateEvaluation(float score, float accuracy)
    {
        EvaluationThreshold[]? table = evaluationThresholds;
        if (table is null) return EvaluationLevel.Terrible;
        for (int i = 0; i < table.Length; i++)
            if (score >= table[i].minScore) return table[i].level;
        return EvaluationLevel.Terrible;
    }

    /// <summary>The title of the first row (in sorted order) of <paramref name="level"/>, or <see cref="FallbackTitle"/>.</summary>
    public string GetEvaluationTitle(EvaluationLevel level)
    {
        EvaluationThreshold[]? table = evaluationThresholds;
        if (table is null) return FallbackTitle;
        for (int i = 0; i < table.Length; i++)
            if (table[i].level == level) return table[i].title ?? "";
        return FallbackTitle;
    }

    /// <summary>
    /// Writes the evaluation title and the training time (the configured game length) and colours
    /// the title by its level. Nothing at all without <see cref="evaluationText"/>; the colour stays
    /// as it was when <see cref="evaluationColors"/> has no entry for the level.
    /// </summary>
    public void UpdateEvaluation(float score, float accuracy)
    {
        if (evaluationText == null) return;
        EvaluationLevel level = CalculateEvaluation(score, accuracy);
        evaluationText.Value = GetEvaluationTitle(level);
        if (trainTimeText != null)
        {
            float length = gameController != null ? gameController.GetTotalGameDuration() : 0f;
            trainTimeText.Value = string.Format(CultureInfo.InvariantCulture, "训练用时：{0:F1}s", length);
        }
        Color[]? colors = evaluationColors;
        if (colors is { Length: > 0 } && (int)level < colors.Length) evaluationText.Color = colors[(int)level];
    }

    private void OnGameStart()
    {
        PrefillTexts();
        SetShown(startPanel, false);
        SetShown(endGamePanel, false);
        SetShown(countdownPanel, false);
        SetShown(lineChartContainer, true);
        UpdateUI(0, 0, 0, 0f, 0f, 0);
        LockCursorForPlay();
    }

    private void OnGameEnd(GameRecord? lastRecord)
    {
        FXAudioManager.Instance?.PlayGameEndSound();
        if (endGamePanel == null) return;
        SetShown(endGamePanel, true);
        FreeCursor();
        if (gameController != null) ResultCards.Fill(this, gameController, lastRecord, IsTrackingScene());
        float score = gameController != null ? gameController.totalScore : 0f;
        float accuracy = gameController != null ? gameController.GetAccuracy() : 0f;
        UpdateEvaluation(score, accuracy);
        Host.TestEvents?.EmitOnPresent("results", "state=shown");
    }

    private void OnStatsUpdated(int shots, int hits, int misses, float score, float accuracy, int kills) =>
        UpdateUI(shots, hits, misses, score, accuracy, kills);

    /// <summary>The scene plays the tracking mode, the only one that counts headshots.</summary>
    private bool IsTrackingScene() => gameController != null && gameController.currentModeType == GameModeType.TrackingPractice;

    // Applied in the next Update: the input router locks the cursor in its own first-frame
    // start, which may run after this HUD's, and every Start runs before the first Update.
    private void FreeCursor() => _freeCursorPending = manageCursor;

    private void ApplyFreeCursor()
    {
        _freeCursorPending = false;
        Host.Cursor.LockState = CursorLockMode.None;
        Host.Cursor.Visible = true;
    }

    private void LockCursorForPlay()
    {
        _freeCursorPending = false;
        // With the pointer acting as a finger the touch controls need it free and visible.
        if (!manageCursor || Host.Input.SimulateTouchWithMouse) return;
        Host.Cursor.LockState = CursorLockMode.Locked;
        Host.Cursor.Visible = false;
    }

    private static void SetShown(GameObject? panel, bool shown)
    {
        if (panel != null) panel.SetActive(shown);
    }

    private static int CompareThresholds(EvaluationThreshold a, EvaluationThreshold b)
    {
        int byScore = b.minScore.CompareTo(a.minScore);
        return byScore != 0 ? byScore : b.minAccuracy.CompareTo(a.minAccuracy);
    }
}
