using Sightline.Engine;
using Sightline.Game.Content.Lobby;
using Sightline.Game.Records;
using Sightline.Game.Widgets;

namespace Sightline.Game.Scenes.Lobby;

/// <summary>Opens a lobby panel other than the modes on the first frame (the --panel launch option).</summary>
public sealed class LobbyOpeningPanel : GameBehaviour
{
    public int panel;
    public ButtonHighlightController[] panelTabs = [];

    protected override void Start()
    {
        main? lobby = main.Instance;
        if (lobby == null) return;
        lobby.ChangePanel(panel);
        if (panel >= 0 && panel < panelTabs.Length) ButtonHighlightManager.SetHighlighted(LobbyTopBar.PanelTabGroup, panelTabs[panel]);
    }
}
