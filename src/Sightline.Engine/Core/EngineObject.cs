namespace Sightline.Engine;

/// <summary>
/// Base of everything that lives in a host (objects and components). A destroyed object
/// compares equal to null and converts to false, so a reference kept past its object's
/// destruction reads as absent — tests of a reference before use keep working. (The `?.`
/// and `??` operators bypass this overload; compare explicitly.)
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    public string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the end-of-frame destroy has removed the object.</summary>
    public bool IsDestroyed { get; internal set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyed;

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && IsDestroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys an object or component at the end of the current frame (after <paramref name="delay"/> game seconds when given).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        GameHost.Current.Objects.RequestDestroy(obj, delay);
    }

    /// <summary>Builds a fresh copy of a template at a pose, optionally under a parent.</summary>
    public static GameObject Instantiate(ObjectTemplate template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => template.Instantiate(position, rotation, parent);

    public static GameObject Instantiate(ObjectTemplate template, Transform? parent = null)
        => template.Instantiate(parent);

    /// <summary>Marks a root object to survive scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        GameObject? go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go is null) return;
        go.Transform.Root.GameObject.SurvivesSceneLoad = true;
    }
}
