using Raylib_cs;
using EngineTexture = Sightline.Engine.Rendering.Texture2D;

namespace Sightline.Engine.Raylib.Ui;

/// <summary>
/// GPU copies of the engine's run-time textures, uploaded on first use and again whenever the
/// texture's <see cref="EngineTexture.Version"/> changes. Copies unused for a while are released,
/// since the engine side has no dispose hook.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    private const int ReleaseAfterFrames = 600;

    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _stale = new();
    private int _frame;

    private struct Entry
    {
        public Raylib_cs.Texture2D Gpu;
        public int Version;
        public bool Bilinear;
        public int LastUsed;
    }

    public int Count => _entries.Count;

    /// <summary>The GPU texture id for <paramref name="texture"/>, uploading it when new or changed.</summary>
    public uint Get(EngineTexture texture)
    {
        ref Entry entry = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_entries, texture, out bool exists);
        if (!exists)
        {
            fixed (Color32* p = texture.Pixels)
            {
                uint id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                entry.Gpu = new Raylib_cs.Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
            entry.Version = texture.Version;
            entry.Bilinear = !texture.Bilinear; // forces the filter below
        }
        else if (entry.Version != texture.Version)
        {
            fixed (Color32* p = texture.Pixels) Raylib_cs.Raylib.UpdateTexture(entry.Gpu, p);
            entry.Version = texture.Version;
        }
        if (entry.Bilinear != texture.Bilinear)
        {
            Raylib_cs.Raylib.SetTextureFilter(entry.Gpu, texture.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
            entry.Bilinear = texture.Bilinear;
        }
        entry.LastUsed = _frame;
        return entry.Gpu.Id;
    }

    /// <summary>Ends a frame: releases copies not drawn for <see cref="ReleaseAfterFrames"/> frames.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        foreach (KeyValuePair<EngineTexture, Entry> kv in _entries)
            if (_frame - kv.Value.LastUsed > ReleaseAfterFrames) _stale.Add(kv.Key);
        foreach (EngineTexture t in _stale)
        {
            Raylib_cs.Raylib.UnloadTexture(_entries[t].Gpu);
            _entries.Remove(t);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (KeyValuePair<EngineTexture, Entry> kv in _entries) Raylib_cs.Raylib.UnloadTexture(kv.Value.Gpu);
        _entries.Clear();
    }
}
