using Sightline.Engine;
using Sightline.Game.Audio;
using Sightline.Game.Settings;
using Sightline.Game.Widgets;

namespace Sightline.Game.Records;

/// <summary>
/// The lobby controller: switches the lobby's main panels (mode selection, statistics), opens the
/// platform leaderboard, keeps the selected mode tile and starts its mode by loading its scene.
/// Returning from a training scene reloads the lobby and so builds a new controller.
/// </summary>
// The lobby's scene wiring and the platform side know the controller by this name.
#pragma warning disable CS8981
public sealed class main : GameBehaviour
#pragma warning restore CS8981
{
    public const int StatisticsPanel = 1;
    public const int LeaderboardPanel = 2;

    /// <summary>The group of the statistics page's period tabs.</summary>
    public const string PeriodTabGroup = "tab2";

    /// <summary>The group of the statistics page's cards.</summary>
    public const string CardGroup = "tab3";

    /// <summary>Delay of the second highlight pass, after the statistics panel has been laid out.</summary>
    public const float InitDataDelay = 0.2f;

    private static readonly HostSingleton<main> s_instance = new();

    /// <summary>Every mode tile.</summary>
    public ModeItem?[] modes = [];

    /// <summary>The selected tile.</summary>
    public ModeItem? currentMode;

    /// <summary>The main panels by index; index 1 is the statistics panel.</summary>
    public GameObject?[] mainPlans = [];

    public LobbyTrainingStats? lobbyTrainingStats;

    /// <summary>The period tab highlighted when the statistics open (group "tab2").</summary>
    public ButtonHighlightController? buttonHighlightManager;

    /// <summary>The card selected when the statistics open.</summary>
    public DataItem? fastDataItem;

    /// <summary>The card highlighted when the statistics open (group "tab3").</summary>
    public ButtonHighlightController? buttonHighlightManager2;

    /// <summary>The tile selected when the lobby opens.</summary>
    public ModeItem? modeItem;

    /// <summary>The live lobby controller, or null outside the lobby.</summary>
    public static main? Instance => GameHost.HasCurrent ? s_instance.Instance : null;

    /// <summary>The panel index shown last by <see cref="ChangePanel"/> (0 until then).</summary>
    public int CurrentPanel { get; private set; }

    protected override void Awake()
    {
        // The lobby's controller is always the newest one: a reloaded lobby replaces the old.
        main? previous = s_instance.Instance;
        if (previous != null) s_instance.Release(previous);
        s_instance.TryClaim(this);
    }

    protected override void OnDestroy() => s_instance.Release(this);

    protected override void Start()
    {
        FrameRateSettings.Apply(Host);
        if (modeItem != null) modeItem.OnClick();
    }

    /// <summary>Highlights the default period tab and card and shows the default card's trend.</summary>
    public void InitData()
    {
        if (buttonHighlightManager != null) ButtonHighlightManager.SetHighlighted(PeriodTabGroup, buttonHighlightManager);
        if (fastDataItem != null) fastDataItem.Click();
        if (buttonHighlightManager2 != null) ButtonHighlightManager.SetHighlighted(CardGroup, buttonHighlightManager2);
    }

    /// <summary>
    /// A main tab: 2 opens the in-game leaderboard panel over the lobby and leaves the panels as they are; any other
    /// index shows that panel alone, and the statistics reopen on the day view with the default card.
    /// </summary>
    public void ChangePanel(int index)
    {
        PlayClick();
        if (index == LeaderboardPanel)
        {
            Platform.LeaderboardPanel? panel = Platform.LeaderboardPanel.Instance;
            if (panel is null) Host.Log.Warning("[main] LeaderboardPanel 未找到");
            else panel.Open();
            return;
        }

        // An index without a panel would hide every panel and leave the lobby blank.
        if (index < 0 || index >= mainPlans.Length || mainPlans[index] == null)
        {
            Host.Log.Warning($"[main] 没有编号为 {index} 的面板");
            return;
        }

        Host.Log.Info($"[main] 切换面板: {index}");
        foreach (GameObject? panel in mainPlans)
            if (panel != null) panel.SetActive(false);

        if (index == StatisticsPanel)
        {
            if (lobbyTrainingStats != null)
            {
                lobbyTrainingStats.SetTimeDimensionDay();
                lobbyTrainingStats.RefreshStats();
            }
            InitData();
            Invoke(InitData, InitDataDelay);
        }

        mainPlans[index]!.SetActive(true);
        CurrentPanel = index;
    }

    /// <summary>Selects <paramref name="mode"/>: click sound, every other tile's mask hidden, its own shown.</summary>
    public void ChangeMode(ModeItem? mode)
    {
        PlayClick();
        currentMode = mode;
        if (mode != null) Host.Log.Info($"[main] 选择模式: {mode.modeType}");
        foreach (ModeItem? tile in modes)
            if (tile != null) tile.SetSelect(false);
        if (mode != null) mode.SetSelect(true);
    }

    /// <summary>Click sound, then the selected mode's scene.</summary>
    public void StartGame()
    {
        PlayClick();
        if (currentMode == null)
        {
            Host.Log.Warning("[main] 未选择训练模式");
            return;
        }
        Host.Log.Info($"[main] 开始训练: {currentMode.modeType}, 场景 {currentMode.modeId}");
        Host.Scenes.LoadScene(currentMode.modeId);
    }

    private static void PlayClick() => FXAudioManager.Instance?.PlayUIClickSound();
}
