using System.Numerics;

namespace Sightline.Engine;

/// <summary>
/// An object template ("prefab"): a named builder that makes a fresh object tree each time it is
/// instantiated. The builder receives the new root (already placed) and adds children and components.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Action<GameObject> _build;

    public ObjectTemplate(string name, Action<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds a copy placed at a world pose under <paramref name="parent"/> (world pose kept).</summary>
    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ObjectRegistry objects = GameHost.Current.Objects;
        objects.BeginBuild();
        try
        {
            var go = new GameObject(Name);
            if (parent is not null) go.Transform.SetParent(parent, false);
            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
            _build(go);
            return go;
        }
        finally
        {
            objects.EndBuild();
        }
    }

    /// <summary>Builds a copy at the parent's origin (local identity pose).</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        ObjectRegistry objects = GameHost.Current.Objects;
        objects.BeginBuild();
        try
        {
            var go = new GameObject(Name);
            if (parent is not null) go.Transform.SetParent(parent, false);
            _build(go);
            return go;
        }
        finally
        {
            objects.EndBuild();
        }
    }
}
