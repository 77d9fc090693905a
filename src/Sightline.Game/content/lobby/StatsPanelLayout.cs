/*
 * Builds the statistics panel under a given parent in a single pass and returns its pieces as
 * Parts. The texts, cards, radar and trend chart are created first, then LobbyTrainingStats is
 * added and handed references to them. The tab and leaderboard buttons exist before that
 * component, so their handlers go through a captured local that is filled in at the end. Cards are
 * addressed by the integer value of TrendDataType, and the name table, the grid position and the
 * final field assignments all depend on that same order.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Charts;
using Sightline.Game.Records;
using Sightline.Game.Widgets;
using TrendDataType = Sightline.Game.Widgets.DataItem.TrendDataType;

namespace Sightline.Game.Content.Lobby;

/// <summary>
/// The statistics panel: the day / week / month tabs, the nine stat cards in three rows that fill
/// the left half, the radar of five skills and the trend of the selected card on the right.
/// </summary>
public static class StatsPanelLayout
{
    /// <summary>
    /// DayTab is the same object as PeriodTabs[0]. Cards and CardHighlights run in parallel: index
    /// i in both belongs to the statistic (TrendDataType)i.
    /// </summary>
    public sealed record Parts(GameObject Panel, LobbyTrainingStats Stats, ButtonHighlightController DayTab,
                               ButtonHighlightController[] PeriodTabs, DataItem[] Cards, ButtonHighlightController[] CardHighlights);

    /// <summary>The lobby names of the nine statistics, in <see cref="TrendDataType"/> order.</summary>
    public static readonly string[] CardNames = ["训练时长", "平均得分", "命中率", "命中数", "射击数", "平均反应", "最快反应", "爆头率", "击杀数"];

    /// <summary>
    /// Five captions that Build copies into the stats component, so writing to the component's
    /// array does not change this shared one.
    /// </summary>
    public static readonly string[] RadarLabels = ["命中率", "反应", "精准", "时长", "爆头"];

    /// <summary>
    /// Also sets the step between tabs in Build, so a wider tab moves its neighbours along.
    /// </summary>
    private static readonly Vector2 s_tabSize = new(150f, 60f);

    public static Parts Build(Component parent)
    {
        // Fill takes its insets as left, right, top, bottom, so the panel covers its parent except
        // for the top 150 units.
        RectTransform panel = UiBuilder.CreateRect(parent, "StatsPanel").Fill(0f, 0f, 150f, 0f);
        // Stays null until the last step of this method. The lambdas below capture the variable
        // and not its value, so they see the later assignment, and a press before then does
        // nothing because of the null-conditional call.
        LobbyTrainingStats? stats = null;

        // ---- period tabs ------------------------------------------------------------------------
        Text heading = LobbyWidgets.Label(panel, "训练数据", 40f, TextAnchor.MiddleLeft, LobbyPalette.Text, "Heading", bold: true);
        heading.RectTransform.At(new Vector2(0f, 1f), new Vector2(60f, -10f), new Vector2(400f, 60f), new Vector2(0f, 1f));
        string[] tabCaptions = ["今日", "本周", "本月"];
        // The order must match tabCaptions, since the loop pairs the two arrays by index.
        Action[] tabActions = [() => stats?.SetTimeDimensionDay(), () => stats?.SetTimeDimensionWeek(), () => stats?.SetTimeDimensionMonth()];
        var tabs = new ButtonHighlightController[3];
        for (int i = 0; i < 3; i++)
        {
            Button tab = LobbyWidgets.PressButton(panel, tabCaptions[i], tabActions[i], s_tabSize, LobbyPalette.Tab, 28f, "PeriodTab" + i);
            // Each tab starts one width plus a 12-unit gap after the previous one: the left edges
            // are 330, 492 and 654, and the last tab ends at 804.
            tab.Rect().At(new Vector2(0f, 1f), new Vector2(330f + i * (s_tabSize.X + 12f), -10f), s_tabSize, new Vector2(0f, 1f));
            // Only the first tab starts highlighted. This agrees with the day caption that each
            // card carries at first.
            tabs[i] = LobbyWidgets.Highlight(tab, main.PeriodTabGroup, LobbyPalette.Tab, LobbyPalette.Accent,
                                             LobbyPalette.Text, LobbyPalette.AccentText, startHighlighted: i == 0);
        }

        // The platform's board of the mode selected on the mode panel.
        Button board = LobbyWidgets.PressButton(panel, "当前模式排行榜", () => stats?.OpenLeaderboard(), new Vector2(280f, 60f), LobbyPalette.Tab, 26f, "LeaderboardButton");
        board.Rect().At(new Vector2(1f, 1f), new Vector2(-60f, -10f), new Vector2(280f, 60f), new Vector2(1f, 1f));

        // ---- cards ------------------------------------------------------------------------------
        RectTransform grid = UiBuilder.CreateRect(panel, "Cards");
        // The grid takes the left half of the panel. Its top inset of 100 clears the heading and
        // tabs, which end 70 units down, and its right inset of 10 is half of the gap to the
        // charts.
        grid.AnchorMin = new Vector2(0f, 0f);
        grid.AnchorMax = new Vector2(0.5f, 1f);
        grid.OffsetMin = new Vector2(60f, 50f);
        grid.OffsetMax = new Vector2(-10f, -100f);
        var cards = new DataItem[9];
        var highlights = new ButtonHighlightController[9];
        for (int r = 0; r < 3; r++)
        {
            RectTransform row = UiBuilder.CreateRect(grid, "Row" + r);
            // Anchors count from the bottom while rows count from the top, hence the subtraction:
            // row 0 spans 2/3 to 1, row 1 spans 1/3 to 2/3 and row 2 spans 0 to 1/3.
            row.AnchorMin = new Vector2(0f, 1f - (r + 1) / 3f);
            row.AnchorMax = new Vector2(1f, 1f - r / 3f);
            // Ten units off both edges leave 20 between neighbouring rows, the same as the
            // horizontal spacing of the cards.
            row.OffsetMin = new Vector2(0f, 10f);
            row.OffsetMax = new Vector2(0f, -10f);
            row.GameObject.AddComponent<HorizontalLayoutGroup>(h =>
            {
                h.Spacing = 20f;
                h.ChildAlignment = TextAnchor.MiddleCenter;
                // The group sets only the widths and shares the row among its three cards. Height
                // control is off here because ContentAutoFitLayout, added after the cards, deals
                // with it.
                h.ChildControlWidth = true;
                h.ChildForceExpandWidth = true;
                h.ChildControlHeight = false;
                h.ChildForceExpandHeight = false;
            });
            for (int c = 0; c < 3; c++)
            {
                // Row-major index that doubles as the enum value: row 1, column 2 gives 5, which
                // is "平均反应" in CardNames and goes to avgReactionTimeDataItem below.
                int i = r * 3 + c;
                (cards[i], highlights[i]) = Card(row, (TrendDataType)i);
            }
            // The cards take the row's height, so the three rows always fill the area.
            row.GameObject.AddComponent<ContentAutoFitLayout>();
        }

        // ---- radar ------------------------------------------------------------------------------
        Image radarCard = LobbyWidgets.Card(panel, "RadarCard");
        // Upper right quarter of the panel, kept 10 units from both centre lines. The trend card
        // does the same from below, so 20 units separate the two.
        radarCard.RectTransform.AnchorMin = new Vector2(0.5f, 0.5f);
        radarCard.RectTransform.AnchorMax = new Vector2(1f, 1f);
        radarCard.RectTransform.OffsetMin = new Vector2(10f, 10f);
        radarCard.RectTransform.OffsetMax = new Vector2(-60f, -100f);
        Text radarTitle = LobbyWidgets.Label(radarCard, "能力雷达", 28f, TextAnchor.MiddleLeft, LobbyPalette.Text, "Title", bold: true);
        radarTitle.RectTransform.At(new Vector2(0f, 1f), new Vector2(28f, -16f), new Vector2(400f, 44f), new Vector2(0f, 1f));
        Text radarNote = LobbyWidgets.Label(radarCard, "所选时段 · 全部模式", 20f, TextAnchor.MiddleRight, LobbyPalette.Muted, "Note");
        radarNote.RectTransform.At(new Vector2(1f, 1f), new Vector2(-28f, -16f), new Vector2(400f, 44f), new Vector2(1f, 1f));
        RectTransform radarRect = UiBuilder.CreateRect(radarCard, "RadarChart");
        radarRect.At(new Vector2(0.5f, 0.5f), new Vector2(0f, -2f), new Vector2(200f, 200f));
        RadarChart radar = radarRect.GameObject.AddComponent<RadarChart>(c =>
        {
            // The with expression copies the palette colour and changes only the copy's alpha, so
            // LobbyPalette.Accent keeps its own.
            c.fillColor = LobbyPalette.Accent with { A = 0.32f };
            c.borderColor = LobbyPalette.Accent with { A = 0.95f };
            c.borderWidth = 3f;
            c.gridColor = new Color(0.7f, 0.75f, 0.85f, 0.18f);
            c.axisColor = new Color(0.7f, 0.75f, 0.85f, 0.28f);
            c.labelFontSize = 24;
            c.valueFontSize = 20;
            c.labelColor = LobbyPalette.Text;
            c.labelOffset = 34f;
            c.valueOffset = 34f;
            c.RaycastTarget = false;
        });

        // ---- trend ------------------------------------------------------------------------------
        Image trendCard = LobbyWidgets.Card(panel, "TrendCard");
        trendCard.RectTransform.AnchorMin = new Vector2(0.5f, 0f);
        trendCard.RectTransform.AnchorMax = new Vector2(1f, 0.5f);
        // The bottom inset of 60 lines up with the lowest card row, whose own 10 units add to the
        // grid's 50.
        trendCard.RectTransform.OffsetMin = new Vector2(10f, 60f);
        trendCard.RectTransform.OffsetMax = new Vector2(-60f, -10f);
        Text trendTitle = LobbyWidgets.Label(trendCard, "训练趋势", 28f, TextAnchor.MiddleLeft, LobbyPalette.Text, "Title", bold: true);
        trendTitle.RectTransform.At(new Vector2(0f, 1f), new Vector2(28f, -16f), new Vector2(300f, 44f), new Vector2(0f, 1f));
        RawImage swatch = UiBuilder.CreateRect(trendCard, "ColorBlock").GameObject.AddComponent<RawImage>();
        swatch.RaycastTarget = false;
        // The swatch spans 300 to 280 units from the right edge and the series name starts at 270.
        // Both are centred 38 units down: 28 + 10 for the swatch, 16 + 22 for the name.
        swatch.RectTransform.At(new Vector2(1f, 1f), new Vector2(-300f, -28f), new Vector2(20f, 20f), new Vector2(0f, 1f));
        Text seriesName = LobbyWidgets.Label(trendCard, "", 24f, TextAnchor.MiddleLeft, LobbyPalette.Text, "SeriesName");
        seriesName.RectTransform.At(new Vector2(1f, 1f), new Vector2(-270f, -16f), new Vector2(250f, 44f), new Vector2(0f, 1f));

        RectTransform chartRect = UiBuilder.CreateRect(trendCard, "TrainingTrendChart");
        // The top inset of 64 starts the chart just under the title line, which ends at 16 + 44 =
        // 60.
        chartRect.Fill(16f, 24f, 64f, 8f);
        // A child of the card and not of the chart, so its position is relative to the card. No
        // placement is set here; the chart receives the object as customTooltipPanel.
        Image tooltip = UiBuilder.Image(trendCard, new Color(0.02f, 0.03f, 0.05f, 0.92f), "Tooltip");
        tooltip.CornerRadius = 8f;
        // The tooltip lies over the chart, so it must not take the pointer from what is beneath
        // it.
        tooltip.RaycastTarget = false;
        Text tooltipText = LobbyWidgets.Label(tooltip, "", 20f, TextAnchor.MiddleCenter, LobbyPalette.Text, "TooltipText");
        tooltipText.RectTransform.Fill(6f, 6f, 2f, 2f);
        TrainingTrendChart trend = chartRect.GameObject.AddComponent<TrainingTrendChart>(c =>
        {
            c.colorBlock = swatch;
            c.titleName = seriesName;
            c.customTooltipPanel = tooltip.GameObject;
            // Two lines (day, then the value) of 20-unit text.
            c.tooltipSize = new Vector2(210f, 64f);
            c.showLegend = false;
            c.labelFontSize = 20;
            c.labelColor = LobbyPalette.Muted;
            c.gridColor = new Color(1f, 1f, 1f, 0.08f);
            c.lineWidth = 4f;
            c.dotRadius = 6f;
            c.paddingLeft = 76f;
            c.paddingRight = 36f;
            c.paddingTop = 20f;
            c.paddingBottom = 48f;
            c.xLabelOffset = 24f;
            c.yLabelOffset = 10f;
        });

        // Comes last because it needs the finished cards, radar and trend chart. The assignment to
        // stats also brings the button handlers above to life.
        stats = panel.GameObject.AddComponent<LobbyTrainingStats>(s =>
        {
            // These indexes must follow TrendDataType and CardNames. Reordering one without the
            // others would show a value under the wrong caption, for example hits (3) under "射击数"
            // (4).
            s.trainingTimeDataItem = cards[0];
            s.avgScoreDataItem = cards[1];
            s.accuracyDataItem = cards[2];
            s.hitsDataItem = cards[3];
            s.shotsDataItem = cards[4];
            s.avgReactionTimeDataItem = cards[5];
            s.fastestReactionTimeDataItem = cards[6];
            s.headshotRateDataItem = cards[7];
            s.killsDataItem = cards[8];
            s.radarChart = radar;
            s.radarLabels = (string[])RadarLabels.Clone();
            s.trendChart = trend;
        });
        return new Parts(panel.GameObject, stats, tabs[0], tabs, cards, highlights);
    }

    // One stat card: its name top left, the value below it, the comparison caption and the change
    // on the right. The whole card is a button that selects its statistic for the trend.
    private static (DataItem, ButtonHighlightController) Card(Component row, TrendDataType type)
    {
        // A type outside 0 to 8 throws here, so a new enum member needs a name in CardNames first.
        string name = CardNames[(int)type];
        Image tile = UiBuilder.Image(row, LobbyPalette.Tile, "Card" + type);
        tile.CornerRadius = 18f;
        // Only a starting size: the row's layout group sets the width, and the height is fitted to
        // the row.
        tile.RectTransform.SizeDelta = new Vector2(280f, 200f);
        // No click handler is attached in this method; the button is passed on to the highlight
        // controller below.
        Button button = tile.GameObject.AddComponent<Button>(b => b.TargetGraphic = tile);
        tile.GameObject.AddComponent<ButtonPressAnimation>(a => a.pressScale = 0.96f);

        Image marker = UiBuilder.Image(tile, LobbyPalette.Accent, "Selected");
        marker.CornerRadius = 3f;
        marker.RaycastTarget = false;
        // A bar 6 units wide on the left edge. It stretches from 18% to 82% of the tile's height,
        // so it follows the fitted height of the card.
        marker.RectTransform.Place(new Vector2(0f, 0.18f), new Vector2(0f, 0.82f), new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(6f, 0f));
        marker.GameObject.SetActive(false);

        Text caption = LobbyWidgets.Label(tile, name, 24f, TextAnchor.UpperLeft, LobbyPalette.Muted, "Name");
        caption.RectTransform.Fill(24f, 24f, 18f, 0f);
        Text value = LobbyWidgets.Label(tile, "0", 48f, TextAnchor.LowerLeft, LobbyPalette.Text, "Value", bold: true);
        // Lets a long number run past its box in one line instead of wrapping at this large size.
        value.HorizontalOverflow = HorizontalWrapMode.Overflow;
        value.RectTransform.Fill(24f, 24f, 0f, 18f);
        Text unit = LobbyWidgets.Label(tile, LobbyTrainingStats.DayCaption, 18f, TextAnchor.UpperRight, LobbyPalette.Muted, "Compare");
        unit.RectTransform.Fill(24f, 20f, 22f, 0f);
        Text change = LobbyWidgets.Label(tile, "", 24f, TextAnchor.LowerRight, LobbyPalette.Muted, "Change", bold: true);
        change.HorizontalOverflow = HorizontalWrapMode.Overflow;
        change.RectTransform.Fill(24f, 20f, 0f, 22f);
        // Hidden and empty at first, so a new card shows no change until there is one to compare.
        change.GameObject.SetActive(false);

        DataItem item = tile.GameObject.AddComponent<DataItem>(d =>
        {
            d.scoreText = value;
            d.scoreDiffText = change;
            d.unitText = unit;
            d.dataName = name;
        });
        ButtonHighlightController highlight = tile.GameObject.AddComponent<ButtonHighlightController>(h =>
        {
            h.groupId = main.CardGroup;
            h.backgroundImage = tile;
            h.highlightStyle = marker.GameObject;
            h.defaultBgColor = LobbyPalette.Tile;
            h.highlightBgColor = LobbyPalette.TileSelected;
            // Both text colours are equal on purpose of the look: selection shows through the
            // background and the marker alone.
            h.defaultTextColor = LobbyPalette.Text;
            h.highlightTextColor = LobbyPalette.Text;
            h.button = button;
        });
        return (item, highlight);
    }
}
