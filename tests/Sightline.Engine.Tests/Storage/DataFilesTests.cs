/*
 * Checks DataFiles against real files: atomic writes, reads with a size cap and folder listing.
 * xUnit makes a new instance for each test case, so each one gets its own temporary folder from
 * the field initializer and Dispose removes it afterwards.
 */
using Sightline.Engine.Storage;

namespace Sightline.Engine.Tests.Storage;

/// <summary>Whole data files: an atomic write replaces the old file and leaves no temporary one; a capped read never reads a file that is too big.</summary>
public sealed class DataFilesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("sightline-datafiles-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void An_atomic_write_creates_its_folder_replaces_the_old_file_and_leaves_no_temporary_file()
    {
        string path = Path.Combine(_folder, "sub", "a.bin");
        DataFiles.WriteAtomic(path, [1, 2, 3]);
        DataFiles.WriteAtomic(path, [4, 5]);

        Assert.Equal([4, 5], File.ReadAllBytes(path));
        // The listing returns full paths, and finding just this one shows that neither write left
        // a temporary file beside it.
        Assert.Equal([path], DataFiles.List(Path.GetDirectoryName(path)!, "*"));
    }

    [Theory]
    [InlineData(4, 4, true)]
    [InlineData(5, 4, false)]
    [InlineData(0, 0, true)]
    public void A_capped_read_returns_the_bytes_only_within_the_cap(int size, int cap, bool read)
    {
        string path = Path.Combine(_folder, "f.bin");
        File.WriteAllBytes(path, new byte[size]);

        byte[]? bytes = DataFiles.ReadAll(path, cap, out long length);

        // The length is reported even when the file is over the cap and no bytes come back. An
        // empty file under a cap of 0 gives an empty array, not null.
        Assert.Equal(size, length);
        Assert.Equal(read, bytes is not null);
        if (bytes is not null) Assert.Equal(size, bytes.Length);
    }

    [Fact]
    public void A_missing_folder_lists_nothing() =>
        Assert.Empty(DataFiles.List(Path.Combine(_folder, "none"), "*"));
}
