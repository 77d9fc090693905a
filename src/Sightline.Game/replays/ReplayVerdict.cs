using Sightline.Game.Core;

namespace Sightline.Game.Replays;

/// <summary>
/// What a replay replays to: its mode and rules version, the final score rounded as the
/// leaderboards round it (nearest whole number, halves to even), the frames run and the hash of
/// the simulation state when the round ended.
/// </summary>
public sealed record ReplayVerdict(GameModeType Mode, int RulesVersion, long Score, int Frames, ulong StateHash);
