using System.IO.MemoryMappedFiles;

namespace Sightline.Engine.Raylib.Text;

/// <summary>
/// A font file mapped read-only into memory. The bundled CJK font is 8 MB, of which a session reads
/// a small part (the tables, the outlines of the glyphs it draws): mapped, only those pages become
/// resident, and they are the file's own pages, not a private copy. Read it through
/// <see cref="Span"/> or hand <see cref="Data"/> to native code; both stay valid until disposed.
/// </summary>
public sealed unsafe class FontFile : IDisposable
{
    private readonly MemoryMappedFile _map;
    private readonly MemoryMappedViewAccessor _view;
    private bool _disposed;

    private FontFile(MemoryMappedFile map, MemoryMappedViewAccessor view, byte* data, int length)
    {
        _map = map;
        _view = view;
        Data = data;
        Length = length;
    }

    /// <summary>Maps the file at <paramref name="path"/>; throws as opening the file would.</summary>
    public static FontFile Open(string path)
    {
        long length = new FileInfo(path).Length;
        if (length <= 0 || length > int.MaxValue) throw new InvalidDataException($"Font file size out of range: {path}");
        MemoryMappedFile map = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        MemoryMappedViewAccessor view = map.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
        byte* data = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref data);
        return new FontFile(map, view, data + view.PointerOffset, (int)length);
    }

    /// <summary>The first byte of the file.</summary>
    public byte* Data { get; }

    public int Length { get; }

    public ReadOnlySpan<byte> Span => new(Data, Length);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _view.SafeMemoryMappedViewHandle.ReleasePointer();
        _view.Dispose();
        _map.Dispose();
    }
}
