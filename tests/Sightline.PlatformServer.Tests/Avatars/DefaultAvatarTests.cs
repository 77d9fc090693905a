using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Sightline.PlatformServer.Avatars;
using Sightline.PlatformServer.Tests.Leaderboards;

namespace Sightline.PlatformServer.Tests.Avatars;

public sealed class DefaultAvatarTests : IDisposable
{
    private readonly BoardsHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public async Task The_avatar_address_serves_a_valid_png_that_decodes_to_the_players_pattern()
    {
        HttpClient c = _host.Client();
        HttpResponseMessage r = await c.GetAsync("/v1/avatars/open-42.png");
        Assert.Equal("image/png", r.Content.Headers.ContentType!.MediaType);
        byte[] png = await r.Content.ReadAsByteArrayAsync();

        (int width, int height, byte[] rows) = Decode(png);
        Assert.Equal((DefaultAvatar.Size, DefaultAvatar.Size), (width, height));
        byte[] expected = DefaultAvatar.Pixels("open-42");
        int stride = width * 3;
        for (int y = 0; y < height; y++)
        {
            Assert.Equal(0, rows[y * (stride + 1)]);
            Assert.True(expected.AsSpan(y * stride, stride).SequenceEqual(rows.AsSpan(y * (stride + 1) + 1, stride)), "row " + y);
        }

        Assert.Equal(png, await c.GetByteArrayAsync("/v1/avatars/open-42.png"));
        Assert.NotEqual(png, await c.GetByteArrayAsync("/v1/avatars/open-43.png"));
    }

    [Fact]
    public void Patterns_are_mirrored_and_differ_between_players()
    {
        var distinct = new HashSet<string>();
        for (int i = 0; i < 50; i++)
        {
            byte[] p = DefaultAvatar.Pixels("open-" + i);
            int s = DefaultAvatar.Size;
            for (int y = 0; y < s; y += 7)
            for (int x = 0; x < s; x += 7)
                Assert.Equal(p[(y * s + x) * 3], p[(y * s + (s - 1 - x)) * 3]);
            distinct.Add(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(p)));
        }
        Assert.True(distinct.Count >= 48);
    }

    /// <summary>A strict reader: signature, chunk CRCs, IHDR fields, one zlib stream over the IDATs, IEND last.</summary>
    private static (int Width, int Height, byte[] Rows) Decode(byte[] png)
    {
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        int at = 8, width = 0, height = 0;
        var idat = new MemoryStream();
        string last = "";
        while (at < png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = Encoding.ASCII.GetString(png, at + 4, 4);
            ReadOnlySpan<byte> data = png.AsSpan(at + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            Assert.Equal(Crc32(png.AsSpan(at + 4, 4 + length)), crc);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal(new byte[] { 8, 2, 0, 0, 0 }, data[8..13].ToArray());
            }
            if (type == "IDAT") idat.Write(data);
            last = type;
            at += 12 + length;
        }
        Assert.Equal("IEND", last);
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var rows = new MemoryStream();
        z.CopyTo(rows);
        Assert.Equal(height * (width * 3 + 1), rows.Length);
        return (width, height, rows.ToArray());
    }

    // Bitwise CRC-32 (no table), independent of the encoder's own.
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c >> 1) ^ (0xEDB88320u & (uint)-(int)(c & 1));
        }
        return ~c;
    }
}
