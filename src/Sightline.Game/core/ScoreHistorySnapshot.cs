using System.Collections;

namespace Sightline.Game.Core;

/// <summary>
/// An append-only series of floats that hands out frozen views. A view shows the series as it was
/// when it was taken and never changes afterwards, so a subscriber may keep it; taking one costs a
/// small value, not a copy of the series (nor an object: a shot raises a view of each series). Clearing starts a new buffer, leaving earlier views intact.
/// </summary>
internal sealed class FrozenSeries
{
    private float[] _buffer = new float[256];
    private int _count;

    public void Add(float value)
    {
        if (_count == _buffer.Length)
        {
            // A larger buffer; views of the old one keep reading it, unchanged.
            var grown = new float[_buffer.Length * 2];
            Array.Copy(_buffer, grown, _count);
            _buffer = grown;
        }
        _buffer[_count++] = value;
    }

    public void Clear()
    {
        if (_count == 0) return;
        _buffer = new float[_buffer.Length];
        _count = 0;
    }

    public ScoreHistorySnapshot Snapshot() => new(_buffer, _count);
}

/// <summary>
/// A read-only view of a score-history list at one moment (see <see cref="FrozenSeries"/>). A value,
/// so raising the history on every shot allocates nothing; the default view is empty.
/// </summary>
public readonly struct ScoreHistorySnapshot : IReadOnlyList<float>
{
    private readonly float[]? _items;

    internal ScoreHistorySnapshot(float[] items, int count)
    {
        _items = items;
        Count = count;
    }

    public int Count { get; }

    public float this[int index] => (uint)index < (uint)Count ? _items![index] : throw new ArgumentOutOfRangeException(nameof(index));

    public IEnumerator<float> GetEnumerator()
    {
        float[]? items = _items;
        for (int i = 0; i < Count; i++) yield return items![i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
