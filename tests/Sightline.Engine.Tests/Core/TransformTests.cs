using System.Numerics;
using Sightline.TestSupport;

namespace Sightline.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]   // yaw right turns forward to +X
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]  // positive pitch looks down
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void Euler_angles_turn_forward_the_classic_way(float x, float y, float z, float fx, float fy, float fz)
    {
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, Rotation.Euler(x, y, z)));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 90f, 0f)]
    [InlineData(45f, 300f, 170f)]
    public void Euler_round_trips(float x, float y, float z)
    {
        Vector3 back = Rotation.ToEuler(Rotation.Euler(x, y, z));
        Assert.Equal(Rotation.Euler(x, y, z), Rotation.Euler(back), new QuatComparer());
        Near(new Vector3(x, y, z), back, 1e-2f);
    }

    [Fact]
    public void World_pose_composes_through_parents_and_reparenting_keeps_it()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotation.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);

        child.Transform.SetParent(null, worldPositionStays: true);
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);

        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Near(new Vector3(12, 0, 0), child.Transform.LocalPosition); // local values kept as they were
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        Assert.Same(parent.Transform, child.Transform.Parent);

        parent.Transform.Position = Vector3.Zero; // children follow a moved parent
        Near(new Vector3(2, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void Setting_world_position_under_a_rotated_scaled_parent_lands_there()
    {
        var parent = new GameObject("p");
        parent.Transform.SetPositionAndRotation(new Vector3(1, 2, 3), Rotation.Euler(30, 45, 10));
        parent.Transform.LocalScale = new Vector3(2, 3, 4);
        var child = new GameObject("c", parent.Transform);
        child.Transform.Position = new Vector3(-4, 5, 6);
        Near(new Vector3(-4, 5, 6), child.Transform.Position);
        Near(new Vector3(-4, 5, 6), parent.Transform.TransformPoint(child.Transform.LocalPosition));
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var a = new GameObject("a");
        var b = new GameObject("b", a.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    private sealed class QuatComparer : IEqualityComparer<Quaternion>
    {
        public bool Equals(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f;
        public int GetHashCode(Quaternion q) => 0;
    }
}
