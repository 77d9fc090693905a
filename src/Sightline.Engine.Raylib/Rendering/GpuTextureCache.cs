using Sightline.Engine.Rendering;
using RL = Raylib_cs;

namespace Sightline.Engine.Raylib.Rendering;

/// <summary>
/// GPU copies of the engine's <see cref="Texture2D"/>s, uploaded when their
/// <see cref="Texture2D.Version"/> changes. Rows are flipped on the way, because the engine's row 0
/// is the top and a texture coordinate of 0 is the bottom. Textures wrap (for tiling).
/// </summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private readonly Dictionary<Texture2D, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private byte[] _staging = [];

    public uint Get(Texture2D texture)
    {
        ref Entry e = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_entries, texture, out bool exists);
        if (exists && e.Version == texture.Version) return e.Id;
        Flip(texture);
        bool sameSize = exists && e.Width == texture.Width && e.Height == texture.Height;
        fixed (byte* p = _staging)
        {
            if (sameSize)
            {
                RL.Rlgl.UpdateTexture(e.Id, 0, 0, texture.Width, texture.Height, RL.PixelFormat.UncompressedR8G8B8A8, p);
            }
            else
            {
                if (exists) RL.Rlgl.UnloadTexture(e.Id);
                e.Id = RL.Rlgl.LoadTexture(p, texture.Width, texture.Height, RL.PixelFormat.UncompressedR8G8B8A8, 1);
                e.Width = texture.Width;
                e.Height = texture.Height;
            }
        }
        int filter = texture.Bilinear ? RL.Rlgl.TEXTURE_FILTER_LINEAR : RL.Rlgl.TEXTURE_FILTER_NEAREST;
        RL.Rlgl.TextureParameters(e.Id, RL.Rlgl.TEXTURE_MIN_FILTER, filter);
        RL.Rlgl.TextureParameters(e.Id, RL.Rlgl.TEXTURE_MAG_FILTER, filter);
        RL.Rlgl.TextureParameters(e.Id, RL.Rlgl.TEXTURE_WRAP_S, RL.Rlgl.TEXTURE_WRAP_REPEAT);
        RL.Rlgl.TextureParameters(e.Id, RL.Rlgl.TEXTURE_WRAP_T, RL.Rlgl.TEXTURE_WRAP_REPEAT);
        e.Version = texture.Version;
        return e.Id;
    }

    public void Dispose()
    {
        foreach (KeyValuePair<Texture2D, Entry> e in _entries) RL.Rlgl.UnloadTexture(e.Value.Id);
        _entries.Clear();
    }

    private void Flip(Texture2D texture)
    {
        int w = texture.Width, h = texture.Height;
        if (_staging.Length < w * h * 4) _staging = new byte[w * h * 4];
        ReadOnlySpan<Color32> px = texture.Pixels;
        for (int y = 0; y < h; y++)
        {
            int dst = (h - 1 - y) * w * 4;
            for (int x = 0; x < w; x++)
            {
                Color32 c = px[y * w + x];
                _staging[dst++] = c.R;
                _staging[dst++] = c.G;
                _staging[dst++] = c.B;
                _staging[dst++] = c.A;
            }
        }
    }

    private struct Entry
    {
        public uint Id;
        public int Version;
        public int Width, Height;
    }
}
