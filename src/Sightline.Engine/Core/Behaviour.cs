namespace Sightline.Engine;

/// <summary>
/// A component with an enabled flag and the per-frame callbacks, called by the host in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the component first exists on an active object (after the
/// template or scene that builds it has finished, so configured values are in place);</item>
/// <item><see cref="OnEnable"/> each time it becomes enabled and active in the hierarchy;</item>
/// <item><see cref="Start"/> once, before its first <see cref="Update"/> — a behaviour created during a
/// frame's updates gets Start at the beginning of the next frame;</item>
/// <item><see cref="Update"/> every frame, then <see cref="LateUpdate"/> after all updates;</item>
/// <item><see cref="OnDisable"/> when disabled or deactivated, and before destruction;</item>
/// <item><see cref="OnDestroy"/> once, when the end-of-frame destroy removes it (only if it woke).</item>
/// </list>
/// An exception thrown by a callback is logged as an error and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool EnabledState;
    internal bool Started;
    internal bool InStartQueue;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal BehaviourCallbacks.Kind Callbacks;

    /// <summary>Whether the behaviour wants callbacks; setting it calls OnEnable / OnDisable as the state changes.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsLive) Host.Objects.EnabledChanged(this);
        }
    }

    /// <summary>Enabled, awake and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => EnabledState;

    private bool IsLive => !IsDestroyed && Awoken;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called when the object is disabled: stops what the behaviour runs in the background.</summary>
    internal virtual void StopOwnedTasks() { }
}
