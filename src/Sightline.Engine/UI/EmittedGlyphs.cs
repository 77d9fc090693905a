using System.Runtime.InteropServices;

namespace Sightline.Engine.UI;

/// <summary>
/// What one run of a text's glyphs last wrote into the draw list (window pixels, colours applied)
/// and the inputs it was computed from. While the inputs are the same to the bit the glyphs are
/// copied instead of placed again. Screen-space only: world-space text also moves with the camera.
/// </summary>
internal sealed class EmittedGlyphs
{
    private GlyphRunInputs _inputs;
    private bool _valid;
    /// <summary>Glyphs a run has room for once it stored any.</summary>
    public const int MinimumCapacity = 8;

    private UiGlyph[] _glyphs = [];

    public int Count { get; private set; }

    public ReadOnlySpan<UiGlyph> Glyphs => _glyphs.AsSpan(0, Count);

    public bool Matches(in GlyphRunInputs inputs) =>
        _valid && MemoryMarshal.AsBytes(new ReadOnlySpan<GlyphRunInputs>(in inputs)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<GlyphRunInputs>(in _inputs)));

    public void Store(in GlyphRunInputs inputs, ReadOnlySpan<UiGlyph> glyphs)
    {
        // Room for a short text from the start: a counter passing from one digit to two, then to
        // three, would otherwise allocate again on each step.
        if (_glyphs.Length < glyphs.Length) _glyphs = new UiGlyph[Math.Max(Math.Max(glyphs.Length, MinimumCapacity), _glyphs.Length * 2)];
        glyphs.CopyTo(_glyphs);
        Count = glyphs.Length;
        _inputs = inputs;
        _valid = true;
    }
}
