/*
 * Ties a component to its game object through Attach and forwards its lookups there, so they throw
 * until Attach has run.
 */
namespace Sightline.Engine;

/// <summary>A part of a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    /// <summary>
    /// The ?? tests the bare reference, so a destroyed object is still returned.
    /// </summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached to an object.");
    public Transform Transform => GameObject.Transform;
    public GameHost Host => GameObject.Host;

    internal void Attach(GameObject go)
    {
        _gameObject = go;
        // Copies the name as it is now; this class does not follow later renames.
        Name = go.Name;
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);
}
