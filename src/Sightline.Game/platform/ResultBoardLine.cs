using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Core;

namespace Sightline.Game.Platform;

/// <summary>
/// The results screen's board line: what became of this game's new best on its online board
/// ("已提交排行榜 · 排名 #N", "离线：稍后提交" …), empty when the game set no new best, and the
/// "排行榜" button that opens the leaderboard panel.
/// </summary>
public sealed class ResultBoardLine : GameBehaviour
{
    public Text? outcomeText;
    public Button? leaderboardButton;

    private PlatformLeaderboardService? _service;

    /// <summary>The line shown now ("" when there is none).</summary>
    public string Text => outcomeText?.Value ?? "";

    protected override void Awake()
    {
        leaderboardButton?.OnClick.AddListener(OpenPanel);
        GameController.OnGameStart += Clear;
        Clear();
    }

    protected override void Start()
    {
        _service = PlatformLeaderboardService.Instance;
        if (_service != null) _service.OnBestScoreOutcome += Show;
    }

    protected override void OnDestroy()
    {
        GameController.OnGameStart -= Clear;
        if (_service != null && !_service.IsDestroyed) _service.OnBestScoreOutcome -= Show;
    }

    private void Show(BoardOutcome outcome)
    {
        if (outcomeText != null) outcomeText.Value = outcome.Text;
    }

    private void Clear()
    {
        if (outcomeText != null) outcomeText.Value = "";
    }

    private void OpenPanel()
    {
        LeaderboardPanel? panel = LeaderboardPanel.Instance;
        if (panel != null) panel.Open();
        else Host.Log.Warning("[GameHUD] LeaderboardPanel 未找到");
    }
}
