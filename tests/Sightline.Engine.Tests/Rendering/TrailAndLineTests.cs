/*
 * Checks which points the trail and line renderers keep, and the widths, colours and world
 * positions they work out from them. Each test builds a renderer inside its own TestHost and reads
 * it back through its public members. The trail tests set the position first and step afterwards,
 * because a point is recorded by a frame and not by the move itself. The line test needs no steps,
 * since its points are set directly.
 */
using System.Numerics;
using Sightline.Engine.Rendering;
using Sightline.TestSupport;

namespace Sightline.Engine.Tests.Rendering;

public class TrailAndLineTests
{
    [Fact]
    public void Trail_records_moves_past_the_minimum_distance_and_drops_expired_points()
    {
        using var t = new TestHost(frameTime: 0.25f);
        TrailRenderer trail = t.Build(() => new GameObject("Bullet").AddComponent<TrailRenderer>(tr =>
        {
            tr.Time = 1f;
            tr.MinVertexDistance = 0.5f;
        }));

        float[] xs = [0f, 0.2f, 1f, 2f, 2.1f, 3f];
        foreach (float x in xs)
        {
            trail.Transform.Position = new Vector3(x, 0, 0);
            t.Step();
        }
        // 0.2 and 2.1 are too close to the point before; the first point (0) is a second old.
        Assert.Equal(3, trail.PositionCount);
        Assert.Equal(new Vector3(1, 0, 0), trail.GetPosition(0));
        Assert.Equal(new Vector3(3, 0, 0), trail.GetPosition(2));
        Assert.Equal(0f, trail.GetNormalizedAge(2));
        // The point at 1 was recorded three frames before the last one, so its age is 3 * 0.25 s,
        // or 0.75 of the 1 s lifetime.
        Assert.Equal(0.75f, trail.GetNormalizedAge(0), 5);

        trail.Emitting = false;
        // With emission off the points only age. After three frames the point at 3 is 0.75 s old
        // and the others have expired; the fourth frame brings it to 1 s, which already counts as
        // expired.
        t.Step(3);
        Assert.Equal(1, trail.PositionCount);
        t.Step();
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void Trail_ring_keeps_the_newest_points_and_width_and_colour_run_head_to_tail()
    {
        using var t = new TestHost();
        TrailRenderer trail = t.Build(() => new GameObject("T").AddComponent<TrailRenderer>(tr =>
        {
            tr.MaxPoints = 4;
            tr.MinVertexDistance = 0f;
            tr.StartWidth = 1f;
            tr.EndWidth = 0f;
            tr.StartColor = Color.White;
            tr.EndColor = Color.Clear;
        }));
        for (int i = 0; i < 10; i++)
        {
            trail.Transform.Position = new Vector3(i, 0, 0);
            t.Step();
        }
        Assert.Equal(4, trail.PositionCount);
        // Ten moves into four slots leave x = 6 to 9, and index 0 is the oldest.
        Assert.Equal(new Vector3(6, 0, 0), trail.GetPosition(0));
        // Width falls linearly from 1 at 0 to 0 at 1, which gives 0.25 at 0.75.
        Assert.Equal(0.25f, trail.WidthAt(0.75f));
        Assert.Equal(0.5f, trail.ColorAt(0.5f).A);

        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
        trail.GameObject.SetActive(false);
        trail.Transform.Position = new Vector3(50, 0, 0);
        t.Step();
        trail.GameObject.SetActive(true);
        t.Step();
        // The single point comes from the frame after reactivation; the inactive frame at 50 added
        // none.
        Assert.Equal(1, trail.PositionCount);
    }

    [Fact]
    public void Line_positions_grow_on_demand_and_map_from_local_space()
    {
        using var t = new TestHost();
        LineRenderer line = t.Build(() =>
        {
            var go = new GameObject("L");
            go.Transform.Position = new Vector3(0, 10, 0);
            return go.AddComponent<LineRenderer>();
        });
        Assert.Equal(2, line.PositionCount);

        line.SetPositions([new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0), new(0, 0, 2)]);
        Assert.Equal(5, line.PositionCount);
        Assert.Equal(new Vector3(1, 1, 0), line.GetWorldPosition(2));
        line.UseWorldSpace = false;
        Assert.Equal(new Vector3(1, 11, 0), line.GetWorldPosition(2));

        line.PositionCount = 2;
        // Shrinking and growing again must clear the slot: index 2 held (1, 1, 0) before.
        line.PositionCount = 3;
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
        // Only indices below the count are valid here; SetPosition does not grow the line as
        // SetPositions does.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.One));
        line.Width = 0.2f;
        line.WidthMultiplier = 2f;
        Assert.Equal(0.4f, line.WidthAt(0.5f), 5);
    }
}
