using System.Runtime.InteropServices;

namespace Sightline.Engine.Rendering;

/// <summary>
/// What one camera sees, ready to draw: opaque meshes front to back (so depth testing rejects hidden
/// pixels early), then transparent meshes back to front. Reused frame after frame without allocating.
/// <para>
/// Sorting gives exactly the order <c>List.Sort</c> gives the items in the order they were added.
/// Most frames see the same renderers in the same order as the frame before, so the queue first
/// tries the last frame's order: when it puts every distance strictly in order it is the only
/// sorted order, and so the one the full sort would reach. Otherwise (the order changed, a
/// different set of renderers, or equal distances, whose order only the full sort decides) the
/// items are sorted in full as they were added. A queue serves one camera best.
/// </para>
/// </summary>
public sealed class RenderQueue
{
    private static readonly Comparison<DrawItem> s_frontToBack = (a, b) => a.DistanceSquared.CompareTo(b.DistanceSquared);
    private static readonly Comparison<DrawItem> s_backToFront = (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared);

    private readonly List<DrawItem> _opaque = new(128);
    private readonly List<DrawItem> _transparent = new(32);
    private readonly SortedOrder _opaqueOrder = new();
    private readonly SortedOrder _transparentOrder = new();
    private DrawItem[] _scratch = new DrawItem[128];
    private int _sorts;

    public IReadOnlyList<DrawItem> Opaque => _opaque;
    public IReadOnlyList<DrawItem> Transparent => _transparent;

    /// <summary>Renderers dropped by the view volume in the last fill.</summary>
    public int CulledCount { get; private set; }

    /// <summary>Sorts of the last fill that kept the previous frame's order instead of sorting in full (0, 1 or 2).</summary>
    public int KeptOrders { get; private set; }

    internal void Clear()
    {
        _opaque.Clear();
        _transparent.Clear();
        CulledCount = 0;
    }

    internal void Add(in DrawItem item, bool transparent)
    {
        if (transparent) _transparent.Add(item);
        else _opaque.Add(item);
    }

    internal void Culled() => CulledCount++;

    internal void Sort()
    {
        KeptOrders = 0;
        Sort(_opaque, _opaqueOrder, s_frontToBack, descending: false);
        Sort(_transparent, _transparentOrder, s_backToFront, descending: true);
    }

    private void Sort(List<DrawItem> list, SortedOrder last, Comparison<DrawItem> comparison, bool descending)
    {
        Span<DrawItem> items = CollectionsMarshal.AsSpan(list);
        if (StrictlyOrdered(items, descending))
        {
            // Already the one sorted order: nothing to move.
            last.Remember(items);
            KeptOrders++;
            return;
        }
        if (TryLastOrder(items, last, descending))
        {
            KeptOrders++;
            return;
        }
        list.Sort(comparison);
        last.Remember(CollectionsMarshal.AsSpan(list));
    }

    /// <summary>Puts the items in the last frame's order when that is the same renderers and orders every distance strictly.</summary>
    private bool TryLastOrder(Span<DrawItem> items, SortedOrder last, bool descending)
    {
        int n = items.Length;
        if (n != last.Count || n == 0) return false;
        // Each renderer is added once per fill: a stamp tells where it is in this fill.
        int stamp = ++_sorts;
        for (int i = 0; i < n; i++)
        {
            MeshRenderer r = items[i].Renderer;
            r.QueueOwner = this;
            r.QueueStamp = stamp;
            r.QueueIndex = i;
        }
        if (_scratch.Length < n) _scratch = new DrawItem[Math.Max(n, _scratch.Length * 2)];
        Span<DrawItem> candidate = _scratch.AsSpan(0, n);
        MeshRenderer[] order = last.Renderers;
        for (int k = 0; k < n; k++)
        {
            MeshRenderer r = order[k];
            if (r.QueueStamp != stamp || r.QueueOwner != this) return false;
            candidate[k] = items[r.QueueIndex];
        }
        // n distinct renderers, each found in this fill: the candidate holds every item once.
        if (!StrictlyOrdered(candidate, descending)) return false;
        candidate.CopyTo(items);
        return true;
    }

    private static bool StrictlyOrdered(ReadOnlySpan<DrawItem> items, bool descending)
    {
        for (int i = 1; i < items.Length; i++)
        {
            int c = items[i - 1].DistanceSquared.CompareTo(items[i].DistanceSquared);
            if (descending ? c <= 0 : c >= 0) return false;
        }
        return true;
    }

    /// <summary>The renderers of a list in the order its last sort left them.</summary>
    private sealed class SortedOrder
    {
        public MeshRenderer[] Renderers = new MeshRenderer[32];
        public int Count;

        public void Remember(ReadOnlySpan<DrawItem> items)
        {
            if (Renderers.Length < items.Length) Renderers = new MeshRenderer[Math.Max(items.Length, Renderers.Length * 2)];
            for (int i = 0; i < items.Length; i++) Renderers[i] = items[i].Renderer;
            // Renderers no longer queued are let go of, so a destroyed scene's can be collected.
            if (Count > items.Length) Array.Clear(Renderers, items.Length, Count - items.Length);
            Count = items.Length;
        }
    }
}
