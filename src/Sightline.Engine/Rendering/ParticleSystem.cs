using System.Numerics;

namespace Sightline.Engine.Rendering;

/// <summary>
/// A simple CPU particle system, simulated by the host after the late updates with game time (or
/// real time with <see cref="UseUnscaledTime"/>), drawing every random number from the host's
/// random source in a fixed order, so runs repeat exactly.
/// <para>
/// Playing: <see cref="Play"/> starts a cycle of <see cref="Duration"/> seconds, emits
/// <see cref="BurstCount"/> particles at once, then <see cref="EmissionRate"/> per second; a
/// looping system starts a new cycle (and burst) each time one ends, a non-looping one stops
/// emitting. <see cref="IsPlaying"/> stays true until emission has ended and the last particle has
/// died; then <see cref="Stopped"/> is raised and <see cref="StopAction"/> applied.
/// <see cref="Stop"/> ends emission (particles live out their lifetime unless cleared).
/// <see cref="Emit"/> adds particles at any time without changing the playing state. Enabling a
/// system with <see cref="PlayOnAwake"/> plays it from the start; disabling it clears it silently.
/// </para>
/// Each frame, live particles age, fall by <see cref="RenderWorld.Gravity"/> ×
/// <see cref="GravityModifier"/>, move, and take the colour and size of their age; particles at
/// or past their lifetime are removed; then new particles are emitted (at age 0). Particles live
/// in a fixed buffer of <see cref="MaxParticles"/>; emission beyond it is dropped.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    // The buffer is allocated at its final size on the first emission: systems are usually given
    // their capacity after they are created, and many never emit at all.
    private Particle[] _particles = [];
    private int _capacity = 1000;
    private int _count;
    private bool _playing;
    private bool _emitting;
    private float _time;
    private float _rateCarry;

    internal int Slot = -1;

    public float Duration { get; set; } = 5f;
    public bool Loop { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public MinMaxFloat StartLifetime { get; set; } = 5f;
    public MinMaxFloat StartSpeed { get; set; } = 5f;
    public MinMaxFloat StartSize { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    public int BurstCount { get; set; }

    /// <summary>Multiplies the start colour over each particle's life (null: constant).</summary>
    public ColorGradient? ColorOverLifetime { get; set; }

    /// <summary>Multiplies the start size over each particle's life (null: constant).</summary>
    public LinearCurve? SizeOverLifetime { get; set; }

    public float GravityModifier { get; set; }
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Cone half-angle in degrees at the rim of the disc.</summary>
    public float ShapeAngle { get; set; } = 25f;

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;
    public ParticleStopAction StopAction { get; set; } = ParticleStopAction.None;
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    /// <summary>Texture and blending of the particles (null: soft round sprites, alpha blended, unlit).</summary>
    public Material? Material { get; set; }

    public bool UseUnscaledTime { get; set; }

    /// <summary>Capacity of the particle buffer; changing it keeps as many live particles as fit.</summary>
    public int MaxParticles
    {
        get => _capacity;
        set
        {
            int n = Math.Max(0, value);
            if (n == _capacity) return;
            _capacity = n;
            if (_particles.Length == 0) return;
            var next = new Particle[n];
            _count = Math.Min(_count, n);
            Array.Copy(_particles, next, _count);
            _particles = next;
        }
    }

    /// <summary>
    /// Allocates the particle buffer now instead of at the first emission: pooled effects are made
    /// while a scene loads, and their first use in play must not allocate.
    /// </summary>
    public void AllocateBuffer()
    {
        if (_particles.Length != _capacity) _particles = new Particle[_capacity];
    }

    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;
    public bool IsStopped => !_playing && _count == 0;
    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>The live particles (valid until the next simulation step).</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Maps particle positions into the world: the transform for local simulation, identity for world.</summary>
    public Matrix4x4 SimulationToWorld => SimulationSpace == ParticleSimulationSpace.Local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;

    /// <summary>Raised once when a played system has finished (before the stop action).</summary>
    public event Action<ParticleSystem>? Stopped;

    /// <summary>Starts playing from the beginning of a cycle; does nothing while already emitting.</summary>
    public void Play()
    {
        if (_emitting) return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _rateCarry = 0f;
        if (BurstCount > 0) Emit(BurstCount);
    }

    /// <summary>Ends emission; with <paramref name="clear"/> also removes every particle.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now from the shape.</summary>
    public void Emit(int count)
    {
        DeterministicRandom random = Host.Random;
        bool world = SimulationSpace == ParticleSimulationSpace.World;
        Matrix4x4 toWorld = world ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        Quaternion rotation = world ? Transform.Rotation : Quaternion.Identity;
        if (count > 0 && _particles.Length != _capacity) _particles = new Particle[_capacity];
        float coneTan = Shape == ParticleShape.Cone ? MathF.Tan(Mathf.Clamp(ShapeAngle, 0f, 89.9f) * Mathf.Deg2Rad) : 0f;
        ColorGradient? colour = ColorOverLifetime;
        LinearCurve? size = SizeOverLifetime;
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            SampleShape(random, coneTan, out Vector3 pos, out Vector3 dir);
            float lifetime = StartLifetime.Draw(random);
            float speed = StartSpeed.Draw(random);
            float startSize = StartSize.Draw(random);
            if (world)
            {
                pos = Vector3.Transform(pos, toWorld);
                dir = Vector3.Transform(dir, rotation);
            }
            ref Particle p = ref _particles[_count++];
            p.Position = pos;
            p.Velocity = dir * speed;
            p.Age = 0f;
            p.Lifetime = lifetime;
            p.StartSize = startSize;
            p.StartColor = StartColor;
            ApplyAge(ref p, colour, size);
        }
    }

    protected internal override void OnEnable()
    {
        Host.Render.Add(this);
        if (PlayOnAwake)
        {
            _count = 0;
            _emitting = false;
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        Host.Render.Remove(this);
        _count = 0;
        _emitting = false;
        _playing = false;
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds.</summary>
    internal void Simulate(float dt)
    {
        if (dt < 0f) dt = 0f;
        if (_count == 0 && !_emitting)
        {
            // Nothing to move and nothing to emit (an idle pooled effect, a flash between shots).
            if (_playing) Finish();
            return;
        }
        Vector3 gravity = Host.Render.Gravity * GravityModifier;
        if (SimulationSpace == ParticleSimulationSpace.Local && gravity != Vector3.Zero)
            gravity = Vector3.Transform(gravity, Quaternion.Conjugate(Transform.Rotation));
        // The same for every particle of the step: worked out once, with the same operations.
        Vector3 fall = gravity * dt;
        ColorGradient? colour = ColorOverLifetime;
        LinearCurve? size = SizeOverLifetime;
        Particle[] particles = _particles;
        for (int i = 0; i < _count;)
        {
            ref Particle p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--_count];
                continue;
            }
            p.Velocity += fall;
            p.Position += p.Velocity * dt;
            ApplyAge(ref p, colour, size);
            i++;
        }
        if (_emitting) AdvanceEmission(dt);
        if (_playing && !_emitting && _count == 0) Finish();
    }

    private void AdvanceEmission(float dt)
    {
        float duration = MathF.Max(Duration, 1e-3f);
        while (dt > 0f && _emitting)
        {
            float step = MathF.Min(dt, duration - _time);
            EmitByRate(step);
            _time += step;
            dt -= step;
            if (_time < duration) break;
            if (Loop)
            {
                _time = 0f;
                if (BurstCount > 0) Emit(BurstCount);
            }
            else
            {
                _time = duration;
                _emitting = false;
            }
        }
    }

    private void EmitByRate(float seconds)
    {
        if (EmissionRate <= 0f || seconds <= 0f) return;
        _rateCarry += EmissionRate * seconds;
        int n = (int)_rateCarry;
        _rateCarry -= n;
        if (n > 0) Emit(n);
    }

    private void Finish()
    {
        _playing = false;
        try { Stopped?.Invoke(this); }
        catch (Exception ex) { Host.Log.Exception(ex, "ParticleSystem.Stopped"); }
        switch (StopAction)
        {
            case ParticleStopAction.Disable: GameObject.SetActive(false); break;
            case ParticleStopAction.Destroy: Destroy(GameObject); break;
        }
    }

    private static void ApplyAge(ref Particle p, in ColorGradient? colour, in LinearCurve? size)
    {
        float t = p.NormalizedAge;
        p.Color = colour is { } g ? p.StartColor * g.Evaluate(t) : p.StartColor;
        p.Size = size is { } s ? p.StartSize * s.Evaluate(t) : p.StartSize;
    }

    private void SampleShape(DeterministicRandom random, float tan, out Vector3 pos, out Vector3 dir)
    {
        switch (Shape)
        {
            case ParticleShape.Cone:
            {
                Vector2 d = random.InsideUnitCircle;
                pos = new Vector3(d.X * ShapeRadius, d.Y * ShapeRadius, 0f);
                dir = Vector3.Normalize(new Vector3(d.X * tan, d.Y * tan, 1f));
                break;
            }
            default:
            {
                Vector3 v = random.InsideUnitSphere;
                dir = v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
                if (Shape == ParticleShape.Hemisphere && v.Z < 0f)
                {
                    v.Z = -v.Z;
                    dir.Z = -dir.Z;
                }
                pos = v * ShapeRadius;
                break;
            }
        }
    }
}
