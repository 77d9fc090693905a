namespace Sightline.Game.Replays;

/// <summary>Why a replay file was refused.</summary>
public enum ReplayFormatError
{
    /// <summary>It ends before its declared length or in the middle of a section.</summary>
    Truncated,

    /// <summary>Its checksum does not match or a section does not decode.</summary>
    Corrupted,

    /// <summary>It does not start with the replay magic number: not a replay at all.</summary>
    Foreign,

    /// <summary>Its format or play-rules version is one this build does not know.</summary>
    UnknownVersion,

    /// <summary>It is bigger than any real replay can be.</summary>
    Oversized,

    /// <summary>It holds more frames than the recorder ever writes.</summary>
    TooManyFrames,
}
