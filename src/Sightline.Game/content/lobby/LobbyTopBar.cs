using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Widgets;

namespace Sightline.Game.Content.Lobby;

/// <summary>
/// The bar along the top of the lobby: the game's name on the left and the three main tabs on the
/// right — modes, statistics (a highlight group of two) and the online leaderboard — with the
/// settings button to their left.
/// </summary>
public static class LobbyTopBar
{
    /// <summary>The highlight group of the two panel tabs.</summary>
    public const string PanelTabGroup = "tab1";

    public static readonly string[] TabCaptions = ["训练模式", "训练数据", "排行榜"];
    public static readonly Vector2 TabSize = new(220f, 68f);

    public static readonly Vector2 SettingsSize = new(150f, 68f);

    public sealed record Parts(Button[] Tabs, ButtonHighlightController[] PanelTabs, Button Settings);

    public static Parts Build(Component canvas, Action<int> changePanel)
    {
        Image bar = UiBuilder.Image(canvas, LobbyPalette.Bar, "TopBar");
        bar.RaycastTarget = false;
        bar.RectTransform.Place(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 120f));

        Text title = LobbyWidgets.Label(bar, "SIGHTLINE", 52f, TextAnchor.MiddleLeft, LobbyPalette.Text, "Title", bold: true);
        title.HorizontalOverflow = HorizontalWrapMode.Overflow;
        title.RectTransform.At(new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(340f, 80f), new Vector2(0f, 0.5f));
        Image dot = UiBuilder.Image(bar, LobbyPalette.Accent, "Mark");
        dot.CornerRadius = 7f;
        dot.RaycastTarget = false;
        dot.RectTransform.At(new Vector2(0f, 0.5f), new Vector2(368f, 14f), new Vector2(14f, 14f), new Vector2(0.5f, 0.5f));
        Text subtitle = LobbyWidgets.Label(bar, "瞄准训练", 26f, TextAnchor.MiddleLeft, LobbyPalette.Muted, "Subtitle");
        subtitle.RectTransform.At(new Vector2(0f, 0.5f), new Vector2(392f, 0f), new Vector2(200f, 60f), new Vector2(0f, 0.5f));

        var tabs = new Button[TabCaptions.Length];
        var panelTabs = new ButtonHighlightController[2];
        for (int i = 0; i < TabCaptions.Length; i++)
        {
            int index = i;
            Button tab = LobbyWidgets.PressButton(bar, TabCaptions[i], () => changePanel(index), TabSize, LobbyPalette.Tab, 30f, "Tab" + i);
            float x = -60f - (TabCaptions.Length - 1 - i) * (TabSize.X + 16f);
            tab.Rect().At(new Vector2(1f, 0.5f), new Vector2(x, 0f), TabSize, new Vector2(1f, 0.5f));
            tabs[i] = tab;
            // The leaderboard opens outside the lobby, so its tab never stays lit.
            if (i < panelTabs.Length)
                panelTabs[i] = LobbyWidgets.Highlight(tab, PanelTabGroup, LobbyPalette.Tab, LobbyPalette.Accent,
                                                      LobbyPalette.Text, LobbyPalette.AccentText, startHighlighted: i == 0);
        }
        // The scene wires it to its settings panel.
        Button settings = LobbyWidgets.PressButton(bar, "设置", () => { }, SettingsSize, LobbyPalette.Tab, 30f, "SettingsButton");
        float left = -60f - TabCaptions.Length * (TabSize.X + 16f) - 24f;
        settings.Rect().At(new Vector2(1f, 0.5f), new Vector2(left, 0f), SettingsSize, new Vector2(1f, 0.5f));
        return new Parts(tabs, panelTabs, settings);
    }
}
