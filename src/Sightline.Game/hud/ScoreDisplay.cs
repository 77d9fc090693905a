using System.Globalization;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Core;
using Sightline.Game.Records;
using RecordType = Sightline.Game.Records.ScoreRecordSystem.RecordType;

namespace Sightline.Game.Hud;

/// <summary>
/// The best score of one mode ("最高分: 123") and, when a finished game of that mode sets a
/// record, a notice panel for 3 s of game time. It reads <see cref="ScoreRecordSystem.Instance"/>
/// and listens to <see cref="ScoreRecordSystem.OnNewRecord"/> from its first frame until it is
/// destroyed. A game that set no record (the event also comes with <see cref="RecordType.None"/>)
/// shows no notice but still refreshes the line. A notice shown while another is up starts the
/// 3 s again, so the second one is not cut short by the first one's timer.
/// </summary>
public sealed class ScoreDisplay : GameBehaviour
{
    /// <summary>How long a notice stays up, seconds of game time.</summary>
    public const float NoticeDuration = 3f;

    public static readonly Color BothColor = new(1f, 0f, 0f, 1f);
    public static readonly Color AccuracyColor = new(0f, 1f, 0f, 1f);
    public static readonly Color ScoreColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    /// <summary>The best-score line.</summary>
    public Text? highestScoreText;

    /// <summary>The notice text.</summary>
    public Text? newRecordText;

    /// <summary>The notice panel.</summary>
    public GameObject? newRecordPanel;

    /// <summary>The mode whose records are shown.</summary>
    public GameModeType currentMode;

    private Coroutine? _hide;
    private bool _subscribed;

    protected override void Start()
    {
        ScoreRecordSystem.OnNewRecord += OnNewRecord;
        _subscribed = true;
        UpdateDisplay();
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        ScoreRecordSystem.OnNewRecord -= OnNewRecord;
        _subscribed = false;
    }

    /// <summary>Writes "最高分: {best:F0}" when the store has statistics for <see cref="currentMode"/> and the label is set.</summary>
    public void UpdateDisplay()
    {
        ScoreRecordSystem? store = ScoreRecordSystem.Instance;
        if (store == null || highestScoreText == null) return;
        ModeStatistics? stats = store.GetStatistics(currentMode);
        if (stats is null) return;
        highestScoreText.Value = string.Format(CultureInfo.InvariantCulture, "最高分: {0:F0}", stats.highestScore);
    }

    /// <summary>True when the store exists and the score or the accuracy would beat the mode's best.</summary>
    public bool CheckIfNewRecord(float score, float accuracy)
    {
        ScoreRecordSystem? store = ScoreRecordSystem.Instance;
        return store != null && store.IsNewRecord(currentMode, score, accuracy) != RecordType.None;
    }

    /// <summary>
    /// A test action: stores the scene controller's current counters as a game of
    /// <see cref="currentMode"/> (no reaction times, headshots or kills), shows the notice for the
    /// verdict and refreshes the line. Nothing without a controller or a store.
    /// </summary>
    public void TestRecordGame()
    {
        GameController? gc = GameController.Instance;
        ScoreRecordSystem? store = ScoreRecordSystem.Instance;
        if (gc == null || store == null) return;
        RecordType type = store.RecordGameResult(currentMode, gc.totalScore, gc.totalShots, gc.totalHits, gc.totalMisses,
            gc.GetGameDuration(), 0f, 0f, 0, 0f, 0);
        ShowNewRecordNotification(type);
        UpdateDisplay();
    }

    private void OnNewRecord(GameModeType modeType, GameRecord record, RecordType recordType)
    {
        if (modeType != currentMode) return;
        ShowNewRecordNotification(recordType);
        UpdateDisplay();
    }

    private void ShowNewRecordNotification(RecordType recordType)
    {
        if (newRecordPanel == null || newRecordText == null) return;
        (string text, Color colour) = recordType switch
        {
            RecordType.Both => ("🏆 双纪录刷新！", BothColor),
            RecordType.NewHighAccuracy => ("🎯 新最高命中率纪录！", AccuracyColor),
            RecordType.NewHighScore => ("🎉 新最高分纪录！", ScoreColor),
            _ => ("", default),
        };
        // No notice without a record: the event comes after every game.
        if (text.Length == 0) return;
        newRecordPanel.SetActive(true);
        newRecordText.Value = text;
        newRecordText.Color = colour;
        StopCoroutine(_hide);
        _hide = Invoke(HideNewRecordNotification, NoticeDuration);
    }

    private void HideNewRecordNotification()
    {
        _hide = null;
        if (newRecordPanel != null) newRecordPanel.SetActive(false);
    }
}
