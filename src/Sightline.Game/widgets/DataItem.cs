using System.Globalization;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Audio;

namespace Sightline.Game.Widgets;

/// <summary>
/// A stat card: one value with its unit and, when a previous value is given, the change against
/// it — green when better, red when worse, hidden when equal. Used by the lobby statistics (nine
/// cards) and the results screen (eight). Tapping the card tells its owner which statistic it
/// stands for. Every label is optional; a missing one is skipped. Numbers use the invariant
/// culture ("F0" … "F3").
/// <para>
/// A <see cref="Button"/> on the card's own object is bound to <see cref="Click"/> when the card
/// wakes (and unbound when it is destroyed), so a scene only builds the button.
/// </para>
/// </summary>
public sealed class DataItem : Behaviour
{
    /// <summary>The statistic a card stands for (the lobby's trend series).</summary>
    public enum TrendDataType
    {
        TrainingTime = 0,
        AvgScore = 1,
        Accuracy = 2,
        Hits = 3,
        Shots = 4,
        AvgReactionTime = 5,
        FastestReactionTime = 6,
        HeadshotRate = 7,
        Kills = 8,
    }

    public delegate void TrendDataClickedEvent(TrendDataType dataType, string dataName);

    public static readonly Color BetterColor = new(0f, 1f, 0f, 1f);
    public static readonly Color WorseColor = new(1f, 0f, 0f, 1f);
    public static readonly Color UnchangedColor = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Shows the value followed by its unit.</summary>
    public Text? scoreText;

    /// <summary>Shows the change against the previous value.</summary>
    public Text? scoreDiffText;

    /// <summary>The card's number format, used when <see cref="InitData"/> is given none.</summary>
    public string format = "F0";

    /// <summary>Caption naming the comparison period (e.g. "较昨天"); set by the lobby.</summary>
    public Text? unitText;

    /// <summary>Display name of the statistic (the lobby's trend series name).</summary>
    public string dataName = "";

    /// <summary>Set by the lobby statistics when they register the card.</summary>
    public TrendDataType dataType;

    private Button? _boundButton;

    /// <summary>Raised by <see cref="Click"/> with <see cref="dataType"/> and <see cref="dataName"/>.</summary>
    public event TrendDataClickedEvent? OnTrendDataClicked;

    protected override void Awake()
    {
        _boundButton = GetComponent<Button>();
        _boundButton?.OnClick.AddListener(Click);
    }

    protected override void OnDestroy()
    {
        _boundButton?.OnClick.RemoveListener(Click);
        _boundButton = null;
    }

    /// <summary>
    /// Fills the card: <paramref name="currentValue"/> in <paramref name="format"/> (the card's
    /// <see cref="format"/> when null or empty) followed by <paramref name="unit"/>; then, with a
    /// <paramref name="lastValue"/>, the change — "+d" green when it rose (or "-d" green when it
    /// fell on a lower-is-better card), red when worse ("+d" for a lower-is-better card, the
    /// signed difference otherwise), hidden when equal. With no previous value the change label
    /// is hidden.
    /// </summary>
    public void InitData(float currentValue, float? lastValue = null, string unit = "", string? format = null, bool isLowerBetter = false)
    {
        string fmt = string.IsNullOrEmpty(format) ? this.format : format;
        if (scoreText != null) scoreText.Value = currentValue.ToString(fmt, CultureInfo.InvariantCulture) + unit;
        if (scoreDiffText == null) return;
        if (lastValue is not float last)
        {
            scoreDiffText.GameObject.SetActive(false);
            return;
        }

        scoreDiffText.GameObject.SetActive(true);
        float diff = currentValue - last;
        if (diff == 0f)
        {
            scoreDiffText.GameObject.SetActive(false);
            scoreDiffText.Color = UnchangedColor;
            scoreDiffText.Value = "0";
            return;
        }

        bool better = isLowerBetter ? diff < 0f : diff > 0f;
        if (better)
        {
            scoreDiffText.Color = BetterColor;
            scoreDiffText.Value = isLowerBetter
                ? "-" + MathF.Abs(diff).ToString(fmt, CultureInfo.InvariantCulture)
                : "+" + diff.ToString(fmt, CultureInfo.InvariantCulture);
        }
        else
        {
            scoreDiffText.Color = WorseColor;
            scoreDiffText.Value = isLowerBetter
                ? "+" + MathF.Abs(diff).ToString(fmt, CultureInfo.InvariantCulture)
                : diff.ToString(fmt, CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The card's tap: the interface click sound, <see cref="OnTrendDataClicked"/>, then "[DataItem] Clicked: {type}".</summary>
    public void Click()
    {
        FXAudioManager? audio = FXAudioManager.Instance;
        if (audio != null) audio.PlayUIClickSound();
        OnTrendDataClicked?.Invoke(dataType, dataName);
        Host.Log.Info($"[DataItem] Clicked: {dataType}");
    }
}
