namespace Sightline.Engine.Rendering;

/// <summary>The shared generated meshes of <see cref="MeshFactory"/>.</summary>
public enum PrimitiveType
{
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Quad,
}
