using System.Numerics;

namespace Sightline.Engine.UI;

/// <summary>
/// A block of text. Sizes are canvas units (the drawn pixel size is <see cref="FontSize"/> times
/// the canvas scale). Text is measured with the host's <see cref="GameHost.Fonts"/>.
/// <para>
/// Rich text: <c>&lt;color=#RRGGBB&gt;…&lt;/color&gt;</c> (also <c>#RRGGBBAA</c> and a few colour
/// names) colours the enclosed characters and may nest; the tag colour replaces the text colour,
/// its alpha multiplied by the text colour's alpha so fades still apply. Any other tag, and a
/// closing tag with nothing open, is shown as written.
/// </para>
/// <para>
/// Lines: the first baseline is one ascent below the top of the text block; baselines are
/// <c>LineHeight × LineSpacing</c> apart; a block of n lines is one line height plus n − 1 steps
/// tall. <see cref="FontStyle.Bold"/> is drawn as the glyph twice, the copy one pixel to the right.
/// </para>
/// </summary>
public sealed class Text : Graphic
{
    private readonly TextLayout _layout = new();
    private readonly TextLayout _measure = new();
    private readonly List<TextGlyph> _glyphs = new(32);
    private string _text = "";
    private float _fontSize = 14f;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    private float _lineSpacing = 1f;
    private FontStyle _fontStyle;
    private bool _richText = true;
    private bool _dirty = true;
    private Rect _builtRect;
    private IFontMetrics? _builtFonts;
    private int _layoutVersion;
    private readonly List<EmittedGlyphs> _emitted = new(1);

    /// <summary>The text, markup included. (Named Value: a member cannot share its class's name.)</summary>
    public string Value
    {
        get => _text;
        set => SetText(value);
    }

    public float FontSize { get => _fontSize; set { value = MathF.Max(0f, value); if (_fontSize == value) return; _fontSize = value; Changed(); } }
    public TextAnchor Alignment { get => _alignment; set { if (_alignment == value) return; _alignment = value; Changed(); } }
    public HorizontalWrapMode HorizontalOverflow { get => _horizontalOverflow; set { if (_horizontalOverflow == value) return; _horizontalOverflow = value; Changed(); } }
    public VerticalWrapMode VerticalOverflow { get => _verticalOverflow; set { if (_verticalOverflow == value) return; _verticalOverflow = value; Changed(); } }
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing == value) return; _lineSpacing = value; Changed(); } }
    public FontStyle FontStyle { get => _fontStyle; set { if (_fontStyle == value) return; _fontStyle = value; Changed(); } }

    /// <summary>Whether color tags are read (off for text typed by the player).</summary>
    public bool SupportRichText { get => _richText; set { if (_richText == value) return; _richText = value; Changed(); } }

    private void SetText(string? value)
    {
        value ??= "";
        if (string.Equals(_text, value, StringComparison.Ordinal)) return;
        _text = value;
        Changed();
    }

    private void Changed()
    {
        _dirty = true;
        SetLayoutDirty();
    }

    private IFontMetrics Fonts => Host.Fonts;

    /// <summary>Width of the widest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            _measure.Parse(_text, _richText);
            _measure.BreakLines(Fonts, _fontSize, float.PositiveInfinity);
            return _measure.MaxLineWidth();
        }
    }

    /// <summary>Height of all lines, wrapped to the current width when wrapping is on.</summary>
    public float PreferredHeight
    {
        get
        {
            _measure.Parse(_text, _richText);
            float width = _horizontalOverflow == HorizontalWrapMode.Wrap ? RectTransform.Rect.Width : float.PositiveInfinity;
            _measure.BreakLines(Fonts, _fontSize, width);
            return TextLayout.BlockHeight(Fonts, _fontSize, _lineSpacing, _measure.Lines.Count);
        }
    }

    /// <summary>Number of lines as last laid out for drawing.</summary>
    public int LineCount { get { EnsureLayout(RectTransform.Rect); return _layout.Lines.Count; } }

    /// <summary>The pen position after the last character, in own space (for a caret).</summary>
    internal Vector2 EndPen { get { EnsureLayout(RectTransform.Rect); return _layout.EndPen; } }

    /// <summary>Laid-out glyphs in own space (for tests and tools).</summary>
    internal List<TextGlyph> Glyphs { get { EnsureLayout(RectTransform.Rect); return _glyphs; } }

    protected override void OnColorChanged() { } // colour is applied at drawing time

    internal override void RebuildIfNeeded(in Rect rect) => EnsureLayout(rect);

    private void EnsureLayout(Rect rect)
    {
        IFontMetrics fonts = Fonts;
        if (!_dirty && rect == _builtRect && ReferenceEquals(fonts, _builtFonts)) return;
        _dirty = false;
        _builtRect = rect;
        _builtFonts = fonts;
        _layoutVersion++;
        Host.Ui.MarkGraphicRebuilt(GameObject);
        _layout.Parse(_text, _richText);
        _layout.BreakLines(fonts, _fontSize, _horizontalOverflow == HorizontalWrapMode.Wrap ? rect.Width : float.PositiveInfinity);
        _layout.Place(fonts, _fontSize, _lineSpacing, rect, _alignment, _verticalOverflow == VerticalWrapMode.Truncate, _glyphs);
    }

    internal override void Emit(UiDrawBuilder builder, in UiNode node)
    {
        Color baseColor = Color;
        Color mul = DrawMultiplier(node.Alpha);
        bool bold = _fontStyle == FontStyle.Bold;
        IReadOnlyList<Component> components = GameObject.Components;
        int run = 0;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Shadow { IsActiveAndEnabled: true } shadow) continue;
            Color shade = shadow.ShadowColor(baseColor);
            for (int c = 0; c < shadow.CopyCount; c++)
                builder.AddGlyphs(_glyphs, node, _fontSize, shade, mul, bold, shadow.CopyOffset(c), true, Run(run++), _layoutVersion);
        }
        builder.AddGlyphs(_glyphs, node, _fontSize, baseColor, mul, bold, Vector2.Zero, false, Run(run), _layoutVersion);
    }

    /// <summary>What the <paramref name="index"/>-th glyph run of the last draw wrote (shadow copies first, the text last).</summary>
    private EmittedGlyphs Run(int index)
    {
        while (_emitted.Count <= index) _emitted.Add(new EmittedGlyphs());
        return _emitted[index];
    }
}
