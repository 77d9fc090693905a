using System.Collections.Concurrent;
using System.Reflection;

namespace Sightline.Engine;

/// <summary>
/// Which per-frame callbacks a behaviour type overrides. Most components (rectangles, graphics,
/// renderers, colliders) override neither Update nor LateUpdate; calling the empty base methods
/// of a few hundred of them every frame costs tens of microseconds for nothing, so the host's
/// update passes list only the behaviours whose type declares the callback. A type's answer never changes, so it
/// is found once per type (by reflection) and shared by every host.
/// </summary>
internal static class BehaviourCallbacks
{
    [Flags]
    internal enum Kind : byte
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
    }

    private static readonly ConcurrentDictionary<Type, Kind> s_byType = new();

    internal static Kind Of(Type type) => s_byType.GetOrAdd(type, static t => Find(t));

    private static Kind Find(Type type)
    {
        Kind kind = Kind.None;
        if (Overrides(type, nameof(Behaviour.Update))) kind |= Kind.Update;
        if (Overrides(type, nameof(Behaviour.LateUpdate))) kind |= Kind.LateUpdate;
        return kind;
    }

    /// <summary>Whether a class between <paramref name="type"/> and <see cref="Behaviour"/> overrides the named callback.</summary>
    private static bool Overrides(Type type, string name)
    {
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (Type? t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(Declared))
            {
                if (m.Name != name || m.GetParameters().Length != 0 || !m.IsVirtual) continue;
                if (m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
            }
        }
        return false;
    }
}
