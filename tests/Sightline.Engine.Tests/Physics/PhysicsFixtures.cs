/*
 * Places colliders for the physics tests and compares their results within a tolerance. Each
 * builder poses a new GameObject first and then adds the collider, setting its dimensions in the
 * AddComponent callback; the test's host must already exist.
 */
using System.Numerics;
using Sightline.Engine.Physics;

namespace Sightline.Engine.Tests.PhysicsTests;

/// <summary>Small builders for physics scenes: colliders placed in one call.</summary>
internal static class PhysicsFixtures
{
    public const float Tolerance = 1e-4f;

    /// <summary>
    /// Rotation and scale are nullable because Identity and One are not compile-time constants, and
    /// a plain default would be all zeros.
    /// </summary>
    public static BoxCollider Box(Vector3 position, Vector3 size, Quaternion? rotation = null, Vector3? scale = null, string name = "Box")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation ?? Quaternion.Identity;
        go.Transform.LocalScale = scale ?? Vector3.One;
        return go.AddComponent<BoxCollider>(c => c.Size = size);
    }

    public static SphereCollider Sphere(Vector3 position, float radius, Vector3? scale = null, string name = "Sphere")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale ?? Vector3.One;
        return go.AddComponent<SphereCollider>(c => c.Radius = radius);
    }

    /// <summary>
    /// Height is the full length with both round ends: radius 0.5 and height 3 end 1.5 from the
    /// centre.
    /// </summary>
    public static CapsuleCollider Capsule(Vector3 position, float radius, float height, int direction = 1,
        Quaternion? rotation = null, Vector3? scale = null, string name = "Capsule")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation ?? Quaternion.Identity;
        go.Transform.LocalScale = scale ?? Vector3.One;
        return go.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = radius;
            c.Height = height;
            c.Direction = direction;
        });
    }

    /// <summary>A floor whose top face is at y = <paramref name="top"/>.</summary>
    public static BoxCollider Floor(float top = 0f, float size = 40f) =>
        Box(new Vector3(0f, top - 0.5f, 0f), new Vector3(size, 1f, size), name: "Floor");

    /// <summary>
    /// Compares the straight-line distance, not each axis; the limit itself passes and NaN fails.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = Tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// A difference equal to the tolerance passes; NaN fails, as its comparison is false.
    /// </summary>
    public static void Near(float expected, float actual, float tolerance = Tolerance)
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
