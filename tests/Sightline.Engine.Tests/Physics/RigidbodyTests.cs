/*
 * Checks how a Rigidbody moves and rests when the physics host is stepped, and which body a
 * collider reports as its own. Most tests build bodies with Ball, Crate or the imported fixtures,
 * set velocities or forces, advance _host, then compare the transform or velocity with a value
 * worked out by hand. Impulses show in the velocity at once, while forces and motion need a step,
 * so it matters whether a reading comes before or after Step. The hierarchy tests take no step,
 * because a collider's link to its body must hold immediately.
 */
using System.Numerics;
using Sightline.Engine.Physics;
using Sightline.TestSupport;
using static Sightline.Engine.Tests.PhysicsTests.PhysicsFixtures;

namespace Sightline.Engine.Tests.PhysicsTests;

public sealed class RigidbodyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no bodies or clock settings pass from one
    /// case to the next. Bodies are created without naming the host, yet its steps move them.
    /// </summary>
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Angular drag is zeroed so that spin keeps the exact value a test computes; linear drag stays
    /// at its default, and gravity can be turned off to isolate one force.
    /// </summary>
    private static Rigidbody Ball(Vector3 position, float radius = 0.5f, float mass = 1f, bool gravity = true)
    {
        SphereCollider s = Sphere(position, radius, name: "Ball");
        return s.GameObject.AddComponent<Rigidbody>(rb =>
        {
            rb.Mass = mass;
            rb.UseGravity = gravity;
            rb.AngularDrag = 0f;
        });
    }

    /// <summary>
    /// One size serves for the three axes, so the crate is a cube and has the same rest height on
    /// any face.
    /// </summary>
    private static Rigidbody Crate(Vector3 position, Quaternion rotation, float size = 1f)
    {
        BoxCollider b = Box(position, new Vector3(size), rotation, name: "Crate");
        return b.GameObject.AddComponent<Rigidbody>();
    }

    /// <summary>
    /// The step length matters as well as the total time. Half a second gives -4.905 m/s in each
    /// case, but 30 steps of 1/60 s drop the ball 9.81 / 3600 · 465 ≈ 1.267 m, and 25 steps of 0.02
    /// s drop it 9.81 · 0.0004 · 325 ≈ 1.275 m.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 30, 30, 1f / 60f)]
    [InlineData(0.05f, 10, 30, 1f / 60f)] // each frame split into three sub-steps
    [InlineData(0.02f, 25, 25, 0.02f)]
    public void Falls_per_semi_implicit_euler(float frameTime, int frames, int subSteps, float h)
    {
        Rigidbody rb = Ball(new Vector3(0f, 100f, 0f));

        _host.Step(frames, frameTime);

        float g = 9.81f;
        Near(new Vector3(0f, -g * subSteps * h, 0f), rb.Velocity, 1e-3f);
        // Velocity first, then position: y drops by g·h²·(1 + 2 + … + n).
        Near(100f - g * h * h * subSteps * (subSteps + 1) / 2f, rb.Transform.Position.Y, 1e-3f);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 2f)]        // 4 / mass 2, at once
    [InlineData(ForceMode.VelocityChange, 4f)] // ignores mass
    [InlineData(ForceMode.Force, 0.04f)]       // 4 / 2 · 0.02 s, over the next step
    [InlineData(ForceMode.Acceleration, 0.08f)] // 4 · 0.02 s
    public void Force_modes_change_velocity_by_their_rule(ForceMode mode, float expectedSpeed)
    {
        Rigidbody rb = Ball(Vector3.Zero, mass: 2f, gravity: false);
        rb.AddForce(new Vector3(4f, 0f, 0f), mode);
        // These two modes write the velocity directly; the other two wait for a step, so their
        // speed still reads 0 here.
        bool immediate = mode is ForceMode.Impulse or ForceMode.VelocityChange;
        Near(immediate ? expectedSpeed : 0f, rb.Velocity.X);

        _host.Step(1, 0.02f);
        Near(expectedSpeed, rb.Velocity.X);
        _host.Step(3, 0.02f); // a force acts for one step only
        Near(expectedSpeed, rb.Velocity.X);
        // Four steps of 0.02 s have run, and the first already moved the ball at its new speed,
        // hence 0.08 s of travel: 0.16 m for the impulse case.
        Near(expectedSpeed * 0.08f, rb.Transform.Position.X, 1e-4f);
    }

    [Fact]
    public void Drag_damps_each_sub_step()
    {
        Rigidbody rb = Ball(Vector3.Zero, gravity: false);
        rb.Drag = 1f;
        rb.Velocity = new Vector3(3f, 0f, 0f);
        _host.Step(2, 0.02f);
        // Drag divides by 1 + drag · h in each step, giving 3 / 1.0404 ≈ 2.884; multiplying by 1 -
        // drag · h would give about 2.881.
        Near(3f / (1.02f * 1.02f), rb.Velocity.X);
    }

    /// <summary>
    /// The impulse is 10 · (1 - distance / radius), divided by mass 2: at distance 3 and radius 6
    /// that is 5 / 2 = 2.5. The upwards shift changes only the direction. Distance is still
    /// measured from the unshifted point, so the 45° case splits the same 2.5 into 2.5 / √2 ≈ 1.768
    /// per axis.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 6f, 0f, 2.5f, 0f)]     // half way out: half the force, along +X
    [InlineData(-3f, 0f, 6f, 0f, -2.5f, 0f)]   // the other side: pushed the other way
    [InlineData(3f, 0f, 6f, 3f, 1.767767f, 1.767767f)] // point moved down 3: pushed up at 45°
    [InlineData(3f, 0f, 0f, 0f, 5f, 0f)]       // radius 0: full force anywhere
    [InlineData(3f, 0f, 2f, 0f, 0f, 0f)]       // out of range
    public void Explosion_pushes_away_with_linear_falloff(float x, float y, float radius, float upwards, float vx, float vy)
    {
        Rigidbody rb = Ball(new Vector3(x, y, 0f), mass: 2f, gravity: false);

        rb.AddExplosionForce(10f, Vector3.Zero, radius, upwards, ForceMode.Impulse);

        Near(new Vector3(vx, vy, 0f), rb.Velocity);
    }

    [Fact]
    public void Torque_impulse_spins_through_the_inertia()
    {
        Rigidbody rb = Ball(Vector3.Zero, radius: 0.5f, mass: 1f, gravity: false);
        Near(new Vector3(0.1f), rb.InertiaTensor); // solid sphere: 2/5 · m · r²

        // With inertia 0.1 about Y, an angular impulse of 0.4 gives 0.4 / 0.1 = 4 rad/s.
        rb.AddTorque(new Vector3(0f, 0.4f, 0f), ForceMode.Impulse);
        Near(new Vector3(0f, 4f, 0f), rb.AngularVelocity);

        _host.Step(15, 1f / 60f);
        // A quarter of a second at 4 rad/s about Y: one radian of yaw.
        float angle = Rotation.Angle(Quaternion.Identity, rb.Transform.Rotation) * Mathf.Deg2Rad;
        Near(1f, angle, 2e-3f);
        // The angle above has no sign, so this pins the direction: positive yaw turns +Z towards
        // +X, and sin(1) ≈ 0.84.
        Assert.True(Vector3.Transform(Vector3.UnitZ, rb.Transform.Rotation).X > 0.8f);
    }

    [Fact]
    public void Force_at_an_offset_point_also_spins()
    {
        Rigidbody rb = Ball(Vector3.Zero, gravity: false);
        rb.AddForceAtPosition(new Vector3(0f, 0f, 1f), new Vector3(0.5f, 0f, 0f), ForceMode.Impulse);
        // The offset takes nothing from the linear part: the full impulse of 1 still moves mass 1
        // at 1 m/s.
        Near(new Vector3(0f, 0f, 1f), rb.Velocity);
        Near(new Vector3(0f, -5f, 0f), rb.AngularVelocity); // (0.5, 0, 0) × (0, 0, 1) / 0.1
    }

    [Fact]
    public void Ball_dropped_on_a_floor_comes_to_rest_on_it_and_sleeps()
    {
        Floor();
        Rigidbody rb = Ball(new Vector3(0f, 3f, 0f));

        // Tracked on each frame because the ball could sink in on impact and be pushed out again
        // before the final check.
        float lowest = float.MaxValue;
        for (int i = 0; i < 180; i++)
        {
            _host.Step();
            lowest = MathF.Min(lowest, rb.Transform.Position.Y);
        }

        Near(0.5f, rb.Transform.Position.Y, 0.006f);
        Assert.True(lowest > 0.49f, $"sank to {lowest}");
        Assert.True(rb.IsSleeping());
        // Compared without tolerance: sleeping must clear the velocity, not merely leave it small.
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void Tumbling_pieces_settle_flat_on_the_floor()
    {
        Floor();
        Rigidbody[] pieces =
        {
            Crate(new Vector3(0f, 2f, 0f), Rotation.Euler(20f, 10f, 35f), 0.5f),
            Crate(new Vector3(2f, 1.5f, 1f), Rotation.Euler(40f, 0f, 5f), 0.3f),
            Crate(new Vector3(-2f, 3f, -1f), Quaternion.Identity, 0.4f),
        };
        pieces[0].AngularVelocity = new Vector3(2f, 0f, 1f);
        pieces[1].Velocity = new Vector3(1f, 2f, 0f);

        _host.StepSeconds(6f);

        foreach (Rigidbody rb in pieces)
        {
            var box = (BoxCollider)rb.GetComponent<Collider>()!;
            // Half an edge is the centre height of a cube lying on a face. Balanced on an edge it
            // would be √2 times higher, 0.21 instead of 0.15 for the 0.3 crate, well outside the
            // 0.02 tolerance.
            float half = box.Size.X * 0.5f;
            Assert.True(rb.Bounds().Min.Y > -0.01f, $"{rb.Transform.Position} sank");
            Near(half, rb.Transform.Position.Y, 0.02f); // lying on a face
            Assert.True(rb.Velocity.Length() < 0.05f, $"still moving {rb.Velocity}");
        }
    }

    [Fact]
    public void Fast_body_does_not_tunnel_through_a_thin_floor()
    {
        // The slab is 0.1 thick with its top at y = 0. At 80 m/s a step of 1/60 s covers about
        // 1.33 m, so testing overlap only at the end of a step could miss it entirely.
        Box(new Vector3(0f, -0.05f, 0f), new Vector3(10f, 0.1f, 10f));
        Rigidbody rb = Ball(new Vector3(0f, 5f, 0f), radius: 0.1f);
        rb.Velocity = new Vector3(0f, -80f, 0f);

        _host.StepSeconds(1f);

        Assert.True(rb.Transform.Position.Y > 0.09f, $"fell to {rb.Transform.Position.Y}");
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void Bounciness_decides_whether_it_bounces_back(float bounciness, bool bounces)
    {
        BoxCollider floor = Floor();
        floor.Bounciness = bounciness;
        Rigidbody rb = Ball(new Vector3(0f, 3f, 0f));
        // Both colliders get the same value, so the outcome does not hinge on how the two are
        // combined. The centre falls 2.5 m, landing at √(2 · 9.81 · 2.5) ≈ 7 m/s.
        rb.GetComponent<Collider>()!.Bounciness = bounciness;

        float highestUpSpeed = 0f;
        for (int i = 0; i < 120; i++)
        {
            _host.Step();
            highestUpSpeed = MathF.Max(highestUpSpeed, rb.Velocity.Y);
        }

        Assert.Equal(bounces, highestUpSpeed > 3f);
        if (bounces) Assert.True(highestUpSpeed > 6f, $"bounced at {highestUpSpeed}"); // about the 7 m/s it landed with
    }

    [Fact]
    public void Kinematic_body_ignores_gravity_moves_by_move_position_and_carries_others()
    {
        BoxCollider platform = Box(Vector3.Zero, new Vector3(4f, 0.2f, 4f));
        Rigidbody kinematic = platform.GameObject.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        Rigidbody ball = Ball(new Vector3(0f, 1f, 0f));

        _host.Step(60);
        Assert.Equal(Vector3.Zero, kinematic.Transform.Position);
        // The platform's top is at 0.1, plus the ball's radius of 0.5.
        Near(0.6f, ball.Transform.Position.Y, 0.01f); // rests on the platform, which counts as static

        kinematic.MovePosition(new Vector3(0f, 2f, 0f));
        Assert.Equal(Vector3.Zero, kinematic.Transform.Position); // applied by the next step
        _host.Step();
        Near(new Vector3(0f, 2f, 0f), kinematic.Transform.Position);
    }

    [Fact]
    public void Sleeping_body_stays_until_woken_and_wakes_when_its_support_goes()
    {
        Rigidbody rb = Ball(new Vector3(0f, 5f, 0f));
        // Put to sleep in mid-air, so that staying at 5 shows gravity skips a sleeping body.
        rb.Sleep();
        _host.Step(30);
        Near(5f, rb.Transform.Position.Y);

        // Even a zero force wakes the body; it adds no velocity, so the fall that follows is
        // gravity alone.
        rb.AddForce(Vector3.Zero);
        _host.Step(30);
        Assert.True(rb.Transform.Position.Y < 4f);

        BoxCollider floor = Floor();
        _host.StepSeconds(3f);
        Assert.True(rb.IsSleeping());
        // Nothing touches the body itself here: losing the collider it rests on has to wake it.
        floor.Enabled = false;
        _host.Step(30);
        Assert.True(rb.Transform.Position.Y < 0f);
    }

    [Fact]
    public void Paused_time_holds_bodies_and_their_pending_forces()
    {
        Rigidbody rb = Ball(Vector3.Zero, gravity: false);
        _host.Host.Time.TimeScale = 0f;
        // The force must survive ten paused frames without acting or piling up. The first running
        // step then applies it once: 50 / 1 · 0.02 = 1 m/s.
        rb.AddForce(new Vector3(0f, 0f, 50f));
        _host.Step(10);
        Assert.Equal(Vector3.Zero, rb.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        _host.Host.Time.TimeScale = 1f;
        _host.Step(1, 0.02f);
        Near(1f, rb.Velocity.Z);
    }

    [Fact]
    public void Colliders_report_their_body()
    {
        Rigidbody rb = Ball(Vector3.Zero, gravity: false);
        var child = new GameObject("Part", rb.Transform);
        BoxCollider part = child.AddComponent<BoxCollider>();
        BoxCollider loose = Box(new Vector3(5f, 0f, 0f), Vector3.One);

        Assert.Same(rb, part.AttachedRigidbody);
        Assert.Null(loose.AttachedRigidbody);
        // The ray may meet the ball or its child box first; both belong to the same body, so the
        // answer is the same.
        Assert.True(Physics.Physics.Raycast(new Ray(new Vector3(0f, 0f, -5f), Vector3.UnitZ), out RaycastHit hit));
        Assert.Same(rb, hit.Rigidbody);

        // A disabled body no longer counts as the owner, although the hierarchy is unchanged.
        rb.Enabled = false;
        Assert.Null(part.AttachedRigidbody);
    }

    [Fact]
    public void Only_a_tree_holding_a_collider_makes_colliders_look_for_their_body_again()
    {
        Rigidbody rb = Ball(Vector3.Zero, gravity: false);
        var tracer = new GameObject("Tracer");
        new GameObject("Visual", tracer.Transform);
        var holder = new GameObject("Holder");
        var mid = new GameObject("Mid", holder.Transform);
        BoxCollider box = Box(new Vector3(5f, 0f, 0f), Vector3.One);
        box.Transform.SetParent(mid.Transform);
        // Read after the setup, so only the reparenting below can move it. The box sits two levels
        // under the holder, which means the search for colliders must go deeper than direct
        // children.
        int version = _host.Host.Physics.BodiesVersion;

        tracer.Transform.SetParent(rb.Transform);
        tracer.Transform.SetParent(null);
        Assert.Equal(version, _host.Host.Physics.BodiesVersion);

        holder.Transform.SetParent(rb.Transform);
        Assert.NotEqual(version, _host.Host.Physics.BodiesVersion);
        Assert.Same(rb, box.AttachedRigidbody);
    }

    [Fact]
    public void A_collider_given_a_new_parent_belongs_to_the_body_above_it_at_once()
    {
        Rigidbody rb = Ball(Vector3.Zero, gravity: false);
        var holder = new GameObject("Holder");
        BoxCollider box = Box(new Vector3(5f, 0f, 0f), Vector3.One);
        box.Transform.SetParent(holder.Transform);
        Assert.Null(box.AttachedRigidbody);

        // No frame runs in between: the body is read straight after each change of the hierarchy.
        holder.Transform.SetParent(rb.Transform);
        Assert.Same(rb, box.AttachedRigidbody);
        box.Transform.SetParent(null);
        Assert.Null(box.AttachedRigidbody);
        box.Transform.SetParent(rb.Transform);
        Assert.Same(rb, box.AttachedRigidbody);
        // The body is at the origin, so the box is still met at x = 5, and the query sees the new
        // owner without a step.
        Assert.True(Physics.Physics.Raycast(new Ray(new Vector3(5f, 0f, -5f), Vector3.UnitZ), out RaycastHit hit));
        Assert.Same(rb, hit.Rigidbody);
    }
}

internal static class RigidbodyTestExtensions
{
    /// <summary>
    /// Takes the bounds from the body's collider, so the body must have one; without it the call
    /// throws.
    /// </summary>
    public static Bounds Bounds(this Rigidbody rb) => rb.GetComponent<Collider>()!.Bounds;
}
