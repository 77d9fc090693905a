namespace Sightline.Game.Replays;

/// <summary>A checked replay: its header and its raw (decompressed) frame stream.</summary>
public sealed record ReplayData(ReplayHeader Header, byte[] Frames);
