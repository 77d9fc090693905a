using System.Collections;
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Physics;
using Sightline.Engine.Rendering;

namespace Sightline.Game.Weapons;

/// <summary>
/// Cuts its object's mesh into one loose, two-sided triangle per face and blows the pieces apart,
/// once, at the object's first frame (so it is added to, or instantiated as, the thing that is to
/// shatter at that moment). Each piece is a root object "Triangle k" with the renderer's material,
/// a collision box and a rigid body; it falls, fades and is removed 5 to 10 s later. The source
/// hides its renderer at once and is removed 2 s after the break.
/// <para>
/// The engine's meshes have a single material and no sub-meshes, so the whole mesh is the one
/// sub-mesh and every piece uses the renderer's material. The pieces carry the source's world
/// scale in their vertices (their own transform has unit scale), so a scaled pane breaks into
/// pieces of the size it was drawn at. The explosion force is a force acting over one classic
/// physics step of <see cref="ForceStep"/>, given as an impulse, so the burst is the same at
/// every frame rate.
/// </para>
/// </summary>
public sealed class GlassShatter : GameBehaviour
{
    public const string PieceNamePrefix = "Triangle ";
    public const int MinExplosionForce = 300;
    public const int MaxExplosionForce = 499;
    public const float PieceExplosionRadius = 5f;
    public const float MinPieceLifetime = 5f;
    public const float PieceLifetimeSpread = 5f;
    public const float SourceRemovalDelay = 2f;

    /// <summary>The physics step over which the explosion force acts, seconds.</summary>
    public const float ForceStep = 0.02f;

    /// <summary>Thinnest collision box of a piece (a flat triangle has no thickness of its own).</summary>
    public const float MinPieceThickness = 0.01f;

    /// <summary>The shatter has started.</summary>
    public bool once;

    protected override void Start() => ApplyDamage(0f);

    /// <summary>Starts the shatter once, removing the object afterwards; the damage is not used.</summary>
    public void ApplyDamage(float damage)
    {
        if (once) return;
        once = true;
        StartCoroutine(SplitMesh(true));
    }

    /// <summary>The shatter: makes the pieces and pushes them, hides the source and, with <paramref name="destroy"/>, removes it 2 s later.</summary>
    public IEnumerator SplitMesh(bool destroy)
    {
        MeshRenderer? renderer = GetComponent<MeshRenderer>();
        Mesh? mesh = renderer != null ? renderer.Mesh : null;
        if (mesh is null || mesh.VertexCount == 0) yield break;

        Collider? collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;
        Material? material = renderer!.Material;
        Vector3[] vertices = mesh.Vertices;
        Vector3[]? normals = mesh.HasNormals ? mesh.Normals : null;
        Vector2[]? uv = mesh.HasUv ? mesh.Uv : null;
        int[] triangles = mesh.Triangles;

        Vector3 origin = Transform.Position;
        Quaternion rotation = Transform.Rotation;
        Vector3 scale = Transform.LossyScale;
        DeterministicRandom random = Host.Random;
        int count = triangles.Length / 3;
        for (int k = 0; k < count; k++)
        {
            GameObject piece = MakePiece(k, triangles, vertices, normals, uv, scale, origin, rotation, material);
            Rigidbody body = piece.GetComponent<Rigidbody>()!;
            int force = random.Range(MinExplosionForce, MaxExplosionForce + 1);
            float ox = random.Range(-0.5f, 0.5f);
            float oy = random.Range(0f, 0.5f);
            float oz = random.Range(-0.5f, 0.5f);
            body.AddExplosionForce(force * ForceStep, origin + new Vector3(ox, oy, oz), PieceExplosionRadius, 0f, ForceMode.Impulse);
            float lifetime = MinPieceLifetime + random.Range(0f, PieceLifetimeSpread);
            piece.GetComponent<FragmentFader>()!.lifetime = lifetime;
            Destroy(piece, lifetime);
        }

        renderer.Enabled = false;
        yield return new WaitForSeconds(SourceRemovalDelay);
        if (destroy) Destroy(GameObject);
    }

    private static GameObject MakePiece(int k, int[] triangles, Vector3[] vertices, Vector3[]? normals, Vector2[]? uv,
        Vector3 scale, Vector3 origin, Quaternion rotation, Material? material)
    {
        int a = triangles[k * 3], b = triangles[k * 3 + 1], c = triangles[k * 3 + 2];
        var corners = new[] { vertices[a] * scale, vertices[b] * scale, vertices[c] * scale };
        Vector3[] pieceNormals;
        if (normals is not null)
        {
            pieceNormals = new[] { ScaleNormal(normals[a], scale), ScaleNormal(normals[b], scale), ScaleNormal(normals[c], scale) };
        }
        else
        {
            // Both faces share the three vertices, so normals computed from the two-sided index list
            // would cancel out; the front face's normal serves both.
            Vector3 face = VectorMath.NormalizedOrZero(Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]));
            pieceNormals = new[] { face, face, face };
        }
        Vector2[]? pieceUv = uv is not null ? new[] { uv[a], uv[b], uv[c] } : null;
        Mesh pieceMesh = Mesh.FromArrays(corners, new[] { 0, 1, 2, 2, 1, 0 }, pieceNormals, pieceUv, name: PieceNamePrefix + k);

        var piece = new GameObject(PieceNamePrefix + k);
        piece.Transform.SetPositionAndRotation(origin, rotation);
        piece.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = pieceMesh;
            r.Material = material;
        });
        Bounds bounds = pieceMesh.Bounds;
        piece.AddComponent<BoxCollider>(box =>
        {
            box.Center = bounds.Center;
            box.Size = Vector3.Max(bounds.Size, new Vector3(MinPieceThickness));
        });
        piece.AddComponent<Rigidbody>();
        piece.AddComponent<FragmentFader>();
        return piece;
    }

    private static Vector3 ScaleNormal(Vector3 normal, Vector3 scale)
    {
        // Normals follow the inverse of a non-uniform scale.
        Vector3 inverse = new(scale.X != 0f ? 1f / scale.X : 0f, scale.Y != 0f ? 1f / scale.Y : 0f, scale.Z != 0f ? 1f / scale.Z : 0f);
        return VectorMath.NormalizedOrZero(normal * inverse);
    }
}
