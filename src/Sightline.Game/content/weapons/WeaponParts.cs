using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;

namespace Sightline.Game.Content.Weapons;

/// <summary>
/// Placing primitive parts of a weapon model: boxes and Z-aligned cylinders, sized in metres in
/// the model's frame (X right, Y up, Z toward the muzzle). Parts have no colliders: the shot ray
/// starts at the view and must never meet the player's own weapon.
/// </summary>
public static class WeaponParts
{
    /// <summary>An empty node at a local position (and optional Euler rotation, degrees).</summary>
    public static Transform Node(Transform parent, string name, Vector3 localPosition, Vector3 localEuler = default)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = Rotation.Euler(localEuler);
        return go.Transform;
    }

    /// <summary>A box of <paramref name="size"/> centred at <paramref name="center"/>.</summary>
    public static Transform Box(Transform parent, string name, Vector3 center, Vector3 size, Material material, Vector3 localEuler = default)
    {
        Transform t = Node(parent, name, center, localEuler);
        t.LocalScale = size;
        t.GameObject.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Cube;
            r.Material = material;
            r.ShadowCasting = ShadowCastingMode.Off;
        });
        return t;
    }

    /// <summary>A cylinder along the model's Z axis: <paramref name="diameter"/> across, <paramref name="length"/> long, centred at <paramref name="center"/>.</summary>
    public static Transform CylinderZ(Transform parent, string name, Vector3 center, float diameter, float length, Material material)
    {
        // The shared cylinder stands 2 high along Y with radius 0.5: turn it onto Z and scale it.
        Transform t = Node(parent, name, center, new Vector3(90f, 0f, 0f));
        t.LocalScale = new Vector3(diameter, length * 0.5f, diameter);
        t.GameObject.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Cylinder;
            r.Material = material;
            r.ShadowCasting = ShadowCastingMode.Off;
        });
        return t;
    }
}
