/*
 * Builds the lobby's mode-selection panel from a list of modes and returns the objects the lobby
 * controller is wired to. Build places the headings, works out the tile row's proportions from the
 * number of modes, makes one tile per mode and adds the start button. Each tile carries its own
 * button, labels and hidden selection mask, tied together by a ModeItem that receives the tile's
 * clicks. Nothing is kept between calls, so each call makes a new panel.
 */
using System.Globalization;
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Core;
using Sightline.Game.Records;
using Sightline.Game.Widgets;

namespace Sightline.Game.Content.Lobby;

/// <summary>
/// The mode-selection panel: a heading, the three mode tiles in a row that fills the panel's height
/// (keeping the tiles' proportions), and the start button under them.
/// </summary>
public static class ModePanelLayout
{
    /// <summary>One mode as the lobby shows it.</summary>
    public sealed record ModeInfo(GameModeType Type, int SceneIndex, string Title, string Description);

    /// <summary>
    /// Tiles keeps the order of the modes given to Build; LobbyLayout hands the whole array to the
    /// controller and its first entry, if there is one, as the starting mode item.
    /// </summary>
    public sealed record Parts(GameObject Panel, ModeItem[] Tiles, Button StartButton);

    /// <summary>
    /// Sets the proportions of the row as well as the size of a tile, because Build derives the
    /// row's aspect ratio from it and TileSpacing.
    /// </summary>
    public static readonly Vector2 TileSize = new(500f, 580f);
    public const float TileSpacing = 56f;
    public static readonly Vector2 StartButtonSize = new(520f, 110f);

    /// <summary>
    /// startGame is only stored as the button's click handler, not called here, so it may refer to
    /// a controller created after this method returns, as LobbyLayout's does.
    /// </summary>
    public static Parts Build(Component parent, IReadOnlyList<ModeInfo> modes, Action startGame)
    {
        RectTransform panel = UiBuilder.CreateRect(parent, "ModePanel").Fill(0f, 0f, 150f, 0f);

        Text heading = LobbyWidgets.Label(panel, "选择训练模式", 40f, TextAnchor.MiddleLeft, LobbyPalette.Text, "Heading", bold: true);
        heading.RectTransform.At(new Vector2(0f, 1f), new Vector2(150f, -10f), new Vector2(800f, 60f), new Vector2(0f, 1f));
        // Falls back to 60 when the launch options give no duration; F0 then shows it without
        // decimals.
        float seconds = LaunchOptions.Current.GameDuration ?? 60f;
        string line = string.Format(CultureInfo.InvariantCulture, "每局 {0:F0} 秒 · 成绩自动保存到本机", seconds);
        Text sub = LobbyWidgets.Label(panel, line, 24f, TextAnchor.MiddleLeft, LobbyPalette.Muted, "Subheading");
        sub.RectTransform.At(new Vector2(0f, 1f), new Vector2(150f, -68f), new Vector2(800f, 36f), new Vector2(0f, 1f));

        // The tiles' row is the largest of their shape that fits the band between the heading and
        // the start button, so three whole tiles show in a tall window as in a wide one.
        RectTransform band = UiBuilder.CreateRect(panel, "TileBand");
        band.AnchorMin = new Vector2(0f, 0f);
        band.AnchorMax = new Vector2(1f, 1f);
        // The insets clear the fixed items: the start button spans 60 to 170 above the panel's
        // bottom, below the 200 left here, and the subheading ends 68 + 36 = 104 under the top,
        // within the 130 left there.
        band.OffsetMin = new Vector2(120f, 200f);
        band.OffsetMax = new Vector2(-120f, -130f);
        RectTransform row = UiBuilder.CreateRect(band, "Tiles");
        // There is one gap fewer than there are tiles: three modes give 3 × 500 + 2 × 56 = 1612,
        // and 1612 / 580 is an aspect ratio of about 2.78.
        float rowWidth = modes.Count * TileSize.X + (modes.Count - 1) * TileSpacing;
        row.GameObject.AddComponent<AspectFitInParent>(f => f.aspectRatio = rowWidth / TileSize.Y);
        HorizontalLayoutGroup layout = row.GameObject.AddComponent<HorizontalLayoutGroup>(h =>
        {
            h.Spacing = TileSpacing;
            h.ChildAlignment = TextAnchor.MiddleCenter;
            // With control and forced expansion off on both axes, the group positions the tiles
            // but leaves them the size set in Tile.
            h.ChildControlWidth = false;
            h.ChildControlHeight = false;
            h.ChildForceExpandWidth = false;
            h.ChildForceExpandHeight = false;
        });

        var tiles = new ModeItem[modes.Count];
        for (int i = 0; i < modes.Count; i++) tiles[i] = Tile(layout, modes[i]);
        row.GameObject.AddComponent<ContentAutoFitLayout>(f => f.maintainAspectRatio = true);

        Button start = LobbyWidgets.PressButton(panel, "开始训练", startGame, StartButtonSize, LobbyPalette.Accent, 44f, "StartButton");
        start.Rect().At(new Vector2(0.5f, 0f), new Vector2(0f, 60f), StartButtonSize, new Vector2(0.5f, 0f));
        return new Parts(panel.GameObject, tiles, start);
    }

    /// <summary>
    /// Creates the background first, then the contents, then the mask and the ModeItem, since the
    /// item needs references to the parts made before it.
    /// </summary>
    private static ModeItem Tile(Component row, ModeInfo mode)
    {
        Image tile = UiBuilder.Image(row, LobbyPalette.Tile, "Mode" + mode.Type);
        tile.CornerRadius = 24f;
        tile.RectTransform.SizeDelta = TileSize;
        Button button = tile.GameObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = tile;
            // White leaves the tile's own colour as it is; the hover tint goes above 1 to brighten
            // it and the pressed tint below 1 to darken it.
            b.Colors = new ColorBlock
            {
                NormalColor = Color.White,
                HighlightedColor = new Color(1.15f, 1.15f, 1.15f),
                PressedColor = new Color(0.85f, 0.85f, 0.85f),
                DisabledColor = new Color(0.6f, 0.6f, 0.6f, 0.5f),
                ColorMultiplier = 1f,
                FadeDuration = 0.08f,
            };
        });
        tile.GameObject.AddComponent<ButtonPressAnimation>(a => a.pressScale = 0.96f);

        // Everything inside is placed in fractions of the tile, so it scales with the tile.
        Image picture = UiBuilder.Image(tile, Color.White, "Icon");
        picture.Texture = ModeIcons.For(mode.Type);
        picture.CornerRadius = 16f;
        picture.RaycastTarget = false;
        // On a 500 × 580 tile this is 460 × 258, a ratio of about 1.78 like the 480 × 270 picture,
        // so the image is hardly distorted. The text strips below it end at 0.50, 0.37 and 0.17,
        // each leaving a gap of 0.02.
        Stretch(picture.RectTransform, 0.04f, 0.96f, 0.52f, 0.965f);

        Text name = LobbyWidgets.Label(tile, mode.Title, 46f, TextAnchor.MiddleLeft, LobbyPalette.Text, "Name", bold: true);
        Stretch(name.RectTransform, 0.07f, 0.93f, 0.39f, 0.50f);
        Text description = LobbyWidgets.Label(tile, mode.Description, 24f, TextAnchor.UpperLeft, LobbyPalette.Muted, "Description");
        description.HorizontalOverflow = HorizontalWrapMode.Wrap;
        Stretch(description.RectTransform, 0.07f, 0.93f, 0.19f, 0.37f);
        Text best = LobbyWidgets.Label(tile, "最高分数：0", 30f, TextAnchor.MiddleLeft, LobbyPalette.Gold, "HighScore", bold: true);
        Stretch(best.RectTransform, 0.07f, 0.93f, 0.05f, 0.17f);

        GameObject mask = SelectMask(tile);
        ModeItem item = tile.GameObject.AddComponent<ModeItem>(m =>
        {
            m.selectMask = mask;
            m.name = name;
            m.icon = picture;
            m.highScore = best;
            // The mode's scene index becomes the item's modeId, while the enum value is kept
            // separately in modeType.
            m.modeId = mode.SceneIndex;
            m.modeType = mode.Type;
        });
        // Added last because the button exists before the ModeItem whose handler it calls.
        button.OnClick.AddListener(item.OnClick);
        return item;
    }

    // The selected tile: an accent wash over the card, an accent bar along its foot and a badge.
    private static GameObject SelectMask(Component tile)
    {
        Image wash = UiBuilder.Image(tile, LobbyPalette.Accent with { A = 0.13f }, "SelectMask");
        // Same radius as the tile's own corners; a different value would let the wash and the
        // card's outline disagree.
        wash.CornerRadius = 24f;
        wash.RaycastTarget = false;
        wash.RectTransform.Fill();
        Image bar = UiBuilder.Image(wash, LobbyPalette.Accent, "Bar");
        bar.CornerRadius = 4f;
        bar.RaycastTarget = false;
        // Runs from 10 to 18 above the tile's foot, under the score strip, which starts at 0.05 ×
        // 580 = 29 on a full-size tile.
        bar.RectTransform.Place(new Vector2(0.07f, 0f), new Vector2(0.93f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(0f, 8f));
        Image badge = UiBuilder.Image(wash, LobbyPalette.Accent, "Badge");
        badge.CornerRadius = 18f;
        badge.RaycastTarget = false;
        badge.RectTransform.At(new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(128f, 44f), new Vector2(1f, 1f));
        Text label = LobbyWidgets.Label(badge, "已选择", 24f, TextAnchor.MiddleCenter, LobbyPalette.AccentText, "Caption", bold: true);
        label.RectTransform.Fill();
        // The bar and badge are children of the wash, so switching this one object shows or hides
        // the whole mark. It starts hidden on every tile, including the first.
        wash.GameObject.SetActive(false);
        return wash.GameObject;
    }

    /// <summary>
    /// Takes fractions of the parent from 0 to 1, with bottom and top measured upwards. Zero
    /// offsets make the edges sit exactly on the anchors, so the rectangle follows the parent's
    /// size.
    /// </summary>
    private static void Stretch(RectTransform rt, float left, float right, float bottom, float top)
    {
        rt.AnchorMin = new Vector2(left, bottom);
        rt.AnchorMax = new Vector2(right, top);
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
    }
}
