/*
 * Builds the training room in a test host and probes its colliders with physics queries: spheres
 * for free space, linecasts for sight and raycasts for solid surfaces. Expected positions come
 * from TrainingRoom's own constants, so the tests tie those constants to the geometry that is
 * really built.
 */
using System.Numerics;
using Sightline.Game.Content.Rooms;
using Sightline.TestSupport;
using EnginePhysics = Sightline.Engine.Physics.Physics;

namespace Sightline.Game.Tests.Content;

public sealed class TrainingRoomTests : IDisposable
{
    private readonly TestHost _host = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so each one gets its own room. The step runs
    /// before any query is made.
    /// </summary>
    public TrainingRoomTests()
    {
        _host.LoadScene(1, "Room", _ => TrainingRoom.Build());
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_whole_spawn_volume_is_open_space_with_room_for_a_target()
    {
        Vector3 c = TrainingRoom.SpawnCenter, h = TrainingRoom.SpawnHalfSize;
        // The 0.45 spheres stand on a 0.5 grid. The middle of a grid cell is 0.25 × √3 ≈ 0.433
        // from its corners, so the spheres leave no gap inside the grid; a coarser step or smaller
        // radius could miss a thin collider.
        for (float x = -h.X; x <= h.X; x += 0.5f)
        for (float y = -h.Y; y <= h.Y; y += 0.5f)
        for (float z = -h.Z; z <= h.Z; z += 0.5f)
        {
            Vector3 p = c + new Vector3(x, y, z);
            Assert.False(EnginePhysics.CheckSphere(p, 0.45f), $"something solid at {p}");
        }
    }

    [Fact]
    public void The_eye_on_the_stand_sees_every_corner_of_the_spawn_volume()
    {
        Vector3 eye = TrainingRoom.EyeStart;
        Assert.Equal(TrainingRoom.SpawnCenter.Y, eye.Y, 3);
        Vector3 c = TrainingRoom.SpawnCenter, h = TrainingRoom.SpawnHalfSize;
        foreach (float sx in new[] { -1f, 1f })
        foreach (float sy in new[] { -1f, 1f })
        foreach (float sz in new[] { -1f, 1f })
        {
            // The product is taken per component, so the signs (-1, 1, 1) pick the corner at -h.X,
            // +h.Y, +h.Z. The three loops cover the eight corners.
            Vector3 corner = c + h * new Vector3(sx, sy, sz);
            Assert.False(EnginePhysics.Linecast(eye, corner, out _), $"line of sight to {corner} is blocked");
        }
    }

    [Fact]
    public void The_floors_walls_and_crates_stop_shots()
    {
        Vector3 eye = TrainingRoom.EyeStart;
        Assert.True(EnginePhysics.Raycast(eye, new Vector3(0, 0, 1), out var back, 100f));
        Assert.Equal(TrainingRoom.BackWallZ, back.Point.Z, 3);
        Assert.True(EnginePhysics.Raycast(eye, new Vector3(0, -1, 0), out var deck, 10f));
        Assert.Equal(TrainingRoom.StandTop, deck.Point.Y, 3);
        // This ray starts away from the stand, at z = 8, so it meets the range floor where the one
        // before met the stand's top.
        Assert.True(EnginePhysics.Raycast(new Vector3(0, 0, 8), new Vector3(0, -1, 0), out var range, 10f));
        Assert.Equal(TrainingRoom.RangeFloorY, range.Point.Y, 3);
        // Subtracting the eye turns the target position into a direction. The collider's name is
        // checked because a wall or floor hit would also return true.
        Assert.True(EnginePhysics.Raycast(eye, Vector3.Normalize(new Vector3(-5.5f, 0.3f, 5.2f) - eye), out var crate, 30f));
        Assert.Equal("Crate", crate.Collider!.GameObject.Name);
    }
}
