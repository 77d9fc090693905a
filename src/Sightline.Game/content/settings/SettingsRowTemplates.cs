/*
 * Holds build steps for the settings rows and tabs, which SettingsPanelLayout hands to
 * SettingsPanel and SettingsTabGroup as prefabs. Each step receives an empty root object and fills
 * it. A row step calls Row first, which adds the rectangle, the background strip and the caption,
 * then places its control against the right edge, and last adds the row's own component with
 * references to those parts. The tab step does its own setup, as its whole surface is the button.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Settings;

namespace Sightline.Game.Content.Settings;

/// <summary>
/// The templates the settings panel builds its pages from, one per row kind, and the tab of its
/// tab bar. A row is a rounded strip as wide as the page, <see cref="RowHeight"/> tall: its caption
/// on the left, its control on the right. The control of a value row is named after nothing yet;
/// the panel names it after the row's key, so a test can find it.
/// </summary>
public static class SettingsRowTemplates
{
    /// <summary>
    /// The tallest control here is the dropdown at 56, which leaves 10 units free above and below
    /// it.
    /// </summary>
    public const float RowHeight = 76f;
    public const float CaptionSize = 28f;
    /// <summary>
    /// The width matches the tab column in SettingsPanelLayout, also 236; change the two together.
    /// </summary>
    public static readonly Vector2 TabSize = new(236f, 68f);

    /// <summary>
    /// Serves as both anchor and pivot, so a control's negative x offset is the gap between its
    /// right edge and the row's.
    /// </summary>
    private static readonly Vector2 s_right = new(1f, 0.5f);

    public static readonly ObjectTemplate Slider = new("SettingsSliderRow", root =>
    {
        Text caption = Row(root);
        Engine.UI.Slider slider = UiBuilder.Slider(root.Transform, size: new Vector2(420f, 40f), name: "Slider");
        // Measured from the row's right edge, the value text covers 28 to 124 and the slider 140
        // to 560, so 16 units stay between them.
        slider.Rect().At(s_right, new Vector2(-140f, 0f), new Vector2(420f, 40f), s_right);
        Recolour(slider);
        Text value = UiBuilder.Label(root.Transform, "", 28f, TextAnchor.MiddleRight, SettingsPalette.Text, "Value");
        value.FontStyle = FontStyle.Bold;
        value.RectTransform.At(s_right, new Vector2(-28f, 0f), new Vector2(96f, 48f), s_right);
        root.AddComponent<SettingsSlider>(r =>
        {
            r.label = caption;
            r.slider = slider;
            r.valueText = value;
        });
    });

    public static readonly ObjectTemplate Toggle = new("SettingsToggleRow", root =>
    {
        Text caption = Row(root);
        // The whole row is the switch: a click anywhere on it flips the setting.
        Image background = root.GetComponent<Image>()!;
        // The switch is only a picture: its images ignore the pointer, leaving presses to the row
        // background that Row added.
        RectTransform track = UiBuilder.CreateRect(root.Transform, "Switch");
        track.At(s_right, new Vector2(-28f, 0f), new Vector2(88f, 44f), s_right);
        Image off = UiBuilder.Image(track, SettingsPalette.Track, "Off");
        off.CornerRadius = 22f;
        off.RaycastTarget = false;
        off.RectTransform.Fill();
        Image on = UiBuilder.Image(track, SettingsPalette.Accent, "On");
        on.CornerRadius = 22f;
        on.RaycastTarget = false;
        on.RectTransform.Fill();
        Image knob = UiBuilder.Image(track, SettingsPalette.Knob, "Knob");
        knob.CornerRadius = 18f;
        knob.RaycastTarget = false;
        Engine.UI.Toggle toggle = root.AddComponent<Engine.UI.Toggle>(t =>
        {
            t.TargetGraphic = background;
            t.Colors = Tints;
        });
        // Redraws the switch for a state. The 36-unit knob keeps 4 units from the end of the
        // 88-unit track, so its left edge moves between 4 (off) and 48 (on).
        void Show(bool isOn)
        {
            on.GameObject.SetActive(isOn);
            knob.RectTransform.At(isOn ? s_right : new Vector2(0f, 0.5f), new Vector2(isOn ? -4f : 4f, 0f), new Vector2(36f, 36f));
        }
        // Draws the off state now, because the listener below runs only once the toggle raises its
        // event.
        Show(false);
        toggle.OnValueChanged.AddListener(Show);
        root.AddComponent<SettingsToggle>(r =>
        {
            r.label = caption;
            r.toggle = toggle;
        });
    });

    public static readonly ObjectTemplate Dropdown = new("SettingsDropdownRow", root =>
    {
        Text caption = Row(root);
        // Built with no options; the list has to be filled through the row's component or the
        // dropdown itself.
        Engine.UI.Dropdown dropdown = UiBuilder.Dropdown(root.Transform, [], size: new Vector2(360f, 56f), name: "Dropdown");
        dropdown.Rect().At(s_right, new Vector2(-28f, 0f), new Vector2(360f, 56f), s_right);
        if (dropdown.TargetGraphic is Image bg) bg.Color = SettingsPalette.Button;
        root.AddComponent<SettingsDropdown>(r =>
        {
            r.label = caption;
            r.dropdown = dropdown;
        });
    });

    public static readonly ObjectTemplate Button = new("SettingsButtonRow", root =>
    {
        Text caption = Row(root);
        Engine.UI.Button button = UiBuilder.Button(root.Transform, "", size: new Vector2(200f, 54f), color: SettingsPalette.Button, name: "Button");
        button.Rect().At(s_right, new Vector2(-28f, 0f), new Vector2(200f, 54f), s_right);
        // The caption must exist even though its text starts empty: a null here would throw on the
        // next line.
        Text text = button.Caption()!;
        text.FontSize = 26f;
        root.AddComponent<SettingsButton>(r =>
        {
            r.label = caption;
            r.button = button;
            r.buttonText = text;
        });
    });

    public static readonly ObjectTemplate TextInput = new("SettingsTextInputRow", root =>
    {
        Text caption = Row(root);
        InputField input = UiBuilder.InputField(root.Transform, "", "", ContentType.DecimalNumber, size: new Vector2(200f, 54f), name: "Input");
        // From the right edge, the detail text covers 28 to 288 and the input 300 to 500, leaving
        // a gap of 12.
        input.Rect().At(s_right, new Vector2(-300f, 0f), new Vector2(200f, 54f), s_right);
        input.CharacterLimit = 12;
        Text detail = UiBuilder.Label(root.Transform, "", 22f, TextAnchor.MiddleRight, SettingsPalette.Muted, "Detail");
        detail.RectTransform.At(s_right, new Vector2(-28f, 0f), new Vector2(260f, 54f), s_right);
        root.AddComponent<SettingsTextInput>(r =>
        {
            r.label = caption;
            r.input = input;
            r.detailText = detail;
        });
    });

    public static readonly ObjectTemplate Tab = new("SettingsTab", root =>
    {
        RectTransform rt = root.AddComponent<RectTransform>();
        rt.SizeDelta = TabSize;
        // The tab column controls its children's height without stretching them, so this preferred
        // size is what keeps a tab 68 tall.
        rt.Prefer(TabSize.X, TabSize.Y);
        Image background = root.AddComponent<Image>(i => i.CornerRadius = 14f);
        Engine.UI.Button button = root.AddComponent<Engine.UI.Button>(b =>
        {
            b.TargetGraphic = background;
            b.Colors = Tints;
        });
        // Starts in the same colour as inactiveTextColor below, so a new tab's caption already
        // looks unselected.
        Text caption = UiBuilder.Label(rt, "", 28f, TextAnchor.MiddleLeft, SettingsPalette.Muted, "Caption");
        caption.RectTransform.Fill(28f, 12f);
        root.AddComponent<SettingsTab>(t =>
        {
            t.tabLabel = caption;
            t.background = background;
            t.button = button;
            t.activeColor = SettingsPalette.Accent;
            t.inactiveColor = SettingsPalette.TabIdle;
            t.activeTextColor = SettingsPalette.AccentText;
            t.inactiveTextColor = SettingsPalette.Muted;
        });
    });

    /// <summary>
    /// Shared by the toggle row and the tab; each read builds a new block.
    /// </summary>
    private static ColorBlock Tints => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(1.15f, 1.15f, 1.15f),
        PressedColor = new Color(0.85f, 0.85f, 0.85f),
        DisabledColor = new Color(0.6f, 0.6f, 0.6f, 0.5f),
        ColorMultiplier = 1f,
        FadeDuration = 0.08f,
    };

    // The strip every row stands on, with its caption on the left.
    private static Text Row(GameObject root)
    {
        // Must come before anything is parented to or read from the root: the caption hangs on
        // this rectangle, and the toggle row fetches the image added here.
        RectTransform rt = root.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(800f, RowHeight);
        rt.Prefer(800f, RowHeight);
        root.AddComponent<Image>(i =>
        {
            i.Color = SettingsPalette.Row;
            i.CornerRadius = 14f;
        });
        Text caption = UiBuilder.Label(rt, "", CaptionSize, TextAnchor.MiddleLeft, SettingsPalette.Text, "Label");
        // Spans from 28 units in to 45 percent of the row's width, since the negative width takes
        // the left inset back: on an 800-unit row, from 28 to 360.
        caption.RectTransform.Place(new Vector2(0f, 0f), new Vector2(0.45f, 1f), new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(-28f, 0f));
        return caption;
    }

    /// <summary>
    /// Puts the palette's colours on a slider from UiBuilder. Parts that are missing or carry no
    /// Image are skipped and keep their colours.
    /// </summary>
    private static void Recolour(Engine.UI.Slider slider)
    {
        Transform t = slider.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            GameObject part = t.GetChild(i).GameObject;
            // The track is found by its exact name among the direct children only, so renaming it
            // would silently leave it uncoloured; fill and handle are reached through the slider's
            // own references.
            if (part.Name == "Background" && part.GetComponent<Image>() is Image track) track.Color = SettingsPalette.Track;
        }
        if (slider.FillRect?.GetComponent<Image>() is Image fill) fill.Color = SettingsPalette.Accent;
        if (slider.HandleRect?.GetComponent<Image>() is Image knob) knob.Color = SettingsPalette.Knob;
    }
}
