namespace Sightline.Engine.Rendering;

/// <summary>A picture <see cref="PngDecoder"/> cannot read: damaged, too large, or a kind of PNG it does not support.</summary>
public sealed class PngFormatException : Exception
{
    public PngFormatException(string message, Exception? inner = null) : base(message, inner) { }
}
