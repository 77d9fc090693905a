using System.Numerics;
using System.Runtime.InteropServices;
using Sightline.Engine.Rendering;

namespace Sightline.Engine.UI;

/// <summary>Appends graphics to a <see cref="UiDrawList"/>, converting to window pixels and merging draw calls.</summary>
internal sealed class UiDrawBuilder
{
    private UiDrawList? _list;
    private float _height;
    private Func<Vector3, Vector3>? _project;
    private bool _reuse;
    private ProjectedPoints _projected;

    /// <summary>Starts a list; with <paramref name="reuse"/> off, what graphics wrote last time is recomputed (and kept again) rather than copied.</summary>
    public void Begin(UiDrawList list, float height, Func<Vector3, Vector3>? project, bool reuse = true)
    {
        _list = list;
        _height = height;
        _project = project;
        _reuse = reuse;
        _projected.Count = 0;
    }

    public void End() => _list = null;

    /// <summary>
    /// Set when a graphic wrote vertices or glyphs past where its list ends now (it was culled or
    /// clipped away after writing them); cleared by the caller. Until then, what lies past the end
    /// of a list is what was there when it was last longer.
    /// </summary>
    public bool WroteBeyondCount { get; set; }

    /// <summary>
    /// Appends <paramref name="segment"/> as <see cref="AppendSegment(UiDrawList)"/> would, when the
    /// list already holds those vertices, indices and glyphs past its end, at the same place: only
    /// the counts and the commands are written.
    /// </summary>
    public void AppendSegmentInPlace(UiDrawList segment)
    {
        UiDrawList list = _list!;
        int iBase = list.Indices.Count, gBase = list.Glyphs.Count;
        CollectionsMarshal.SetCount(list.Vertices, list.Vertices.Count + segment.Vertices.Count);
        CollectionsMarshal.SetCount(list.Indices, iBase + segment.Indices.Count);
        CollectionsMarshal.SetCount(list.Glyphs, gBase + segment.Glyphs.Count);
        List<UiDrawCommand> commands = segment.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            UiDrawCommand c = commands[i];
            AddCommand(list, c.Kind, c.Start + (c.Kind == UiCommandKind.Glyphs ? gBase : iBase), c.Count, c.Texture, c.Clip);
        }
    }

    private bool ToWindow(Vector3 world, bool worldSpace, out Vector2 window)
    {
        if (worldSpace)
        {
            if (_project is null) { window = default; return false; }
            world = Project(world);
            if (world.Z <= 0f) { window = default; return false; }
        }
        window = new Vector2(world.X, _height - world.Y);
        return true;
    }

    /// <summary>
    /// The projection of a world point. The hook is a pure function of a camera that cannot move
    /// while a list is written, and the layers of a world-space graphic (a bar's background and its
    /// fills) share corners, so the last few points are kept by their exact bits for the list.
    /// </summary>
    private Vector3 Project(Vector3 world)
    {
        ref ProjectedPoints kept = ref _projected;
        Span<Vector3> from = kept.From, to = kept.To;
        int n = Math.Min(kept.Count, ProjectedPoints.Size);
        for (int i = 0; i < n; i++)
        {
            if (BitEquality.Same(from[i], world)) return to[i];
        }
        Vector3 projected = _project!(world);
        int at = kept.Count % ProjectedPoints.Size;
        from[at] = world;
        to[at] = projected;
        kept.Count++;
        return projected;
    }


    /// <summary>The last points projected while the current list is written, oldest overwritten first.</summary>
    private struct ProjectedPoints
    {
        public const int Size = 8;
        public int Count;
        public Points From;
        public Points To;

        [System.Runtime.CompilerServices.InlineArray(Size)]
        public struct Points
        {
            private Vector3 _element;
        }
    }

    /// <summary>
    /// Adds a graphic's triangles. <paramref name="kept"/> holds what the graphic wrote last time,
    /// for <paramref name="meshVersion"/> (its rebuild count): when the placement and the colour
    /// multiplier are the same too, those window-pixel vertices are copied instead of computed.
    /// </summary>
    public void AddMesh(VertexHelper mesh, in UiNode node, Color multiplier, Texture2D? texture, EmittedVertices? kept = null, int meshVersion = -1)
    {
        UiDrawList list = _list!;
        List<int> srcIdx = mesh.Indices;
        if (srcIdx.Count == 0 || multiplier.A * 255f < 0.5f || node.Clip.Width <= 0f || node.Clip.Height <= 0f) return;
        // Every visible graphic's vertices pass through here every frame: they are written straight
        // into the list's storage (grown once per mesh) instead of one Add per vertex.
        ReadOnlySpan<UiVertex> src = CollectionsMarshal.AsSpan(mesh.Vertices);
        List<UiVertex> vertices = list.Vertices;
        int vStart = vertices.Count;
        CollectionsMarshal.SetCount(vertices, vStart + src.Length);
        Span<UiVertex> dst = CollectionsMarshal.AsSpan(vertices).Slice(vStart);
        Matrix4x4 world = node.World;
        bool worldSpace = node.WorldSpace;
        float minX, minY, maxX, maxY;
        if (_reuse && kept is not null && !worldSpace && kept.Count == src.Length && kept.Matches(meshVersion, world, multiplier))
        {
            kept.Vertices.CopyTo(dst);
            minX = kept.MinX; minY = kept.MinY; maxX = kept.MaxX; maxY = kept.MaxY;
        }
        else
        {
            bool white = multiplier == Color.White;
            minX = float.MaxValue; minY = float.MaxValue; maxX = float.MinValue; maxY = float.MinValue;
            for (int i = 0; i < src.Length; i++)
            {
                UiVertex v = src[i];
                Vector3 w = Vector3.Transform(new Vector3(v.Position, 0f), world);
                if (!ToWindow(w, worldSpace, out Vector2 p))
                {
                    CollectionsMarshal.SetCount(vertices, vStart);
                    WroteBeyondCount = true;
                    return;
                }
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
                v.Position = p;
                if (!white) v.Color = Multiply(v.Color, multiplier);
                dst[i] = v;
            }
            if (kept is not null && !worldSpace) kept.Store(meshVersion, world, multiplier, dst, minX, minY, maxX, maxY);
        }
        Rect clip = node.Clip;
        if (maxX < clip.XMin || minX > clip.XMax || maxY < clip.YMin || minY > clip.YMax)
        {
            CollectionsMarshal.SetCount(vertices, vStart);
            WroteBeyondCount = true;
            return;
        }
        List<int> indices = list.Indices;
        int iStart = indices.Count;
        ReadOnlySpan<int> srcIndices = CollectionsMarshal.AsSpan(srcIdx);
        CollectionsMarshal.SetCount(indices, iStart + srcIndices.Length);
        Span<int> dstIndices = CollectionsMarshal.AsSpan(indices).Slice(iStart);
        for (int i = 0; i < srcIndices.Length; i++) dstIndices[i] = srcIndices[i] + vStart;
        AddCommand(UiCommandKind.Triangles, iStart, srcIdx.Count, texture, clip);
    }

    /// <summary>
    /// Adds a run of glyphs; <paramref name="offset"/> moves the pens (canvas units) and <paramref name="flat"/> ignores tag colours (for shadows).
    /// <paramref name="kept"/> holds what this run wrote last time, for the glyphs of <paramref name="layoutVersion"/>:
    /// when every other input is the same too, those glyphs are copied instead of placed.
    /// </summary>
    internal void AddGlyphs(List<TextGlyph> glyphs, in UiNode node, float fontSize, Color baseColor, Color multiplier, bool bold, Vector2 offset, bool flat,
        EmittedGlyphs? kept = null, int layoutVersion = -1)
    {
        UiDrawList list = _list!;
        if (glyphs.Count == 0 || fontSize <= 0f || multiplier.A * baseColor.A * 255f < 0.5f || node.Clip.Width <= 0f || node.Clip.Height <= 0f) return;
        // Written straight into the list's storage, room for every glyph (twice when bold) made once.
        List<UiGlyph> written = list.Glyphs;
        int start = written.Count;
        CollectionsMarshal.SetCount(written, start + glyphs.Count * (bold ? 2 : 1));
        Span<UiGlyph> dst = CollectionsMarshal.AsSpan(written);
        int n = start;
        Matrix4x4 m = node.World;
        if (kept is not null && !node.WorldSpace)
        {
            var inputs = new GlyphRunInputs
            {
                LayoutVersion = layoutVersion,
                Flags = (bold ? 1 : 0) | (flat ? 2 : 0),
                FontSize = fontSize,
                Offset = offset,
                BaseColor = baseColor,
                Multiplier = multiplier,
                World = m,
            };
            if (_reuse && kept.Matches(inputs))
            {
                kept.Glyphs.CopyTo(dst.Slice(start));
                n = start + kept.Count;
            }
            else
            {
                n = PlaceGlyphs(glyphs, node, fontSize, baseColor, multiplier, bold, offset, flat, dst, start);
                kept.Store(inputs, dst.Slice(start, n - start));
            }
        }
        else
        {
            n = PlaceGlyphs(glyphs, node, fontSize, baseColor, multiplier, bold, offset, flat, dst, start);
        }
        if (n < written.Count) WroteBeyondCount = true;
        CollectionsMarshal.SetCount(written, n);
        if (list.Glyphs.Count > start) AddCommand(UiCommandKind.Glyphs, start, list.Glyphs.Count - start, null, node.Clip);
    }

    /// <summary>Writes the run's glyphs in window pixels into <paramref name="dst"/> from <paramref name="n"/> on; returns the end.</summary>
    private int PlaceGlyphs(List<TextGlyph> glyphs, in UiNode node, float fontSize, Color baseColor, Color multiplier, bool bold, Vector2 offset, bool flat, Span<UiGlyph> dst, int n)
    {
        ReadOnlySpan<TextGlyph> src = CollectionsMarshal.AsSpan(glyphs);
        Matrix4x4 m = node.World;
        float pixelSize = 0f;
        if (!node.WorldSpace) pixelSize = fontSize * MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        Color32 plain = Multiply(baseColor, multiplier);
        for (int i = 0; i < src.Length; i++)
        {
            TextGlyph g = src[i];
            Vector2 pen = g.Pen + offset;
            Vector3 w = Vector3.Transform(new Vector3(pen, 0f), m);
            if (!ToWindow(w, node.WorldSpace, out Vector2 p)) continue;
            float size = pixelSize;
            if (node.WorldSpace)
            {
                Vector3 up = Vector3.Transform(new Vector3(pen.X, pen.Y + fontSize, 0f), m);
                if (!ToWindow(up, true, out Vector2 pu)) continue;
                size = Vector2.Distance(p, pu);
            }
            Color32 color = plain;
            if (g.OwnColor && !flat)
            {
                Color own = g.Color;
                color = Multiply(own.WithAlpha(own.A * baseColor.A), multiplier);
            }
            dst[n++] = new UiGlyph { Codepoint = g.Codepoint, Position = p, Size = size, Color = color };
            if (bold) dst[n++] = new UiGlyph { Codepoint = g.Codepoint, Position = p + new Vector2(1f, 0f), Size = size, Color = color };
        }
        return n;
    }

    /// <summary>
    /// Appends what a draw pass wrote into a list of its own, exactly as if it had been written
    /// here: indices moved by the vertices before it, command starts by the indices or glyphs
    /// before them, and the first command merged into the last one where a direct write would have.
    /// </summary>
    public void AppendSegment(UiDrawList segment) => AppendSegment(_list!, segment);

    /// <summary>Appends <paramref name="segment"/> to <paramref name="list"/> as <see cref="AppendSegment(UiDrawList)"/> does.</summary>
    public static void AppendSegment(UiDrawList list, UiDrawList segment)
    {
        int vBase = list.Vertices.Count, iBase = list.Indices.Count, gBase = list.Glyphs.Count;
        Append(list.Vertices, segment.Vertices);
        Append(list.Glyphs, segment.Glyphs);
        ReadOnlySpan<int> srcIndices = CollectionsMarshal.AsSpan(segment.Indices);
        CollectionsMarshal.SetCount(list.Indices, iBase + srcIndices.Length);
        Span<int> dstIndices = CollectionsMarshal.AsSpan(list.Indices).Slice(iBase);
        for (int i = 0; i < srcIndices.Length; i++) dstIndices[i] = srcIndices[i] + vBase;
        List<UiDrawCommand> commands = segment.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            UiDrawCommand c = commands[i];
            AddCommand(list, c.Kind, c.Start + (c.Kind == UiCommandKind.Glyphs ? gBase : iBase), c.Count, c.Texture, c.Clip);
        }
    }

    private static void Append<T>(List<T> to, List<T> from)
    {
        int start = to.Count;
        CollectionsMarshal.SetCount(to, start + from.Count);
        CollectionsMarshal.AsSpan(from).CopyTo(CollectionsMarshal.AsSpan(to).Slice(start));
    }

    private void AddCommand(UiCommandKind kind, int start, int count, Texture2D? texture, Rect clip) =>
        AddCommand(_list!, kind, start, count, texture, clip);

    private static void AddCommand(UiDrawList list, UiCommandKind kind, int start, int count, Texture2D? texture, Rect clip)
    {
        List<UiDrawCommand> commands = list.Commands;
        if (commands.Count > 0)
        {
            UiDrawCommand last = commands[^1];
            if (last.Kind == kind && ReferenceEquals(last.Texture, texture) && last.Clip == clip && last.Start + last.Count == start)
            {
                last.Count += count;
                commands[^1] = last;
                return;
            }
        }
        commands.Add(new UiDrawCommand { Kind = kind, Start = start, Count = count, Texture = texture, Clip = clip });
    }

    private static Color32 Multiply(Color32 c, Color m) =>
        new(B(c.R * m.R), B(c.G * m.G), B(c.B * m.B), B(c.A * m.A));

    private static byte B(float v) => (byte)Math.Clamp((int)(v + 0.5f), 0, 255);

    private static Color32 Multiply(Color c, Color m) => new Color(c.R * m.R, c.G * m.G, c.B * m.B, c.A * m.A);
}
