namespace Sightline.Engine;

/// <summary>
/// The one instance of a component per host (a run-long manager, a scene's controller). The
/// first to <see cref="TryClaim"/> the slot holds it; a later candidate is refused (and usually
/// destroys itself). A destroyed holder reads as absent, so a new one can claim the slot.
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

    /// <summary>Empties the slot if <paramref name="holder"/> holds it.</summary>
    public void Release(T holder)
    {
        if (ReferenceEquals(_slot.Value, holder)) _slot.Value = null;
    }

    /// <summary>True if <paramref name="candidate"/> is the current instance.</summary>
    public bool IsHeldBy(T candidate) => ReferenceEquals(_slot.Value, candidate);
}
