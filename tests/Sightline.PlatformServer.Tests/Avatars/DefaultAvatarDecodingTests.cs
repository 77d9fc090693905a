using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.PlatformServer.Avatars;

namespace Sightline.PlatformServer.Tests.Avatars;

/// <summary>The game shows the service's default pictures through the engine's own PNG reader, so the two must agree.</summary>
public class DefaultAvatarDecodingTests
{
    [Theory]
    [InlineData("open-1")]
    [InlineData("玩家")]
    public void The_game_reads_a_default_avatar_pixel_for_pixel(string openId)
    {
        Texture2D texture = PngDecoder.Decode(DefaultAvatar.Png(openId));
        byte[] rgb = DefaultAvatar.Pixels(openId);

        Assert.Equal((DefaultAvatar.Size, DefaultAvatar.Size), (texture.Width, texture.Height));
        for (int i = 0; i < texture.Pixels.Length; i++)
            Assert.Equal(new Color32(rgb[i * 3], rgb[i * 3 + 1], rgb[i * 3 + 2]), texture.Pixels[i]);
    }
}
