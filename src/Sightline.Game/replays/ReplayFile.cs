/*
 * Packs a recorded game into one self-checking byte array and unpacks it again; nothing here
 * touches the disk or keeps state between calls. Write serializes the header, compresses the
 * frames, lays both out behind a fixed prefix and hashes the result last. Read goes the other way:
 * it settles the prefix and the checksum first, then walks the sections and hands each known
 * payload to DecodeHeader or DecodeFrames. EncodeHeader and DecodeHeader form a pair without field
 * names, so the order and width of their fields are the format. Refusals are thrown as
 * ReplayFormatException with an error kind that tells a cut-off file from a foreign, damaged,
 * oversized or unknown-version one.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Sightline.Engine;
using Sightline.Engine.Storage;
using Sightline.Game.Core;

namespace Sightline.Game.Replays;

/// <summary>
/// The replay file: the magic "SLRP", the format version (u16), a reserved u16 and the total
/// length (u32, little-endian), then length-prefixed sections (four-letter tag, u32 length,
/// payload) — "HEAD" (the <see cref="ReplayHeader"/>) and "FRAM" (frame count, raw length and the
/// Brotli-compressed frame stream) — and last the SHA-256 of everything before it. A reader checks
/// the size cap, the magic, the length, the checksum, then each section's bounds, the versions and
/// the frame cap before it decodes anything, so a hostile file is refused cheaply.
/// </summary>
public static class ReplayFile
{
    /// <summary>
    /// Read accepts exactly this value, so raising it makes files already written come back as
    /// UnknownVersion.
    /// </summary>
    public const ushort FormatVersion = 1;

    /// <summary>No replay the recorder writes comes near this; larger files are refused unread.</summary>
    public const int MaxFileBytes = 8 * 1024 * 1024;

    /// <summary>Largest decompressed frame stream accepted.</summary>
    public const int MaxFrameBytes = 64 * 1024 * 1024;

    /// <summary>The recorder stops a game's recording here (over an hour at 240 frames per second).</summary>
    public const int MaxFrames = 1_000_000;

    /// <summary>
    /// Magic 4, version 2, reserved 2, total length 4: the first section starts at byte 12.
    /// </summary>
    private const int PrefixLength = 12;
    private const int ChecksumLength = 32;
    private const int MaxSettings = 4096;
    /// <summary>
    /// Counted in UTF-8 bytes, not characters: 4096 ASCII letters pass, but 1366 three-byte
    /// characters (4098 bytes) are refused.
    /// </summary>
    private const int MaxStringBytes = 4096;
    private static readonly byte[] s_magic = "SLRP"u8.ToArray();

    /// <summary>Encodes a replay: the header and the raw frame stream of <paramref name="frames"/> frames.</summary>
    public static byte[] Write(ReplayHeader header, ReadOnlySpan<byte> frames, int frameCount)
    {
        // The frameCount passed in must equal header.FrameCount, because the two are stored
        // separately and Read refuses a file where they differ.
        byte[] head = EncodeHeader(header);
        byte[] packed = Compress(frames);
        // Each section costs 8 bytes for tag and length, and FRAM another 8 for its frame count
        // and raw length. A 200-byte header with 1000 packed bytes gives 12 + 8 + 200 + 8 + 8 +
        // 1000 + 32 = 1268.
        int total = PrefixLength + 8 + head.Length + 8 + 8 + packed.Length + ChecksumLength;
        byte[] file = new byte[total];
        Span<byte> s = file;
        s_magic.CopyTo(s);
        // Bytes 6 and 7, the reserved field, are not written and stay zero from the array's
        // allocation; Read does not interpret them, though the checksum covers them.
        BinaryPrimitives.WriteUInt16LittleEndian(s[4..], FormatVersion);
        BinaryPrimitives.WriteUInt32LittleEndian(s[8..], (uint)total);
        int at = PrefixLength;
        at = WriteSection(s, at, "HEAD", head);
        "FRAM"u8.CopyTo(s[at..]);
        // The section length leaves out its own tag and length but includes the 8 bytes of count
        // and raw length, which is how far Read must skip after the section's first 8 bytes.
        BinaryPrimitives.WriteUInt32LittleEndian(s[(at + 4)..], (uint)(8 + packed.Length));
        BinaryPrimitives.WriteUInt32LittleEndian(s[(at + 8)..], (uint)frameCount);
        BinaryPrimitives.WriteUInt32LittleEndian(s[(at + 12)..], (uint)frames.Length);
        packed.CopyTo(s[(at + 16)..]);
        at += 16 + packed.Length;
        // This has to be the last write, since a later change to an earlier byte would break the
        // checksum. Here at equals total - 32, so the hash exactly fills the rest of the array.
        SHA256.HashData(s[..at], s[at..]);
        return file;
    }

    /// <summary>Reads and checks a replay; throws <see cref="ReplayFormatException"/> saying what is wrong.</summary>
    public static ReplayData Read(ReadOnlySpan<byte> file)
    {
        if (file.Length > MaxFileBytes)
            throw new ReplayFormatException(ReplayFormatError.Oversized, $"回放文件过大（{file.Length} 字节，上限 {MaxFileBytes}）");
        if (file.Length < 4 || !file[..4].SequenceEqual(s_magic))
        {
            // A file shorter than the magic counts as cut off if what it has agrees with the
            // magic: "SL" or an empty file is Truncated, while "SX" is Foreign.
            if (file.Length < 4 && s_magic.AsSpan(0, file.Length).SequenceEqual(file))
                throw new ReplayFormatException(ReplayFormatError.Truncated, "回放文件不完整：文件被截断");
            throw new ReplayFormatException(ReplayFormatError.Foreign, "不是回放文件");
        }
        if (file.Length < PrefixLength) throw Truncated();
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(file[4..]);
        // Tested before the length and the checksum, so a file in another format version is
        // reported as such and not as damage.
        if (version != FormatVersion)
            throw new ReplayFormatException(ReplayFormatError.UnknownVersion, $"回放文件的格式版本未知: {version}");
        uint declared = BinaryPrimitives.ReadUInt32LittleEndian(file[8..]);
        if (declared > MaxFileBytes)
            throw new ReplayFormatException(ReplayFormatError.Oversized, $"回放文件过大（声明 {declared} 字节，上限 {MaxFileBytes}）");
        if (file.Length < declared) throw Truncated();
        // With 1268 declared, 1200 bytes are Truncated above and 1300 are Corrupted here. Past
        // this line the file is exactly as long as declared and at least 44 bytes, which keeps the
        // slices from the end in range.
        if (file.Length > declared || declared < PrefixLength + ChecksumLength) throw Corrupted("长度不符");
        Span<byte> sum = stackalloc byte[ChecksumLength];
        SHA256.HashData(file[..^ChecksumLength], sum);
        if (!sum.SequenceEqual(file[^ChecksumLength..])) throw Corrupted("校验和不符");

        ReadOnlySpan<byte> body = file[PrefixLength..^ChecksumLength];
        ReplayHeader? header = null;
        byte[]? frames = null;
        int frameCount = 0;
        // Sections may come in either order. An unknown tag is skipped by its length, and a
        // repeated one is decoded again, the last replacing the earlier. Each pass consumes at
        // least 8 bytes, so even empty sections cannot stall the loop.
        while (body.Length > 0)
        {
            if (body.Length < 8) throw Corrupted("分段不完整");
            ReadOnlySpan<byte> tag = body[..4];
            uint length = BinaryPrimitives.ReadUInt32LittleEndian(body[4..]);
            // Compared before the cast to int, so the slice below stays inside the body: with 20
            // bytes left, a length of 12 fits and 13 is refused.
            if (length > body.Length - 8) throw Corrupted("分段长度越界");
            ReadOnlySpan<byte> payload = body.Slice(8, (int)length);
            if (tag.SequenceEqual("HEAD"u8)) header = DecodeHeader(payload);
            else if (tag.SequenceEqual("FRAM"u8)) frames = DecodeFrames(payload, out frameCount);
            body = body[(8 + (int)length)..];
        }
        if (header is null || frames is null) throw Corrupted("缺少分段");
        if (header.RulesVersion != ReplayRules.Version)
            throw new ReplayFormatException(ReplayFormatError.UnknownVersion, $"回放的规则版本未知: {header.RulesVersion}（本版本为 {ReplayRules.Version}）");
        // The count in the header and the count beside the frame stream were decoded
        // independently; callers may rely on their agreeing.
        if (header.FrameCount != frameCount) throw Corrupted("帧数不符");
        return new ReplayData(header, frames);
    }

    private static byte[] DecodeFrames(ReadOnlySpan<byte> payload, out int frameCount)
    {
        if (payload.Length < 8) throw Corrupted("帧分段不完整");
        uint count = BinaryPrimitives.ReadUInt32LittleEndian(payload);
        uint rawLength = BinaryPrimitives.ReadUInt32LittleEndian(payload[4..]);
        if (count > MaxFrames)
            throw new ReplayFormatException(ReplayFormatError.TooManyFrames, $"回放帧数过多（{count}，上限 {MaxFrames}）");
        // Both limits apply before the buffer is allocated. The lower one demands at least one
        // byte per frame: 100 frames with a raw length of 99 are refused.
        if (rawLength > MaxFrameBytes || rawLength < count)
            throw new ReplayFormatException(ReplayFormatError.Oversized, $"回放帧数据过大（{rawLength} 字节）");
        byte[] raw = new byte[rawLength];
        // Decompression fails if the stream is invalid or needs more room than declared, and
        // comparing written catches a stream that ends early, so the returned array is filled
        // exactly.
        if (!BrotliDecoder.TryDecompress(payload[8..], raw, out int written) || written != rawLength)
            throw Corrupted("帧数据无法解压");
        frameCount = (int)count;
        return raw;
    }

    private static byte[] Compress(ReadOnlySpan<byte> raw)
    {
        // Sized for the worst case, so even data that does not shrink fits; the array is cut to
        // the bytes really used afterwards.
        byte[] packed = new byte[BrotliEncoder.GetMaxCompressedLength(raw.Length)];
        if (!BrotliEncoder.TryCompress(raw, packed, out int written, quality: 9, window: 22))
            throw new InvalidOperationException("Brotli could not compress the frame stream.");
        Array.Resize(ref packed, written);
        return packed;
    }

    /// <summary>
    /// Returns the offset just past the payload, where the next section begins: a 200-byte payload
    /// at 12 returns 220. The tag must be four ASCII characters, because the length is written at a
    /// fixed 4 bytes after it.
    /// </summary>
    private static int WriteSection(Span<byte> s, int at, string tag, byte[] payload)
    {
        Encoding.ASCII.GetBytes(tag, s[at..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[(at + 4)..], (uint)payload.Length);
        payload.CopyTo(s[(at + 8)..]);
        return at + 8 + payload.Length;
    }

    /// <summary>
    /// DecodeHeader reads these values back by position alone, so adding, moving or retyping a
    /// field here needs the same change there, or the later fields are read from the wrong bytes.
    /// </summary>
    private static byte[] EncodeHeader(ReplayHeader h)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(h.RulesVersion);
            w.Write((int)h.Mode);
            w.Write(h.SceneIndex);
            w.Write(h.Seed);
            w.Write(h.ScreenWidth);
            w.Write(h.ScreenHeight);
            w.Write(h.Clock.Time);
            w.Write(h.Clock.UnscaledTime);
            w.Write(h.Clock.FrameCount);
            w.Write(h.Clock.TimeScale);
            w.Write(h.Clock.MaximumDeltaTime);
            w.Write(h.Clock.TargetFrameRate);
            w.Write(h.Input.HeldKeys.Count);
            foreach (int k in h.Input.HeldKeys) w.Write(k);
            w.Write(h.Input.HeldButtons.Count);
            foreach (int b in h.Input.HeldButtons) w.Write(b);
            w.Write(h.Input.MousePosition.X); w.Write(h.Input.MousePosition.Y);
            w.Write(h.Input.PendingMousePosition.X); w.Write(h.Input.PendingMousePosition.Y);
            w.Write(h.Input.SimulateTouchWithMouse);
            w.Write(h.Input.Horizontal); w.Write(h.Input.Vertical);
            w.Write((int)h.CursorLock);
            w.Write(h.CursorVisible);
            // A missing duration is stored as false followed by 0, which keeps the field's width
            // the same and lets the reader tell it from a real 0.
            w.Write(h.GameDuration.HasValue);
            w.Write(h.GameDuration ?? 0f);
            w.Write(h.Autostart);
            w.Write(h.BenchmarkFire);
            w.Write(h.Settings.Count);
            foreach (ReplaySetting s in h.Settings)
            {
                // Every setting stores all three values whatever its kind, so entries share one
                // layout; a null string is written as empty.
                w.Write(s.Key);
                w.Write((byte)s.Kind);
                w.Write(s.Float);
                w.Write(s.Int);
                w.Write(s.String ?? "");
            }
            w.Write(h.Round);
            w.Write(h.RoundStartFrame);
            w.Write(h.RoundStartSeconds);
            w.Write(h.FrameCount);
            w.Write(h.Score);
            w.Write(h.StateHash);
            w.Write(h.Duration);
        }
        return ms.ToArray();
    }

    private static ReplayHeader DecodeHeader(ReadOnlySpan<byte> payload)
    {
        using var ms = new MemoryStream(payload.ToArray(), writable: false);
        using var r = new BinaryReader(ms, Encoding.UTF8);
        try
        {
            // Read and tested first, because under other rules the fields after it need not have
            // the same meaning.
            int rules = r.ReadInt32();
            if (rules != ReplayRules.Version)
                throw new ReplayFormatException(ReplayFormatError.UnknownVersion, $"回放的规则版本未知: {rules}（本版本为 {ReplayRules.Version}）");
            var mode = (GameModeType)r.ReadInt32();
            if (!Enum.IsDefined(mode)) throw Corrupted("未知的模式");
            int scene = r.ReadInt32();
            ulong seed = r.ReadUInt64();
            int width = r.ReadInt32(), height = r.ReadInt32();
            if (width is <= 0 or > 100_000 || height is <= 0 or > 100_000) throw Corrupted("屏幕尺寸无效");
            // C# evaluates arguments from left to right, so these reads follow the order in which
            // EncodeHeader wrote them.
            var clock = new FrameClockState(r.ReadDouble(), r.ReadDouble(), r.ReadInt32(), r.ReadSingle(), r.ReadSingle(), r.ReadInt32());
            int[] keys = ReadInts(r, 512);
            int[] buttons = ReadInts(r, 16);
            var mouse = new Vector2(r.ReadSingle(), r.ReadSingle());
            var pending = new Vector2(r.ReadSingle(), r.ReadSingle());
            bool touch = r.ReadBoolean();
            float horizontal = r.ReadSingle(), vertical = r.ReadSingle();
            var cursorLock = (CursorLockMode)r.ReadInt32();
            bool cursorVisible = r.ReadBoolean();
            bool hasDuration = r.ReadBoolean();
            // Read even when hasDuration is false; skipping it would shift every later field by 4
            // bytes.
            float duration = r.ReadSingle();
            bool autostart = r.ReadBoolean();
            bool benchmarkFire = r.ReadBoolean();
            int settingCount = r.ReadInt32();
            if (settingCount is < 0 or > MaxSettings) throw Corrupted("设置数量无效");
            var settings = new ReplaySetting[settingCount];
            for (int i = 0; i < settingCount; i++)
            {
                string key = ReadString(r);
                var kind = (PreferenceKind)r.ReadByte();
                if (!Enum.IsDefined(kind) || key.Length == 0) throw Corrupted("设置无效");
                float f = r.ReadSingle();
                int n = r.ReadInt32();
                string text = ReadString(r);
                // The text was read for each kind to stay in step with the stream, but is kept
                // only for a string setting.
                settings[i] = new ReplaySetting(key, kind, f, n, kind == PreferenceKind.String ? text : null);
            }
            // The initializer still reads from the stream, from Round to Duration, and runs in
            // textual order: rearranging those lines would change which bytes each member gets.
            var header = new ReplayHeader
            {
                RulesVersion = rules,
                Mode = mode,
                SceneIndex = scene,
                Seed = seed,
                ScreenWidth = width,
                ScreenHeight = height,
                Clock = clock,
                Input = new InputCarryState(keys, buttons, mouse, pending, touch, horizontal, vertical),
                CursorLock = cursorLock,
                CursorVisible = cursorVisible,
                GameDuration = hasDuration ? duration : null,
                Autostart = autostart,
                BenchmarkFire = benchmarkFire,
                Settings = settings,
                Round = r.ReadInt32(),
                RoundStartFrame = r.ReadInt32(),
                RoundStartSeconds = r.ReadDouble(),
                FrameCount = r.ReadInt32(),
                Score = r.ReadSingle(),
                StateHash = r.ReadUInt64(),
                Duration = r.ReadSingle(),
            };
            // Rounds count from 1, and a round may start at the very end: with 500 frames, a start
            // of 500 passes and 501 does not. The finite test is needed because NaN would slip
            // through the comparison with 0.
            if (header.Round < 1 || header.FrameCount < 0 || header.RoundStartFrame < 0 || header.RoundStartFrame > header.FrameCount
                || !double.IsFinite(header.RoundStartSeconds) || header.RoundStartSeconds < 0)
                throw Corrupted("回合信息无效");
            if (header.FrameCount > MaxFrames)
                throw new ReplayFormatException(ReplayFormatError.TooManyFrames, $"回放帧数过多（{header.FrameCount}，上限 {MaxFrames}）");
            return header;
        }
        catch (EndOfStreamException ex)
        {
            // The section's bounds were already checked, so running out here means the payload is
            // shorter than its fields require.
            throw new ReplayFormatException(ReplayFormatError.Corrupted, "回放文件已损坏：文件头不完整", ex);
        }
    }

    /// <summary>
    /// Reads a count and then that many integers. The caller's max is applied before allocation,
    /// and a count of 0 gives an empty array.
    /// </summary>
    private static int[] ReadInts(BinaryReader r, int max)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > max) throw Corrupted("按键数量无效");
        var values = new int[n];
        for (int i = 0; i < n; i++) values[i] = r.ReadInt32();
        return values;
    }

    private static string ReadString(BinaryReader r)
    {
        // BinaryReader's own prefix is a 7-bit length; read it by hand to cap it before allocating.
        int length = r.Read7BitEncodedInt();
        if (length is < 0 or > MaxStringBytes) throw Corrupted("文本过长");
        byte[] bytes = r.ReadBytes(length);
        // ReadBytes returns fewer bytes at the end of the stream instead of throwing, so the
        // shortfall is raised here and DecodeHeader turns it into Corrupted.
        if (bytes.Length != length) throw new EndOfStreamException();
        return Encoding.UTF8.GetString(bytes);
    }

    private static ReplayFormatException Truncated() =>
        new(ReplayFormatError.Truncated, "回放文件不完整：文件被截断");

    /// <summary>
    /// Only builds the exception; the caller throws it, which lets the compiler see that the path
    /// ends there.
    /// </summary>
    private static ReplayFormatException Corrupted(string what) =>
        new(ReplayFormatError.Corrupted, "回放文件已损坏：" + what);
}
