using System.Numerics;

namespace Sightline.Engine.Physics;

/// <summary>
/// The exact geometry behind the queries: ray entry into each shape kind, signed distances from a
/// point or a segment to a shape, and the closest-point helpers. Distances are signed: negative
/// inside the shape; the normal always points out of the shape toward the query.
/// </summary>
internal static class ShapeQueries
{
    private const float ParallelEpsilon = 1e-12f;
    private const int GoldenIterations = 40;
    private static readonly float s_golden = (MathF.Sqrt(5f) - 1f) * 0.5f;

    // ---- Rays -------------------------------------------------------------------------------

    /// <summary>
    /// First entry of a ray (unit <paramref name="dir"/>) into the shape within [0, maxT]. A ray whose
    /// origin lies strictly inside the shape reports no hit, as classic engines do.
    /// </summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxT, out float t, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box:
                {
                    Vector3 o = Vector3.Transform(origin - s.Center, s.InverseRotation);
                    Vector3 d = Vector3.Transform(dir, s.InverseRotation);
                    if (!RayLocalBox(o, d, s.HalfExtents, maxT, out t, out Vector3 n)) { normal = default; return false; }
                    normal = Vector3.Transform(n, s.Rotation);
                    return true;
                }
            case ShapeKind.Sphere:
                if (RaySphere(origin, dir, s.Center, s.Radius, maxT, out t))
                {
                    normal = SafeNormal(origin + dir * t - s.Center);
                    return true;
                }
                normal = default;
                return false;
            default:
                return RayCapsule(origin, dir, s.P0, s.P1, s.Radius, maxT, out t, out normal);
        }
    }

    /// <summary>Ray against a box centred at the origin with half size <paramref name="h"/>, in the box's frame.</summary>
    public static bool RayLocalBox(Vector3 o, Vector3 d, Vector3 h, float maxT, out float t, out Vector3 normal)
    {
        float tNear = float.NegativeInfinity, tFar = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = h[i];
            if (MathF.Abs(di) < ParallelEpsilon)
            {
                if (oi < -hi || oi > hi) { t = 0f; normal = default; return false; }
                continue;
            }
            float a = (-hi - oi) / di, b = (hi - oi) / di;
            if (a > b) (a, b) = (b, a);
            if (a > tNear) { tNear = a; axis = i; sign = di > 0f ? -1f : 1f; }
            if (b < tFar) tFar = b;
        }
        t = tNear;
        normal = default;
        // tNear < 0 means the origin is inside (or the box is behind): classic rays ignore both.
        if (axis < 0 || tNear > tFar || tNear < 0f || tNear > maxT) return false;
        normal = axis switch { 0 => new Vector3(sign, 0f, 0f), 1 => new Vector3(0f, sign, 0f), _ => new Vector3(0f, 0f, sign) };
        return true;
    }

    /// <summary>Ray against a sphere; an origin strictly inside reports no hit.</summary>
    public static bool RaySphere(Vector3 origin, Vector3 dir, Vector3 center, float radius, float maxT, out float t)
    {
        t = 0f;
        Vector3 oc = origin - center;
        float b = Vector3.Dot(oc, dir);
        float c = Vector3.Dot(oc, oc) - radius * radius;
        if (c < 0f || b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        // The near root in the form that does not cancel when the origin is close to the surface.
        t = c / (-b + MathF.Sqrt(disc));
        if (float.IsNaN(t)) t = 0f;
        return t <= maxT;
    }

    /// <summary>Ray against a capsule (segment p0–p1, radius r); an origin strictly inside reports no hit.</summary>
    public static bool RayCapsule(Vector3 origin, Vector3 dir, Vector3 p0, Vector3 p1, float r, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        Vector3 axisVec = p1 - p0;
        float len = axisVec.Length();
        float s = ClosestOnSegment(origin, p0, p1);
        if (Vector3.DistanceSquared(origin, p0 + axisVec * s) < r * r) return false;

        float best = float.PositiveInfinity;
        Vector3 bestCenter = default;
        if (len > 1e-7f)
        {
            Vector3 u = axisVec / len;
            Vector3 oa = origin - p0;
            Vector3 oPerp = oa - u * Vector3.Dot(oa, u);
            Vector3 dPerp = dir - u * Vector3.Dot(dir, u);
            float a = Vector3.Dot(dPerp, dPerp);
            float b = Vector3.Dot(oPerp, dPerp);
            float c = Vector3.Dot(oPerp, oPerp) - r * r;
            if (a > ParallelEpsilon && b < 0f)
            {
                float disc = b * b - a * c;
                if (disc >= 0f)
                {
                    float tc = c / (-b + MathF.Sqrt(disc));
                    float y = Vector3.Dot(oa + dir * tc, u);
                    if (tc >= 0f && y >= 0f && y <= len)
                    {
                        best = tc;
                        bestCenter = p0 + u * y;
                    }
                }
            }
        }
        // The end spheres complete the union; its first entry is the least of the parts' entries.
        if (RaySphere(origin, dir, p0, r, best, out float t0) && t0 < best) { best = t0; bestCenter = p0; }
        if (len > 1e-7f && RaySphere(origin, dir, p1, r, best, out float t1) && t1 < best) { best = t1; bestCenter = p1; }
        if (best > maxT) return false;
        t = best;
        normal = SafeNormal(origin + dir * t - bestCenter);
        return true;
    }

    /// <summary>
    /// First contact of a sphere of radius <paramref name="r"/> moving along the ray: the ray's entry
    /// into the shape grown by r. A sphere that starts overlapping the shape reports no hit.
    /// The normal is the shape's surface normal at the contact.
    /// </summary>
    public static bool SphereCast(in WorldShape s, Vector3 origin, Vector3 dir, float r, float maxT, out float t, out Vector3 normal)
    {
        normal = default;
        t = 0f;
        if (r <= 0f) return Raycast(s, origin, dir, maxT, out t, out normal);
        bool hit;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                hit = RaySphere(origin, dir, s.Center, s.Radius + r, maxT, out t);
                break;
            case ShapeKind.Capsule:
                hit = RayCapsule(origin, dir, s.P0, s.P1, s.Radius + r, maxT, out t, out _);
                break;
            default:
                {
                    Vector3 o = Vector3.Transform(origin - s.Center, s.InverseRotation);
                    Vector3 d = Vector3.Transform(dir, s.InverseRotation);
                    hit = RayRoundedBox(o, d, s.HalfExtents, r, maxT, out t);
                    break;
                }
        }
        if (!hit) return false;
        PointDistance(s, origin + dir * t, out normal, out _);
        return true;
    }

    /// <summary>
    /// Ray entry into a box grown by a sphere (rounded box), in the box's frame. The rounded box is
    /// the union of three slabs (the box grown along one axis) and twelve edge capsules.
    /// </summary>
    private static bool RayRoundedBox(Vector3 o, Vector3 d, Vector3 h, float r, float maxT, out float t)
    {
        t = 0f;
        float sd = BoxDistance(o, h, out _, out _);
        if (sd < r) return false; // starts overlapping
        if (!RayLocalBox(o, d, h + new Vector3(r), maxT, out float tOuter, out _)) return false;
        Vector3 p = o + d * tOuter;
        int outside = 0;
        for (int i = 0; i < 3; i++) if (MathF.Abs(p[i]) > h[i]) outside++;
        if (outside <= 1) { t = tOuter; return true; }

        float best = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            Vector3 grown = h;
            grown[i] += r;
            if (RayLocalBox(o, d, grown, maxT, out float ts, out _) && ts < best) best = ts;
        }
        for (int axis = 0; axis < 3; axis++)
        {
            int a1 = (axis + 1) % 3, a2 = (axis + 2) % 3;
            for (int k = 0; k < 4; k++)
            {
                Vector3 e0 = default;
                e0[a1] = (k & 1) == 0 ? -h[a1] : h[a1];
                e0[a2] = (k & 2) == 0 ? -h[a2] : h[a2];
                Vector3 e1 = e0;
                e0[axis] = -h[axis];
                e1[axis] = h[axis];
                if (RayCapsule(o, d, e0, e1, r, maxT, out float tc, out _) && tc < best) best = tc;
            }
        }
        if (best > maxT) return false;
        t = best;
        return true;
    }

    // ---- Distances --------------------------------------------------------------------------

    /// <summary>Signed distance from a point to the shape, the outward normal and the nearest surface point.</summary>
    public static float PointDistance(in WorldShape s, Vector3 p, out Vector3 normal, out Vector3 surfacePoint)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box:
                {
                    Vector3 q = Vector3.Transform(p - s.Center, s.InverseRotation);
                    float sd = BoxDistance(q, s.HalfExtents, out Vector3 n, out Vector3 c);
                    normal = Vector3.Transform(n, s.Rotation);
                    surfacePoint = s.Center + Vector3.Transform(c, s.Rotation);
                    return sd;
                }
            case ShapeKind.Sphere:
                return RoundDistance(p, s.Center, s.Radius, out normal, out surfacePoint);
            default:
                {
                    float u = ClosestOnSegment(p, s.P0, s.P1);
                    return RoundDistance(p, s.P0 + (s.P1 - s.P0) * u, s.Radius, out normal, out surfacePoint);
                }
        }
    }

    /// <summary>
    /// Signed distance from the segment a–b to the shape (the least over the segment), the outward
    /// normal there and the segment point where it is reached.
    /// </summary>
    public static float SegmentDistance(in WorldShape s, Vector3 a, Vector3 b, out Vector3 normal, out Vector3 segmentPoint)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                {
                    float u = ClosestOnSegment(s.Center, a, b);
                    segmentPoint = a + (b - a) * u;
                    return RoundDistance(segmentPoint, s.Center, s.Radius, out normal, out _);
                }
            case ShapeKind.Capsule:
                {
                    ClosestSegmentSegment(a, b, s.P0, s.P1, out Vector3 c1, out Vector3 c2);
                    segmentPoint = c1;
                    Vector3 diff = c1 - c2;
                    float len = diff.Length();
                    if (len > 1e-7f) normal = diff / len;
                    else
                    {
                        // Crossing axes: push out across both of them.
                        Vector3 cross = Vector3.Cross(b - a, s.P1 - s.P0);
                        normal = cross.LengthSquared() > 1e-12f ? Vector3.Normalize(cross) : Vector3.UnitY;
                    }
                    return len - s.Radius;
                }
            default:
                {
                    Vector3 la = Vector3.Transform(a - s.Center, s.InverseRotation);
                    Vector3 lb = Vector3.Transform(b - s.Center, s.InverseRotation);
                    float u = MinimizeBoxAlongSegment(la, lb, s.HalfExtents);
                    Vector3 q = la + (lb - la) * u;
                    float sd = BoxDistance(q, s.HalfExtents, out Vector3 n, out _);
                    normal = Vector3.Transform(n, s.Rotation);
                    segmentPoint = a + (b - a) * u;
                    return sd;
                }
        }
    }

    /// <summary>
    /// How level the surface is at a surface point: the largest world-up component among the box
    /// faces the point lies on (an edge or corner touches two or three), or the normal's up
    /// component for round shapes. A step's top edge is as level as its top face.
    /// </summary>
    public static float SurfaceUp(in WorldShape s, Vector3 surfacePoint, Vector3 normal)
    {
        if (s.Kind != ShapeKind.Box) return normal.Y;
        Vector3 q = Vector3.Transform(surfacePoint - s.Center, s.InverseRotation);
        Vector3 h = s.HalfExtents;
        float best = float.NegativeInfinity;
        for (int i = 0; i < 3; i++)
        {
            float tolerance = 1e-4f + h[i] * 1e-5f;
            if (MathF.Abs(MathF.Abs(q[i]) - h[i]) > tolerance) continue;
            Vector3 local = default;
            local[i] = q[i] >= 0f ? 1f : -1f;
            best = MathF.Max(best, Vector3.Transform(local, s.Rotation).Y);
        }
        return best == float.NegativeInfinity ? normal.Y : best;
    }

    /// <summary>
    /// Signed distance from a local point to a box at the origin: outside, the distance to the
    /// clamped point; inside, minus the depth below the nearest face (normal along that face).
    /// </summary>
    public static float BoxDistance(Vector3 q, Vector3 h, out Vector3 normal, out Vector3 closest)
    {
        Vector3 d = Vector3.Abs(q) - h;
        if (d.X > 0f || d.Y > 0f || d.Z > 0f)
        {
            closest = Vector3.Clamp(q, -h, h);
            Vector3 diff = q - closest;
            float len = diff.Length();
            normal = diff / len;
            return len;
        }
        int axis = d.X >= d.Y ? (d.X >= d.Z ? 0 : 2) : (d.Y >= d.Z ? 1 : 2);
        float sign = q[axis] >= 0f ? 1f : -1f;
        normal = default;
        normal[axis] = sign;
        closest = q;
        closest[axis] = sign * h[axis];
        return d[axis];
    }

    /// <summary>
    /// The value <see cref="BoxDistance"/> returns, by the same operations, without the normal and
    /// the closest point: the line search below evaluates it some forty times per query and needs
    /// only the distance.
    /// </summary>
    internal static float BoxSignedDistance(Vector3 q, Vector3 h)
    {
        Vector3 d = Vector3.Abs(q) - h;
        if (d.X > 0f || d.Y > 0f || d.Z > 0f) return (q - Vector3.Clamp(q, -h, h)).Length();
        return d.X >= d.Y ? (d.X >= d.Z ? d.X : d.Z) : (d.Y >= d.Z ? d.Y : d.Z);
    }

    /// <summary>
    /// The segment parameter where the box's signed distance is least. The signed distance to a
    /// convex shape is convex along a line, so a golden-section search finds its minimum.
    /// </summary>
    private static float MinimizeBoxAlongSegment(Vector3 a, Vector3 b, Vector3 h)
    {
        Vector3 ab = b - a;
        if (ab.LengthSquared() < 1e-14f) return 0f;
        float lo = 0f, hi = 1f;
        float x1 = hi - s_golden * (hi - lo), x2 = lo + s_golden * (hi - lo);
        float f1 = BoxSignedDistance(a + ab * x1, h);
        float f2 = BoxSignedDistance(a + ab * x2, h);
        for (int i = 0; i < GoldenIterations; i++)
        {
            if (f1 <= f2)
            {
                hi = x2; x2 = x1; f2 = f1;
                x1 = hi - s_golden * (hi - lo);
                f1 = BoxSignedDistance(a + ab * x1, h);
            }
            else
            {
                lo = x1; x1 = x2; f1 = f2;
                x2 = lo + s_golden * (hi - lo);
                f2 = BoxSignedDistance(a + ab * x2, h);
            }
        }
        float mid = (lo + hi) * 0.5f, fm = BoxSignedDistance(a + ab * mid, h);
        // The search only approaches the ends; take an end exactly when it is at least as near.
        float f0 = BoxSignedDistance(a, h), fEnd = BoxSignedDistance(b, h);
        if (f0 <= fm && f0 <= fEnd) return 0f;
        if (fEnd <= fm) return 1f;
        return mid;
    }

    private static float RoundDistance(Vector3 p, Vector3 center, float radius, out Vector3 normal, out Vector3 surfacePoint)
    {
        Vector3 diff = p - center;
        float len = diff.Length();
        normal = len > 1e-7f ? diff / len : Vector3.UnitY;
        surfacePoint = center + normal * radius;
        return len - radius;
    }

    /// <summary>Parameter in [0, 1] of the point of segment a–b nearest to p.</summary>
    public static float ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float denom = Vector3.Dot(ab, ab);
        if (denom < 1e-14f) return 0f;
        return Mathf.Clamp01(Vector3.Dot(p - a, ab) / denom);
    }

    /// <summary>Nearest points of segments p1–q1 and p2–q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-14f && e <= 1e-14f) { c1 = p1; c2 = p2; return; }
        if (a <= 1e-14f)
        {
            s = 0f;
            t = Mathf.Clamp01(f / e);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-14f)
            {
                t = 0f;
                s = Mathf.Clamp01(-c / a);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > 1e-12f * a * e ? Mathf.Clamp01((b * f - c * e) / denom) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Mathf.Clamp01(-c / a); }
                else if (t > 1f) { t = 1f; s = Mathf.Clamp01((b - c) / a); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    private static Vector3 SafeNormal(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-9f ? v / len : Vector3.UnitY;
    }
}
