using System.Diagnostics;

namespace Sightline.Engine.Raylib.Platform;

/// <summary>Opens an address in the desktop's browser with xdg-open, passed as one argument (never through a shell).</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(Uri address)
    {
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(address.AbsoluteUri);
        using Process? p = Process.Start(psi);
    }
}
