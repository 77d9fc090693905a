namespace Sightline.Engine;

/// <summary>
/// A static slot whose value belongs to the current host. Components keep their static
/// <c>Instance</c> singletons and class-wide events in these, so nothing leaks from one host to
/// the next: a new host starts with every slot empty.
/// </summary>
public sealed class HostLocal<T> where T : class
{
    private readonly int _id = HostLocalIds.Next();

    /// <summary>The value in the host current on this thread.</summary>
    public T? Value
    {
        get => Get(GameHost.Current);
        set => Set(GameHost.Current, value);
    }

    /// <summary>The value in <paramref name="host"/>, current or not.</summary>
    public T? Get(GameHost host) => host.GetLocal(_id) as T;

    /// <summary>Sets the value in <paramref name="host"/>, current or not.</summary>
    public void Set(GameHost host, T? value) => host.SetLocal(_id, value);
}

/// <summary>
/// Slot numbers shared by every <see cref="HostLocal{T}"/>: a static counter inside the generic
/// class would exist once per type argument, and slots of different types would share numbers.
/// </summary>
internal static class HostLocalIds
{
    private static int s_nextId;

    internal static int Next() => Interlocked.Increment(ref s_nextId) - 1;
}
