using Sightline.Game.Core;

namespace Sightline.Game.Replays;

/// <summary>One stored replay file: its path, the mode, the score it recorded and when (UTC) it was stored.</summary>
public sealed record ReplayStoreEntry(string Path, GameModeType Mode, float Score, DateTime StoredUtc);
