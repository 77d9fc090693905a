namespace Sightline.EndToEnd.Tests.Infrastructure;

/// <summary>One patch of warm pixels: its pixel count, bounding box and centroid.</summary>
public readonly record struct Blob(int Count, int MinX, int MinY, int MaxX, int MaxY, double CentreX, double CentreY)
{
    public int Width => MaxX - MinX + 1;
    public int Height => MaxY - MinY + 1;

    /// <summary>Share of the bounding box the patch fills (a disc fills π/4).</summary>
    public double Fill => Count / (double)(Width * Height);

    /// <summary>Radius of a disc of the same area, pixels.</summary>
    public double Radius => Math.Sqrt(Count / Math.PI);

    /// <summary>Long side of the bounding box over its short side.</summary>
    public double Elongation => Math.Max(Width, Height) / (double)Math.Min(Width, Height);
}
