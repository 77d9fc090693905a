using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Physics;
using Sightline.Engine.Rendering;
using Sightline.Game.Weapons;

namespace Sightline.Game.Content.Effects;

/// <summary>
/// A free-standing pane of glass in a dark frame that shatters when it is shot. The root (its
/// origin at the floor, the pane facing −Z) holds the frame's four bars, solid to shots and to the
/// player, and the pane "Glass": a tinted two-sided sheet cut into an irregular grid of
/// <see cref="Columns"/> × <see cref="Rows"/> cells, two triangles each, so that it breaks into
/// that many shards of different shapes (<see cref="GlassShatter"/> makes one piece per triangle).
/// </summary>
public static class GlassPaneTemplate
{
    public const string TemplateName = "GlassPane";
    public const string GlassName = "Glass";
    public const int Columns = 4, Rows = 5;
    public const int TriangleCount = Columns * Rows * 2;

    /// <summary>Size of the glass, world units; the pane's centre stands at <see cref="CenterHeight"/>.</summary>
    public const float Width = 1.2f, Height = 1.6f, CenterHeight = 1.3f;

    /// <summary>Thickness of the pane's collision box.</summary>
    public const float Thickness = 0.03f;

    private const float Bar = 0.06f;

    public static ObjectTemplate Create(EffectPalette? palette = null)
    {
        EffectPalette p = palette ?? EffectPalette.Create();
        Mesh mesh = BuildMesh();
        return new ObjectTemplate(TemplateName, root => Build(root, p, mesh));
    }

    public static void Build(GameObject root, EffectPalette palette, Mesh paneMesh)
    {
        var glass = new GameObject(GlassName, root.Transform);
        glass.Transform.LocalPosition = new Vector3(0f, CenterHeight, 0f);
        glass.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = paneMesh;
            r.Material = palette.Glass;
            r.ShadowCasting = ShadowCastingMode.Off;
        });
        glass.AddComponent<BoxCollider>(b => b.Size = new Vector3(Width, Height, Thickness));
        glass.AddComponent<GlassShatterTrigger>();

        float halfW = Width * 0.5f + Bar * 0.5f;
        float top = CenterHeight + Height * 0.5f + Bar * 0.5f;
        float fullHeight = top + Bar * 0.5f;
        FrameBar(root, palette, "FrameLeft", new Vector3(-halfW, fullHeight * 0.5f, 0f), new Vector3(Bar, fullHeight, Bar));
        FrameBar(root, palette, "FrameRight", new Vector3(halfW, fullHeight * 0.5f, 0f), new Vector3(Bar, fullHeight, Bar));
        FrameBar(root, palette, "FrameTop", new Vector3(0f, top, 0f), new Vector3(Width, Bar, Bar));
        FrameBar(root, palette, "FrameBottom", new Vector3(0f, CenterHeight - Height * 0.5f - Bar * 0.5f, 0f), new Vector3(Width, Bar, Bar));
    }

    /// <summary>
    /// The pane's sheet in the XY plane, centred on the origin, facing −Z: a grid whose inner
    /// points are shifted by a fixed pseudo-random pattern (the same for every pane), with the
    /// cells' diagonals alternating.
    /// </summary>
    public static Mesh BuildMesh()
    {
        int vx = Columns + 1, vy = Rows + 1;
        var vertices = new Vector3[vx * vy];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        float cellW = Width / Columns, cellH = Height / Rows;
        for (int y = 0; y < vy; y++)
        {
            for (int x = 0; x < vx; x++)
            {
                float px = -Width * 0.5f + x * cellW;
                float py = -Height * 0.5f + y * cellH;
                bool inner = x > 0 && x < Columns && y > 0 && y < Rows;
                if (inner)
                {
                    px += (Hash(x, y, 17) - 0.5f) * cellW * 0.6f;
                    py += (Hash(x, y, 53) - 0.5f) * cellH * 0.6f;
                }
                int i = y * vx + x;
                vertices[i] = new Vector3(px, py, 0f);
                normals[i] = -Vector3.UnitZ;
                uv[i] = new Vector2(px / Width + 0.5f, py / Height + 0.5f);
            }
        }
        var triangles = new int[TriangleCount * 3];
        int t = 0;
        for (int y = 0; y < Rows; y++)
        {
            for (int x = 0; x < Columns; x++)
            {
                int v00 = y * vx + x, v10 = v00 + 1, v01 = v00 + vx, v11 = v01 + 1;
                // Clockwise seen from −Z (the front), whichever diagonal the cell takes.
                if (((x + y) & 1) == 0)
                {
                    triangles[t++] = v00; triangles[t++] = v01; triangles[t++] = v10;
                    triangles[t++] = v10; triangles[t++] = v01; triangles[t++] = v11;
                }
                else
                {
                    triangles[t++] = v00; triangles[t++] = v01; triangles[t++] = v11;
                    triangles[t++] = v00; triangles[t++] = v11; triangles[t++] = v10;
                }
            }
        }
        return Mesh.FromArrays(vertices, triangles, normals, uv, name: "GlassPane");
    }

    private static void FrameBar(GameObject root, EffectPalette palette, string name, Vector3 position, Vector3 size)
    {
        var bar = new GameObject(name, root.Transform);
        bar.Transform.LocalPosition = position;
        bar.Transform.LocalScale = size;
        bar.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Cube;
            r.Material = palette.Frame;
        });
        bar.AddComponent<BoxCollider>();
    }

    /// <summary>A fixed value in [0, 1) for a grid point (geometry only; no random source involved).</summary>
    private static float Hash(int x, int y, int salt)
    {
        uint h = (uint)(x * 73856093) ^ (uint)(y * 19349663) ^ (uint)(salt * 83492791);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
