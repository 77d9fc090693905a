namespace Sightline.Engine;

/// <summary>
/// A static slot whose value belongs to the current host. Components keep their static
/// <c>Instance</c> singletons and class-wide events in these, so nothing leaks from one host to
/// the next: a new host starts with every slot empty.
/// </summary>
public sealed class HostLocal<T> where T : class
{
    private static int s_nextId;
    private readonly int _id = Interlocked.Increment(ref s_nextId) - 1;

    public T? Value
    {
        get => GameHost.Current.GetLocal(_id) as T;
        set => GameHost.Current.SetLocal(_id, value);
    }
}
