using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Engine.UI;

namespace Sightline.Game.Content.Lobby;

/// <summary>
/// The lobby's background: a deep blue gradient with a soft light from the top left and the faint
/// rings of a huge target in the lower right, painted once at a low resolution and stretched (the
/// texture is smooth, so it stays clean at any window size). It costs one full-screen quad.
/// </summary>
public static class LobbyBackdrop
{
    public const int TextureWidth = 320;
    public const int TextureHeight = 180;

    public static RawImage Build(Component canvas)
    {
        RawImage image = UiBuilder.CreateRect(canvas, "Backdrop").GameObject.AddComponent<RawImage>();
        image.Texture = Paint();
        image.RaycastTarget = false;
        image.RectTransform.Fill();
        return image;
    }

    public static Texture2D Paint()
    {
        var c = new PixelCanvas(TextureWidth, TextureHeight);
        c.VerticalGradient(LobbyPalette.BackdropBottom, LobbyPalette.BackdropTop);
        c.Glow(new Vector2(TextureWidth * 0.18f, TextureHeight * 1.05f), TextureWidth * 0.55f, LobbyPalette.Accent with { A = 0.16f });
        var rings = new Vector2(TextureWidth * 0.92f, TextureHeight * 0.08f);
        Color ring = new(0.55f, 0.7f, 0.95f, 0.05f);
        for (int i = 1; i <= 4; i++) c.Ring(rings, i * 26f - 1.2f, i * 26f + 1.2f, ring);
        return c.ToTexture();
    }
}
