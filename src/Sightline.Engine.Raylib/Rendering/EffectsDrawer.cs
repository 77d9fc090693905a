/*
 * Draws one camera's effects in a fixed sequence: particle systems, then trails, then lines,
 * skipping objects whose layer the camera's mask leaves out. Particles go straight from their
 * system to quads, while trails and lines are first copied into the shared scratch arrays, and
 * DrawRibbon then reads the first n entries. Each fill therefore has to be drawn before the next
 * one overwrites it. Materials supply an optional texture and tint, with built-in textures
 * standing in where there is none.
 */
using System.Numerics;
using Sightline.Engine.Rendering;
using RL = Raylib_cs;

namespace Sightline.Engine.Raylib.Rendering;

/// <summary>
/// Particles, trails and lines, drawn through rlgl's vertex batch (one draw call per texture run)
/// in the engine's world coordinates, with the camera's view and projection loaded into rlgl.
/// Billboards face the camera; ribbons turn about their own axis toward it. Everything is alpha
/// blended, unlit and unculled. Scratch buffers only grow, so a warm frame allocates nothing.
/// </summary>
internal sealed class EffectsDrawer : IDisposable
{
    private const int Quads = 7; // RL_QUADS

    private readonly GpuTextureCache _textures;
    private readonly uint _white;
    private readonly uint _softDot;
    /// <summary>
    /// These three arrays run in parallel, one entry per ribbon point. Reserve tests only the
    /// length of _points, so they must keep equal lengths. Entries past the current n are leftovers
    /// from earlier ribbons.
    /// </summary>
    private Vector3[] _points = new Vector3[64];
    private float[] _widths = new float[64];
    private Color[] _colors = new Color[64];

    private readonly RlglCalls _gl;

    public EffectsDrawer(GpuTextureCache textures, RlglCalls gl)
    {
        _textures = textures;
        _gl = gl;
        // This id belongs to rlgl, so Dispose leaves it alone; only the dot texture created below
        // is owned here.
        _white = RL.Rlgl.GetTextureIdDefault();
        // White throughout, with only alpha fading from centre to rim, so a particle's own colour
        // passes through unchanged and just its edge softens.
        RL.Image img = RL.Raylib.GenImageGradientRadial(32, 32, 0.35f, new RL.Color(255, 255, 255, 255), new RL.Color(255, 255, 255, 0));
        RL.Texture2D tex = RL.Raylib.LoadTextureFromImage(img);
        RL.Raylib.UnloadImage(img);
        _softDot = tex.Id;
        RL.Rlgl.TextureParameters(_softDot, RL.Rlgl.TEXTURE_MIN_FILTER, RL.Rlgl.TEXTURE_FILTER_LINEAR);
        RL.Rlgl.TextureParameters(_softDot, RL.Rlgl.TEXTURE_MAG_FILTER, RL.Rlgl.TEXTURE_FILTER_LINEAR);
    }

    public void Draw(RenderWorld world, Camera camera)
    {
        Transform ct = camera.Transform;
        Vector3 eye = ct.Position, right = ct.Right, up = ct.Up;
        int mask = camera.CullingMask;
        var systems = world.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            ParticleSystem ps = systems[i];
            if (ps.ParticleCount == 0 || !InMask(ps, mask)) continue;
            DrawParticles(ps, right, up);
        }
        var trails = world.Trails;
        for (int i = 0; i < trails.Count; i++)
        {
            TrailRenderer tr = trails[i];
            if (!InMask(tr, mask)) continue;
            int n = FillTrail(tr);
            DrawRibbon(n, false, eye, Texture(tr.Material, _white), Tint(tr.Material));
        }
        var lines = world.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            LineRenderer lr = lines[i];
            if (lr.PositionCount < 2 || !InMask(lr, mask)) continue;
            int n = FillLine(lr);
            DrawRibbon(n, lr.Loop, eye, Texture(lr.Material, _white), Tint(lr.Material));
        }
        _gl.SetTexture(0);
    }

    public void Dispose()
    {
        if (_softDot != 0) RL.Rlgl.UnloadTexture(_softDot);
    }

    /// <summary>
    /// Layer 31 occupies the sign bit and makes the result negative, hence the test against zero
    /// rather than for a positive value.
    /// </summary>
    private static bool InMask(Component c, int mask) => (mask & (1 << (c.GameObject.Layer & 31))) != 0;

    private uint Texture(Material? m, uint fallback) => m?.MainTexture is { } t ? _textures.Get(t) : fallback;

    private static Color Tint(Material? m) => m?.Color ?? Color.White;

    private void DrawParticles(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        Matrix4x4 toWorld = ps.SimulationToWorld;
        bool local = ps.SimulationSpace == ParticleSimulationSpace.Local;
        Color tint = Tint(ps.Material);
        ReadOnlySpan<Particle> particles = ps.Particles;
        if (ps.RenderMode == ParticleRenderMode.Cube)
        {
            _gl.SetTexture(Texture(ps.Material, _white));
            _gl.Begin(Quads);
            for (int i = 0; i < particles.Length; i++)
            {
                // The matrix moves only the centre. Size is applied afterwards in world units, so
                // a scaled or rotated emitter neither resizes nor turns its cubes.
                Vector3 p = local ? Vector3.Transform(particles[i].Position, toWorld) : particles[i].Position;
                Cube(p, particles[i].Size * 0.5f, particles[i].Color * tint);
            }
            _gl.End();
            return;
        }
        _gl.SetTexture(Texture(ps.Material, _softDot));
        _gl.Begin(Quads);
        for (int i = 0; i < particles.Length; i++)
        {
            Vector3 p = local ? Vector3.Transform(particles[i].Position, toWorld) : particles[i].Position;
            float h = particles[i].Size * 0.5f;
            Vector3 r = right * h, u = up * h;
            SetColor(particles[i].Color * tint);
            // Corners go around the perimeter; swapping two neighbours would fold the quad into a
            // bow tie.
            Vertex(p - r - u, 0f, 0f);
            Vertex(p - r + u, 0f, 1f);
            Vertex(p + r + u, 1f, 1f);
            Vertex(p + r - u, 1f, 0f);
        }
        _gl.End();
    }

    private void Cube(Vector3 c, float h, Color color)
    {
        // Fixed shading per face so small cubes read as solids without lighting.
        Face(c, new Vector3(0, h, 0), new Vector3(h, 0, 0), new Vector3(0, 0, h), color, 1f);
        Face(c, new Vector3(0, -h, 0), new Vector3(h, 0, 0), new Vector3(0, 0, h), color, 0.55f);
        Face(c, new Vector3(h, 0, 0), new Vector3(0, 0, h), new Vector3(0, h, 0), color, 0.8f);
        Face(c, new Vector3(-h, 0, 0), new Vector3(0, 0, h), new Vector3(0, h, 0), color, 0.7f);
        Face(c, new Vector3(0, 0, h), new Vector3(h, 0, 0), new Vector3(0, h, 0), color, 0.75f);
        Face(c, new Vector3(0, 0, -h), new Vector3(h, 0, 0), new Vector3(0, h, 0), color, 0.85f);
    }

    /// <summary>
    /// n, a and b each have length h: n reaches the face's centre, and a and b span it. Opposite
    /// faces share a and b, so their winding differs when seen from outside, which works only while
    /// culling is off.
    /// </summary>
    private void Face(Vector3 c, Vector3 n, Vector3 a, Vector3 b, Color color, float shade)
    {
        SetColor(new Color(color.R * shade, color.G * shade, color.B * shade, color.A));
        Vector3 f = c + n;
        Vertex(f - a - b, 0f, 0f);
        Vertex(f - a + b, 0f, 1f);
        Vertex(f + a + b, 1f, 1f);
        Vertex(f + a - b, 1f, 0f);
    }

    private int FillTrail(TrailRenderer tr)
    {
        int count = tr.PositionCount;
        Vector3 head = tr.Transform.Position;
        // The live position is appended only when over 0.0001 units from the last stored point
        // (1e-8 is that distance squared), avoiding a near-zero final segment. Testing count first
        // keeps GetPosition from receiving index -1.
        bool withHead = tr.Emitting && (count == 0 || Vector3.DistanceSquared(head, tr.GetPosition(count - 1)) > 1e-8f);
        int n = count + (withHead ? 1 : 0);
        Reserve(n);
        for (int i = 0; i < count; i++)
        {
            float age = tr.GetNormalizedAge(i);
            _points[i] = tr.GetPosition(i);
            _widths[i] = tr.WidthAt(age);
            _colors[i] = tr.ColorAt(age);
        }
        if (withHead)
        {
            _points[count] = head;
            _widths[count] = tr.WidthAt(0f);
            _colors[count] = tr.ColorAt(0f);
        }
        return n;
    }

    private int FillLine(LineRenderer lr)
    {
        int n = lr.PositionCount;
        Reserve(n);
        for (int i = 0; i < n; i++)
        {
            // Runs from 0 to 1 by point index, not by distance: five points give 0, 0.25, 0.5,
            // 0.75 and 1 however unevenly they are spaced.
            float t = n > 1 ? (float)i / (n - 1) : 0f;
            _points[i] = lr.GetWorldPosition(i);
            _widths[i] = lr.WidthAt(t);
            _colors[i] = lr.ColorAt(t);
        }
        return n;
    }

    private void DrawRibbon(int n, bool loop, Vector3 eye, uint texture, Color tint)
    {
        if (n < 2) return;
        _gl.SetTexture(texture);
        _gl.Begin(Quads);
        // Four points make three segments when open and four when looped, the last joining point 3
        // to point 0.
        int segments = loop ? n : n - 1;
        // Carrying the side vector forward makes adjoining segments share the same edge vertices,
        // leaving no crack at a joint, and computes each one once.
        Vector3 prevSide = Side(0, n, loop, eye);
        for (int s = 0; s < segments; s++)
        {
            int a = s, b = (s + 1) % n;
            Vector3 side = Side(b, n, loop, eye);
            Vector3 sa = prevSide * _widths[a] * 0.5f, sb = side * _widths[b] * 0.5f;
            // Uses s + 1 rather than b, so the closing segment of a four-point loop runs from 1 to
            // 4/3 instead of sweeping back to 0.
            float ua = (float)a / Math.Max(1, n - 1), ub = (float)(s + 1) / Math.Max(1, n - 1);
            SetColor(_colors[a] * tint);
            Vertex(_points[a] - sa, ua, 0f);
            Vertex(_points[a] + sa, ua, 1f);
            SetColor(_colors[b] * tint);
            Vertex(_points[b] + sb, ub, 1f);
            Vertex(_points[b] - sb, ub, 0f);
            prevSide = side;
        }
        _gl.End();
    }

    /// <summary>Unit vector across the ribbon at point i: perpendicular to its direction and to the view.</summary>
    private Vector3 Side(int i, int n, bool loop, Vector3 eye)
    {
        // An inner point takes its direction from both neighbours, which smooths the bend. Open
        // ends use themselves as the missing neighbour; loops wrap round.
        int prev = i > 0 ? i - 1 : (loop ? n - 1 : 0);
        int next = i < n - 1 ? i + 1 : (loop ? 0 : n - 1);
        Vector3 along = _points[next] - _points[prev];
        Vector3 side = Vector3.Cross(along, eye - _points[i]);
        float len = side.Length();
        // The cross product vanishes when the neighbours coincide or the ribbon points straight at
        // the eye; a fixed axis then avoids dividing by zero.
        return len > 1e-6f ? side / len : Vector3.UnitY;
    }

    private void Reserve(int n)
    {
        if (n <= _points.Length) return;
        // At least doubles, so slowly growing ribbons rarely reallocate: from 64, a request for 65
        // gives 128 and one for 200 gives 200.
        int size = Math.Max(n, _points.Length * 2);
        Array.Resize(ref _points, size);
        Array.Resize(ref _widths, size);
        Array.Resize(ref _colors, size);
    }

    private void SetColor(Color c) =>
        _gl.Color(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>
    /// Adding 0.5 rounds to nearest, so 0.5 becomes 128. Clamping before the byte cast stops bright
    /// values wrapping: 1.2 gives 306, then 255.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private void Vertex(Vector3 p, float u, float v)
    {
        // The coordinate must precede the position, because emitting a vertex takes whatever
        // texture coordinate and colour are current.
        _gl.TexCoord(u, v);
        _gl.Vertex3(p.X, p.Y, p.Z);
    }
}
