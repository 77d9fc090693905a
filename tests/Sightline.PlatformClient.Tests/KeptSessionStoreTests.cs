/*
 * Tests how a saved session is sealed, read back and given up. A store from Store() writes the
 * sample session with Save, and a separately built store calls Load, so the result has to come
 * from the files and not from the first store's memory. The stores of one test share a data folder
 * and the host's log, where the warnings are counted. xUnit builds a new instance for each test
 * case, so each case starts with an empty folder.
 */
using Sightline.Engine;
using Sightline.Game.Platform;

namespace Sightline.PlatformClient.Tests;

/// <summary>The kept session is sealed to its key file and machine: anything else opens nothing, with one warning and no error.</summary>
public sealed class KeptSessionStoreTests : IDisposable
{
    private const string RefreshToken = "refresh-token-Vq3b8Zt0";
    private static readonly KeptSession s_session = new(RefreshToken, new PlatformAccount("open-1", "union-1", "小美", "http://127.0.0.1:9/a.png"));

    private readonly string _data = Directory.CreateTempSubdirectory("sightline-kept-").FullName;
    private readonly GameHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// The id is part of the file name, so asking for "machine-b" leaves the file of "machine-a"
    /// untouched. Asking twice for the same id rewrites the same content, and both stores see one
    /// machine.
    /// </summary>
    private KeptSessionStore Store(string machineId = "machine-a")
    {
        string path = Path.Combine(_data, "machine-id-" + machineId);
        File.WriteAllText(path, machineId + "\n");
        return new KeptSessionStore(_data, path, _host.Log);
    }

    private int Warnings => _host.Log.Entries.Count(e => e.Text.StartsWith(KeptSessionStore.DamagedWarning, StringComparison.Ordinal));

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_saved_session_opens_again_and_neither_file_holds_it_in_clear_or_is_readable_by_others()
    {
        KeptSessionStore store = Store();
        store.Save(s_session);

        Assert.Equal(s_session, Store().Load());
        // Latin-1 turns each byte into one character, so the ASCII token would be found even amid
        // binary data. The nickname needs the UTF-8 read below instead.
        string sealedText = System.Text.Encoding.Latin1.GetString(File.ReadAllBytes(store.SessionPath));
        Assert.DoesNotContain(RefreshToken, sealedText);
        Assert.DoesNotContain("小美", File.ReadAllText(store.SessionPath));
        foreach (string file in new[] { store.SessionPath, store.KeyPath })
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(store.SessionPath)!, "*.tmp"));
    }

    public static TheoryData<string> Damage => new() { "another machine", "key file lost", "key file replaced", "one byte flipped", "truncated", "not a session" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_session_that_cannot_be_opened_is_a_signed_out_start_with_one_warning(string damage)
    {
        KeptSessionStore store = Store();
        store.Save(s_session);
        byte[] bytes = File.ReadAllBytes(store.SessionPath);
        KeptSessionStore reader = Store(damage == "another machine" ? "machine-b" : "machine-a");
        switch (damage)
        {
            case "key file lost": File.Delete(store.KeyPath); break;
            case "key file replaced": File.WriteAllBytes(store.KeyPath, new byte[32]); break;
            // Flips a single bit in the third byte from the end, leaving the length unchanged.
            case "one byte flipped": bytes[^3] ^= 0x40; File.WriteAllBytes(store.SessionPath, bytes); break;
            case "truncated": File.WriteAllBytes(store.SessionPath, bytes[..20]); break;
            case "not a session": File.WriteAllText(store.SessionPath, "{\"refreshToken\":\"plain\"}"); break;
        }

        Assert.Null(reader.Load());
        // The first load removed the session file, so this one finds nothing and must not add a
        // second warning.
        Assert.Null(reader.Load());

        Assert.Equal(1, Warnings);
        Assert.False(File.Exists(store.SessionPath));
    }

    [Fact]
    public void A_new_session_after_a_lost_key_file_is_sealed_under_a_new_key()
    {
        KeptSessionStore store = Store();
        store.Save(s_session);
        File.Delete(store.KeyPath);

        // Saving through the same instance catches a key that is kept in memory but not written
        // out again: the fresh store below could not open the session then.
        store.Save(s_session with { RefreshToken = "second" });

        Assert.Equal("second", Store().Load()!.RefreshToken);
        Assert.Equal(0, Warnings);
    }
}
