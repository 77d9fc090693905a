namespace Sightline.Engine.Storage;

/// <summary>Key-value preferences (placeholder, being built).</summary>
public sealed class PreferenceStore
{
    private readonly GameHost _host;

    internal PreferenceStore(GameHost host) => _host = host;

    internal void Load(string? path) { _ = _host; _ = path; }
}
