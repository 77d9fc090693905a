namespace Sightline.Engine;

/// <summary>Opens web addresses in a browser; the host's <see cref="ApplicationState.UrlOpener"/>.</summary>
public interface IUrlOpener
{
    void Open(Uri address);
}
