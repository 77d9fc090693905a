/*
 * Checks the particle simulation: emission by burst and rate, motion, ageing, local and world
 * space, stopping, and repeatability from a seed. Each test builds a system through Build, which
 * leaves it playing with its burst already out, then advances the host by fixed frames and reads
 * the particles. Frame times are chosen so that lifetimes and durations end on a whole number of
 * steps where a test depends on it. The last two tests cover determinism, one through a hash of
 * every value and one by comparing runs.
 */
using System.Numerics;
using Sightline.Engine.Rendering;
using Sightline.TestSupport;

namespace Sightline.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// Turns rate emission off and sets a 1 s lifetime before configure runs, so a test sees only
    /// what it asks for and can still override both. The position is set before the component is
    /// added, so a burst starts from there.
    /// </summary>
    private static ParticleSystem Build(TestHost t, Action<ParticleSystem> configure, Vector3 position = default)
    {
        return t.Build(() =>
        {
            var go = new GameObject("Fx");
            go.Transform.Position = position;
            return go.AddComponent<ParticleSystem>(p =>
            {
                p.EmissionRate = 0f;
                p.StartLifetime = 1f;
                configure(p);
            });
        });
    }

    [Fact]
    public void Burst_on_play_then_colour_and_size_follow_age_until_expiry()
    {
        using var t = new TestHost(frameTime: 0.25f);
        ParticleSystem ps = Build(t, p =>
        {
            p.BurstCount = 20;
            p.StartColor = new Color(1f, 0.5f, 0f, 1f);
            p.ColorOverLifetime = new ColorGradient(Color.White, new Color(0f, 1f, 1f, 0f));
            p.SizeOverLifetime = new LinearCurve(1f, 3f);
            p.StartSize = 2f;
            p.Loop = false;
            p.Duration = 1f;
        });
        // No step has run yet: the burst happens as the system starts playing.
        Assert.Equal(20, ps.ParticleCount);
        Assert.True(ps.IsPlaying);

        t.Step(2); // half-way through a 1 s life
        Assert.Equal(20, ps.ParticleCount);
        foreach (Particle p in ps.Particles)
        {
            Assert.Equal(0.5f, p.NormalizedAge, 5);
            // Start colour times the gradient at one half: (1, 0.5, 0, 1) * (0.5, 1, 1, 0.5).
            Assert.Equal(new Color(0.5f, 0.5f * 1f, 0f, 0.5f), p.Color);
            // Start size 2 times the curve at one half, which is 2.
            Assert.Equal(4f, p.Size, 5);
        }

        // The third step brings the age to 0.75 s and the fourth to 1 s. A particle is removed on
        // reaching its lifetime, and the system, which does not loop, ends with it.
        t.Step(1);
        Assert.Equal(20, ps.ParticleCount);
        t.Step(1);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Particles_fly_at_start_speed_and_fall_with_gravity()
    {
        using var t = new TestHost(frameTime: 0.1f);
        ParticleSystem ps = Build(t, p =>
        {
            p.BurstCount = 5;
            p.StartSpeed = 4f;
            p.Shape = ParticleShape.Cone;
            // With no radius and no angle, each particle leaves the origin straight along +Z, so Z
            // shows the start speed alone and Y gravity alone.
            p.ShapeRadius = 0f;
            p.ShapeAngle = 0f;
            p.GravityModifier = 1f;
            // Long enough that nothing expires during the three steps.
            p.StartLifetime = 10f;
        });
        t.Step(3);
        float g = t.Host.Render.Gravity.Y;
        foreach (Particle p in ps.Particles)
        {
            // Semi-implicit Euler: velocity then position, three steps of 0.1 s.
            Assert.Equal(4f * 0.3f, p.Position.Z, 4);
            // Velocity after step k is g * 0.1 * k, and each step moves by 0.1 of that, so the
            // fall is 0.06 g. Moving before updating the velocity would give 0.03 g.
            Assert.Equal(g * 0.01f * (1 + 2 + 3), p.Position.Y, 4);
            Assert.Equal(g * 0.3f, p.Velocity.Y, 4);
        }
    }

    public static TheoryData<ParticleShape> Shapes => new() { ParticleShape.Sphere, ParticleShape.Hemisphere, ParticleShape.Cone };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_start_inside_their_volume_and_fly_the_right_way(ParticleShape shape)
    {
        using var t = new TestHost();
        ParticleSystem ps = Build(t, p =>
        {
            p.Shape = shape;
            p.ShapeRadius = 2f;
            p.ShapeAngle = 30f;
            p.BurstCount = 300;
            p.StartSpeed = 1f;
        });
        // Velocities have length 1 here, so Z is the cosine of the angle to the axis: at least
        // 0.866 for 30°, less a little for rounding.
        float cosMax = MathF.Cos(30f * Mathf.Deg2Rad) - 1e-4f;
        // No step has run, so these are the start positions and directions.
        foreach (Particle p in ps.Particles)
        {
            Assert.True(p.Position.Length() <= 2f + 1e-4f);
            Assert.Equal(1f, p.Velocity.Length(), 4);
            // A sphere may send particles any way, so the two checks above are enough for it. A
            // cone starts on the flat disc at Z = 0.
            switch (shape)
            {
                case ParticleShape.Hemisphere: Assert.True(p.Velocity.Z >= 0f && p.Position.Z >= 0f); break;
                case ParticleShape.Cone: Assert.True(p.Position.Z == 0f && p.Velocity.Z >= cosMax); break;
            }
        }
    }

    [Fact]
    public void Rate_emission_loops_and_respects_the_buffer_cap()
    {
        using var t = new TestHost(frameTime: 0.1f);
        ParticleSystem ps = Build(t, p =>
        {
            p.EmissionRate = 10f;
            p.Duration = 1f;
            p.BurstCount = 2;
            // Outlives the test, so the counts below only ever grow.
            p.StartLifetime = 100f;
        });
        Assert.Equal(2, ps.ParticleCount);
        t.Step(10); // one cycle: 10 by rate plus the next cycle's burst
        Assert.Equal(2 + 10 + 2, ps.ParticleCount);

        // 14 particles are alive and another cycle would bring 12 more, but the count stops at 16.
        // A full buffer does not end emission.
        ps.MaxParticles = 16;
        t.Step(10);
        Assert.Equal(16, ps.ParticleCount);
        Assert.True(ps.IsEmitting);
    }

    [Fact]
    public void Local_particles_move_with_the_system_and_world_particles_stay()
    {
        using var t = new TestHost();
        // Sets no simulation space, so it also shows that local is the default. Without speed or
        // radius, the particle sits exactly at the system's origin.
        ParticleSystem local = Build(t, p => { p.BurstCount = 1; p.StartSpeed = 0f; p.ShapeRadius = 0f; }, new Vector3(1, 0, 0));
        ParticleSystem world = Build(t, p => { p.BurstCount = 1; p.StartSpeed = 0f; p.ShapeRadius = 0f; p.SimulationSpace = ParticleSimulationSpace.World; }, new Vector3(1, 0, 0));

        // Both systems move after their burst, so the difference comes from the space the
        // particles are kept in.
        local.Transform.Position = new Vector3(5, 0, 0);
        world.Transform.Position = new Vector3(5, 0, 0);
        t.Step();

        // SimulationToWorld carries a stored position into the world: the local particle follows
        // to x = 5, the world one stays at x = 1.
        Assert.Equal(new Vector3(5, 0, 0), Vector3.Transform(local.Particles[0].Position, local.SimulationToWorld));
        Assert.Equal(new Vector3(1, 0, 0), Vector3.Transform(world.Particles[0].Position, world.SimulationToWorld));
    }

    [Theory]
    [InlineData(ParticleStopAction.Destroy)]
    [InlineData(ParticleStopAction.Disable)]
    public void Stop_action_runs_once_the_last_particle_dies(ParticleStopAction action)
    {
        using var t = new TestHost(frameTime: 0.25f);
        ParticleSystem ps = Build(t, p =>
        {
            p.Loop = false;
            // Shorter than the 1 s lifetime from Build, which leaves a span in which emission is
            // over but particles still live.
            p.Duration = 0.5f;
            p.BurstCount = 3;
            p.StopAction = action;
        });
        int stopped = 0;
        ps.Stopped += _ => stopped++;
        // Taken now, while the component is surely alive; one of the actions destroys it.
        GameObject go = ps.GameObject;

        // At 0.5 s the duration is over and the particles are half-way, so the system still counts
        // as playing. Two more steps end them.
        t.Step(2);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        t.Step(2);

        Assert.Equal(1, stopped);
        // The local still holds a reference, so this relies on == treating a destroyed object as
        // null; a plain reference check would fail.
        if (action == ParticleStopAction.Destroy) Assert.True(go == null);
        else Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void Stop_ends_emission_and_scaled_time_zero_freezes_the_system()
    {
        using var t = new TestHost(frameTime: 0.25f);
        ParticleSystem ps = Build(t, p => { p.BurstCount = 4; p.EmissionRate = 100f; });
        t.Host.Time.TimeScale = 0f;
        // Eight frames would be 2 s, enough to emit 200 particles and expire the burst, had scaled
        // time been running.
        t.Step(8);
        Assert.Equal(4, ps.ParticleCount);
        Assert.Equal(0f, ps.Particles[0].Age);

        t.Host.Time.TimeScale = 1f;
        // Stop leaves living particles to finish: they reach 0.75 s after three steps and expire
        // on the fourth.
        ps.Stop();
        t.Step(3);
        Assert.Equal(4, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        t.Step(1);
        Assert.True(ps.IsStopped);

        // Emit adds particles to a stopped system without starting it again.
        ps.Emit(3);
        Assert.Equal(3, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void A_system_with_nothing_left_to_emit_still_finishes_and_moves_what_is_emitted_into_it()
    {
        using var t = new TestHost(frameTime: 0.25f);
        // Has neither rate nor burst, so the system plays while empty.
        ParticleSystem ps = Build(t, p => p.GravityModifier = 1f);
        int stopped = 0;
        ps.Stopped += _ => stopped++;
        t.Step();
        Assert.True(ps.IsPlaying);

        ps.Stop(); // no particle was ever emitted
        t.Step();
        // Even with no particle to wait for, the end is reported once by the end of the next step.
        Assert.Equal((1, false), (stopped, ps.IsPlaying));

        ps.Emit(2);
        t.Step(2);
        // Particles emitted into a stopped system are still aged and pulled down: two steps of
        // 0.25 s.
        Assert.All(ps.Particles.ToArray(), p => Assert.Equal(0.5f, p.Age));
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Velocity.Y < 0f, "no gravity"));
        t.Step(2);
        Assert.Equal(0, ps.ParticleCount);
        // Their expiry does not raise Stopped a second time.
        Assert.Equal(1, stopped);
    }

    /// <summary>
    /// Pins every bit of a run that uses each part of the simulation (cone and sphere shapes, world
    /// and turned local space, gravity, colour and size over life, rate, bursts and loops): the
    /// particles are drawn from the host's random source, so a change here would also move what
    /// stored replays expect.
    /// </summary>
    [Fact]
    public void The_simulation_keeps_its_exact_values()
    {
        using var t = new TestHost(seed: 11, frameTime: 1f / 60f);
        // Both systems share one random source, so their order and settings are part of the
        // expected value.
        ParticleSystem[] systems = t.Build(() =>
        {
            var cone = new GameObject("Cone");
            cone.Transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Rotation.Euler(20f, 40f, 10f));
            var sphere = new GameObject("Sphere");
            return new[]
            {
                cone.AddComponent<ParticleSystem>(p =>
                {
                    p.SimulationSpace = ParticleSimulationSpace.Local;
                    p.Shape = ParticleShape.Cone;
                    p.ShapeAngle = 55f;
                    p.ShapeRadius = 0.2f;
                    p.StartLifetime = new MinMaxFloat(0.1f, 0.6f);
                    p.StartSpeed = new MinMaxFloat(2f, 5f);
                    p.StartSize = new MinMaxFloat(0.03f, 0.07f);
                    p.ColorOverLifetime = new ColorGradient(Color.White, new Color(0.2f, 0.1f, 0f, 0f));
                    p.SizeOverLifetime = new LinearCurve(1f, 0.2f);
                    p.GravityModifier = 0.6f;
                    p.EmissionRate = 45f;
                    p.BurstCount = 6;
                    p.Duration = 0.4f;
                }),
                sphere.AddComponent<ParticleSystem>(p =>
                {
                    p.SimulationSpace = ParticleSimulationSpace.World;
                    p.Shape = ParticleShape.Hemisphere;
                    p.StartLifetime = new MinMaxFloat(0.2f, 0.5f);
                    p.StartSpeed = new MinMaxFloat(0.5f, 1.5f);
                    p.GravityModifier = 0.05f;
                    p.EmissionRate = 0f;
                    p.BurstCount = 12;
                    p.Duration = 0.3f;
                }),
            };
        });

        ulong hash = 14695981039346656037UL;
        // An FNV-1a style hash fed with whole float bit patterns. It depends on order, wraps on
        // overflow, and the uint cast keeps a negative pattern from spreading into the upper 32
        // bits.
        void Mix(float v) => hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(v)) * 1099511628211UL;
        // 90 frames are 1.5 s, which takes the 0.4 s system through three full cycles and the 0.3
        // s one through about five.
        for (int frame = 0; frame < 90; frame++)
        {
            t.Step();
            foreach (ParticleSystem ps in systems)
            {
                foreach (Particle p in ps.Particles)
                {
                    Mix(p.Position.X); Mix(p.Position.Y); Mix(p.Position.Z);
                    Mix(p.Velocity.X); Mix(p.Velocity.Y); Mix(p.Velocity.Z);
                    Mix(p.Age); Mix(p.Size); Mix(p.Color.R); Mix(p.Color.G); Mix(p.Color.B); Mix(p.Color.A);
                }
            }
        }
        // The next random value shows how many draws were made, so an extra or missing draw is
        // caught even if no particle changed.
        Mix(t.Host.Random.Value);

        Assert.Equal(8355834676672238122UL, hash);
    }

    [Fact]
    public void Same_seed_gives_the_same_particles()
    {
        // Each run has its own host, disposed on return, so the particles are copied out first.
        static Particle[] Run(ulong seed)
        {
            using var t = new TestHost(seed);
            ParticleSystem ps = Build(t, p =>
            {
                p.Shape = ParticleShape.Sphere;
                p.StartSpeed = new MinMaxFloat(1f, 5f);
                // The shortest life is 2 s, so differences between runs come from the seed and the
                // steps, not from a configured lifetime of zero.
                p.StartLifetime = new MinMaxFloat(2f, 4f);
                p.StartSize = new MinMaxFloat(0.1f, 0.3f);
                p.EmissionRate = 30f;
            });
            t.Step(20);
            return ps.Particles.ToArray();
        }

        Particle[] a = Run(7), b = Run(7), c = Run(8);
        // Compares particle by particle, including their number and order.
        Assert.Equal(a, b);
        Assert.NotEqual(a[0].Position, c[0].Position);
    }
}
