namespace Sightline.Engine.Storage;

/// <summary>
/// Whole files in the data folder for game code that keeps more than preferences (replays): an
/// atomic write, a read with a size cap checked before anything is read, a listing and a delete.
/// The caller builds every path from its own values; nothing here interprets outside text. Errors
/// are the runtime's <see cref="IOException"/> and <see cref="UnauthorizedAccessException"/>.
/// </summary>
public static class DataFiles
{
    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> atomically: a temporary file beside
    /// it, flushed to disk, then renamed over the name, so a crash leaves the old file or the whole new one.
    /// </summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        string temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// The bytes of <paramref name="path"/>, or null (with its length) when it is longer than
    /// <paramref name="maxBytes"/>: a file that is too big is never read.
    /// </summary>
    public static byte[]? ReadAll(string path, long maxBytes, out long length)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        length = stream.Length;
        if (length > maxBytes) return null;
        byte[] bytes = new byte[length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The files of <paramref name="folder"/> matching <paramref name="pattern"/>; none when the folder does not exist.</summary>
    public static IEnumerable<string> List(string folder, string pattern) =>
        Directory.Exists(folder) ? Directory.EnumerateFiles(folder, pattern) : [];

    public static bool Exists(string path) => File.Exists(path);

    public static void Delete(string path) => File.Delete(path);
}
