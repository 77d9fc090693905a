using Sightline.Engine.Rendering;
using RL = Raylib_cs;

namespace Sightline.Engine.Raylib.Rendering;

/// <summary>
/// GPU copies of the engine's <see cref="Texture2D"/>s, uploaded when their
/// <see cref="Texture2D.Version"/> changes. Rows are flipped on the way, because the engine's row 0
/// is the top and a texture coordinate of 0 is the bottom. Textures wrap (for tiling). Copies not
/// drawn for a while are unloaded: the cache's key would otherwise keep every texture a scene ever
/// made alive, pixels and GPU copy, long after the scene is gone.
/// </summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    private readonly Dictionary<Texture2D, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> _evict = new();
    private byte[] _staging = [];
    private int _frame;

    public int Count => _entries.Count;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        foreach (KeyValuePair<Texture2D, Entry> e in _entries)
            if (_frame - e.Value.LastUsed > EvictAfterFrames) _evict.Add(e.Key);
        foreach (Texture2D t in _evict)
        {
            RL.Rlgl.UnloadTexture(_entries[t].Id);
            _entries.Remove(t);
        }
        _evict.Clear();
    }

    public uint Get(Texture2D texture)
    {
        ref Entry e = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_entries, texture, out bool exists);
        e.LastUsed = _frame;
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
        public int LastUsed;
    }
}
