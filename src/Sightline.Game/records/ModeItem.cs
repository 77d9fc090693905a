using System.Globalization;
using Sightline.Engine;
using Sightline.Engine.Storage;
using Sightline.Engine.UI;
using Sightline.Game.Core;

namespace Sightline.Game.Records;

/// <summary>
/// One training mode's tile in the lobby: its name, picture and best score, and a mask shown while
/// it is the selected tile. Tapping it selects it through the lobby controller.
/// </summary>
public sealed class ModeItem : GameBehaviour
{
    public const string HighScoreFormat = "最高分数：{0:F0}";
    public const string NoScoreText = "暂无分数";

    /// <summary>Shown while the tile is selected.</summary>
    public GameObject? selectMask;

    /// <summary>The mode's name.</summary>
    public Text? name;

    /// <summary>The mode's picture.</summary>
    public Image? icon;

    /// <summary>The best-score line.</summary>
    public Text? highScore;

    /// <summary>Build index of the mode's scene.</summary>
    public int modeId;

    /// <summary>The mode, the key into the record store.</summary>
    public GameModeType modeType;

    protected override void Start()
    {
        // The record store is created with the lobby, before any tile's first frame; the best score
        // it holds is the only one anything writes.
        ModeStatistics? stats = ScoreRecordSystem.Instance?.GetStatistics(modeType);
        if (stats is null || highScore == null) return;
        highScore.Value = string.Format(CultureInfo.InvariantCulture, HighScoreFormat, stats.highestScore);
        Host.Log.Info($"[ModeItem] {modeType} {highScore.Value}");
    }

    /// <summary>The tile's tap: selects this tile in the lobby.</summary>
    public void OnClick() => main.Instance?.ChangeMode(this);

    /// <summary>Shows or hides the selection mask.</summary>
    public void SetSelect(bool isSelect)
    {
        if (selectMask != null) selectMask.SetActive(isSelect);
    }

    /// <summary>
    /// The older best-score line, read from the "HighScore" + scene index preference. Nothing
    /// writes that key any more, so it reads "暂无分数" unless an old install left a value.
    /// </summary>
    public void ReadHighScore()
    {
        if (highScore == null) return;
        int stored = PlayerPrefs.GetInt("HighScore" + modeId.ToString(CultureInfo.InvariantCulture), 0);
        highScore.Value = stored == 0 ? NoScoreText : stored.ToString(CultureInfo.InvariantCulture);
    }
}
