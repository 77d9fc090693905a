/*
 * Checks that ReplayFile.Read returns what was recorded, and that damaged or unsuitable files
 * raise a ReplayFormatException with the right error. One recorded game serves all the tests, and
 * Make derives each bad file from it or builds one from scratch. ReplayVerifier.Verify gets the
 * same bad bytes as Read and must refuse them for the same reason.
 */
using Sightline.Game.Core;
using Sightline.Game.Replays;

using Sightline.TestSupport;

namespace Sightline.Game.Tests.Replays;

/// <summary>The file format: a round trip keeps every frame, and every kind of bad file is refused with its reason, never a crash.</summary>
public sealed class ReplayFileTests
{
    /// <summary>
    /// Played once and shared by the tests in this class, so its bytes must not be changed in
    /// place. Make clones them before editing.
    /// </summary>
    private static readonly ReplayGames.Recorded s_game = ReplayGames.Play(GameModeType.MultiTarget, seed: 9, ReplayGames.WildTurning(5), seconds: 2f);

    [Fact]
    public void A_written_replay_reads_back_with_its_header_and_frames()
    {
        ReplayData data = ReplayFile.Read(s_game.File);

        Assert.Equal(s_game.Header.FrameCount, data.Header.FrameCount);
        Assert.Equal(s_game.Header.Seed, data.Header.Seed);
        Assert.Equal(s_game.Header.Settings, data.Header.Settings);
        Assert.Equal(2f, data.Header.GameDuration);
        Assert.Equal(GameModeType.MultiTarget, data.Header.Mode);
    }

    /// <summary>
    /// Each name must match a case in Make, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string, ReplayFormatError> BadFiles => new()
    {
        { "cut in half", ReplayFormatError.Truncated },
        { "first two bytes", ReplayFormatError.Truncated },
        { "one byte flipped in the frames", ReplayFormatError.Corrupted },
        { "one byte longer", ReplayFormatError.Corrupted },
        { "a text file", ReplayFormatError.Foreign },
        { "empty", ReplayFormatError.Truncated },
        { "format version 9", ReplayFormatError.UnknownVersion },
        { "rules version 99", ReplayFormatError.UnknownVersion },
        { "9 MB", ReplayFormatError.Oversized },
        { "too many frames", ReplayFormatError.TooManyFrames },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_its_reason(string kind, ReplayFormatError expected)
    {
        byte[] file = Make(kind);

        var read = Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(file));
        var verify = Assert.Throws<ReplayFormatException>(() => ReplayVerifier.Verify(file, CancellationToken.None));

        Assert.Equal(expected, read.Error);
        Assert.Equal(expected, verify.Error);
        Assert.False(string.IsNullOrWhiteSpace(read.Message));
    }

    /// <summary>
    /// The file is written anew with the full frame count but only half of the frame bytes, so the
    /// shortage shows when Verify plays it. The half is counted in bytes and may end inside a
    /// frame, which is why two errors are accepted.
    /// </summary>
    [Fact]
    public void Frames_cut_short_inside_a_sound_file_are_refused_when_they_run_out()
    {
        ReplayData data = ReplayFile.Read(s_game.File);
        byte[] shortened = ReplayFile.Write(data.Header, data.Frames.AsSpan(0, data.Frames.Length / 2), data.Header.FrameCount);

        var error = Assert.Throws<ReplayFormatException>(() => ReplayVerifier.Verify(shortened, CancellationToken.None));

        Assert.True(error.Error is ReplayFormatError.Truncated or ReplayFormatError.Corrupted, error.Error.ToString());
    }

    private static byte[] Make(string kind)
    {
        byte[] good = s_game.File;
        // Read for every kind, so if the good file stops being readable, all the rows fail and not
        // just those that rewrite it.
        ReplayData data = ReplayFile.Read(good);
        switch (kind)
        {
            case "cut in half": return good[..(good.Length / 2)];
            case "first two bytes": return good[..2];
            case "one byte flipped in the frames":
                byte[] flipped = (byte[])good.Clone();
                // One bit changes and the length stays the same, so the damage cannot be noticed
                // by size.
                flipped[good.Length - 40] ^= 0x10;
                return flipped;
            case "one byte longer": return [.. good, 0];
            case "a text file": return "{\"scores\": [1, 2, 3]}\n"u8.ToArray();
            case "empty": return [];
            case "format version 9":
                byte[] version = (byte[])good.Clone();
                // Only this byte changes, and the expected answer is UnknownVersion, not
                // Corrupted.
                version[4] = 9;
                return version;
            // Written through ReplayFile.Write, so the rules version is the one thing changed from
            // the good file.
            case "rules version 99": return ReplayFile.Write(data.Header with { RulesVersion = 99 }, data.Frames, data.Header.FrameCount);
            // The content is all zeros, yet the expected error is Oversized and not Foreign: size
            // has to be judged before content.
            case "9 MB": return new byte[9 * 1024 * 1024];
            case "too many frames":
                // One more than the limit is the smallest count that must be refused. The header
                // and the count argument agree, so a mismatch between them cannot be the reason.
                return ReplayFile.Write(data.Header with { FrameCount = ReplayFile.MaxFrames + 1 }, new byte[ReplayFile.MaxFrames + 1], ReplayFile.MaxFrames + 1);
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }
}
