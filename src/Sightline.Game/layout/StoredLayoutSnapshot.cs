using Sightline.Engine;
using Sightline.Engine.Storage;

namespace Sightline.Game.Layout;

/// <summary>
/// The stored layout keys of a set of controls exactly as they were (present or not, with their
/// type and value), so that cancelling the editor puts back what the player had stored before:
/// the editor writes to the store while it is open (drag ends, slider changes, scroll steps, a
/// reset's deletions), and leaving edit mode flushes.
/// </summary>
public sealed class StoredLayoutSnapshot
{
    private readonly List<Entry> _entries = new();

    private StoredLayoutSnapshot() { }

    /// <summary>Number of keys held (present or absent).</summary>
    public int Count => _entries.Count;

    /// <summary>Reads every layout key of <paramref name="buttonNames"/> (each id once) from the current host's store.</summary>
    public static StoredLayoutSnapshot Capture(IEnumerable<string> buttonNames)
    {
        PreferenceStore store = GameHost.Current.Prefs;
        var snapshot = new StoredLayoutSnapshot();
        foreach (string id in buttonNames.Distinct(StringComparer.Ordinal))
        {
            foreach (string key in ButtonCustomizer.KeysOf(id))
            {
                PreferenceKind? kind = store.KindOf(key);
                snapshot._entries.Add(new Entry(key, kind, store.GetFloat(key), store.GetInt(key), store.GetString(key)));
            }
        }
        return snapshot;
    }

    /// <summary>Writes every captured key back (deleting those that were absent); no flush.</summary>
    public void Restore()
    {
        PreferenceStore store = GameHost.Current.Prefs;
        foreach (Entry e in _entries)
        {
            switch (e.Kind)
            {
                case null: store.DeleteKey(e.Key); break;
                case PreferenceKind.Float: store.SetFloat(e.Key, e.Float); break;
                case PreferenceKind.Int: store.SetInt(e.Key, e.Int); break;
                default: store.SetString(e.Key, e.Text); break;
            }
        }
    }

    private readonly record struct Entry(string Key, PreferenceKind? Kind, float Float, int Int, string Text);
}
