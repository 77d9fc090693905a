namespace Sightline.Engine;

/// <summary>
/// The one instance of a component per host (a run-long manager, a scene's controller). The
/// first to <see cref="TryClaim"/> the slot holds it; a later candidate is refused (and usually
/// destroys itself, which <see cref="ClaimOrDestroy"/> does in one step). A destroyed holder
/// reads as absent, so a new one can claim the slot.
/// </summary>
public sealed class HostSingleton<T> where T : EngineObject
{
    private readonly HostLocal<T> _slot = new();

    /// <summary>The holder in the current host, or null (also once it is destroyed).</summary>
    public T? Instance
    {
        get
        {
            T? held = _slot.Value;
            return held is not null && !held.IsDestroyed ? held : null;
        }
    }

    /// <summary>Makes <paramref name="candidate"/> the instance unless another live one holds the slot.</summary>
    public bool TryClaim(T candidate)
    {
        T? held = Instance;
        if (held is not null && !ReferenceEquals(held, candidate)) return false;
        _slot.Value = candidate;
        return true;
    }

    /// <summary>
    /// The singleton's wake-up step: <paramref name="candidate"/> claims the slot and, when
    /// <paramref name="surviveSceneLoads"/>, its root object is kept across scene loads; if another
    /// live instance holds the slot, the candidate's whole object is destroyed instead (at the end
    /// of the frame, as every destroy) and false is returned, so the caller skips the rest of its
    /// set-up. A duplicate leaves the slot and the holder's survival untouched.
    /// </summary>
    public bool ClaimOrDestroy(T candidate, bool surviveSceneLoads = true)
    {
        if (!TryClaim(candidate))
        {
            EngineObject.Destroy(ObjectOf(candidate));
            return false;
        }
        if (surviveSceneLoads) EngineObject.DontDestroyOnLoad(candidate);
        return true;
    }

    /// <summary>Empties the slot if <paramref name="holder"/> holds it.</summary>
    public void Release(T holder)
    {
        if (ReferenceEquals(_slot.Value, holder)) _slot.Value = null;
    }

    /// <summary>True if <paramref name="candidate"/> is the current instance.</summary>
    public bool IsHeldBy(T candidate) => ReferenceEquals(_slot.Value, candidate);

    // A component goes with its object: a duplicate manager must not leave a bare object behind.
    private static EngineObject ObjectOf(T candidate) => (candidate as Component)?.GameObject ?? (EngineObject)candidate;
}
