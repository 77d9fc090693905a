using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Sightline.Engine;
using Sightline.Game.Platform;

namespace Sightline.PlatformClient;

/// <summary>
/// Keeps the signed-in session in the data folder, never in clear: the file is sealed with AES-GCM
/// under a key derived (HKDF-SHA256) from a random key file readable by its owner only and, when
/// it can be read, the machine's identity. The session file alone, or the data folder copied to
/// another machine, therefore opens nothing. Writes are atomic (temporary file, flush, rename). A
/// file that cannot be read or opened is a signed-out start with one warning, never an error.
/// </summary>
internal sealed class KeptSessionStore
{
    public const string SessionFileName = "session.dat";
    public const string KeyFileName = "session.key";
    public const string DamagedWarning = "[Platform] 保存的登录信息无法读取，需要重新登录";

    private static readonly byte[] s_magic = "SLS1"u8.ToArray();
    private static readonly byte[] s_info = "sightline kept platform session"u8.ToArray();
    private const int KeyBytes = 32;
    private const int NonceBytes = 12;
    private const int TagBytes = 16;

    private readonly string _folder;
    private readonly string _machineIdPath;
    private readonly Log _log;
    private readonly object _gate = new();

    public KeptSessionStore(string dataDirectory, string machineIdPath, Log log)
    {
        _folder = Path.Combine(dataDirectory, "platform");
        _machineIdPath = machineIdPath;
        _log = log;
    }

    public string SessionPath => Path.Combine(_folder, SessionFileName);

    public string KeyPath => Path.Combine(_folder, KeyFileName);

    /// <summary>The kept session, or null when there is none or it cannot be opened (then warned once and removed).</summary>
    public KeptSession? Load()
    {
        lock (_gate)
        {
            byte[] sealedBytes;
            try
            {
                if (!File.Exists(SessionPath)) return null;
                sealedBytes = File.ReadAllBytes(SessionPath);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"{DamagedWarning}（{ex.GetType().Name}）");
                return null;
            }
            try
            {
                byte[] plain = Open(sealedBytes, ReadKey() ?? throw new CryptographicException("no key file"));
                using JsonDocument document = JsonDocument.Parse(plain);
                JsonElement root = document.RootElement;
                JsonElement account = JsonRead.Object(root, "account");
                return new KeptSession(JsonRead.String(root, "refreshToken"), new PlatformAccount(
                    JsonRead.String(account, "openId"), JsonRead.String(account, "unionId"),
                    JsonRead.String(account, "nickname"), JsonRead.String(account, "avatarUrl")));
            }
            catch (Exception ex) when (ex is CryptographicException or JsonException or FormatException or IOException or UnauthorizedAccessException)
            {
                _log.Warning($"{DamagedWarning}（{ex.GetType().Name}）");
                TryDelete(SessionPath);
                return null;
            }
        }
    }

    /// <summary>Seals and writes the session, replacing the previous one in one step.</summary>
    public void Save(KeptSession session)
    {
        lock (_gate)
        {
            byte[] plain = JsonSerializer.SerializeToUtf8Bytes(new
            {
                refreshToken = session.RefreshToken,
                account = new
                {
                    openId = session.Account.OpenId,
                    unionId = session.Account.UnionId,
                    nickname = session.Account.Nickname,
                    avatarUrl = session.Account.AvatarUrl,
                },
            });
            try
            {
                Directory.CreateDirectory(_folder);
                byte[] sealedBytes = Seal(plain, ReadKey() ?? CreateKey());
                WriteAtomically(SessionPath, sealedBytes);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or CryptographicException)
            {
                // The player stays signed in for this run; only the next start asks again.
                _log.Warning($"[Platform] 无法保存登录信息（{ex.GetType().Name}）");
            }
            finally
            {
                CryptographicOperations.ZeroMemory(plain);
            }
        }
    }

    /// <summary>Forgets the kept session (the key file stays for the next one).</summary>
    public void Delete()
    {
        lock (_gate) TryDelete(SessionPath);
    }

    private byte[] Seal(byte[] plain, byte[] keyFile)
    {
        byte[] nonce = RandomNumberGenerator.GetBytes(NonceBytes);
        byte[] cipher = new byte[plain.Length];
        byte[] tag = new byte[TagBytes];
        using (var aes = new AesGcm(DeriveKey(keyFile), TagBytes))
            aes.Encrypt(nonce, plain, cipher, tag, s_magic);
        return [.. s_magic, .. nonce, .. tag, .. cipher];
    }

    private byte[] Open(byte[] sealedBytes, byte[] keyFile)
    {
        int head = s_magic.Length + NonceBytes + TagBytes;
        if (sealedBytes.Length < head || !sealedBytes.AsSpan(0, s_magic.Length).SequenceEqual(s_magic))
            throw new CryptographicException("not a kept session");
        ReadOnlySpan<byte> nonce = sealedBytes.AsSpan(s_magic.Length, NonceBytes);
        ReadOnlySpan<byte> tag = sealedBytes.AsSpan(s_magic.Length + NonceBytes, TagBytes);
        ReadOnlySpan<byte> cipher = sealedBytes.AsSpan(head);
        byte[] plain = new byte[cipher.Length];
        using var aes = new AesGcm(DeriveKey(keyFile), TagBytes);
        aes.Decrypt(nonce, cipher, tag, plain, s_magic);
        return plain;
    }

    private byte[] DeriveKey(byte[] keyFile)
    {
        byte[] machine = MachineId();
        return HKDF.DeriveKey(HashAlgorithmName.SHA256, keyFile, KeyBytes, salt: machine, info: s_info);
    }

    private byte[] MachineId()
    {
        try
        {
            return File.Exists(_machineIdPath) ? Encoding.UTF8.GetBytes(File.ReadAllText(_machineIdPath).Trim()) : [];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    private byte[]? ReadKey()
    {
        if (!File.Exists(KeyPath)) return null;
        byte[] key = File.ReadAllBytes(KeyPath);
        return key.Length == KeyBytes ? key : throw new CryptographicException("key file of the wrong size");
    }

    private byte[] CreateKey()
    {
        byte[] key = RandomNumberGenerator.GetBytes(KeyBytes);
        WriteAtomically(KeyPath, key);
        return key;
    }

    /// <summary>Writes a temporary file readable by its owner only, flushes it to disk and renames it over <paramref name="path"/>.</summary>
    private static void WriteAtomically(string path, byte[] bytes)
    {
        string temporary = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temporary, options))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        // A temporary file left by an earlier run keeps its old mode; set it again before it becomes the real one.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temporary, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temporary, path, overwrite: true);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
