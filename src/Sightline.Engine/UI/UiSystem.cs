namespace Sightline.Engine.UI;

/// <summary>Canvases, layout and the pointer event system (placeholder, being built).</summary>
public sealed class UiSystem
{
    private readonly GameHost _host;

    internal UiSystem(GameHost host) => _host = host;

    /// <summary>Dispatches this frame's pointer events (before the behaviours' updates).</summary>
    internal void ProcessInput() => _ = _host;

    /// <summary>Re-lays out dirty rectangles and rebuilds dirty graphics (after the late updates).</summary>
    internal void Rebuild() { }

    /// <summary>Fills <paramref name="list"/> with every visible canvas in sorting order.</summary>
    public void BuildDrawList(UiDrawList list) => list.Clear();
}
