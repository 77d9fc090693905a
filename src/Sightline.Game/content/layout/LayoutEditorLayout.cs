using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Content.Lobby;
using Sightline.Game.Layout;
using Sightline.Game.Settings;
using Sightline.Game.Widgets;

namespace Sightline.Game.Content.Layout;

/// <summary>
/// Builds the layout editor's screen on its own canvas (over the touch controls and the HUD): a
/// dark card at the top centre, clear of every control, with the title, the size and opacity
/// sliders with their values, and reset, cancel and confirm; below it a hint on the gestures. The
/// card and the hint are hidden until <see cref="ButtonCustomizerPanel.Show"/>; the panel itself
/// lives on the always-active canvas object.
/// <code>
/// ButtonCustomizerCanvas (Canvas, ButtonCustomizerPanel)
///   → Panel → Title, SizeRow (SizeText, SizeSlider), AlphaRow (AlphaText, AlphaSlider), Buttons (Reset, Cancel, Confirm)
///   → Hint
/// </code>
/// </summary>
public static class LayoutEditorLayout
{
    public const int CanvasSortingOrder = 60;

    private const float CardWidth = 1000f, CardHeight = 300f;

    /// <summary>
    /// Builds the editor in the current scene and returns its panel (closed). The settings panel,
    /// when given, is told when the editor opens and closes and is shown again when it closes.
    /// </summary>
    public static ButtonCustomizerPanel Build(SettingsPanel? settingsPanel = null)
    {
        Canvas canvas = UiBuilder.CreateCanvas("ButtonCustomizerCanvas", CanvasSortingOrder);

        Image card = UiBuilder.Image(canvas, LayoutPalette.Card, "Panel");
        card.CornerRadius = 22f;
        card.RectTransform.At(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(CardWidth, CardHeight), new Vector2(0.5f, 1f));

        Text title = LobbyWidgets.Label(card, "按键布局", 36f, TextAnchor.MiddleLeft, LayoutPalette.Text, "Title", bold: true);
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(-64f, 48f));
        Text sub = LobbyWidgets.Label(card, "点击选中按键，拖动摆放位置", 24f, TextAnchor.MiddleRight, LayoutPalette.Muted, "Subtitle");
        sub.RectTransform.Place(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(-64f, 48f));

        (Text sizeText, Slider sizeSlider) = SliderRow(card, "Size", -84f, ButtonCustomizerPanel.MinSize, ButtonCustomizerPanel.MaxSize);
        (Text alphaText, Slider alphaSlider) = SliderRow(card, "Alpha", -148f, ButtonCustomizerPanel.MinAlpha, ButtonCustomizerPanel.MaxAlpha);

        Button reset = Action(card, "恢复默认", LayoutPalette.Danger, LayoutPalette.Text, new Vector2(0f, 0f), new Vector2(32f, 28f), new Vector2(0f, 0f), "ResetButton");
        Button confirm = Action(card, "确定", LayoutPalette.Accent, LayoutPalette.AccentText, new Vector2(1f, 0f), new Vector2(-32f, 28f), new Vector2(1f, 0f), "ConfirmButton");
        Button cancel = Action(card, "取消", LayoutPalette.Neutral, LayoutPalette.Text, new Vector2(1f, 0f), new Vector2(-32f - 220f - 20f, 28f), new Vector2(1f, 0f), "CancelButton");

        Image hint = UiBuilder.Image(canvas, LayoutPalette.Hint, "Hint");
        hint.CornerRadius = 20f;
        hint.RaycastTarget = false;
        hint.RectTransform.At(new Vector2(0.5f, 1f), new Vector2(0f, -24f - CardHeight - 14f), new Vector2(CardWidth, 52f), new Vector2(0.5f, 1f));
        Text hintLabel = LobbyWidgets.Label(hint, "双指捏合或鼠标滚轮调整大小 · 双指旋转调整透明度", 24f, TextAnchor.MiddleCenter, LayoutPalette.Muted, "HintText");
        hintLabel.RectTransform.Fill(16f, 16f, 2f, 2f);

        return canvas.GameObject.AddComponent<ButtonCustomizerPanel>(p =>
        {
            p.panelRoot = card.GameObject;
            p.confirmButton = confirm;
            p.cancelButton = cancel;
            p.resetButton = reset;
            p.sizeSlider = sizeSlider;
            p.alphaSlider = alphaSlider;
            p.sizeText = sizeText;
            p.alphaText = alphaText;
            p.hintText = hint.GameObject;
            p.settingsPanel = settingsPanel;
        });
    }

    private static (Text Label, Slider Slider) SliderRow(Image card, string name, float y, float min, float max)
    {
        RectTransform row = UiBuilder.CreateRect(card, name + "Row");
        row.Place(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(-64f, 52f));
        Text label = LobbyWidgets.Label(row, "", 28f, TextAnchor.MiddleLeft, LayoutPalette.Text, name + "Text");
        label.RectTransform.Place(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(220f, 0f));
        Slider slider = UiBuilder.Slider(row, min, max, 1f, size: new Vector2(600f, 36f), name: name + "Slider");
        slider.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f), new Vector2(120f, 0f), new Vector2(-240f, 36f));
        return (label, slider);
    }

    private static Button Action(Image card, string caption, Color color, Color textColor, Vector2 anchor, Vector2 position, Vector2 pivot, string name)
    {
        // The panel wires the click when it is created.
        Button b = UiBuilder.Button(card, caption, size: new Vector2(220f, 64f), color: color, name: name);
        b.RectTransform.At(anchor, position, new Vector2(220f, 64f), pivot);
        b.GameObject.AddComponent<ButtonPressAnimation>();
        Text? text = b.Caption();
        if (text != null)
        {
            text.FontSize = 28f;
            text.FontStyle = FontStyle.Bold;
            text.Color = textColor;
        }
        return b;
    }
}
