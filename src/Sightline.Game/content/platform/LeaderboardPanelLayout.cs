/*
 * Assembles the leaderboard window and returns the LeaderboardPanel component that drives it. The
 * widgets come first, then the templates for rows and mode tabs, then the component that receives
 * references to them all, and last the two listeners that need the component itself. BuildRow
 * serves both the list template and the player's own row in the footer, with a flag for the replay
 * columns. The column captions and the rows share the same inset constants, so a change to one of
 * them moves both.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Content.Lobby;
using Sightline.Game.Platform;

namespace Sightline.Game.Content.Platform;

/// <summary>
/// Builds the leaderboard panel on a canvas of its own (above the HUD and the crosshair, below the
/// settings and the login mask): a dimmed screen behind a window with the title, "在浏览器中查看"
/// and "关闭" along the top, the mode tabs and "我的位置" under them, the scrolling list of rows
/// (rank, avatar, nickname, score, and for a verified entry "已验证" and "回放"), and a footer
/// with the player's own row (its score at the row's end: the footer leaves no room for the replay
/// columns) and "加载更多". The
/// loading line, the empty state and the message line sit over the list; why a replay could not be
/// watched is told beside the title, leaving the rows readable.
/// </summary>
public static class LeaderboardPanelLayout
{
    /// <summary>
    /// Lower than the 1200 of LoginScreenLayout, so the login mask covers this panel.
    /// </summary>
    public const int CanvasSortingOrder = 1050;

    public static readonly Vector2 WindowSize = new(1500f, 900f);
    /// <summary>
    /// Used for the rows in the list and also for the footer row and the "加载更多" button beside it.
    /// </summary>
    public const float RowHeight = 84f;
    private const float Margin = 40f;
    private const float HeaderHeight = 110f;
    private const float TabsHeight = 72f;
    private const float FooterHeight = 120f;

    public static readonly Vector2 TabSize = new(240f, 64f);

    /// <summary>The right end of a row: "回放" at the edge, "已验证" left of it, the score's right edge left of that.</summary>
    private static readonly Vector2 ReplayButtonSize = new(120f, 52f);
    /// <summary>
    /// This and the following insets are distances from the row's right edge to the right edge of
    /// the element.
    /// </summary>
    private const float ReplayButtonInset = 20f;
    private static readonly Vector2 VerifiedMarkSize = new(112f, 38f);
    /// <summary>
    /// 20 + 120 + 16 = 156. The 120 repeats ReplayButtonSize.X, because a constant cannot read a
    /// static readonly field; change both together.
    /// </summary>
    private const float VerifiedMarkInset = ReplayButtonInset + 120f + 16f;
    /// <summary>
    /// 156 + 112 + 14 = 282, where 112 repeats VerifiedMarkSize.X in the same way.
    /// </summary>
    private const float ScoreInset = VerifiedMarkInset + 112f + 14f;
    private const float ScoreWidth = 280f;
    /// <summary>
    /// Replaces ScoreInset in a row built without the replay columns, where nothing stands to the
    /// right of the score.
    /// </summary>
    private const float OwnScoreInset = 32f;

    public static LeaderboardPanel Build()
    {
        Canvas canvas = UiBuilder.CreateCanvas("LeaderboardPanel", CanvasSortingOrder);
        (Image _, Image window) = PlatformWidgets.Dialog(canvas, "Dim", WindowSize, PlatformPalette.Dim);

        Text title = LobbyWidgets.Label(window, "排行榜", 46f, TextAnchor.MiddleLeft, PlatformPalette.Text, "Title", bold: true);
        title.RectTransform.At(new Vector2(0f, 1f), new Vector2(Margin, -24f), new Vector2(400f, 64f), new Vector2(0f, 1f));
        // The press action is empty because the panel does not exist yet; panel.Close is attached
        // as a listener at the end of this method. The browser button works the same way.
        Button close = LobbyWidgets.PressButton(window, "关闭", () => { }, new Vector2(160f, 64f), PlatformPalette.Secondary, 28f, "CloseButton");
        close.Rect().At(Vector2.One, new Vector2(-Margin, -24f), new Vector2(160f, 64f), Vector2.One);
        Button browser = LobbyWidgets.PressButton(window, "在浏览器中查看", () => { }, new Vector2(280f, 64f), PlatformPalette.Secondary, 28f, "BrowserButton");
        // The extra 180 is the close button's width of 160 plus a gap of 20, so this button spans
        // 500 to 220 units from the window's right edge.
        browser.Rect().At(Vector2.One, new Vector2(-Margin - 180f, -24f), new Vector2(280f, 64f), Vector2.One);

        RectTransform tabs = UiBuilder.CreateRect(window, "Tabs");
        // Wide enough for exactly three tabs and the two gaps between them: 3 * 240 + 2 * 16 =
        // 752. A fourth mode would need a wider strip.
        tabs.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(Margin, -HeaderHeight), new Vector2(3 * TabSize.X + 2 * 16f, TabsHeight));
        HorizontalLayoutGroup tabRow = tabs.GameObject.AddComponent<HorizontalLayoutGroup>(h =>
        {
            h.Spacing = 16f;
            h.ChildAlignment = TextAnchor.MiddleLeft;
        });
        Button centered = LobbyWidgets.PressButton(window, LeaderboardPanel.MyPositionCaption, () => { }, new Vector2(220f, 64f), PlatformPalette.Accent, 28f, "CenteredButton");
        // The 4 units centre this 64-high button on the 72-high tab strip.
        centered.Rect().At(Vector2.One, new Vector2(-Margin, -HeaderHeight - 4f), new Vector2(220f, 64f), Vector2.One);
        // Caption() may return null, in which case the label colour is left alone.
        if (centered.Caption() is { } cc) cc.Color = PlatformPalette.AccentText;
        Text replayMessage = LobbyWidgets.Label(window, "", 28f, TextAnchor.MiddleLeft, PlatformPalette.Error, "ReplayMessage");
        // Runs from 260 to 960 across the 1500-wide window and so ends 40 units before the browser
        // button, whose left edge is at 1000.
        replayMessage.RectTransform.At(new Vector2(0f, 1f), new Vector2(Margin + 220f, -24f), new Vector2(700f, 64f), new Vector2(0f, 1f));

        // Column captions over the list.
        RectTransform heads = UiBuilder.CreateRect(window, "Columns");
        // On a stretched axis the size is added to the parent's, so -80 makes the strip 1420 wide.
        // It covers 194 to 234 units from the top, just above the list at 242.
        heads.Place(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -HeaderHeight - TabsHeight - 12f), new Vector2(-2 * Margin, 40f));
        // The offsets and widths follow BuildRow: the rank takes 0 to 140 and the name starts at
        // 240. Move them together.
        ColumnLabel(heads, "排名", 0f, 140f, TextAnchor.MiddleCenter);
        ColumnLabel(heads, "玩家", 240f, 600f, TextAnchor.MiddleLeft);
        Text scoreHead = ColumnLabel(heads, "分数", 0f, ScoreWidth, TextAnchor.MiddleRight);
        // ColumnLabel anchors to the left edge, so this caption is placed again from the right
        // with the inset used by the list rows. The 0 passed as x has no lasting effect.
        scoreHead.RectTransform.At(new Vector2(1f, 0.5f), new Vector2(-ScoreInset, 0f), new Vector2(ScoreWidth, 40f), new Vector2(1f, 0.5f));

        float listTop = HeaderHeight + TabsHeight + 60f;
        RectTransform listArea = UiBuilder.CreateRect(window, "ListArea");
        // With 242 units above and 136 below, the list keeps 522 of the window's 900.
        listArea.Fill(Margin, Margin, listTop, FooterHeight + 16f);
        ScrollRect scroll = UiBuilder.ScrollView(listArea, spacing: 8f, background: PlatformPalette.Field);
        RectTransform content = scroll.Content!;

        // The three overlays are children of the list area and not of the scrolled content, so
        // they stay in place while the rows move.
        Text loading = Overlay(listArea, "加载中…", PlatformPalette.Muted, "Loading");
        Text empty = Overlay(listArea, "还没有人上榜，去训练一局吧", PlatformPalette.Muted, "EmptyState");
        Text message = Overlay(listArea, "", PlatformPalette.Text, "Message");

        Image separator = UiBuilder.Image(window, PlatformPalette.Secondary, "MyRankSeparator");
        separator.RaycastTarget = false;
        // The line lies 124 to 127 units above the bottom, between the footer row, which ends at
        // 104, and the list, which starts at 136.
        separator.RectTransform.Place(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, FooterHeight + 4f), new Vector2(-2 * Margin, 3f));
        RectTransform footer = UiBuilder.CreateRect(window, "MyRank");
        // Without replay columns verifiedMark and replayButton are null on this item, so code that
        // handles items must allow for that.
        LeaderboardItem myRow = BuildRow(footer.GameObject, PlatformPalette.RowSelf, replayColumns: false);
        // Placed after the row is built (a row sizes itself for the list), leaving room for "加载更多".
        footer.Place(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 0f), new Vector2(Margin, 20f), new Vector2(-2 * Margin - 300f, RowHeight));
        Button loadMore = LobbyWidgets.PressButton(window, "加载更多", () => { }, new Vector2(260f, RowHeight), PlatformPalette.Secondary, 28f, "LoadMoreButton");
        loadMore.Rect().At(new Vector2(1f, 0f), new Vector2(-Margin, 20f), new Vector2(260f, RowHeight), new Vector2(1f, 0f));

        // The template receives a function that fills a given object, so list rows go through the
        // same construction as the footer row.
        var row = new ObjectTemplate("LeaderboardItem", go => BuildRow(go, PlatformPalette.Row, replayColumns: true));
        var tab = new ObjectTemplate("LeaderboardModeTab", BuildTab);

        // Everything that depends on the state of the board starts hidden. The panel gets a
        // reference to each of these below and can show them when needed.
        loading.GameObject.SetActive(false);
        empty.GameObject.SetActive(false);
        message.GameObject.SetActive(false);
        replayMessage.GameObject.SetActive(false);
        separator.GameObject.SetActive(false);
        footer.GameObject.SetActive(false);
        loadMore.GameObject.SetActive(false);

        LeaderboardPanel panel = canvas.GameObject.AddComponent<LeaderboardPanel>(p =>
        {
            p.tabContainer = tabs;
            p.modeTabPrefab = tab;
            p.listContainer = content;
            p.itemPrefab = row;
            p.scrollRect = scroll;
            p.myRankItem = myRow;
            p.myRankSeparator = separator.GameObject;
            p.loadMoreButton = loadMore;
            p.loadingIndicator = loading.GameObject;
            p.emptyState = empty.GameObject;
            p.messageText = message;
            p.centeredButton = centered;
            p.browserButton = browser;
            p.replayMessageText = replayMessage;
            // White labels on the default white tint would not read on this dark window.
            p.tabInactiveColor = PlatformPalette.Secondary;
        });
        // A method group needs the panel instance, so these listeners can only be attached after
        // AddComponent has returned it.
        close.OnClick.AddListener(panel.Close);
        browser.OnClick.AddListener(panel.OpenInBrowser);
        _ = tabRow;
        return panel;
    }

    /// <summary>
    /// Places a caption by its left edge x, centred vertically in the parent. Returns it so that a
    /// caller can anchor it differently, as the score column does.
    /// </summary>
    private static Text ColumnLabel(Component parent, string text, float x, float width, TextAnchor alignment)
    {
        Text label = UiBuilder.Label(parent, text, 24f, alignment, PlatformPalette.Muted, "Column");
        label.RectTransform.At(new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(width, 40f), new Vector2(0f, 0.5f));
        return label;
    }

    /// <summary>
    /// A centred line that fills the parent less 60 units on each side. It starts active, so Build
    /// has to hide it.
    /// </summary>
    private static Text Overlay(Component parent, string text, Color color, string name)
    {
        Text t = UiBuilder.Label(parent, text, 32f, TextAnchor.MiddleCenter, color, name);
        t.RectTransform.Fill(60f, 60f, 60f, 60f);
        return t;
    }

    /// <summary>One row on <paramref name="go"/>: background, rank, round avatar with its placeholder, nickname, score, the self highlight, and with <paramref name="replayColumns"/> the verified mark and "回放".</summary>
    private static LeaderboardItem BuildRow(GameObject go, Color background, bool replayColumns)
    {
        // Works on an object with or without a RectTransform. The footer object already has one
        // from CreateRect, and adding a second is avoided.
        RectTransform rt = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        // The width of 0 is a placeholder for the container to replace: the list does so for its
        // rows, and Build places the footer row by hand. The preferred height tells a layout group
        // to keep 84.
        rt.SizeDelta = new Vector2(0f, RowHeight);
        rt.Prefer(0f, RowHeight);
        Image bg = go.AddComponent<Image>(i =>
        {
            i.Color = background;
            i.CornerRadius = 14f;
        });
        Button button = go.AddComponent<Button>(b => b.TargetGraphic = bg);

        Image highlight = UiBuilder.Image(rt, PlatformPalette.Gold, "SelfHighlight");
        highlight.RaycastTarget = false;
        highlight.CornerRadius = 3f;
        // A strip 8 wide on the left edge and 16 units shorter than the row, so 68 high.
        highlight.RectTransform.Place(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(8f, -16f));

        Text rank = UiBuilder.Label(rt, "--", 34f, TextAnchor.MiddleCenter, PlatformPalette.Gold, "Rank");
        rank.FontStyle = FontStyle.Bold;
        rank.RectTransform.At(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(140f, RowHeight), new Vector2(0f, 0.5f));

        Image placeholder = UiBuilder.Image(rt, PlatformPalette.Secondary, "AvatarPlaceholder");
        placeholder.RaycastTarget = false;
        // A radius of 30 on a 60-unit square gives a circle.
        placeholder.CornerRadius = 30f;
        placeholder.RectTransform.At(new Vector2(0f, 0.5f), new Vector2(160f, 0f), new Vector2(60f, 60f), new Vector2(0f, 0.5f));
        Text initial = UiBuilder.Label(placeholder, "?", 30f, TextAnchor.MiddleCenter, PlatformPalette.Muted, "Glyph");
        initial.FontStyle = FontStyle.Bold;
        Image avatar = UiBuilder.Image(rt, Color.White, "Avatar");
        avatar.RaycastTarget = false;
        // Exactly the placeholder's rectangle, so the picture covers it once shown. It ends at
        // 220, which leaves 20 before the name.
        avatar.RectTransform.At(new Vector2(0f, 0.5f), new Vector2(160f, 0f), new Vector2(60f, 60f), new Vector2(0f, 0.5f));
        // Only the image component is off, so the placeholder at the same spot is what shows at
        // first.
        avatar.Enabled = false;

        float scoreInset = replayColumns ? ScoreInset : OwnScoreInset;
        Text name = UiBuilder.Label(rt, "", 32f, TextAnchor.MiddleLeft, PlatformPalette.Text, "Name");
        // Keeps the name 20 units clear of the score. The right inset is 282 + 280 + 20 = 582 in
        // the list and 32 + 280 + 20 = 332 in the footer, where the 1120-wide row leaves 548 for
        // the name.
        name.RectTransform.Fill(240f, scoreInset + ScoreWidth + 20f);
        Text score = UiBuilder.Label(rt, "", 34f, TextAnchor.MiddleRight, PlatformPalette.Text, "Score");
        score.FontStyle = FontStyle.Bold;
        score.RectTransform.At(new Vector2(1f, 0.5f), new Vector2(-scoreInset, 0f), new Vector2(ScoreWidth, RowHeight), new Vector2(1f, 0.5f));

        // Both stay null without the replay columns and are passed on to the item that way.
        GameObject? verified = null;
        Button? replay = null;
        if (replayColumns)
        {
            Image mark = UiBuilder.Image(rt, PlatformPalette.Verified, "VerifiedMark");
            mark.RaycastTarget = false;
            // Half of the mark's height of 38, which rounds its ends into a pill.
            mark.CornerRadius = 19f;
            mark.RectTransform.At(new Vector2(1f, 0.5f), new Vector2(-VerifiedMarkInset, 0f), VerifiedMarkSize, new Vector2(1f, 0.5f));
            UiBuilder.Label(mark, "已验证", 24f, TextAnchor.MiddleCenter, PlatformPalette.VerifiedText, "Caption").FontStyle = FontStyle.Bold;
            verified = mark.GameObject;
            // Hidden by default, like the replay button below, so a fresh row claims neither a
            // verified score nor a replay.
            verified.SetActive(false);
            // A button of its own inside the row's: a press here is this button's alone, never the profile's.
            replay = LobbyWidgets.PressButton(rt, LeaderboardItem.ReplayCaption, () => { }, ReplayButtonSize, PlatformPalette.Accent, 26f, "ReplayButton");
            replay.Rect().At(new Vector2(1f, 0.5f), new Vector2(-ReplayButtonInset, 0f), ReplayButtonSize, new Vector2(1f, 0.5f));
            if (replay.Caption() is { } caption) caption.Color = PlatformPalette.AccentText;
            replay.GameObject.SetActive(false);
        }

        highlight.GameObject.SetActive(false);
        LeaderboardItem item = go.AddComponent<LeaderboardItem>(it =>
        {
            it.rankText = rank;
            it.nameText = name;
            it.scoreText = score;
            it.avatarImage = avatar;
            it.avatarPlaceholder = placeholder.GameObject;
            it.backgroundImage = bg;
            it.selfHighlight = highlight.GameObject;
            it.verifiedMark = verified;
            it.replayButton = replay;
        });
        // Attached here because the handlers are methods of the item, which is created only after
        // its widgets. The row's own button covers the whole row.
        button.OnClick.AddListener(item.OnClick);
        // The null-conditional call skips the footer row, which has no replay button.
        replay?.OnClick.AddListener(item.OnReplayClick);
        return item;
    }

    /// <summary>
    /// Fills one mode tab for the template. The preferred size is what the tab strip's layout group
    /// can read; its height of 64 fits the strip's 72.
    /// </summary>
    private static void BuildTab(GameObject go)
    {
        RectTransform rt = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        rt.SizeDelta = TabSize;
        rt.Prefer(TabSize.X, TabSize.Y);
        Image bg = go.AddComponent<Image>(i =>
        {
            // White background and white label are only the starting state; LeaderboardModeTab
            // holds both, and the panel is given a dark inactive colour for its tabs.
            i.Color = Color.White;
            i.CornerRadius = 16f;
        });
        go.AddComponent<Button>(b => b.TargetGraphic = bg);
        Text label = UiBuilder.Label(rt, "", 30f, TextAnchor.MiddleCenter, Color.White, "Label");
        label.FontStyle = FontStyle.Bold;
        go.AddComponent<LeaderboardModeTab>(t =>
        {
            t.labelText = label;
            t.tabBackground = bg;
        });
    }
}
