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

    // Each list has a spare of its own: the last frame's order is laid out in the spare, which then
    // takes the list's place, so the items are copied once rather than out and back.
    private List<DrawItem> _opaque = new(128);
    private List<DrawItem> _opaqueSpare = new(128);
    private List<DrawItem> _transparent = new(32);
    private List<DrawItem> _transparentSpare = new(32);
    private readonly SortedOrder _opaqueOrder = new();
    private readonly SortedOrder _transparentOrder = new();
    private int _sorts;

    public IReadOnlyList<DrawItem> Opaque => _opaque;
    public IReadOnlyList<DrawItem> Transparent => _transparent;

    /// <summary>The same items as <see cref="Opaque"/>, read in place (valid until the next fill).</summary>
    public ReadOnlySpan<DrawItem> OpaqueItems => CollectionsMarshal.AsSpan(_opaque);

    /// <summary>The same items as <see cref="Transparent"/>, read in place (valid until the next fill).</summary>
    public ReadOnlySpan<DrawItem> TransparentItems => CollectionsMarshal.AsSpan(_transparent);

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
        Sort(ref _opaque, ref _opaqueSpare, _opaqueOrder, s_frontToBack, descending: false);
        Sort(ref _transparent, ref _transparentSpare, _transparentOrder, s_backToFront, descending: true);
    }

    private void Sort(ref List<DrawItem> list, ref List<DrawItem> spare, SortedOrder last, Comparison<DrawItem> comparison, bool descending)
    {
        Span<DrawItem> items = CollectionsMarshal.AsSpan(list);
        if (StrictlyOrdered(items, descending))
        {
            // Already the one sorted order: nothing to move.
            last.Remember(items);
            KeptOrders++;
            return;
        }
        if (TryLastOrder(items, spare, last, descending))
        {
            (list, spare) = (spare, list);
            KeptOrders++;
            return;
        }
        list.Sort(comparison);
        last.Remember(CollectionsMarshal.AsSpan(list));
    }

    /// <summary>
    /// Lays the items out in <paramref name="into"/> in the last frame's order, and tells whether
    /// that is the same renderers ordering every distance strictly (only then is it to be used).
    /// </summary>
    private bool TryLastOrder(Span<DrawItem> items, List<DrawItem> into, SortedOrder last, bool descending)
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
        CollectionsMarshal.SetCount(into, n);
        Span<DrawItem> candidate = CollectionsMarshal.AsSpan(into);
        MeshRenderer[] order = last.Renderers;
        for (int k = 0; k < n; k++)
        {
            MeshRenderer r = order[k];
            if (r.QueueStamp != stamp || r.QueueOwner != this) return false;
            candidate[k] = items[r.QueueIndex];
        }
        // n distinct renderers, each found in this fill: the candidate holds every item once.
        return StrictlyOrdered(candidate, descending);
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
