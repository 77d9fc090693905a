/*
 * Assembles the widget tree of a training HUD in code and hands the finished references to the
 * components that run it. Build creates the widgets section by section, using small private
 * helpers for the repeated chips, cards, tiles and button captions. It then adds ResultBoardLine
 * and GameHUD to the canvas object and fills their fields from its locals, so a widget has to
 * exist before the initializer that names it. Nothing is kept between calls except the shared
 * colours. The back and replay buttons get their click action here, while start, restart and
 * leaderboard are passed on as bare references.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Core;
using Sightline.Game.Hud;
using Sightline.Game.Platform;
using Sightline.Game.Widgets;

namespace Sightline.Game.Content.Hud;

/// <summary>
/// Builds a training scene's HUD on one screen canvas laid out for 1920 × 1080 (scaled with the
/// window, so at 1280 × 720 every size is two thirds and the smallest text stays about 14 px):
/// a bar of counters along the top with the remaining time in its middle, the start panel, the
/// full-screen countdown and the results panel with its eight cards, the evaluation, the
/// training time, the chart area and the restart and back buttons. Dark translucent surfaces
/// with rounded corners keep the range visible behind the play-time bar.
/// </summary>
public static class HudLayout
{
    /// <summary>Sorting order of the HUD canvas: above the on-screen controls and the crosshair.</summary>
    public const int SortingOrder = 20;

    /// <summary>
    /// Alpha decides how much of the scene shows through: at 0.72 the chips and dims let 28% of it
    /// past, the cards at 0.97 only 3%, and the tiles are opaque.
    /// </summary>
    private static readonly Color s_barChip = new(0.05f, 0.06f, 0.09f, 0.72f);
    private static readonly Color s_dim = new(0.02f, 0.03f, 0.05f, 0.72f);
    private static readonly Color s_card = new(0.09f, 0.10f, 0.14f, 0.97f);
    private static readonly Color s_tile = new(0.15f, 0.17f, 0.22f, 1f);
    private static readonly Color s_muted = new(0.62f, 0.66f, 0.74f);
    private static readonly Color s_text = new(0.95f, 0.97f, 1f);
    private static readonly Color s_accent = new(0.18f, 0.62f, 1f);
    private static readonly Color s_timer = new(0.45f, 0.92f, 1f);
    private static readonly Color s_secondary = new(0.24f, 0.27f, 0.34f);

    /// <summary>
    /// The HUD of a scene of <paramref name="mode"/>: the canvas object carries the
    /// <see cref="GameHUD"/>, configured with every label, panel, card, the mode's evaluation
    /// table (scaled to <paramref name="gameSeconds"/>) and the level colours. The back buttons
    /// call <see cref="GameHUD.Back"/>. The score-history chart goes into
    /// <see cref="GameHUD.lineChartContainer"/>, stretched over it.
    /// </summary>
    public static GameHUD Build(GameModeType mode, string title, string description, float gameSeconds = 60f)
    {
        Canvas canvas = UiBuilder.CreateCanvas("GameHUD", SortingOrder);
        // Declared before any widget because the back buttons need a callback long before the
        // GameHUD is added. Back captures the variable, not its present value, so a click reads
        // whatever it holds by then; while it is still null the click does nothing.
        GameHUD? hud = null;
        void Back() => hud?.Back();

        // ---- the play-time bar -----------------------------------------------------------------
        RectTransform bar = UiBuilder.CreateRect(canvas, "HudBar");
        bar.At(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(1360f, 116f));
        // The seven chips are 170 + 170 + 150 + 240 + 150 + 150 + 150 = 1180 wide, and six gaps of
        // 12 bring the row to 1252 of the bar's 1360. A new or wider counter has 108 units to
        // spend, its gap included.
        HorizontalLayoutGroup row = UiBuilder.HorizontalLayout(bar, 12f, alignment: TextAnchor.UpperCenter, name: "Counters");
        Text score = BarChip(row, "得分", 170f, out _);
        Text accuracy = BarChip(row, "命中率", 170f, out _);
        Text shots = BarChip(row, "射击", 150f, out _);
        Text timer = BarChip(row, "剩余时间", 240f, out Text timerCaption);
        // Overrides the 40 that BarChip gives every value, so the timer reads larger than its
        // neighbours.
        timer.FontSize = 54f;
        timer.Color = s_timer;
        // The with expression yields a changed copy, so the shared timer colour keeps its full
        // alpha for the value and the length label.
        timerCaption.Color = s_timer with { A = 0.8f };
        Text hits = BarChip(row, "命中", 150f, out _);
        Text kills = BarChip(row, "击杀", 150f, out _);
        Text misses = BarChip(row, "未命中", 150f, out _);

        // ---- start ---------------------------------------------------------------------------
        Image startDim = UiBuilder.Panel(canvas, s_dim, 0f, "StartPanel");
        Image startCard = Card(startDim, new Vector2(860f, 560f), "StartCard");
        Text startTitle = UiBuilder.Label(startCard, title, 64f, color: s_text, name: "Title");
        startTitle.FontStyle = FontStyle.Bold;
        startTitle.RectTransform.At(new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(780f, 84f));
        Text startText = UiBuilder.Label(startCard, description, 28f, color: s_muted, name: "Description");
        startText.RectTransform.At(new Vector2(0.5f, 1f), new Vector2(0f, -156f), new Vector2(760f, 90f));
        // F0 rounds to whole seconds for display only: 59.6 shows as 60, while the evaluation
        // table below still receives 59.6. The invariant culture keeps the digits the same on
        // every system language.
        Text length = UiBuilder.Label(startCard, string.Format(System.Globalization.CultureInfo.InvariantCulture, "限时 {0:F0} 秒", gameSeconds), 30f, color: s_timer, name: "Length");
        length.RectTransform.At(new Vector2(0.5f, 1f), new Vector2(0f, -250f), new Vector2(760f, 44f));
        Text keys = UiBuilder.Label(startCard, "鼠标瞄准 · 左键射击 · R 换弹 · Q/E 切换武器 · V 切换触屏 · Esc 设置", 22f, color: s_muted, name: "Keys");
        keys.RectTransform.At(new Vector2(0.5f, 1f), new Vector2(0f, -306f), new Vector2(780f, 36f));
        Button start = UiBuilder.Button(startCard, "开始训练", size: new Vector2(380f, 88f), color: s_accent, name: "StartButton");
        // Anchor and pivot both sit at the bottom centre, so the y offset is the height of the
        // button's lower edge. The back button covers 40 to 104 and this one 120 to 208, which
        // leaves 16 between them.
        start.Rect().At(new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(380f, 88f), new Vector2(0.5f, 0f));
        Caption(start, 34f);
        Button startBack = UiBuilder.Button(startCard, "返回大厅", Back, new Vector2(380f, 64f), s_secondary, "BackButton");
        startBack.Rect().At(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(380f, 64f), new Vector2(0.5f, 0f));
        Caption(startBack, 26f);

        // ---- countdown -----------------------------------------------------------------------
        Image countdownDim = UiBuilder.Panel(canvas, new Color(0.02f, 0.03f, 0.05f, 0.35f), 0f, "CountdownPanel");
        // The panel covers the whole screen, so as a raycast target it would catch pointer input
        // meant for what lies beneath.
        countdownDim.RaycastTarget = false;
        Text countdown = UiBuilder.Label(countdownDim, "3", 260f, color: s_text, name: "CountdownText");
        countdown.FontStyle = FontStyle.Bold;
        countdown.HorizontalOverflow = HorizontalWrapMode.Overflow;
        countdown.RectTransform.At(new Vector2(0.5f), Vector2.Zero, new Vector2(900f, 340f));
        countdown.GameObject.AddComponent<Shadow>(s =>
        {
            s.EffectColor = new Color(0f, 0f, 0f, 0.6f);
            s.EffectDistance = new Vector2(6f, -6f);
        });

        // ---- results -------------------------------------------------------------------------
        Image endDim = UiBuilder.Panel(canvas, s_dim, 0f, "EndGamePanel");
        Image endCard = Card(endDim, new Vector2(1640f, 940f), "ResultsCard");
        Text heading = UiBuilder.Label(endCard, "训练结果 · " + title, 28f, TextAnchor.MiddleLeft, s_muted, "Heading");
        heading.RectTransform.At(new Vector2(0f, 1f), new Vector2(36f, -28f), new Vector2(800f, 40f), new Vector2(0f, 1f));
        // Starts empty, like the training time below it; both are handed to the GameHUD as the
        // places for its result text.
        Text evaluation = UiBuilder.Label(endCard, "", 80f, color: s_text, name: "Evaluation");
        evaluation.FontStyle = FontStyle.Bold;
        evaluation.RectTransform.At(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(1000f, 100f));
        Text trainTime = UiBuilder.Label(endCard, "", 26f, color: s_muted, name: "TrainTime");
        trainTime.RectTransform.At(new Vector2(0.5f, 1f), new Vector2(0f, -164f), new Vector2(800f, 40f));

        RectTransform cardArea = UiBuilder.CreateRect(endCard, "Cards");
        // The size is derived from the grid: four cells of 380 with three gaps of 16 make 1568,
        // and two rows of 130 with one gap make 276. Change the cell size, spacing, column count
        // or number of cards and this has to follow.
        cardArea.At(new Vector2(0.5f, 1f), new Vector2(0f, -222f), new Vector2(1568f, 276f));
        GridLayoutGroup grid = UiBuilder.Grid(cardArea, new Vector2(380f, 130f), new Vector2(16f, 16f), 4);
        DataItem scoreCard = StatCard(grid, "得分");
        DataItem accuracyCard = StatCard(grid, "命中率");
        DataItem hitsCard = StatCard(grid, "命中数");
        DataItem avgCard = StatCard(grid, "平均反应");
        DataItem fastestCard = StatCard(grid, "最快反应");
        DataItem shotsCard = StatCard(grid, "射击数");
        DataItem killsCard = StatCard(grid, "击杀数");
        DataItem headCard = StatCard(grid, "爆头率");

        Image chartArea = UiBuilder.Image(endCard, s_tile, "LineChartContainer");
        chartArea.CornerRadius = 14f;
        chartArea.RectTransform.At(new Vector2(0.5f, 1f), new Vector2(0f, -514f), new Vector2(1568f, 280f));
        Text chartCaption = UiBuilder.Label(chartArea, "得分曲线", 20f, TextAnchor.UpperLeft, s_muted, "Caption");
        chartCaption.RectTransform.Fill(20f, 20f, 12f, 0f);

        Button restart = UiBuilder.Button(endCard, "再来一局", size: new Vector2(340f, 80f), color: s_accent, name: "RestartButton");
        // With centre pivots at -190 and +190 and a width of 340, the two main buttons span -360
        // to -20 and 20 to 360, leaving 40 between them.
        restart.Rect().At(new Vector2(0.5f, 0f), new Vector2(-190f, 36f), new Vector2(340f, 80f), new Vector2(0.5f, 0f));
        Caption(restart, 32f);
        Button endBack = UiBuilder.Button(endCard, "返回大厅", Back, new Vector2(340f, 80f), s_secondary, "BackButton");
        endBack.Rect().At(new Vector2(0.5f, 0f), new Vector2(190f, 36f), new Vector2(340f, 80f), new Vector2(0.5f, 0f));
        Caption(endBack, 32f);
        Button watchReplay = UiBuilder.Button(endCard, "观看回放", () => Replays.ReplayPlayback.WatchLast(), new Vector2(220f, 64f), s_secondary, "WatchReplayButton");
        watchReplay.Rect().At(new Vector2(1f, 1f), new Vector2(-36f, -36f), new Vector2(220f, 64f), new Vector2(1f, 1f));
        Caption(watchReplay, 26f);
        Button board = UiBuilder.Button(endCard, "排行榜", size: new Vector2(300f, 80f), color: s_secondary, name: "LeaderboardButton");
        board.Rect().At(new Vector2(1f, 0f), new Vector2(-36f, 36f), new Vector2(300f, 80f), new Vector2(1f, 0f));
        Caption(board, 32f);
        Text boardLine = UiBuilder.Label(endCard, "", 24f, TextAnchor.MiddleLeft, s_muted, "BoardOutcome");
        // Measured from the card's centre this runs from -784 to -364, and the restart button
        // begins at -360. Only 4 units are free, so a wider line would run under that button.
        boardLine.RectTransform.At(Vector2.Zero, new Vector2(36f, 36f), new Vector2(420f, 80f), Vector2.Zero);
        // On the always-active canvas: the outcome comes as the game ends, before the results show.
        canvas.GameObject.AddComponent<ResultBoardLine>(l =>
        {
            l.outcomeText = boardLine;
            l.leaderboardButton = board;
        });

        // The local is assigned once AddComponent returns, which is what brings the Back callbacks
        // to life.
        hud = canvas.GameObject.AddComponent<GameHUD>(h =>
        {
            h.timerText = timer;
            h.scoreText = score;
            h.accuracyText = accuracy;
            h.shotsText = shots;
            h.hitsText = hits;
            h.killTargetText = kills;
            h.missesText = misses;
            // The dim is passed rather than the card; the card is its child, so switching this one
            // object shows or hides both.
            h.endGamePanel = endDim.GameObject;
            // All eight cards share one type, as do the counter labels above, so the compiler will
            // not notice two swapped assignments. Check each against the caption it was built
            // with.
            h.scoreDataItem = scoreCard;
            h.accuracyDataItem = accuracyCard;
            h.hitsDataItem = hitsCard;
            h.avgReactionTimeDataItem = avgCard;
            h.fastestReactionTimeDataItem = fastestCard;
            h.shotsDataItem = shotsCard;
            h.killsDataItem = killsCard;
            h.headShotDataItem = headCard;
            h.trainTimeText = trainTime;
            h.evaluationText = evaluation;
            h.evaluationColors = EvaluationTable.Colors();
            h.restartButton = restart;
            h.startButton = start;
            h.startPanel = startDim.GameObject;
            h.countdownPanel = countdownDim.GameObject;
            h.lineChartContainer = chartArea.GameObject;
            h.countdownText = countdown;
            // The one place where the mode matters; the widgets are the same for each mode.
            h.evaluationThresholds = EvaluationTable.For(mode, gameSeconds);
        });
        return hud;
    }

    /// <summary>One counter of the top bar: the value over its caption.</summary>
    private static Text BarChip(Component row, string caption, float width, out Text captionText)
    {
        // The caption also serves as the object's name, so rewording it renames the chip in the
        // hierarchy.
        Image chip = UiBuilder.Image(row, s_barChip, caption);
        chip.CornerRadius = 14f;
        chip.RaycastTarget = false;
        // The size is given twice, as the rectangle's own and as the preference for the row's
        // layout; keep the two equal.
        chip.RectTransform.SizeDelta = new Vector2(width, 104f);
        chip.RectTransform.Prefer(width, 104f);
        Text value = UiBuilder.Label(chip, "0", 40f, color: s_text, name: "Value");
        value.FontStyle = FontStyle.Bold;
        value.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // The insets are left, right, top and bottom. In a chip 104 high the value takes 6 to 70
        // from the top and the caption 68 to 96, so a larger font in either soon meets the other.
        value.RectTransform.Fill(8f, 8f, 6f, 34f);
        captionText = UiBuilder.Label(chip, caption, 20f, color: s_muted, name: "Caption");
        captionText.RectTransform.Fill(8f, 8f, 68f, 8f);
        return value;
    }

    /// <summary>A centred rounded card on a full-screen dim.</summary>
    private static Image Card(Component parent, Vector2 size, string name)
    {
        Image card = UiBuilder.Image(parent, s_card, name);
        card.CornerRadius = 22f;
        card.RectTransform.At(new Vector2(0.5f), Vector2.Zero, size);
        card.GameObject.AddComponent<Shadow>(s =>
        {
            s.EffectColor = new Color(0f, 0f, 0f, 0.45f);
            s.EffectDistance = new Vector2(0f, -8f);
        });
        return card;
    }

    /// <summary>A result card: the statistic's name, the value with its unit, the change to its right.</summary>
    private static DataItem StatCard(Component grid, string name)
    {
        Image tile = UiBuilder.Image(grid, s_tile, name);
        tile.CornerRadius = 14f;
        tile.RaycastTarget = false;
        Text caption = UiBuilder.Label(tile, name, 22f, TextAnchor.UpperLeft, s_muted, "Name");
        caption.RectTransform.Fill(22f, 22f, 16f, 0f);
        Text value = UiBuilder.Label(tile, "-", 44f, TextAnchor.LowerLeft, s_text, "Value");
        value.FontStyle = FontStyle.Bold;
        value.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // In a tile 380 wide the value's box runs from 22 to 240 and the change's from 200 to 358.
        // They share 40 units, which works because one is aligned left and the other right; a long
        // value overflows toward the change instead of wrapping.
        value.RectTransform.Fill(22f, 140f, 0f, 16f);
        Text diff = UiBuilder.Label(tile, "", 28f, TextAnchor.LowerRight, s_muted, "Change");
        diff.HorizontalOverflow = HorizontalWrapMode.Overflow;
        diff.RectTransform.Fill(200f, 22f, 0f, 20f);
        // Hidden from the start, so a card without a change to report shows no empty slot.
        diff.GameObject.SetActive(false);
        return tile.GameObject.AddComponent<DataItem>(d =>
        {
            d.scoreText = value;
            d.scoreDiffText = diff;
            // The same string is the tile's object name, its visible caption and this data name,
            // so changing it at the call alters all three.
            d.dataName = name;
        });
    }

    private static void Caption(Button button, float size)
    {
        // Called on the button, this is another Caption than the enclosing method, so nothing
        // recurses. A button without a caption is left as it was built.
        Text? caption = button.Caption();
        if (caption is null) return;
        caption.FontSize = size;
        caption.FontStyle = FontStyle.Bold;
    }
}
