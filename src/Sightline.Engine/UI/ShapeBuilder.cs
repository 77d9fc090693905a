using System.Numerics;

namespace Sightline.Engine.UI;

/// <summary>Triangle builders for images: quads, rounded rectangles, and cuts for fill amounts.</summary>
internal static class ShapeBuilder
{
    /// <summary>One quad covering <paramref name="rect"/>; <paramref name="uv"/> is in bottom-left-origin texture space.</summary>
    public static void AddQuad(VertexHelper vh, Rect rect, Color32 color, Rect uv)
    {
        int start = vh.CurrentVertCount;
        vh.AddVert(new Vector2(rect.XMin, rect.YMin), color, new Vector2(uv.XMin, 1f - uv.YMin));
        vh.AddVert(new Vector2(rect.XMin, rect.YMax), color, new Vector2(uv.XMin, 1f - uv.YMax));
        vh.AddVert(new Vector2(rect.XMax, rect.YMax), color, new Vector2(uv.XMax, 1f - uv.YMax));
        vh.AddVert(new Vector2(rect.XMax, rect.YMin), color, new Vector2(uv.XMax, 1f - uv.YMin));
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>
    /// A filled rectangle with rounded corners as compact pieces: three quads (the middle band and
    /// the two side strips) and a small fan in each corner. Rasterizers bin triangles by screen tile,
    /// so these few short triangles cost far less than a fan of long slivers across the whole shape.
    /// </summary>
    public static void AddRoundedRect(VertexHelper vh, Rect rect, float radius, Color32 color)
    {
        float r = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        if (r <= 0.01f)
        {
            AddQuad(vh, rect, color, new Rect(0f, 0f, 1f, 1f));
            return;
        }
        AddPiece(vh, new Rect(rect.XMin + r, rect.YMin, rect.Width - 2f * r, rect.Height), color, rect);
        AddPiece(vh, new Rect(rect.XMin, rect.YMin + r, r, rect.Height - 2f * r), color, rect);
        AddPiece(vh, new Rect(rect.XMax - r, rect.YMin + r, r, rect.Height - 2f * r), color, rect);
        int segments = CornerSegments(r);
        CornerFan(vh, new Vector2(rect.XMax - r, rect.YMin + r), r, -90f, segments, color, rect);
        CornerFan(vh, new Vector2(rect.XMax - r, rect.YMax - r), r, 0f, segments, color, rect);
        CornerFan(vh, new Vector2(rect.XMin + r, rect.YMax - r), r, 90f, segments, color, rect);
        CornerFan(vh, new Vector2(rect.XMin + r, rect.YMin + r), r, 180f, segments, color, rect);
    }

    /// <summary>Segments per quarter circle: the chord stays within about a fifth of a unit of the arc.</summary>
    private static int CornerSegments(float radius) => Math.Clamp((int)MathF.Ceiling(radius / 4f), 2, 12);

    private static void AddPiece(VertexHelper vh, Rect piece, Color32 color, Rect whole)
    {
        if (piece.Width <= 0f || piece.Height <= 0f) return;
        int start = vh.CurrentVertCount;
        var a = new Vector2(piece.XMin, piece.YMin);
        var b = new Vector2(piece.XMin, piece.YMax);
        var c = new Vector2(piece.XMax, piece.YMax);
        var d = new Vector2(piece.XMax, piece.YMin);
        vh.AddVert(a, color, Uv(a, whole));
        vh.AddVert(b, color, Uv(b, whole));
        vh.AddVert(c, color, Uv(c, whole));
        vh.AddVert(d, color, Uv(d, whole));
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    private static void CornerFan(VertexHelper vh, Vector2 center, float radius, float startDegrees, int segments, Color32 color, Rect whole)
    {
        int start = vh.CurrentVertCount;
        vh.AddVert(center, color, Uv(center, whole));
        for (int i = 0; i <= segments; i++)
        {
            float a = (startDegrees + 90f * i / segments) * Mathf.Deg2Rad;
            Vector2 p = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            vh.AddVert(p, color, Uv(p, whole));
        }
        for (int i = 1; i <= segments; i++) vh.AddTriangle(start, start + i, start + i + 1);
    }

    /// <summary>The outline of a rectangle with rounded corners, counter-clockwise (y up), into <paramref name="points"/>.</summary>
    public static void RoundedOutline(List<Vector2> points, Rect rect, float radius)
    {
        points.Clear();
        radius = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        if (radius <= 0.01f)
        {
            points.Add(new Vector2(rect.XMin, rect.YMin));
            points.Add(new Vector2(rect.XMax, rect.YMin));
            points.Add(new Vector2(rect.XMax, rect.YMax));
            points.Add(new Vector2(rect.XMin, rect.YMax));
            return;
        }
        int segments = Math.Clamp((int)MathF.Ceiling(radius / 2f), 3, 16);
        Corner(points, new Vector2(rect.XMax - radius, rect.YMin + radius), radius, -90f, segments);
        Corner(points, new Vector2(rect.XMax - radius, rect.YMax - radius), radius, 0f, segments);
        Corner(points, new Vector2(rect.XMin + radius, rect.YMax - radius), radius, 90f, segments);
        Corner(points, new Vector2(rect.XMin + radius, rect.YMin + radius), radius, 180f, segments);
    }

    private static void Corner(List<Vector2> points, Vector2 center, float radius, float startDegrees, int segments)
    {
        for (int i = 0; i <= segments; i++)
        {
            float a = (startDegrees + 90f * i / segments) * Mathf.Deg2Rad;
            points.Add(center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
    }

    /// <summary>
    /// Keeps the part of a convex polygon on one side of an axis line: with <paramref name="keepBelow"/>
    /// the part where the coordinate is at most <paramref name="value"/>, else at least.
    /// </summary>
    public static void ClipHalfPlane(List<Vector2> input, List<Vector2> output, int axis, float value, bool keepBelow)
    {
        output.Clear();
        int n = input.Count;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = input[i], b = input[(i + 1) % n];
            float da = Side(a, axis, value, keepBelow), db = Side(b, axis, value, keepBelow);
            if (da >= 0f) output.Add(a);
            if ((da >= 0f) != (db >= 0f))
            {
                float t = da / (da - db);
                output.Add(Vector2.Lerp(a, b, t));
            }
        }
    }

    private static float Side(Vector2 p, int axis, float value, bool keepBelow)
    {
        float c = axis == 0 ? p.X : p.Y;
        return keepBelow ? value - c : c - value;
    }

    /// <summary>Fills a convex polygon as a triangle fan; texture coordinates follow the position within <paramref name="rect"/>.</summary>
    public static void AddConvex(VertexHelper vh, List<Vector2> polygon, Color32 color, Rect rect)
    {
        if (polygon.Count < 3) return;
        int start = vh.CurrentVertCount;
        foreach (Vector2 p in polygon) vh.AddVert(p, color, Uv(p, rect));
        for (int i = 1; i < polygon.Count - 1; i++) vh.AddTriangle(start, start + i, start + i + 1);
    }

    /// <summary>
    /// The sector of a convex polygon around the rectangle's centre covering <paramref name="amount"/>
    /// of a full turn, starting at <paramref name="originDegrees"/> (0 = right, 90 = up) and turning
    /// clockwise or counter-clockwise.
    /// </summary>
    public static void AddRadial(VertexHelper vh, List<Vector2> polygon, List<Vector2> scratch, Color32 color, Rect rect, float amount, float originDegrees, bool clockwise)
    {
        if (amount <= 0f || polygon.Count < 3) return;
        if (amount >= 1f) { AddConvex(vh, polygon, color, rect); return; }
        Vector2 c = rect.Center;
        float sweep = amount * 360f;
        float dir = clockwise ? -1f : 1f;

        // Vertices strictly inside the sweep, in sweep order (insertion sort on their angle).
        scratch.Clear();
        for (int i = 0; i < polygon.Count; i++)
        {
            float rel = Relative(polygon[i] - c, originDegrees, dir);
            if (rel <= 0f || rel >= sweep) continue;
            int at = scratch.Count;
            scratch.Add(polygon[i]);
            while (at > 0 && Relative(scratch[at - 1] - c, originDegrees, dir) > rel)
            {
                scratch[at] = scratch[at - 1];
                at--;
            }
            scratch[at] = polygon[i];
        }

        int start = vh.CurrentVertCount;
        vh.AddVert(c, color, Uv(c, rect));
        Vector2 s = Hit(polygon, c, originDegrees);
        vh.AddVert(s, color, Uv(s, rect));
        foreach (Vector2 p in scratch) vh.AddVert(p, color, Uv(p, rect));
        Vector2 e = Hit(polygon, c, originDegrees + dir * sweep);
        vh.AddVert(e, color, Uv(e, rect));
        int last = vh.CurrentVertCount - 1;
        for (int i = start + 1; i < last; i++)
        {
            if (clockwise) vh.AddTriangle(start, i + 1, i);
            else vh.AddTriangle(start, i, i + 1);
        }
    }

    private static float Relative(Vector2 d, float originDegrees, float dir)
    {
        float a = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
        return Mathf.Repeat((a - originDegrees) * dir, 360f);
    }

    /// <summary>Where the ray from <paramref name="c"/> at an angle leaves the polygon.</summary>
    private static Vector2 Hit(List<Vector2> polygon, Vector2 c, float degrees)
    {
        float rad = degrees * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float best = float.PositiveInfinity;
        int n = polygon.Count;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = polygon[i], e = polygon[(i + 1) % n] - a;
            float denom = Cross(d, e);
            if (MathF.Abs(denom) < 1e-9f) continue;
            Vector2 ac = a - c;
            float t = Cross(ac, e) / denom;
            float s = Cross(ac, d) / denom;
            if (t > 0f && s >= -1e-5f && s <= 1f + 1e-5f && t < best) best = t;
        }
        return float.IsPositiveInfinity(best) ? c : c + d * best;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static Vector2 Uv(Vector2 p, Rect rect) =>
        new(rect.Width > 0f ? (p.X - rect.XMin) / rect.Width : 0f, rect.Height > 0f ? 1f - (p.Y - rect.YMin) / rect.Height : 0f);
}
