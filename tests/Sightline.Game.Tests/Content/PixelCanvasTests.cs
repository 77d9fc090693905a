using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Game.Content.Lobby;

namespace Sightline.Game.Tests.Content;

public sealed class PixelCanvasTests
{
    [Fact]
    public void Shapes_painted_high_up_land_in_the_top_rows_of_the_texture_with_soft_edges()
    {
        var canvas = new PixelCanvas(64, 32);
        canvas.VerticalGradient(new Color(0f, 0f, 0f), new Color(0f, 0f, 1f));
        canvas.Disc(new Vector2(16f, 26f), 4f, new Color(1f, 0f, 0f));
        Texture2D tex = canvas.ToTexture();

        // Textures keep their top row first: the disc near the top and the blue end of the gradient are there.
        Assert.True(tex.GetPixel(16, 5).R > 250);
        Assert.True(tex.GetPixel(16, 26).R < 5);
        Assert.True(tex.GetPixel(40, 0).B > tex.GetPixel(40, 31).B);
        // The rim is blended, not a hard step: some pixels around it are partly covered.
        int partial = 0;
        for (int y = 0; y < 12; y++)
            for (int x = 8; x < 25; x++)
                if (tex.GetPixel(x, y).R is > 30 and < 225) partial++;
        Assert.InRange(partial, 8, 40);
    }
}
