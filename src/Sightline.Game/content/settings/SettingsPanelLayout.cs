using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Crosshair;
using Sightline.Game.Layout;
using Sightline.Game.Settings;

namespace Sightline.Game.Content.Settings;

/// <summary>
/// Builds the settings screen on a canvas of its own, above the HUD and the crosshair: a dimmed
/// screen behind a dark window (1560 × 880 of the 1920 × 1080 layout, so it fits 1280 × 720 too)
/// with the title and the close button along the top, the six tabs down the left, the page rows
/// in a scroll area, the crosshair preview on a stage at the right of the crosshair page, and the
/// colour window over it. The frame-rate overlay is added alongside. The panel starts closed.
/// </summary>
public static class SettingsPanelLayout
{
    public const int CanvasSortingOrder = 1100;
    public const string CloseCaption = "关闭";

    public static readonly Vector2 WindowSize = new(1560f, 880f);
    public static readonly Vector2 StageSize = new(380f, 380f);

    private const float HeaderHeight = 104f;
    private const float Margin = 32f;
    private const float TabColumn = 236f;
    private const float FooterHeight = 40f;

    /// <summary>The line under the page: when changes count, and the key that closes the panel.</summary>
    public const string FooterText = "关闭面板时保存并应用设置 · Esc 关闭";

    /// <summary>The presets of the preset list, in order.</summary>
    public static SettingsPanel.CrosshairConfigData[] Presets() =>
    [
        new() { name = "经典", crosshairConfig = CrosshairPresets.CreateCSGO2Classic() },
        new() { name = "精准", crosshairConfig = CrosshairPresets.CreatePrecision() },
        new() { name = "狙击", crosshairConfig = CrosshairPresets.CreateSniper() },
        new() { name = "霰弹", crosshairConfig = CrosshairPresets.CreateShotgun() },
    ];

    public static SettingsPanel Build(bool isInLobby, ButtonCustomizerPanel? layoutEditor = null)
    {
        Canvas canvas = UiBuilder.CreateCanvas("SettingsCanvas", CanvasSortingOrder);
        // Clear of the lobby's top bar and of a training scene's best-score chip.
        canvas.GameObject.AddComponent<FPSCounter>(f => f.posY = isInLobby ? 132f : 76f);

        // The dimmed screen takes every click outside the window.
        Image dim = UiBuilder.Image(canvas, SettingsPalette.Dim, "SettingsPanel");
        dim.RectTransform.Fill();

        Image window = UiBuilder.Image(dim, SettingsPalette.Window, "Window");
        window.CornerRadius = 26f;
        window.RectTransform.At(new Vector2(0.5f), Vector2.Zero, WindowSize);

        Image header = UiBuilder.Image(window, SettingsPalette.Header, "Header");
        header.CornerRadius = 26f;
        header.RaycastTarget = false;
        header.RectTransform.Place(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, HeaderHeight));
        Text title = UiBuilder.Label(header, "设置", 44f, TextAnchor.MiddleLeft, SettingsPalette.Text, "Title");
        title.FontStyle = FontStyle.Bold;
        title.RectTransform.Fill(40f, 300f);
        Image mark = UiBuilder.Image(header, SettingsPalette.Accent, "Mark");
        mark.CornerRadius = 4f;
        mark.RaycastTarget = false;
        mark.RectTransform.At(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(6f, 40f), new Vector2(0.5f));

        Button close = UiBuilder.Button(window, CloseCaption, size: new Vector2(160f, 60f), color: SettingsPalette.Accent, name: "CloseButton");
        close.Rect().At(Vector2.One, new Vector2(-Margin, -22f), new Vector2(160f, 60f));
        if (close.Caption() is Text closeText)
        {
            closeText.Color = SettingsPalette.AccentText;
            closeText.FontStyle = FontStyle.Bold;
        }

        RectTransform tabs = UiBuilder.CreateRect(window, "Tabs");
        tabs.Place(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(Margin, -HeaderHeight - 24f), new Vector2(TabColumn, -HeaderHeight - 48f));
        tabs.GameObject.AddComponent<VerticalLayoutGroup>(v =>
        {
            v.Spacing = 10f;
            v.ChildControlWidth = true;
            v.ChildControlHeight = true;
            v.ChildForceExpandWidth = true;
            v.ChildForceExpandHeight = false;
        });

        float pageLeft = Margin + TabColumn + 28f;
        ScrollRect scroll = UiBuilder.ScrollView(window, 10f, new RectOffset(0, 0, 0, 0), name: "Page");
        RectTransform pageArea = scroll.Rect();
        pageArea.Fill(pageLeft, Margin, HeaderHeight + 24f, Margin + FooterHeight);

        Text footer = UiBuilder.Label(window, FooterText, 22f, TextAnchor.MiddleLeft, SettingsPalette.Muted, "Footer");
        footer.RectTransform.Place(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2((pageLeft - Margin) * 0.5f, Margin - 6f),
                                   new Vector2(-pageLeft - Margin, FooterHeight));
        Transform page = scroll.Content!.Transform;

        // The preview draws the edited crosshair on this stage, at its size in play.
        Image stage = UiBuilder.Image(window, SettingsPalette.Well, "CrosshairStage");
        stage.CornerRadius = 18f;
        stage.RaycastTarget = false;
        stage.RectTransform.At(Vector2.One, new Vector2(-Margin, -HeaderHeight - 24f), StageSize);
        Text stageCaption = UiBuilder.Label(stage, "预览", 24f, TextAnchor.UpperLeft, SettingsPalette.Muted, "Caption");
        stageCaption.RectTransform.Fill(20f, 20f, 14f, 14f);
        stage.GameObject.SetActive(false);
        EnsurePreview(stage.RectTransform);

        (Widgets.SimpleColorPicker picker, GameObject pickerWindow, Button pickerClose) = ColorPickerWindow.Build(window);
        // Over the rows, beside the stage, so the preview stays in sight while the colour is picked.
        pickerWindow.GetComponent<RectTransform>()!.At(new Vector2(1f, 0.5f), new Vector2(-Margin - StageSize.X - 24f, -HeaderHeight * 0.5f + 4f),
                                                        ColorPickerWindow.Size, new Vector2(1f, 0.5f));
        pickerWindow.SetActive(false);

        SettingsTabGroup group = window.GameObject.AddComponent<SettingsTabGroup>(g =>
        {
            g.tabPrefab = SettingsRowTemplates.Tab;
            g.tabContainer = tabs.Transform;
            g.pageContainer = page;
        });

        SettingsPanel panel = canvas.GameObject.AddComponent<SettingsPanel>(p =>
        {
            p.panelRoot = dim.GameObject;
            p.tabGroup = group;
            p.pageContainer = page;
            p.sliderPrefab = SettingsRowTemplates.Slider;
            p.togglePrefab = SettingsRowTemplates.Toggle;
            p.buttonPrefab = SettingsRowTemplates.Button;
            p.dropdownPrefab = SettingsRowTemplates.Dropdown;
            p.textInputPrefab = SettingsRowTemplates.TextInput;
            p.closeButton = close;
            p.buttonCustomizerPanel = layoutEditor;
            p.colorPicker = picker;
            p.colorPickerPanel = pickerWindow;
            p.crosshairConfigs = Presets();
            p.isInLobby = isInLobby;
            p.pageArea = pageArea;
            p.pageRightMargin = Margin;
            p.pageRightMarginWithPreview = Margin + StageSize.X + 24f;
        });
        pickerClose.OnClick.AddListener(panel.CloseColorPicker);
        return panel;
    }

    // The preview of this scene, on the panel's stage. One made elsewhere first (the window check
    // scene's) is kept as it is.
    private static void EnsurePreview(RectTransform stage)
    {
        if (CrosshairPreview.Instance is not null) return;
        var go = new GameObject("CrosshairPreview", stage.Transform.Parent);
        go.AddComponent<CrosshairPreview>(p => p.previewRoot = stage);
    }
}
