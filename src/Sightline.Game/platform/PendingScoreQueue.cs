using Sightline.Engine.Storage;

namespace Sightline.Game.Platform;

/// <summary>
/// Scores that could not be sent yet, kept in the preference store (saved at once on every change,
/// so a crash or a closed window loses none) and sent at the next sign-in. One entry per board: a
/// board keeps a player's best, so a higher score replaces a lower one and nothing is sent twice.
/// </summary>
public sealed class PendingScoreQueue
{
    /// <summary>The preference key of the queue (a JSON list).</summary>
    public const string PreferenceKey = "PlatformPendingScores";

    private readonly PreferenceStore _prefs;
    private readonly List<PendingScore> _items;

    public PendingScoreQueue(PreferenceStore prefs)
    {
        _prefs = prefs;
        // A damaged entry is not worth a crash; the best scores are sent again at every sign-in anyway.
        _items = Json.TryDeserialize(prefs.GetString(PreferenceKey, ""), out List<PendingScore>? stored)
            ? stored.Where(p => !string.IsNullOrEmpty(p?.LeaderboardId) && p.Score > 0).ToList()
            : new List<PendingScore>();
    }

    public IReadOnlyList<PendingScore> Items => _items;

    /// <summary>Keeps <paramref name="scores"/>, each replacing a lower one of its board.</summary>
    public void Add(IEnumerable<PendingScore> scores)
    {
        bool changed = false;
        foreach (PendingScore score in scores)
        {
            int at = _items.FindIndex(p => p.LeaderboardId == score.LeaderboardId);
            if (at < 0) _items.Add(score);
            else if (_items[at].Score < score.Score) _items[at] = score;
            else continue;
            changed = true;
        }
        if (changed) Save();
    }

    /// <summary>Forgets what was sent (or refused for good): an entry goes when a score at least as high went to its board.</summary>
    public void Remove(IEnumerable<PendingScore> sent)
    {
        int removed = 0;
        foreach (PendingScore s in sent)
            removed += _items.RemoveAll(p => p.LeaderboardId == s.LeaderboardId && p.Score <= s.Score);
        if (removed > 0) Save();
    }

    private void Save()
    {
        if (_items.Count == 0) _prefs.DeleteKey(PreferenceKey);
        else _prefs.SetString(PreferenceKey, Json.Serialize(_items));
        _prefs.Save();
    }
}
