using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Sightline.Engine.Rendering;

/// <summary>
/// The methods one named animation event calls on the behaviours of an animator's object, bound
/// once as delegates and kept, slot for slot with the object's component list, until that list
/// changes. Reflection finds and invokes a method with allocations on its first calls; an event
/// that fires over and over (a reload every few seconds) must cost nothing once the animator runs.
/// </summary>
internal sealed class AnimationEventReceivers
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();

    private readonly string _name;
    private Action?[] _calls = [];
    private int _version = -1;

    public AnimationEventReceivers(string name) => _name = name;

    /// <summary>
    /// The bound method of the component at <paramref name="index"/> of <paramref name="owner"/>'s
    /// live component list, or null when that component is no behaviour or has no such method.
    /// </summary>
    public Action? At(GameObject owner, int index)
    {
        if (_version != owner.ComponentVersion) Bind(owner);
        return _calls[index];
    }

    /// <summary>Binds every component's method now, so the event's first firing finds them ready.</summary>
    public void Prepare(GameObject owner)
    {
        if (_version != owner.ComponentVersion) Bind(owner);
    }

    private void Bind(GameObject owner)
    {
        IReadOnlyList<Component> components = owner.Components;
        var calls = new Action?[components.Count];
        for (int i = 0; i < calls.Length; i++)
        {
            if (components[i] is not Behaviour b) continue;
            MethodInfo? m = s_methods.GetOrAdd((b.GetType(), _name), static key =>
                key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
            if (m is not null) calls[i] = Delegate(m, b);
        }
        _calls = calls;
        _version = owner.ComponentVersion;
    }

    private static Action Delegate(MethodInfo method, Behaviour target)
    {
        if (method.ReturnType == typeof(void) && !method.ContainsGenericParameters)
            return method.CreateDelegate<Action>(target);
        // A method with a result is called for its effect; the result is dropped, as an event's is.
        return () =>
        {
            try { method.Invoke(target, null); }
            catch (TargetInvocationException ex) when (ex.InnerException is not null) { ExceptionDispatchInfo.Throw(ex.InnerException); }
        };
    }
}
