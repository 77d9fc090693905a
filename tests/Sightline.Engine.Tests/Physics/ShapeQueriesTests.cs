using System.Numerics;
using Sightline.Engine.Physics;

namespace Sightline.Engine.Tests.PhysicsTests;

public sealed class ShapeQueriesTests
{
    /// <summary>
    /// The line search of segment queries uses the distance-only form; a single differing bit
    /// would move characters differently and break the replays already recorded.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f)] // a cube: ties between faces inside
    [InlineData(20f, 0.05f, 3f)]   // a floor slab
    [InlineData(0f, 1f, 0.25f)]    // no thickness on one axis
    public void The_box_distance_alone_is_the_full_query_s_distance_to_the_bit(float hx, float hy, float hz)
    {
        var h = new Vector3(hx, hy, hz);
        var random = new System.Random(7);
        var points = new List<Vector3>();
        float[] grid = [-2f, -1f, -hx, -0.5f, -0.25f, -0f, 0f, 0.25f, 0.5f, hy, 1f, hz, 2f];
        foreach (float x in grid)
            foreach (float y in grid)
                foreach (float z in grid)
                    points.Add(new Vector3(x, y, z));
        for (int i = 0; i < 5000; i++)
            points.Add(new Vector3(random.NextSingle() * 6f - 3f, random.NextSingle() * 6f - 3f, random.NextSingle() * 6f - 3f) * h * 0.7f);

        foreach (Vector3 q in points)
        {
            float full = ShapeQueries.BoxDistance(q, h, out _, out _);
            float alone = ShapeQueries.BoxSignedDistance(q, h);
            Assert.True(BitConverter.SingleToInt32Bits(full) == BitConverter.SingleToInt32Bits(alone), $"at {q}: {full} against {alone}");
        }
    }
}
