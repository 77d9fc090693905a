namespace Sightline.Engine;

/// <summary>
/// The headless host's opener: it opens nothing and writes down every address it was given, in
/// order, so a test can see what the game would have shown in the browser.
/// </summary>
public sealed class NullUrlOpener : IUrlOpener
{
    private readonly List<Uri> _requested = new();

    /// <summary>Every address handed to <see cref="Open"/>, oldest first.</summary>
    public IReadOnlyList<Uri> Requested => _requested;

    public void Open(Uri address) => _requested.Add(address);
}
