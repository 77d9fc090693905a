using Sightline.EndToEnd.Tests.Infrastructure;

namespace Sightline.EndToEnd.Tests;

/// <summary>The bot's eyes on drawn pictures of what the range shows: the head among the other warm things.</summary>
public sealed class OrangeBlobFinderTests
{
    private const int W = 1280, H = 720;
    private static readonly (byte, byte, byte) s_wall = (46, 52, 70);

    /// <summary>The range's warm decoys: pistol accent line, trigger, magazine base at the edge, the yellow stand edge, a spark.</summary>
    private static RgbImage Range()
    {
        var img = new RgbImage(W, H, new byte[W * H * 3]);
        Fill(img, 0, 0, W - 1, H - 1, s_wall);
        for (int i = 0; i < 45; i++) Fill(img, 770 + i, 500 + i, 771 + i, 501 + i, (200, 112, 32));
        Fill(img, 820, 600, 823, 607, (230, 120, 40));
        Fill(img, 800, 704, 862, H - 1, (210, 115, 35));
        Fill(img, 0, 640, W - 1, 648, (250, 205, 40));
        Fill(img, 300, 200, 303, 203, (255, 140, 50));
        return img;
    }

    /// <summary>A shaded orange disc, then a crosshair of 2-pixel green lines with <paramref name="gap"/> pixels open at its middle.</summary>
    private static void Head(RgbImage img, double cx, double cy, double r, (int X, int Y) crosshair, int gap = 3)
    {
        for (int y = (int)(cy - r) - 1; y <= (int)(cy + r) + 1; y++)
            for (int x = (int)(cx - r) - 1; x <= (int)(cx + r) + 1; x++)
            {
                double dx = x - cx, dy = y - cy;
                if (dx * dx + dy * dy > r * r) continue;
                double light = 0.55 + 0.45 * Math.Clamp(0.5 - (dx + dy) / (2 * r), 0, 1);
                img[x, y] = ((byte)(250 * light), (byte)(118 * light), (byte)(46 * light));
            }
        (int hx, int hy) = crosshair;
        Fill(img, hx - 12, hy - 1, hx - gap, hy, (40, 220, 60));
        Fill(img, hx + gap, hy - 1, hx + 12, hy, (40, 220, 60));
        Fill(img, hx - 1, hy - 12, hx, hy - gap, (40, 220, 60));
        Fill(img, hx - 1, hy + gap, hx, hy + 12, (40, 220, 60));
    }

    private static void Fill(RgbImage img, int x0, int y0, int x1, int y1, (byte, byte, byte) c)
    {
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                img[x, y] = c;
    }

    [Theory]
    [InlineData(700.4, 300.3, 13.0, 700, 300, 3)] // aimed at, under the crosshair's open middle
    [InlineData(640.0, 360.0, 10.0, 640, 360, 0)] // far away, aimed at, a closed cross cutting it in four
    [InlineData(645.0, 362.0, 12.0, 640, 360, 0)] // nearly aimed at: four unequal pieces
    [InlineData(812.0, 460.0, 16.0, 640, 360, 3)] // just above the pistol
    [InlineData(150.0, 80.0, 11.0, 640, 360, 3)]  // in a corner
    public void Finds_the_heads_centre_among_the_weapons_accents_the_stand_edge_and_sparks(double cx, double cy, double r, int hx, int hy, int gap)
    {
        RgbImage img = Range();
        Head(img, cx, cy, r, (hx, hy), gap);

        Blob head = OrangeBlobFinder.FindHead(img) ?? throw new Xunit.Sdk.XunitException("no head found");

        Assert.InRange(head.CentreX, cx - 1.0, cx + 1.0);
        Assert.InRange(head.CentreY, cy - 1.0, cy + 1.0);
        Assert.InRange(head.Radius, r * 0.8, r * 1.05);
    }

    [Fact]
    public void Without_a_head_the_decoys_are_not_taken_for_one()
    {
        RgbImage img = Range();
        Assert.True(OrangeBlobFinder.FindBlobs(img).Count >= 4, "the decoys are not warm");
        Assert.Null(OrangeBlobFinder.FindHead(img));

        // Nor is a head too small to aim at.
        Head(img, 500, 300, 3.5, (640, 360));
        Assert.Null(OrangeBlobFinder.FindHead(img));
    }

    [Fact]
    public void Marked_screenshots_are_saved_as_PNGs_that_read_back_pixel_for_pixel()
    {
        RgbImage img = Range();
        Head(img, 700, 300, 13, (640, 360));
        img.DrawRectangle(680, 280, 720, 320, (40, 255, 40));
        string path = Path.Combine(Path.GetTempPath(), "sightline-rgb-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            img.SavePng(path);
            PngImage back = PngImage.Load(path);
            Assert.Equal((W, H), (back.Width, back.Height));
            for (int y = 0; y < H; y += 7)
                for (int x = 0; x < W; x += 5)
                {
                    (byte r, byte g, byte b) = img[x, y];
                    Assert.Equal((r, g, b, (byte)255), back[x, y]);
                }
        }
        finally
        {
            File.Delete(path);
        }
    }
}
