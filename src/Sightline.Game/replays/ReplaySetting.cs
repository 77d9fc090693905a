using Sightline.Engine.Storage;

namespace Sightline.Game.Replays;

/// <summary>One stored preference as it was when the game was recorded: its key, type and value.</summary>
public readonly record struct ReplaySetting(string Key, PreferenceKind Kind, float Float, int Int, string? String);
