using Sightline.Engine.Rendering;
using RL = Raylib_cs;

namespace Sightline.Engine.Raylib.Rendering;

/// <summary>
/// GPU copies of the engine's run-time <see cref="Texture2D"/>s: uploaded on first use, again
/// whenever the texture's <see cref="Texture2D.Version"/> changes (in place when the size stayed,
/// as a new texture when it did not), with the texture's filter, wrapping (for tiling).
/// <para>
/// The rows go up in the renderer's <see cref="TextureRowOrder"/>. A cache made with a release age
/// frees copies not asked for in that many frames (checked every <see cref="ReleaseCheckInterval"/>
/// frames at <see cref="EndFrame"/>), since the engine side has no dispose hook; one made without
/// keeps every copy until it is disposed.
/// </para>
/// </summary>
public sealed unsafe class GpuTextureCache : IDisposable
{
    /// <summary>Frames between two looks for unused copies.</summary>
    public const int ReleaseCheckInterval = 120;

    private readonly TextureRowOrder _rowOrder;
    private readonly int? _releaseUnusedAfterFrames;
    private readonly Dictionary<Texture2D, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private byte[] _flipped = [];
    private int _frame;

    private struct Entry
    {
        public uint Id;
        public int Version;
        public int Width, Height;
        public bool Bilinear;
        public int LastUsed;
    }

    /// <param name="rowOrder">Whether the rows are flipped on upload.</param>
    /// <param name="releaseUnusedAfterFrames">Frames after which an unused copy is freed; null keeps every copy.</param>
    public GpuTextureCache(TextureRowOrder rowOrder, int? releaseUnusedAfterFrames = null)
    {
        _rowOrder = rowOrder;
        _releaseUnusedAfterFrames = releaseUnusedAfterFrames;
    }

    /// <summary>GPU copies held now.</summary>
    public int Count => _entries.Count;

    /// <summary>The GPU texture id for <paramref name="texture"/>, uploading it when new or changed.</summary>
    public uint Get(Texture2D texture)
    {
        ref Entry e = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_entries, texture, out bool exists);
        if (!exists || e.Version != texture.Version)
        {
            Upload(ref e, texture, exists);
            ApplySampling(e.Id, texture.Bilinear);
            e.Bilinear = texture.Bilinear;
            e.Version = texture.Version;
        }
        else if (e.Bilinear != texture.Bilinear)
        {
            ApplySampling(e.Id, texture.Bilinear);
            e.Bilinear = texture.Bilinear;
        }
        e.LastUsed = _frame;
        return e.Id;
    }

    /// <summary>Ends a frame; with a release age, frees the copies unused for longer.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_releaseUnusedAfterFrames is not { } age || _frame % ReleaseCheckInterval != 0) return;
        // Removing while enumerating is allowed for a dictionary; a list of stale copies would
        // allocate in the frame that first releases more than it ever held.
        foreach (KeyValuePair<Texture2D, Entry> kv in _entries)
        {
            if (_frame - kv.Value.LastUsed <= age) continue;
            RL.Rlgl.UnloadTexture(kv.Value.Id);
            _entries.Remove(kv.Key);
        }
    }

    /// <summary>Frees every GPU copy; the cache stays usable and uploads again what is asked for next.</summary>
    public void ReleaseAll()
    {
        foreach (KeyValuePair<Texture2D, Entry> kv in _entries) RL.Rlgl.UnloadTexture(kv.Value.Id);
        _entries.Clear();
    }

    public void Dispose() => ReleaseAll();

    private void Upload(ref Entry e, Texture2D texture, bool exists)
    {
        int w = texture.Width, h = texture.Height;
        bool sameSize = exists && e.Width == w && e.Height == h;
        fixed (Color32* pixels = texture.Pixels)
        fixed (byte* flipped = _rowOrder == TextureRowOrder.BottomRowFirst ? Flip(texture) : null)
        {
            void* rows = flipped is not null ? flipped : pixels;
            if (sameSize)
            {
                RL.Rlgl.UpdateTexture(e.Id, 0, 0, w, h, RL.PixelFormat.UncompressedR8G8B8A8, rows);
                return;
            }
            if (exists) RL.Rlgl.UnloadTexture(e.Id);
            e.Id = RL.Rlgl.LoadTexture(rows, w, h, RL.PixelFormat.UncompressedR8G8B8A8, 1);
            e.Width = w;
            e.Height = h;
        }
    }

    private static void ApplySampling(uint id, bool bilinear)
    {
        int filter = bilinear ? RL.Rlgl.TEXTURE_FILTER_LINEAR : RL.Rlgl.TEXTURE_FILTER_NEAREST;
        RL.Rlgl.TextureParameters(id, RL.Rlgl.TEXTURE_MIN_FILTER, filter);
        RL.Rlgl.TextureParameters(id, RL.Rlgl.TEXTURE_MAG_FILTER, filter);
        RL.Rlgl.TextureParameters(id, RL.Rlgl.TEXTURE_WRAP_S, RL.Rlgl.TEXTURE_WRAP_REPEAT);
        RL.Rlgl.TextureParameters(id, RL.Rlgl.TEXTURE_WRAP_T, RL.Rlgl.TEXTURE_WRAP_REPEAT);
    }

    /// <summary>The texture's rows bottom first, in a buffer reused between uploads.</summary>
    private byte[] Flip(Texture2D texture)
    {
        int w = texture.Width, h = texture.Height;
        if (_flipped.Length < w * h * 4) _flipped = new byte[w * h * 4];
        ReadOnlySpan<Color32> px = texture.Pixels;
        for (int y = 0; y < h; y++)
        {
            int dst = (h - 1 - y) * w * 4;
            for (int x = 0; x < w; x++)
            {
                Color32 c = px[y * w + x];
                _flipped[dst++] = c.R;
                _flipped[dst++] = c.G;
                _flipped[dst++] = c.B;
                _flipped[dst++] = c.A;
            }
        }
        return _flipped;
    }
}
