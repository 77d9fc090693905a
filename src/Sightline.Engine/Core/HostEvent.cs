namespace Sightline.Engine;

/// <summary>
/// The subscribers of a class-wide event, kept per host like every component static (a new host
/// starts with none). A component declares its static event with explicit accessors that call
/// <see cref="Add"/> and <see cref="Remove"/>, and raises it through <see cref="Handlers"/>.
/// Adding or removing null changes nothing; removing a handler that is not subscribed is harmless.
/// </summary>
public sealed class HostEvent<T> where T : Delegate
{
    private readonly HostLocal<T> _handlers = new();

    /// <summary>The current host's subscribers, or null when there are none.</summary>
    public T? Handlers => _handlers.Value;

    public void Add(T? handler) => _handlers.Value = (T?)Delegate.Combine(_handlers.Value, handler);

    public void Remove(T? handler) => _handlers.Value = (T?)Delegate.Remove(_handlers.Value, handler);
}
