using System.Numerics;

namespace Sightline.Engine.Rendering;

/// <summary>
/// What the window draws for one host: the enabled renderers, cameras, lights, particle systems,
/// trails and lines, plus the scene's ambient light and fog. Components join in OnEnable and leave
/// in OnDisable. <see cref="Tick"/> advances animators, then particle systems, then trails and
/// lines, once per frame after the late updates, so trails record where the frame left things.
/// Scene settings stay as set until changed (a scene sets its own when it is built).
/// </summary>
public sealed class RenderWorld
{
    private readonly GameHost _host;
    private readonly List<MeshRenderer> _renderers = new(128);
    private readonly List<Camera> _cameras = new(4);
    private readonly List<Light> _lights = new(4);
    private readonly List<ParticleSystem> _particles = new(16);
    private readonly List<TrailRenderer> _trails = new(16);
    private readonly List<LineRenderer> _lines = new(16);
    private readonly List<Animator> _animators = new(16);
    private readonly List<Behaviour> _scratch = new(64);

    internal RenderWorld(GameHost host) => _host = host;

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;
    public IReadOnlyList<TrailRenderer> Trails => _trails;
    public IReadOnlyList<LineRenderer> Lines => _lines;
    public IReadOnlyList<Animator> Animators => _animators;

    /// <summary>Light that reaches every surface from all sides.</summary>
    public Color AmbientColor { get; set; } = new(0.36f, 0.38f, 0.42f);

    /// <summary>Linear distance fog: none before <see cref="FogStart"/>, full <see cref="FogColor"/> from <see cref="FogEnd"/>.</summary>
    public bool FogEnabled { get; set; }

    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);
    public float FogStart { get; set; }
    public float FogEnd { get; set; } = 300f;

    /// <summary>Acceleration of particles with a gravity modifier of 1.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>See <see cref="Camera.Main"/>.</summary>
    public Camera? MainCamera
    {
        get
        {
            // A lone camera is the main one, tagged or not: no tag to compare on every projection.
            if (_cameras.Count == 1) return _cameras[0];
            for (int i = 0; i < _cameras.Count; i++)
                if (_cameras[i].GameObject.CompareTag(Camera.MainCameraTag)) return _cameras[i];
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>The first enabled directional light (in the order lights were enabled), or null.</summary>
    public Light? MainLight
    {
        get
        {
            for (int i = 0; i < _lights.Count; i++)
                if (_lights[i].Type == LightType.Directional) return _lights[i];
            return null;
        }
    }

    /// <summary>Fills <paramref name="into"/> with the enabled cameras in ascending depth (ties keep their enabled order).</summary>
    public void GetCamerasByDepth(List<Camera> into)
    {
        into.Clear();
        for (int i = 0; i < _cameras.Count; i++)
        {
            Camera c = _cameras[i];
            int at = into.Count;
            while (at > 0 && into[at - 1].Depth > c.Depth) at--;
            into.Insert(at, c);
        }
    }

    /// <summary>
    /// Fills <paramref name="queue"/> with the renderers <paramref name="camera"/> sees: enabled, with a
    /// mesh, on a layer in its culling mask, bounds inside its view volume; sorted for drawing. Each
    /// item carries the mesh's level of detail for the radius its bounds project to.
    /// </summary>
    public void Cull(Camera camera, RenderQueue queue)
    {
        queue.Clear();
        Frustum frustum = camera.GetFrustum();
        Vector3 eye = camera.Transform.Position;
        int mask = camera.CullingMask;
        // Pixels per world unit at distance 1, for picking each mesh's level of detail.
        float pixelsPerUnit = camera.PixelHeight * 0.5f / camera.TanHalfFieldOfView();
        for (int i = 0; i < _renderers.Count; i++)
        {
            MeshRenderer r = _renderers[i];
            Mesh? mesh = r.Mesh;
            if (mesh is null || (mask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
            // One refresh, then the kept values: each read through a property would check the
            // transform and the mesh again.
            r.Refresh();
            if (!r.KeptHasTriangles) continue;
            ref readonly Bounds b = ref r.KeptBounds;
            if (!frustum.Intersects(b))
            {
                queue.Culled();
                continue;
            }
            Material? mat = r.Material;
            float d2 = Vector3.DistanceSquared(eye, b.Center);
            if (mesh.LowerDetail is not null)
            {
                float radius = b.Extents.Length();
                float d = MathF.Sqrt(d2);
                mesh = mesh.ForPixelRadius(d > radius ? radius * pixelsPerUnit / d : float.PositiveInfinity);
            }
            queue.Add(new DrawItem(r, mesh, mat, r.KeptLocalToWorld, r.EffectiveColor, r.EffectiveEmission, d2), mat is not null && mat.Transparent);
        }
        queue.Sort();
    }

    /// <summary>Advances animators, particles, then trails and lines by one frame.</summary>
    internal void Tick()
    {
        float dt = _host.Time.DeltaTime, udt = _host.Time.UnscaledDeltaTime;
        // Callbacks may enable or disable components (changing these lists): walk a copy.
        Snapshot(_animators);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var a = (Animator)_scratch[i];
            if (a.IsActiveAndEnabled) a.Tick(a.UseUnscaledTime ? udt : dt);
        }
        Snapshot(_particles);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var p = (ParticleSystem)_scratch[i];
            if (p.IsActiveAndEnabled) p.Simulate(p.UseUnscaledTime ? udt : dt);
        }
        float now = _host.Time.Time;
        for (int i = 0; i < _trails.Count; i++) _trails[i].Tick(now);
        _scratch.Clear();
    }

    private void Snapshot<T>(List<T> list) where T : Behaviour
    {
        _scratch.Clear();
        for (int i = 0; i < list.Count; i++) _scratch.Add(list[i]);
    }

    internal void Add(MeshRenderer r) => AddSlotted(_renderers, r, ref r.Slot);
    internal void Remove(MeshRenderer r) => RemoveSlotted(_renderers, r, ref r.Slot, static (x, s) => x.Slot = s);
    internal void Add(ParticleSystem p) => AddSlotted(_particles, p, ref p.Slot);
    internal void Remove(ParticleSystem p) => RemoveSlotted(_particles, p, ref p.Slot, static (x, s) => x.Slot = s);
    internal void Add(TrailRenderer t) => AddSlotted(_trails, t, ref t.Slot);
    internal void Remove(TrailRenderer t) => RemoveSlotted(_trails, t, ref t.Slot, static (x, s) => x.Slot = s);
    internal void Add(LineRenderer l) => AddSlotted(_lines, l, ref l.Slot);
    internal void Remove(LineRenderer l) => RemoveSlotted(_lines, l, ref l.Slot, static (x, s) => x.Slot = s);
    internal void Add(Animator a) => AddSlotted(_animators, a, ref a.Slot);
    internal void Remove(Animator a) => RemoveSlotted(_animators, a, ref a.Slot, static (x, s) => x.Slot = s);

    // Cameras and lights keep their enabled order: it decides the main camera and the main light.
    internal void Add(Camera c)
    {
        if (!_cameras.Contains(c)) _cameras.Add(c);
    }

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(Light l)
    {
        if (!_lights.Contains(l)) _lights.Add(l);
    }

    internal void Remove(Light l) => _lights.Remove(l);

    private static void AddSlotted<T>(List<T> list, T item, ref int slot) where T : class
    {
        if (slot >= 0) return;
        slot = list.Count;
        list.Add(item);
    }

    // Swap-remove: O(1), and the moved item learns its new slot.
    private static void RemoveSlotted<T>(List<T> list, T item, ref int slot, Action<T, int> setSlot) where T : class
    {
        if (slot < 0 || slot >= list.Count || !ReferenceEquals(list[slot], item)) { slot = -1; return; }
        int last = list.Count - 1;
        if (slot != last)
        {
            T moved = list[last];
            list[slot] = moved;
            setSlot(moved, slot);
        }
        list.RemoveAt(last);
        slot = -1;
    }
}
