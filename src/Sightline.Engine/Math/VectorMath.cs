/*
 * Adds clamped blending, stepping and length limits for vectors, guarding each division by a
 * length against zero.
 */
using System.Numerics;

namespace Sightline.Engine;

/// <summary>Vector helpers the numerics library lacks.</summary>
public static class VectorMath
{
    public static readonly Vector3 Forward = new(0f, 0f, 1f);
    public static readonly Vector3 Up = new(0f, 1f, 0f);
    public static readonly Vector3 Right = new(1f, 0f, 0f);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => DeterministicMath.Lerp(a, b, Mathf.Clamp01(t));

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        Vector3 d = target - current;
        float len = d.Length();
        // Returning target within maxDelta prevents overshoot; the zero test matters when maxDelta
        // is negative.
        return len <= maxDelta || len == 0f ? target : current + d / len * maxDelta;
    }

    public static Vector3 NormalizedOrZero(Vector3 v)
    {
        float len = v.Length();
        // Shorter vectors become exactly zero, which Rotation.LookRotation compares against to
        // return identity.
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        float len = v.Length();
        // The second test keeps a zero vector from being divided by its length when max is
        // negative.
        return len > max && len > 0f ? v / len * max : v;
    }

    public static Vector2 ClampMagnitude(Vector2 v, float max)
    {
        float len = v.Length();
        return len > max && len > 0f ? v / len * max : v;
    }
}
