using System.Numerics;

namespace Sightline.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Mesh"/> with a shared <see cref="Material"/> at its transform. A per-renderer
/// colour (<see cref="SetColor"/>) and emission override replace the material's values for this
/// renderer only, leaving the shared material untouched. The renderer is drawn while it is enabled
/// on an active object (it joins the host's <see cref="RenderWorld"/> in OnEnable and leaves in
/// OnDisable) and its world <see cref="Bounds"/> meet a camera's view.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    private Mesh? _mesh;
    // The object's transform, which never changes: kept so a refresh reads it without the object.
    private Transform? _transform;
    private int _cachedTransformVersion = -1;
    private int _cachedMeshVersion = -1;
    private Mesh? _cachedMesh;
    private Matrix4x4 _localToWorld;
    private Matrix4x4 _inverseLocalToWorld;
    private bool _inverseValid;
    private bool _hasTriangles;
    private Bounds _worldBounds;

    internal int Slot = -1;

    // Where a render queue last found this renderer (see RenderQueue): the queue, its fill's stamp and the index.
    internal RenderQueue? QueueOwner;
    internal int QueueStamp;
    internal int QueueIndex;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _cachedMesh = null;
        }
    }

    /// <summary>The shared material (null draws plain white, lit).</summary>
    public Material? Material { get; set; }

    /// <summary>The same as <see cref="Material"/>: materials are always shared.</summary>
    public Material? SharedMaterial
    {
        get => Material;
        set => Material = value;
    }

    /// <summary>Colour used instead of the material's, for this renderer only (null: the material's).</summary>
    public Color? ColorOverride { get; set; }

    /// <summary>Emission used instead of the material's, for this renderer only (null: the material's).</summary>
    public Color? EmissionOverride { get; set; }

    public ShadowCastingMode ShadowCasting { get; set; } = ShadowCastingMode.On;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Sets this renderer's colour without touching the shared material.</summary>
    public void SetColor(Color color) => ColorOverride = color;

    public void ClearColorOverride() => ColorOverride = null;

    /// <summary>The colour drawn: the override, else the material's, else white.</summary>
    public Color EffectiveColor => ColorOverride ?? Material?.Color ?? Color.White;

    public Color EffectiveEmission => EmissionOverride ?? Material?.Emission ?? Color.Black;

    /// <summary>World-space box around the mesh at the current transform (empty at the position without a mesh).</summary>
    public Bounds Bounds
    {
        get
        {
            Refresh();
            return _worldBounds;
        }
    }

    /// <summary>Model matrix (row-vector convention) of the current transform.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    /// <summary>
    /// <c>Matrix4x4.Invert</c> of <see cref="LocalToWorldMatrix"/> (identity when it has no inverse),
    /// kept until the transform or the mesh changes: the window's normal matrix, worked out once for a
    /// renderer that stands still rather than for every draw.
    /// </summary>
    public Matrix4x4 InverseLocalToWorldMatrix
    {
        get
        {
            Refresh();
            if (!_inverseValid)
            {
                if (!Matrix4x4.Invert(_localToWorld, out _inverseLocalToWorld)) _inverseLocalToWorld = Matrix4x4.Identity;
                _inverseValid = true;
            }
            return _inverseLocalToWorld;
        }
    }

    /// <summary>
    /// The world bounds and model matrix as of the last refresh, and whether the mesh then had
    /// triangles (kept with the bounds, so read without a look at the mesh's index array): culling
    /// refreshes once (<see cref="Refresh"/>) and reads these, instead of checking the transform and
    /// the mesh again for every value.
    /// </summary>
    internal ref readonly Bounds KeptBounds => ref _worldBounds;

    internal ref readonly Matrix4x4 KeptLocalToWorld => ref _localToWorld;

    internal bool KeptHasTriangles => _hasTriangles;

    protected internal override void OnEnable() => Host.Render.Add(this);

    protected internal override void OnDisable() => Host.Render.Remove(this);

    /// <summary>Brings the kept matrix, bounds and triangle flag up to date with the transform and the mesh.</summary>
    internal void Refresh()
    {
        Transform t = _transform ??= Transform;
        int meshVersion = _mesh?.Version ?? -1;
        if (t.Version == _cachedTransformVersion && meshVersion == _cachedMeshVersion && ReferenceEquals(_mesh, _cachedMesh)) return;
        _localToWorld = t.LocalToWorldMatrix;
        _inverseValid = false;
        // A new triangle array bumps the mesh's version; edits in place keep its length.
        _hasTriangles = _mesh is not null && _mesh.Triangles.Length > 0;
        _worldBounds = _mesh is null ? new Bounds(_localToWorld.Translation, Vector3.Zero) : _mesh.Bounds.Transformed(_localToWorld);
        _cachedTransformVersion = t.Version;
        _cachedMeshVersion = meshVersion;
        _cachedMesh = _mesh;
    }
}
