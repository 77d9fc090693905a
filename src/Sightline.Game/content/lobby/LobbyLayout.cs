using Sightline.Engine.UI;
using Sightline.Game.Records;

namespace Sightline.Game.Content.Lobby;

/// <summary>
/// Builds the lobby on one canvas laid out for 1920 × 1080 (scaled with the window): the backdrop,
/// the top bar with the main tabs, the mode panel and the statistics panel, and the controller
/// <see cref="main"/> wired to all of them. The mode panel shows first.
/// </summary>
public static class LobbyLayout
{
    public sealed record Parts(main Controller, LobbyTopBar.Parts TopBar, ModePanelLayout.Parts Modes, StatsPanelLayout.Parts Stats);

    public static Parts Build(IReadOnlyList<ModePanelLayout.ModeInfo> modes)
    {
        Canvas canvas = UiBuilder.CreateCanvas("LobbyCanvas");
        LobbyBackdrop.Build(canvas);
        main? controller = null;

        ModePanelLayout.Parts modePanel = ModePanelLayout.Build(canvas, modes, () => controller?.StartGame());
        StatsPanelLayout.Parts statsPanel = StatsPanelLayout.Build(canvas);
        statsPanel.Panel.SetActive(false);
        LobbyTopBar.Parts topBar = LobbyTopBar.Build(canvas, index => controller?.ChangePanel(index));

        controller = canvas.GameObject.AddComponent<main>(m =>
        {
            m.modes = modePanel.Tiles;
            m.mainPlans = [modePanel.Panel, statsPanel.Panel];
            m.lobbyTrainingStats = statsPanel.Stats;
            m.buttonHighlightManager = statsPanel.DayTab;
            m.fastDataItem = statsPanel.Cards[0];
            m.buttonHighlightManager2 = statsPanel.CardHighlights[0];
            m.modeItem = modePanel.Tiles.Length > 0 ? modePanel.Tiles[0] : null;
        });
        return new Parts(controller, topBar, modePanel, statsPanel);
    }
}
