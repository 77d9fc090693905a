using System.Numerics;

namespace Sightline.Engine.UI;

/// <summary>
/// One-line construction of UI trees in code. Every method creates the objects under
/// the given parent (any component of the parent object: a canvas, a rect transform …)
/// and returns the main component. Widgets get a <see cref="LayoutElement"/> with their size as
/// preferred size, so they also work inside layout groups; outside one they are centred in the
/// parent at that size — place them with <see cref="At"/>, <see cref="Fill"/> or <see cref="Place"/>.
/// Colours and sizes come from <see cref="Theme"/> (per host).
/// </summary>
public static class UiBuilder
{
    private static readonly HostLocal<UiTheme> s_theme = new();

    public static UiTheme Theme
    {
        get => s_theme.Value ??= new UiTheme();
        set => s_theme.Value = value;
    }

    // ---- placement ----------------------------------------------------------------------------

    public static RectTransform Place(this RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>Anchors to one point of the parent (pivot there too unless given), at an offset, with a size.</summary>
    public static RectTransform At(this RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        rt.Place(anchor, anchor, pivot ?? anchor, position, size);

    /// <summary>Stretches over the parent, inset by the given margins.</summary>
    public static RectTransform Fill(this RectTransform rt, float left = 0f, float right = 0f, float top = 0f, float bottom = 0f)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f);
        rt.OffsetMin = new Vector2(left, bottom);
        rt.OffsetMax = new Vector2(-right, -top);
        return rt;
    }

    /// <summary>Sets the preferred size layouts read.</summary>
    public static RectTransform Prefer(this RectTransform rt, float width, float height)
    {
        LayoutElement le = rt.GetComponent<LayoutElement>() ?? rt.GameObject.AddComponent<LayoutElement>();
        le.PreferredWidth = width;
        le.PreferredHeight = height;
        return rt;
    }

    public static RectTransform Rect(this Component c) => c.GetComponent<RectTransform>() ?? c.GameObject.AddComponent<RectTransform>();

    // ---- elements -----------------------------------------------------------------------------

    /// <summary>A root screen canvas with a scaler against <paramref name="referenceResolution"/> (1920 × 1080 by default).</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0, float matchWidthOrHeight = 0.5f, Vector2? referenceResolution = null)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        Canvas canvas = go.AddComponent<Canvas>(c => c.SortingOrder = sortingOrder);
        go.AddComponent<CanvasScaler>(s =>
        {
            s.UiScaleMode = UiScaleMode.ScaleWithScreenSize;
            s.ReferenceResolution = referenceResolution ?? new Vector2(1920f, 1080f);
            s.MatchWidthOrHeight = matchWidthOrHeight;
        });
        return canvas;
    }

    /// <summary>An empty rectangle, 100 × 100 at the parent's centre.</summary>
    public static RectTransform CreateRect(Component parent, string name = "Rect")
    {
        var go = new GameObject(name, parent.Transform);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>A rectangle stretched over the parent with a background (the theme's panel colour by default).</summary>
    public static Image Panel(Component parent, Color? color = null, float? cornerRadius = null, string name = "Panel")
    {
        Image img = Image(parent, color ?? Theme.Panel, name);
        img.CornerRadius = cornerRadius ?? Theme.CornerRadius;
        img.RectTransform.Fill();
        return img;
    }

    /// <summary>A coloured rectangle, 100 × 100 at the parent's centre.</summary>
    public static Image Image(Component parent, Color color, string name = "Image")
    {
        RectTransform rt = CreateRect(parent, name);
        return rt.GameObject.AddComponent<Image>(i => i.Color = color);
    }

    /// <summary>A text stretched over the parent (not a pointer target).</summary>
    public static Text Label(Component parent, string text, float? fontSize = null, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, string name = "Text")
    {
        RectTransform rt = CreateRect(parent, name);
        Text t = rt.GameObject.AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = fontSize ?? Theme.FontSize;
            t.Alignment = alignment;
            t.Color = color ?? Theme.Text;
            t.RaycastTarget = false;
        });
        rt.Fill();
        return t;
    }

    private static RectTransform Widget(Component parent, string name, Vector2 size)
    {
        RectTransform rt = CreateRect(parent, name);
        rt.SizeDelta = size;
        rt.Prefer(size.X, size.Y);
        return rt;
    }

    private static ColorBlock Tints => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(1.12f, 1.12f, 1.12f),
        PressedColor = new Color(0.8f, 0.8f, 0.8f),
        DisabledColor = new Color(0.6f, 0.6f, 0.6f, 0.5f),
        ColorMultiplier = 1f,
        FadeDuration = 0.08f,
    };

    /// <summary>A button with a centred caption (the theme's accent colour by default).</summary>
    public static Button Button(Component parent, string caption, Action? onClick = null, Vector2? size = null, Color? color = null, string name = "Button")
    {
        RectTransform rt = Widget(parent, name, size ?? new Vector2(320f, 72f));
        Image bg = rt.GameObject.AddComponent<Image>(i =>
        {
            i.Color = color ?? Theme.Accent;
            i.CornerRadius = Theme.CornerRadius;
        });
        Button b = rt.GameObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = bg;
            b.Colors = Tints;
        });
        Label(rt, caption, name: "Caption");
        if (onClick is not null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>The caption text of a button made by <see cref="Button"/>.</summary>
    public static Text? Caption(this Button button) => button.GetComponentInChildren<Text>();

    /// <summary>A horizontal slider: track, fill and a round handle.</summary>
    public static Slider Slider(Component parent, float min = 0f, float max = 1f, float value = 0f, Action<float>? onChanged = null, Vector2? size = null, string name = "Slider")
    {
        Vector2 s = size ?? new Vector2(400f, 40f);
        RectTransform rt = Widget(parent, name, s);
        float handle = s.Y;
        Image track = Image(rt, Theme.Track, "Background");
        track.CornerRadius = s.Y * 0.2f;
        track.RectTransform.Place(new Vector2(0f, 0.3f), new Vector2(1f, 0.7f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

        RectTransform fillArea = CreateRect(rt, "Fill Area");
        fillArea.Place(new Vector2(0f, 0.3f), new Vector2(1f, 0.7f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        Image fill = Image(fillArea, Theme.Accent, "Fill");
        fill.CornerRadius = s.Y * 0.2f;
        fill.RaycastTarget = false;
        fill.RectTransform.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

        RectTransform slideArea = CreateRect(rt, "Handle Slide Area");
        slideArea.Fill(handle * 0.5f, handle * 0.5f);
        Image knob = Image(slideArea, Theme.Text, "Handle");
        knob.CornerRadius = handle * 0.5f;
        knob.RectTransform.Place(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0.5f), Vector2.Zero, new Vector2(handle, 0f));

        Slider slider = rt.GameObject.AddComponent<Slider>(sl =>
        {
            sl.TargetGraphic = knob;
            sl.Colors = Tints;
            sl.FillRect = fill.RectTransform;
            sl.HandleRect = knob.RectTransform;
            sl.MinValue = min;
            sl.MaxValue = max;
            sl.SetValueWithoutNotify(value);
        });
        if (onChanged is not null) slider.OnValueChanged.AddListener(onChanged);
        return slider;
    }

    /// <summary>A check box with a label to its right.</summary>
    public static Toggle Toggle(Component parent, string label, bool isOn = false, Action<bool>? onChanged = null, Vector2? size = null, string name = "Toggle")
    {
        Vector2 s = size ?? new Vector2(320f, 48f);
        RectTransform rt = Widget(parent, name, s);
        rt.GameObject.AddComponent<Image>(i => i.Color = Color.Clear); // the whole row is the pointer target
        Image box = Image(rt, Theme.Surface, "Background");
        box.CornerRadius = s.Y * 0.2f;
        box.RectTransform.At(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(s.Y, s.Y));
        Image check = Image(box, Theme.Accent, "Checkmark");
        check.CornerRadius = s.Y * 0.12f;
        check.RaycastTarget = false;
        check.RectTransform.Fill(s.Y * 0.2f, s.Y * 0.2f, s.Y * 0.2f, s.Y * 0.2f);
        Text text = Label(rt, label, Theme.SmallFontSize, TextAnchor.MiddleLeft, name: "Label");
        text.RectTransform.Fill(s.Y + 14f);
        Toggle toggle = rt.GameObject.AddComponent<Toggle>(t =>
        {
            t.TargetGraphic = box;
            t.Graphic = check;
            t.Colors = Tints;
            t.SetIsOnWithoutNotify(isOn);
        });
        if (onChanged is not null) toggle.OnValueChanged.AddListener(onChanged);
        return toggle;
    }

    /// <summary>A drop-down showing the chosen option, with a list that opens on click.</summary>
    public static Dropdown Dropdown(Component parent, IReadOnlyList<string> options, int value = 0, Action<int>? onChanged = null, Vector2? size = null, string name = "Dropdown")
    {
        RectTransform rt = Widget(parent, name, size ?? new Vector2(360f, 64f));
        Image bg = rt.GameObject.AddComponent<Image>(i =>
        {
            i.Color = Theme.Surface;
            i.CornerRadius = Theme.CornerRadius;
        });
        Text caption = Label(rt, "", Theme.SmallFontSize, TextAnchor.MiddleLeft, name: "Label");
        caption.RectTransform.Fill(18f, 48f);
        // U+25BC: the bundled font has the full-size triangle, not the small one (U+25BE).
        Text arrow = Label(rt, "\u25BC", Theme.SmallFontSize * 0.7f, TextAnchor.MiddleRight, Theme.TextMuted, "Arrow");
        arrow.RectTransform.Fill(0f, 18f);
        Dropdown dd = rt.GameObject.AddComponent<Dropdown>(d =>
        {
            d.TargetGraphic = bg;
            d.Colors = Tints;
            d.CaptionText = caption;
            foreach (string o in options) d.Options.Add(new OptionData(o));
            d.SetValueWithoutNotify(value);
        });
        if (onChanged is not null) dd.OnValueChanged.AddListener(onChanged);
        return dd;
    }

    /// <summary>
    /// A vertical scroll view stretched over the parent: a clipping viewport and a content
    /// rectangle that grows downward with its children (vertical layout, full width).
    /// </summary>
    public static ScrollRect ScrollView(Component parent, float spacing = 8f, RectOffset? padding = null, Color? background = null, string name = "Scroll View")
    {
        RectTransform rt = CreateRect(parent, name);
        rt.Fill();
        rt.GameObject.AddComponent<Image>(i =>
        {
            i.Color = background ?? Color.Clear;
            i.CornerRadius = Theme.CornerRadius;
        });
        RectTransform viewport = CreateRect(rt, "Viewport");
        viewport.Fill();
        viewport.GameObject.AddComponent<RectMask2D>();
        RectTransform content = CreateRect(viewport, "Content");
        content.Place(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        content.GameObject.AddComponent<VerticalLayoutGroup>(v =>
        {
            v.Spacing = spacing;
            v.Padding = padding ?? new RectOffset(0, 0, 0, 0);
            v.ChildControlWidth = true;
            v.ChildControlHeight = true;
            v.ChildForceExpandWidth = true;
            v.ChildForceExpandHeight = false;
        });
        content.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        return rt.GameObject.AddComponent<ScrollRect>(s =>
        {
            s.Viewport = viewport;
            s.Content = content;
            s.Horizontal = false;
            s.Vertical = true;
            s.MovementType = MovementType.Clamped;
        });
    }

    /// <summary>A one-line text box with a placeholder.</summary>
    public static InputField InputField(Component parent, string placeholder = "", string text = "", ContentType contentType = ContentType.Standard, Vector2? size = null, string name = "InputField")
    {
        RectTransform rt = Widget(parent, name, size ?? new Vector2(400f, 64f));
        Image bg = rt.GameObject.AddComponent<Image>(i =>
        {
            i.Color = Theme.Surface;
            i.CornerRadius = Theme.CornerRadius;
        });
        rt.GameObject.AddComponent<RectMask2D>();
        Text hint = Label(rt, placeholder, Theme.SmallFontSize, TextAnchor.MiddleLeft, Theme.TextMuted, "Placeholder");
        hint.RectTransform.Fill(18f, 18f);
        hint.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Text value = Label(rt, "", Theme.SmallFontSize, TextAnchor.MiddleLeft, name: "Text");
        value.RectTransform.Fill(18f, 18f);
        value.HorizontalOverflow = HorizontalWrapMode.Overflow;
        InputField field = rt.GameObject.AddComponent<InputField>(f =>
        {
            f.TargetGraphic = bg;
            f.Colors = Tints;
            f.ContentType = contentType;
            f.TextComponent = value;
            f.Placeholder = hint;
            f.SetTextWithoutNotify(text);
        });
        return field;
    }

    /// <summary>A rectangle stretched over the parent that stacks its children vertically.</summary>
    public static VerticalLayoutGroup VerticalLayout(Component parent, float spacing = 12f, RectOffset? padding = null, TextAnchor alignment = TextAnchor.UpperCenter, string name = "Vertical Layout")
    {
        RectTransform rt = CreateRect(parent, name);
        rt.Fill();
        return rt.GameObject.AddComponent<VerticalLayoutGroup>(v =>
        {
            v.Spacing = spacing;
            v.Padding = padding ?? new RectOffset();
            v.ChildAlignment = alignment;
            v.ChildControlWidth = false;
            v.ChildControlHeight = false;
            v.ChildForceExpandWidth = false;
            v.ChildForceExpandHeight = false;
        });
    }

    /// <summary>A rectangle stretched over the parent that lines its children up horizontally.</summary>
    public static HorizontalLayoutGroup HorizontalLayout(Component parent, float spacing = 12f, RectOffset? padding = null, TextAnchor alignment = TextAnchor.MiddleCenter, string name = "Horizontal Layout")
    {
        RectTransform rt = CreateRect(parent, name);
        rt.Fill();
        return rt.GameObject.AddComponent<HorizontalLayoutGroup>(h =>
        {
            h.Spacing = spacing;
            h.Padding = padding ?? new RectOffset();
            h.ChildAlignment = alignment;
            h.ChildControlWidth = false;
            h.ChildControlHeight = false;
            h.ChildForceExpandWidth = false;
            h.ChildForceExpandHeight = false;
        });
    }

    /// <summary>A rectangle stretched over the parent that arranges its children in a grid.</summary>
    public static GridLayoutGroup Grid(Component parent, Vector2 cellSize, Vector2 spacing, int columns = 0, string name = "Grid")
    {
        RectTransform rt = CreateRect(parent, name);
        rt.Fill();
        return rt.GameObject.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = cellSize;
            g.Spacing = spacing;
            g.ChildAlignment = TextAnchor.UpperCenter;
            if (columns > 0)
            {
                g.Constraint = GridConstraint.FixedColumnCount;
                g.ConstraintCount = columns;
            }
        });
    }
}
