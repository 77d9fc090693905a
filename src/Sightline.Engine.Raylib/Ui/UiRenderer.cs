using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sightline.Engine.Raylib.Rendering;
using Sightline.Engine.Raylib.Text;
using Sightline.Engine.UI;

namespace Sightline.Engine.Raylib.Ui;

/// <summary>
/// Draws a <see cref="UiDrawList"/> in order through rlgl: coloured (optionally textured) triangles
/// and glyph runs from the <see cref="GlyphAtlas"/>, each command clipped to its rectangle.
/// A command whose clip is the default (all zero) rectangle is not clipped; any other clip without
/// area hides the command. Back-face culling is off while the UI draws, so winding does not matter.
/// <para>
/// Untextured triangles (panels, buttons, bars: most of the UI's pixels) go through a colour-only
/// program. rlgl's default program would sample its 1×1 white texture for every pixel; the result
/// is the same (white × colour is the colour, exactly), but a software rasterizer pays for the
/// texture fetch on every covered pixel.
/// </para>
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private readonly GlyphAtlas _atlas;
    // Pictures handed to the UI come and go with panels and downloaded avatars, and the engine has
    // no dispose hook for them: copies left undrawn for ten seconds (at 60 fps) are freed.
    private const int ReleaseTexturesAfterFrames = 600;

    private readonly GpuTextureCache _textures = new(TextureRowOrder.TopRowFirst, ReleaseTexturesAfterFrames);
    private readonly List<int>[] _missing;
    // The atlas slot of every glyph of the list being drawn, looked up once before drawing.
    private GlyphSlot[] _glyphSlots = new GlyphSlot[2048];
    // What each slot was looked up for, and the atlas's glyph count then. A list drawn again with
    // the same glyph at an index keeps its slot while the atlas holds the same glyphs: slots change
    // only when glyphs are added (a page that grows rescales its slots while adding one).
    private ResolvedGlyph[] _resolved = new ResolvedGlyph[2048];
    private int _resolvedAtlasGlyphs = -1;
    private readonly Shader _colorOnly;
    private Rect _scissor;
    private bool _scissorOn;
    private bool _colorOnlyBound;

    private const string ColorOnlyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string ColorOnlyFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly RlglCalls _gl;

    /// <summary>A renderer drawing through <paramref name="gl"/> (shared with the window's other renderers).</summary>
    public UiRenderer(GlyphAtlas atlas, RlglCalls gl)
    {
        _atlas = atlas;
        _gl = gl;
        _colorOnly = Raylib_cs.Raylib.LoadShaderFromMemory(ColorOnlyVertex, ColorOnlyFragment);
        _missing = new List<int>[GlyphAtlas.RasterSizes.Length];
        for (int i = 0; i < _missing.Length; i++) _missing[i] = new List<int>(64);
    }

    public GlyphAtlas Atlas => _atlas;

    public GpuTextureCache Textures => _textures;

    /// <summary>Draws the list on top of what is already drawn this frame (inside BeginDrawing).</summary>
    public void Draw(UiDrawList list, int screenWidth, int screenHeight)
    {
        _gl.MarkUiStart();
        ResolveGlyphs(list);
        _gl.Flush();
        _gl.BackfaceCulling(false);
        _gl.DepthTest(false);
        var full = new Rect(0, 0, screenWidth, screenHeight);
        _scissorOn = false;
        foreach (UiDrawCommand cmd in list.Commands)
        {
            if (cmd.Count <= 0) continue;
            if (!ApplyClip(cmd.Clip, full)) continue;
            if (cmd.Kind == UiCommandKind.Triangles) DrawTriangles(list, cmd);
            else DrawGlyphs(list, cmd.Start, cmd.Count);
        }
        if (_scissorOn) _gl.EndScissor();
        _scissorOn = false;
        UseColorOnly(false);
        _gl.Flush();
        _gl.SetTexture(0);
        _gl.BackfaceCulling(true);
        _textures.EndFrame();
    }

    /// <summary>
    /// Rasterizes the glyphs the atlas lacks (before any drawing: adding to a page uploads it) and
    /// notes every glyph's slot for <see cref="DrawGlyphs"/>; a glyph with no slot gets a blank,
    /// undrawable one.
    /// </summary>
    private void ResolveGlyphs(UiDrawList list)
    {
        ReadOnlySpan<UiGlyph> glyphs = CollectionsMarshal.AsSpan(list.Glyphs);
        if (_glyphSlots.Length < glyphs.Length)
        {
            int size = Math.Max(glyphs.Length, _glyphSlots.Length * 2);
            _glyphSlots = new GlyphSlot[size];
            _resolved = new ResolvedGlyph[size];
        }
        bool atlasUnchanged = _atlas.GlyphCount == _resolvedAtlasGlyphs;
        if (LookUpSlots(glyphs, atlasUnchanged, collectMissing: true))
        {
            for (int tier = 0; tier < _missing.Length; tier++)
            {
                if (_missing[tier].Count == 0) continue;
                _atlas.Ensure(CollectionsMarshal.AsSpan(_missing[tier]), tier);
                _missing[tier].Clear();
            }
            LookUpSlots(glyphs, keepResolved: false, collectMissing: false);
        }
        _resolvedAtlasGlyphs = _atlas.GlyphCount;
    }

    /// <summary>Fills the glyphs' slots (keeping those resolved for the same glyph when allowed); true when some were missing from the atlas.</summary>
    private bool LookUpSlots(ReadOnlySpan<UiGlyph> glyphs, bool keepResolved, bool collectMissing)
    {
        bool any = false;
        ResolvedGlyph[] resolved = _resolved;
        for (int i = 0; i < glyphs.Length; i++)
        {
            ref readonly UiGlyph g = ref glyphs[i];
            ref ResolvedGlyph r = ref resolved[i];
            // The same size bits give the same raster size, so the same slot.
            if (keepResolved && r.Found && r.Codepoint == g.Codepoint && BitConverter.SingleToInt32Bits(r.Size) == BitConverter.SingleToInt32Bits(g.Size)) continue;
            int tier = GlyphAtlas.RasterIndexFor(g.Size);
            r = new ResolvedGlyph { Codepoint = g.Codepoint, Size = g.Size, Found = true };
            if (_atlas.TryGet(g.Codepoint, tier, out _glyphSlots[i])) continue;
            _glyphSlots[i] = default;
            r.Found = false;
            if (collectMissing) _missing[tier].Add(g.Codepoint);
            any = true;
        }
        return any;
    }

    /// <summary>Sets the scissor for a command; false when the command is clipped away entirely.</summary>
    private bool ApplyClip(Rect clip, Rect full)
    {
        bool unclipped = clip == default || (clip.XMin <= 0 && clip.YMin <= 0 && clip.XMax >= full.XMax && clip.YMax >= full.YMax);
        if (unclipped)
        {
            if (_scissorOn) { _gl.EndScissor(); _scissorOn = false; }
            return true;
        }
        Rect r = clip.Intersect(full);
        if (r.Width <= 0 || r.Height <= 0) return false;
        int x0 = (int)MathF.Floor(r.XMin), y0 = (int)MathF.Floor(r.YMin);
        int x1 = (int)MathF.Ceiling(r.XMax), y1 = (int)MathF.Ceiling(r.YMax);
        var snapped = new Rect(x0, y0, x1 - x0, y1 - y0);
        if (_scissorOn && snapped == _scissor) return true;
        _gl.Scissor(x0, y0, x1 - x0, y1 - y0);
        _scissor = snapped;
        _scissorOn = true;
        return true;
    }

    private void DrawTriangles(UiDrawList list, UiDrawCommand cmd)
    {
        uint texture = cmd.Texture is null ? Rlgl.GetTextureIdDefault() : _textures.Get(cmd.Texture);
        int end = Math.Min(cmd.Start + cmd.Count, list.Indices.Count);
        int count = end - cmd.Start;
        count -= count % 3;
        if (count <= 0) return;
        UseColorOnly(cmd.Texture is null);
        // Begin opens a draw with the default texture when the mode changes, so bind after it.
        _gl.Begin((int)DrawMode.Quads);
        _gl.SetTexture(texture);
        // Read straight from the lists' storage: the per-vertex work is then only the rlgl calls,
        // as in a direct replay of the same vertices.
        ReadOnlySpan<UiVertex> vertices = CollectionsMarshal.AsSpan(list.Vertices);
        ReadOnlySpan<int> indices = CollectionsMarshal.AsSpan(list.Indices).Slice(cmd.Start, count);
        // rlgl keeps the current colour and texture coordinate until they are set again, so a
        // vertex that shares them with the one before sets neither (panels are one colour).
        var held = new HeldVertexState();
        for (int i = 0; i < indices.Length; i += 3)
        {
            // Each triangle as a quad with its last corner repeated, as raylib draws its own
            // triangles: the batch keeps whole quads, so switching textures never splits one.
            Vertex(vertices[indices[i]], ref held);
            Vertex(vertices[indices[i + 1]], ref held);
            ref readonly UiVertex last = ref vertices[indices[i + 2]];
            Vertex(last, ref held);
            _gl.Vertex2(last.Position.X, last.Position.Y);
        }
        _gl.End();
    }

    private void DrawGlyphs(UiDrawList list, int start, int count)
    {
        UseColorOnly(false);
        int end = Math.Min(start + count, list.Glyphs.Count);
        int page = -1;
        ReadOnlySpan<UiGlyph> glyphs = CollectionsMarshal.AsSpan(list.Glyphs);
        for (int i = start; i < end; i++)
        {
            ref readonly UiGlyph g = ref glyphs[i];
            if (g.Color.A == 0) continue;
            ref readonly GlyphSlot s = ref _glyphSlots[i];
            if (!s.Drawable) continue;
            if (s.Page != page)
            {
                if (page >= 0) _gl.End();
                page = s.Page;
                _gl.Begin((int)DrawMode.Quads);
                _gl.SetTexture(_atlas.PageTexture(page));
            }
            float k = g.Size / s.RasterEm;
            Vector2 pen = g.Position;
            // At the glyph's own raster size, whole-pixel placement keeps stems crisp.
            if (MathF.Abs(k - 1f) < 0.01f) pen = new Vector2(MathF.Round(pen.X), MathF.Round(pen.Y));
            float x0 = pen.X + s.Left * k, y0 = pen.Y + s.Top * k;
            float x1 = x0 + s.Width * k, y1 = y0 + s.Height * k;
            _gl.Color(g.Color.R, g.Color.G, g.Color.B, g.Color.A);
            Quad(x0, y0, x1, y1, s.U0, s.V0, s.U1, s.V1);
        }
        if (page >= 0) _gl.End();
    }

    /// <summary>Switches between the colour-only program and rlgl's default one (a switch flushes the batch).</summary>
    private void UseColorOnly(bool on)
    {
        if (on == _colorOnlyBound || !IsColorOnlyValid) return;
        _colorOnlyBound = on;
        if (on) _gl.ShaderMode(_colorOnly);
        else _gl.EndShaderMode();
    }

    private bool IsColorOnlyValid => _colorOnly.Id != 0 && _colorOnly.Id != Rlgl.GetShaderIdDefault();

    private void Vertex(in UiVertex v, ref HeldVertexState held)
    {
        Color32 c = v.Color;
        if (!held.Set || c != held.Color) _gl.Color(c.R, c.G, c.B, c.A);
        // Compared bit for bit: −0 and 0 are equal as floats but not the same coordinate to store.
        if (!held.Set || !BitEquality.Same(v.Uv, held.Uv)) _gl.TexCoord(v.Uv.X, v.Uv.Y);
        held = new HeldVertexState { Set = true, Color = c, Uv = v.Uv };
        _gl.Vertex2(v.Position.X, v.Position.Y);
    }


    /// <summary>The glyph a slot of <see cref="_glyphSlots"/> was looked up for; <c>Found</c> false when the atlas lacked it.</summary>
    private struct ResolvedGlyph
    {
        public int Codepoint;
        public float Size;
        public bool Found;
    }

    /// <summary>The colour and texture coordinate rlgl holds from the last vertex of this run.</summary>
    private struct HeldVertexState
    {
        public bool Set;
        public Color32 Color;
        public Vector2 Uv;
    }

    private void Quad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        // Counter-clockwise on screen, as rlgl's own quads.
        _gl.TexCoord(u0, v0); _gl.Vertex2(x0, y0);
        _gl.TexCoord(u0, v1); _gl.Vertex2(x0, y1);
        _gl.TexCoord(u1, v1); _gl.Vertex2(x1, y1);
        _gl.TexCoord(u1, v0); _gl.Vertex2(x1, y0);
    }

    /// <summary>Frees the GPU copies of the interface's pictures (the glyph atlas stays); the next frame uploads what it draws again.</summary>
    public void ReleaseCopies() => _textures.ReleaseAll();

    public void Dispose()
    {
        _textures.Dispose();
        if (IsColorOnlyValid) Raylib_cs.Raylib.UnloadShader(_colorOnly);
    }
}
