using System.Numerics;
using Sightline.Engine.Physics;
using Sightline.TestSupport;
using static Sightline.Engine.Tests.PhysicsTests.PhysicsFixtures;

namespace Sightline.Engine.Tests.PhysicsTests;

using Physics = Sightline.Engine.Physics.Physics;

public sealed class CharacterControllerTests : IDisposable
{
    // Height 2, radius 0.5, skin 0.08: standing on y = 0 puts the transform at 1.08.
    private const float StandY = 1.08f;
    private const float Gravity = -0.05f;

    private readonly TestHost _host = new();

    public CharacterControllerTests() => Floor();

    public void Dispose() => _host.Dispose();

    private static CharacterController Player(Vector3 position)
    {
        var go = new GameObject("Player");
        go.Transform.Position = position;
        return go.AddComponent<CharacterController>();
    }

    /// <summary>Moves once per frame by <paramref name="step"/> plus a little gravity.</summary>
    private void Walk(CharacterController cc, Vector3 step, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _host.Step();
            cc.Move(step + new Vector3(0f, Gravity, 0f));
        }
    }

    [Fact]
    public void Falls_onto_the_floor_and_stands_grounded()
    {
        CharacterController cc = Player(new Vector3(0f, 3f, 0f));

        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(0f, -0.1f, 0f)));
        Assert.False(cc.IsGrounded);

        Walk(cc, Vector3.Zero, 60);

        Assert.True(cc.IsGrounded);
        Assert.Equal(CollisionFlags.Below, cc.CollisionFlags);
        Near(StandY, cc.Transform.Position.Y, 1e-3f);

        cc.Move(new Vector3(0f, 0.5f, 0f)); // a jump leaves the ground
        Assert.False(cc.IsGrounded);
    }

    [Fact]
    public void Slides_along_a_wall_it_walks_into()
    {
        Box(new Vector3(2f, 2f, 0f), new Vector3(1f, 4f, 40f)); // face at x = 1.5
        CharacterController cc = Player(new Vector3(0f, StandY, 0f));

        Walk(cc, new Vector3(0.1f, 0f, 0.1f), 40);

        Near(1.5f - 0.5f - 0.08f, cc.Transform.Position.X, 1e-3f);
        Near(4f, cc.Transform.Position.Z, 1e-3f); // the along-wall part is kept in full
        Near(StandY, cc.Transform.Position.Y, 1e-3f);
        Assert.True(cc.IsGrounded);
        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, cc.CollisionFlags);
    }

    [Fact]
    public void Is_stopped_by_a_crate_and_can_stand_on_it()
    {
        Box(new Vector3(0f, 0.5f, 3f), Vector3.One, name: "Crate"); // face at z = 2.5, top at 1
        CharacterController cc = Player(new Vector3(0f, StandY, 0f));

        Walk(cc, new Vector3(0f, 0f, 0.1f), 40);
        Near(2.5f - 0.5f - 0.08f, cc.Transform.Position.Z, 1e-3f);
        Near(StandY, cc.Transform.Position.Y, 1e-3f);

        cc.Transform.Position = new Vector3(0f, 4f, 3f);
        Walk(cc, Vector3.Zero, 60);
        Assert.True(cc.IsGrounded);
        Near(1f + StandY, cc.Transform.Position.Y, 1e-3f);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.6f, false)]
    public void Climbs_a_step_only_if_the_step_offset_allows(float stepHeight, bool climbs)
    {
        Box(new Vector3(0f, stepHeight / 2f, 4f), new Vector3(4f, stepHeight, 4f)); // face at z = 2
        CharacterController cc = Player(new Vector3(0f, StandY, 0f));

        Walk(cc, new Vector3(0f, 0f, 0.1f), 40);

        if (climbs)
        {
            Near(4f, cc.Transform.Position.Z, 1e-3f);
            Near(stepHeight + StandY, cc.Transform.Position.Y, 1e-3f);
        }
        else
        {
            Near(2f - 0.5f - 0.08f, cc.Transform.Position.Z, 1e-3f);
            Near(StandY, cc.Transform.Position.Y, 1e-3f);
        }
        Assert.True(cc.IsGrounded);
    }

    [Fact]
    public void No_step_up_without_step_offset()
    {
        Box(new Vector3(0f, 0.1f, 4f), new Vector3(4f, 0.2f, 4f));
        CharacterController cc = Player(new Vector3(0f, StandY, 0f));
        cc.StepOffset = 0f;

        Walk(cc, new Vector3(0f, 0f, 0.1f), 40);

        Assert.True(cc.Transform.Position.Z < 2f);
    }

    [Fact]
    public void Crouching_lets_it_pass_under_a_low_ceiling()
    {
        Box(new Vector3(0f, 2.35f, 4f), new Vector3(4f, 1.3f, 2f)); // underside at 1.7, face at z = 3
        CharacterController cc = Player(new Vector3(0f, StandY, 0f));

        Walk(cc, new Vector3(0f, 0f, 0.1f), 40);
        Assert.True(cc.Transform.Position.Z < 3f, "standing, the head is stopped by the ceiling");

        cc.Height = 1f;
        cc.Center = new Vector3(0f, -0.5f, 0f); // feet stay where they are
        Walk(cc, new Vector3(0f, 0f, 0.1f), 40);

        Assert.True(cc.Transform.Position.Z > 5f, $"crouched, it passes ({cc.Transform.Position.Z})");
        Near(StandY, cc.Transform.Position.Y, 1e-3f);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void Walks_up_slopes_within_the_limit_only(float degrees, bool climbs)
    {
        // A long slab tilted about X so that its top rises toward +Z, its low end buried in the floor.
        Quaternion tilt = Rotation.Euler(-degrees, 0f, 0f);
        Vector3 up = Vector3.Transform(Vector3.UnitY, tilt);
        Vector3 along = Vector3.Transform(Vector3.UnitZ, tilt);
        Box(new Vector3(0f, 0f, 3f) + along * 5f - up * 0.5f, new Vector3(4f, 1f, 10f), tilt);
        CharacterController cc = Player(new Vector3(0f, StandY, 0f));

        Walk(cc, new Vector3(0f, 0f, 0.05f), 80);

        if (climbs) Assert.True(cc.Transform.Position.Y > StandY + 0.5f, $"y = {cc.Transform.Position.Y}");
        else Near(StandY, cc.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void Triggers_and_its_own_child_colliders_do_not_block_it()
    {
        BoxCollider trigger = Box(new Vector3(0f, 1f, 2f), new Vector3(4f, 2f, 0.2f));
        trigger.IsTrigger = true;
        CharacterController cc = Player(new Vector3(0f, StandY, 0f));
        var held = new GameObject("Weapon", cc.Transform);
        held.Transform.LocalPosition = new Vector3(0.3f, 0.5f, 0.6f);
        held.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.1f, 0.1f, 0.6f));

        Walk(cc, new Vector3(0f, 0f, 0.1f), 40);

        Near(4f, cc.Transform.Position.Z, 1e-3f);
    }

    /// <summary>
    /// Whether a collider belongs to the character follows every change of parent: a wall picked up
    /// by the character stops blocking it in the next move, and one it lets go of (kept in the
    /// world where it was) blocks it from the next move on.
    /// </summary>
    [Fact]
    public void A_collider_taken_up_or_let_go_by_the_character_counts_as_its_own_from_the_next_move()
    {
        CharacterController cc = Player(new Vector3(0f, StandY, 0f));
        BoxCollider wall = Box(new Vector3(0f, 1f, 2f), new Vector3(4f, 2f, 0.2f));
        Walk(cc, new Vector3(0f, 0f, 0.1f), 30);
        float stopped = cc.Transform.Position.Z;
        Assert.True(stopped < 1.5f, $"the wall let it through to {stopped}");

        wall.Transform.SetParent(cc.Transform, true); // carried: it moves with the character and never blocks it
        Walk(cc, new Vector3(0f, 0f, 0.1f), 10);
        Near(stopped + 1f, cc.Transform.Position.Z, 1e-3f);

        wall.Transform.SetParent(null, true); // let go 0.6 ahead of where it was picked up
        float letGo = cc.Transform.Position.Z;
        Walk(cc, new Vector3(0f, 0f, 0.1f), 20);
        Near(letGo, cc.Transform.Position.Z, 1e-3f);
    }

    /// <summary>
    /// A collider on a moving object far away is passed over without its shape being built; once
    /// its holder walks it into the character's path, the next move is stopped by it, even when a
    /// query built its shape while it was still far.
    /// </summary>
    [Fact]
    public void A_moving_collider_passed_over_while_far_blocks_the_character_once_it_comes_near()
    {
        var holder = new GameObject("Walker");
        holder.Transform.Position = new Vector3(12f, 0f, 1.5f);
        var zone = new GameObject("Zone", holder.Transform);
        zone.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        BoxCollider wall = zone.AddComponent<BoxCollider>(b => b.Size = new Vector3(4f, 2f, 0.2f));
        CharacterController cc = Player(new Vector3(0f, StandY, 0f));
        Walk(cc, Vector3.Zero, 2);

        holder.Transform.Position = new Vector3(11f, 0f, 1.5f);
        int builtAt = wall.ShapeTransformVersion;
        Walk(cc, Vector3.Zero, 1);
        Assert.Equal(builtAt, wall.ShapeTransformVersion);

        // A shot at it where it is now builds its shape there; the move after it walked must not use that one.
        Assert.True(Physics.Raycast(new Ray(new Vector3(11f, 1f, -5f), Vector3.UnitZ), out RaycastHit shot));
        Assert.Same(wall, shot.Collider);
        holder.Transform.Position = new Vector3(0f, 0f, 1.5f); // face at z = 1.4
        Walk(cc, new Vector3(0f, 0f, 0.1f), 20);
        Near(1.4f - 0.5f - 0.08f, cc.Transform.Position.Z, 1e-3f);
    }

    /// <summary>
    /// A far collider the bound passes over twice at one transform version gets its box built and
    /// kept; whether its holder then brings it near after one frame far (its version may not move:
    /// nothing read its pose in between) or after many, and whether or not it was seen moving
    /// far away first, the next moves are stopped by it.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(6, 0)]
    [InlineData(3, 1)]
    [InlineData(3, 4)]
    public void A_far_collider_taken_for_still_blocks_the_character_once_its_holder_brings_it_near(int framesFar, int hopsFar)
    {
        var holder = new GameObject("Holder");
        holder.Transform.Position = new Vector3(12f, 0f, 1.5f);
        var zone = new GameObject("Zone", holder.Transform);
        zone.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        zone.AddComponent<BoxCollider>(b => b.Size = new Vector3(4f, 2f, 0.2f));
        CharacterController cc = Player(new Vector3(0f, StandY, 0f));
        Walk(cc, Vector3.Zero, framesFar);
        for (int i = 0; i < hopsFar; i++)
        {
            holder.Transform.Position = new Vector3(12f + i, 0f, 1.5f + i);
            Walk(cc, Vector3.Zero, 1 + i % 2);
        }

        holder.Transform.Position = new Vector3(0f, 0f, 1.5f); // face at z = 1.4
        Walk(cc, new Vector3(0f, 0f, 0.1f), 20);
        Near(1.4f - 0.5f - 0.08f, cc.Transform.Position.Z, 1e-3f);
    }

    /// <summary>Colliders joining the world one by one (targets spawning) cost a move no allocation.</summary>
    [Fact]
    public void A_move_allocates_nothing_while_colliders_come_and_go()
    {
        CharacterController cc = Player(new Vector3(0f, StandY, 0f));
        Walk(cc, new Vector3(0.01f, 0f, 0f), 3);
        long allocated = 0;
        for (int i = 0; i < 80; i++)
        {
            BoxCollider spawned = Box(new Vector3(5f + i, 1f, 5f), Vector3.One);
            if (i % 3 == 0) spawned.Enabled = false;
            long before = GC.GetAllocatedBytesForCurrentThread();
            cc.Move(new Vector3(0.01f, Gravity, 0f));
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
    }

    public static TheoryData<string, float> ChangesUnderAStandingCharacter => new()
    {
        { "the deck's holder rises", 1f },
        { "the deck is lowered", -1f },
        { "the deck gets thinner", -1f },
        { "the deck is turned on its side", 1f },
        { "the deck is disabled", -1f },
        { "the deck becomes a trigger", -1f },
        { "the deck is carried by a body", -1f },
        { "a crate appears under its feet", 1f },
        { "its own capsule gets shorter", -1f },
    };

    /// <summary>
    /// A character standing still makes the same move every frame; whatever changes among the
    /// shapes around it, or in its own, shows in the very next move (up: pushed out, down: falls).
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangesUnderAStandingCharacter))]
    public void A_standing_character_sees_any_change_around_it_in_its_next_move(string change, float direction)
    {
        var holder = new GameObject("Holder");
        var deckObject = new GameObject("Deck", holder.Transform);
        deckObject.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        BoxCollider deck = deckObject.AddComponent<BoxCollider>(b => b.Size = new Vector3(3f, 1f, 3f));
        CharacterController cc = Player(new Vector3(0f, 1f + StandY, 0f));
        Walk(cc, Vector3.Zero, 30);
        float standing = cc.Transform.Position.Y;
        Near(1f + StandY, standing, 1e-3f);

        switch (change)
        {
            case "the deck's holder rises": holder.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f); break;
            case "the deck is lowered": deckObject.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f); break;
            case "the deck gets thinner": deck.Size = new Vector3(3f, 0.5f, 3f); break;
            case "the deck is turned on its side": deckObject.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f); break;
            case "the deck is disabled": deck.Enabled = false; break;
            case "the deck becomes a trigger": deck.IsTrigger = true; break;
            case "the deck is carried by a body": deckObject.AddComponent<Rigidbody>(); break;
            case "a crate appears under its feet": Box(new Vector3(0f, 1.2f, 0f), new Vector3(1f, 0.4f, 1f)); break;
            case "its own capsule gets shorter": cc.Height = 1.5f; break;
        }
        cc.Move(new Vector3(0f, Gravity, 0f));

        float moved = cc.Transform.Position.Y - standing;
        Assert.True(direction * moved > 1e-3f, $"{change}: moved {moved}");
    }

    /// <summary>
    /// A body coming, going or turning kinematic (or any change of parent, as a tracer leaving its
    /// pool) makes every collider ask again whether it is static; one that moved while it was not,
    /// and is static again, blocks where it is now.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_freed_of_its_body_blocks_where_the_body_left_it(bool tracerInBetween)
    {
        var deckObject = new GameObject("Deck");
        deckObject.Transform.Position = new Vector3(0f, 0.5f, 0f);
        deckObject.AddComponent<BoxCollider>(b => b.Size = new Vector3(3f, 1f, 3f));
        var pool = new GameObject("Pool");
        var tracer = new GameObject("Tracer", pool.Transform);
        CharacterController cc = Player(new Vector3(0f, 1f + StandY, 0f));
        Walk(cc, Vector3.Zero, 30);
        Near(1f + StandY, cc.Transform.Position.Y, 1e-3f);

        Rigidbody body = deckObject.AddComponent<Rigidbody>(r => r.UseGravity = false);
        Walk(cc, Vector3.Zero, 1);
        Assert.True(cc.Transform.Position.Y < 1f + StandY - 1e-3f); // a moving body's collider does not hold it up
        deckObject.Transform.Position = new Vector3(0f, 0.3f, 0f);
        if (tracerInBetween)
        {
            // A move between, with no physics step (which would put the moving body back where it was).
            tracer.Transform.SetParent(null, true);
            cc.Move(new Vector3(0f, Gravity, 0f));
            tracer.Transform.SetParent(pool.Transform, true);
        }
        body.IsKinematic = true;
        Walk(cc, Vector3.Zero, 40);
        Near(0.8f + StandY, cc.Transform.Position.Y, 1e-3f);
    }

    [Fact]
    public void Velocity_is_the_move_divided_by_the_frame_time()
    {
        CharacterController cc = Player(new Vector3(0f, StandY, 0f));
        _host.Step(1, 0.02f);
        cc.Move(new Vector3(0.1f, 0f, 0f));
        Near(new Vector3(5f, 0f, 0f), cc.Velocity, 1e-3f);
    }

    [Fact]
    public void Simple_move_falls_under_gravity_and_walks()
    {
        CharacterController cc = Player(new Vector3(0f, 3f, 0f));
        for (int i = 0; i < 90; i++)
        {
            _host.Step();
            cc.SimpleMove(new Vector3(0f, 5f, 2f)); // the vertical part is ignored
        }
        Assert.True(cc.IsGrounded);
        Near(StandY, cc.Transform.Position.Y, 1e-3f);
        Near(2f, cc.Velocity.Z, 1e-3f);
    }

    [Fact]
    public void Its_capsule_is_a_collider_for_queries_but_not_from_inside()
    {
        CharacterController cc = Player(new Vector3(0f, StandY, 0f));
        Vector3 eye = cc.Transform.Position + new Vector3(0f, 0.6f, 0f);

        Assert.False(Physics.Raycast(new Ray(eye, Vector3.UnitZ), 100f));
        Assert.True(Physics.Raycast(new Ray(new Vector3(0f, 1f, -5f), Vector3.UnitZ), out RaycastHit hit));
        Assert.Same(cc, hit.Collider);
        Near(4.5f, hit.Distance);
    }
}
