namespace Sightline.EndToEnd.Tests.Infrastructure;

/// <summary>
/// Grabs the whole X screen of a display as raw RGB through ImageMagick's <c>import</c> (Debian
/// package imagemagick): about 40 ms for 1280×720, quick enough to look between mouse moves.
/// </summary>
public sealed class ScreenGrab(string display, int width, int height) : IDisposable
{
    private readonly Dictionary<string, string?> _env = new() { ["DISPLAY"] = display };
    private readonly string _file = Path.Combine(Path.GetTempPath(), "sightline-grab-" + Guid.NewGuid().ToString("N") + ".rgb");

    public RgbImage Capture()
    {
        ToolRunner.Result r = ToolRunner.Run("import", ["-window", "root", "-depth", "8", "rgb:" + _file], _env, timeoutMs: 10_000);
        if (r.ExitCode != 0) throw new InvalidOperationException($"import of the X screen failed ({r.ExitCode}): {r.StandardError}");
        byte[] pixels = File.ReadAllBytes(_file);
        if (pixels.Length != width * height * 3)
            throw new InvalidDataException($"The screen grab has {pixels.Length} bytes, not {width}×{height} RGB.");
        return new RgbImage(width, height, pixels);
    }

    public void Dispose()
    {
        try { File.Delete(_file); } catch (IOException) { }
    }
}
