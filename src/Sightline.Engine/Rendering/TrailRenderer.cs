using System.Numerics;

namespace Sightline.Engine.Rendering;

/// <summary>
/// A ribbon behind a moving object. Once per frame (after the late updates) the trail drops points
/// older than <see cref="Time"/> game seconds and, while <see cref="Emitting"/>, records the
/// transform's position when it is at least <see cref="MinVertexDistance"/> from the newest point.
/// The ribbon runs from the newest point (the head, drawn with <see cref="StartWidth"/> and
/// <see cref="StartColor"/>) to the oldest (<see cref="EndWidth"/>, <see cref="EndColor"/>), and
/// while emitting the head is joined to the object's current position. Points live in a fixed
/// ring of <see cref="MaxPoints"/>; when it is full the oldest point goes. Enabling the trail
/// clears it, so a pooled object does not streak from where it was last used.
/// </summary>
public sealed class TrailRenderer : Behaviour
{
    private Vector3[] _points = new Vector3[128];
    private float[] _times = new float[128];
    private int _head;
    private int _count;
    private float _now;

    internal int Slot = -1;

    /// <summary>Lifetime of a point in seconds.</summary>
    public float Time { get; set; } = 5f;

    public float MinVertexDistance { get; set; } = 0.1f;
    public float StartWidth { get; set; } = 1f;
    public float EndWidth { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public bool Emitting { get; set; } = true;

    /// <summary>Texture and blending (null: unlit, alpha blended).</summary>
    public Material? Material { get; set; }

    public int MaxPoints
    {
        get => _points.Length;
        set
        {
            int n = Math.Max(2, value);
            if (n == _points.Length) return;
            var p = new Vector3[n];
            var t = new float[n];
            int keep = Math.Min(_count, n);
            for (int i = 0; i < keep; i++)
            {
                int src = Index(_count - keep + i);
                p[i] = _points[src];
                t[i] = _times[src];
            }
            _points = p;
            _times = t;
            _head = 0;
            _count = keep;
        }
    }

    /// <summary>Recorded points, oldest first.</summary>
    public int PositionCount => _count;

    /// <summary>The recorded point <paramref name="index"/> (0 = oldest).</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[Index(index)];
    }

    /// <summary>Age of point <paramref name="index"/> as a fraction of <see cref="Time"/> (0 = just recorded).</summary>
    public float GetNormalizedAge(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return Time > 0f ? Mathf.Clamp01((_now - _times[Index(index)]) / Time) : 1f;
    }

    public float WidthAt(float normalizedAge) => Mathf.Lerp(StartWidth, EndWidth, normalizedAge);
    public Color ColorAt(float normalizedAge) => Color.Lerp(StartColor, EndColor, normalizedAge);

    public void Clear()
    {
        _count = 0;
        _head = 0;
    }

    protected internal override void OnEnable()
    {
        Clear();
        _now = Host.Time.Time;
        Host.Render.Add(this);
    }

    protected internal override void OnDisable() => Host.Render.Remove(this);

    internal void Tick(float now)
    {
        _now = now;
        while (_count > 0 && now - _times[_head] >= Time)
        {
            _head = (_head + 1) % _points.Length;
            _count--;
        }
        if (!Emitting) return;
        Vector3 p = Transform.Position;
        if (_count > 0 && Vector3.DistanceSquared(p, _points[Index(_count - 1)]) < MinVertexDistance * MinVertexDistance) return;
        if (_count == _points.Length)
        {
            _head = (_head + 1) % _points.Length;
            _count--;
        }
        int at = Index(_count);
        _points[at] = p;
        _times[at] = now;
        _count++;
    }

    private int Index(int i) => (_head + i) % _points.Length;
}
