/*
 * Pins down the transform hierarchy: the Euler convention, how local and world poses combine, when
 * cached world values must be recomputed, and which objects count as roots. The tests build short
 * parent chains, write local or world values at one level and read the result at another, often
 * with reads in between so that caches are filled before the next change. Most comparisons go
 * through Near with a tolerance, but the matrix test demands exact equality. The shared host is
 * there so that new objects have somewhere to live, and the last test reads its root list.
 */
using System.Numerics;
using Sightline.TestSupport;

namespace Sightline.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this host is fresh every
    /// time and exists before the test body makes its first object.
    /// </summary>
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The tolerance is an absolute distance in the units of the vectors. A NaN in either one makes
    /// the comparison false, so it fails the check.
    /// </summary>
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
        // Compared as rotations first, since different angles can describe the same turn. The line
        // after is stricter: ToEuler must give back the angles themselves, 350 and not -10, to
        // within a hundredth of a degree.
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

        // The child's local (0, 0, 1) is scaled by 2 to (0, 0, 2), turned by the parent's yaw of
        // 90 to (2, 0, 0), then moved by (10, 0, 0), which gives (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);

        child.Transform.SetParent(null, worldPositionStays: true);
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);

        // The child had no parent just before, so its local position equals its world position,
        // (12, 0, 0), and that is the value to be carried over unchanged.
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
        // Reading the world position back could succeed from a remembered value. This goes from
        // the stored local position through the parent's matrix, so it proves that the local value
        // is right.
        Near(new Vector3(-4, 5, 6), parent.Transform.TransformPoint(child.Transform.LocalPosition));
    }

    [Fact]
    public void Cached_world_values_below_follow_every_change_above_whatever_was_read_in_between()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.Transform);
        var leaf = new GameObject("leaf", mid.Transform);
        mid.Transform.LocalPosition = new Vector3(0, 1, 0);
        leaf.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The collider's bounds are read instead of the transform, so a value derived from the
        // world pose has to notice changes above it too.
        var box = leaf.AddComponent<Physics.BoxCollider>();
        Near(new Vector3(0, 1, 1), box.Bounds.Center);
        root.Transform.LocalPosition = new Vector3(3, 0, 0);
        Near(new Vector3(3, 1, 1), box.Bounds.Center);

        // A change above a transform that is already stale and unread.
        mid.Transform.LocalPosition = new Vector3(0, 2, 0);
        root.Transform.LocalPosition = new Vector3(5, 0, 0);
        // Neither move was read before the other was made, so this one read must show both: x = 5
        // from the root, y = 2 from mid, z = 1 from the leaf.
        Near(new Vector3(5, 2, 1), box.Bounds.Center);

        // The leaf stale on its own, its parent read and clean.
        leaf.Transform.LocalPosition = new Vector3(0, 0, 2);
        Near(new Vector3(5, 2, 0), mid.Transform.Position);
        root.Transform.LocalRotation = Rotation.Euler(0, 90, 0);
        // The yaw turns the leaf's local (0, 0, 2) into (2, 0, 0), while mid's (0, 2, 0) lies on
        // the axis and stays, so the centre is (5 + 2, 2, 0).
        Near(new Vector3(7, 2, 0), box.Bounds.Center);

        // A new parent: the leaf's pose now comes from another chain.
        var other = new GameObject("other");
        other.Transform.LocalPosition = new Vector3(0, -10, 0);
        leaf.Transform.SetParent(other.Transform, worldPositionStays: false);
        Near(new Vector3(0, -10, 2), box.Bounds.Center);
        other.Transform.LocalPosition = new Vector3(0, -20, 0);
        Near(new Vector3(0, -20, 2), box.Bounds.Center);
    }

    /// <summary>
    /// A chain built afresh in a pose and a chain brought there through other poses, read at every
    /// step, hold the same world matrices to the bit.
    /// </summary>
    [Fact]
    public void A_world_matrix_reached_through_other_poses_is_the_one_built_afresh_to_the_bit()
    {
        static (Transform Root, Transform Mid, Transform Leaf) Chain()
        {
            var root = new GameObject("root");
            var mid = new GameObject("mid", root.Transform);
            var leaf = new GameObject("leaf", mid.Transform);
            return (root.Transform, mid.Transform, leaf.Transform);
        }
        // Sets only these six fields. Root scale, mid rotation and leaf scale keep what they had,
        // so a chain that changed one of them must restore it before the results can match.
        static void Pose(Transform root, Transform mid, Transform leaf)
        {
            root.LocalPosition = new Vector3(1.1f, -2.3f, 7.7f);
            root.LocalRotation = Rotation.Euler(13, 71, -5);
            mid.LocalScale = new Vector3(0.7f, 1.3f, 2.1f);
            mid.LocalPosition = new Vector3(0.3f, 0.9f, -0.4f);
            leaf.LocalRotation = Rotation.Euler(-33, 12, 48);
            leaf.LocalPosition = new Vector3(0.05f, -0.6f, 1.9f);
        }

        var fresh = Chain();
        Pose(fresh.Root, fresh.Mid, fresh.Leaf);

        var moved = Chain();
        Pose(moved.Root, moved.Mid, moved.Leaf);
        // The reads thrown away fill the cached matrices, so that later writes meet computed
        // values and not ones never asked for.
        _ = moved.Leaf.LocalToWorldMatrix;
        // Moved away above the leaf and read, then the leaf's own fields changed while it was
        // still stale from above, then everything put back.
        moved.Root.LocalRotation = Rotation.Euler(80, 0, 0);
        _ = moved.Leaf.LocalToWorldMatrix;
        moved.Mid.LocalPosition = Vector3.Zero;
        moved.Leaf.LocalPosition = new Vector3(9, 9, 9);
        moved.Leaf.LocalScale = new Vector3(2, 2, 2);
        _ = moved.Leaf.LocalToWorldMatrix;
        moved.Root.LocalPosition = Vector3.Zero;
        // Pose does not write the leaf's scale, so it is put back here by hand.
        moved.Leaf.LocalScale = Vector3.One;
        Pose(moved.Root, moved.Mid, moved.Leaf);

        // Exact equality holds only if world values are rebuilt from the local fields. Adjusting
        // the previous world matrix step by step would gather rounding errors from the poses
        // passed through.
        Assert.Equal(fresh.Mid.LocalToWorldMatrix, moved.Mid.LocalToWorldMatrix);
        Assert.Equal(fresh.Leaf.LocalToWorldMatrix, moved.Leaf.LocalToWorldMatrix);
        Assert.Equal(fresh.Leaf.Rotation, moved.Leaf.Rotation);
    }

    [Fact]
    public void World_to_local_follows_every_change_of_the_transform_and_its_parents()
    {
        var root = new GameObject("root");
        var child = new GameObject("child", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(0, 0, 1), child.Transform.InverseTransformPoint(new Vector3(0, 0, 2)));

        root.Transform.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(0, 0, 0), child.Transform.InverseTransformPoint(new Vector3(0, 0, 2)));
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        // The child now stands at z = 1 + 2 * 1 = 3, so the point at z = 2 is 1 behind it, and
        // dividing by the scale of 2 gives -0.5.
        Near(new Vector3(0, 0, -0.5f), child.Transform.InverseTransformPoint(new Vector3(0, 0, 2)));
        child.Transform.LocalRotation = Rotation.Euler(0, 90, 0);
        Near(new Vector3(0.5f, 0, 0), child.Transform.InverseTransformPoint(new Vector3(0, 0, 2)));

        // Setting a world position goes through the parent's inverse.
        child.Transform.Position = new Vector3(4, 0, 1);
        Near(new Vector3(2, 0, 0), child.Transform.LocalPosition);
        root.Transform.LocalPosition = Vector3.Zero;
        // The same world position as before, but the root has moved: (4, 0, 1) divided by 2 is (2,
        // 0, 0.5). An inverse left over from the old root would give z = 0 again.
        child.Transform.Position = new Vector3(4, 0, 1);
        Near(new Vector3(2, 0, 0.5f), child.Transform.LocalPosition);
    }

    [Fact]
    public void Writing_the_value_held_changes_nothing_but_a_zero_of_the_other_sign_is_written()
    {
        var go = new GameObject("go");
        go.Transform.LocalPosition = new Vector3(1, 2, 3);
        go.Transform.LocalRotation = Rotation.Euler(0, 30, 0);
        // Read first so that the world pose is up to date when the version is taken, and the
        // writes below are the only thing that could change it.
        _ = go.Transform.Position;
        int version = go.Transform.Version;
        go.Transform.LocalPosition = new Vector3(1, 2, 3);
        go.Transform.LocalRotation = go.Transform.LocalRotation;
        go.Transform.LocalScale = Vector3.One;
        Assert.Equal(version, go.Transform.Version);

        go.Transform.LocalPosition = Vector3.Zero;
        version = go.Transform.Version;
        // Negative zero equals zero under ordinary float comparison, so a setter that skips equal
        // values by == would drop this write. The sign has to be stored and the version has to
        // move.
        go.Transform.LocalPosition = new Vector3(-0f, 0, 0);
        Assert.True(float.IsNegative(go.Transform.LocalPosition.X));
        Assert.NotEqual(version, go.Transform.Version);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var a = new GameObject("a");
        var b = new GameObject("b", a.Transform);
        // b is already below a, so this would close a loop in which walking up the parents never
        // reaches a root.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    private sealed class QuatComparer : IEqualityComparer<Quaternion>
    {
        /// <summary>
        /// A quaternion and its negation are the same rotation, hence the absolute value of the dot
        /// product.
        /// </summary>
        public bool Equals(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f;
        /// <summary>
        /// Equality within a tolerance has no matching hash by value, so a constant keeps the rule
        /// that equal items share a hash.
        /// </summary>
        public int GetHashCode(Quaternion q) => 0;
    }

    [Fact]
    public void An_object_leaving_the_roots_and_coming_back_is_listed_once_at_the_end()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var c = new GameObject("c");
        string Roots() => string.Join(",", _host.Host.Objects.Roots.Select(r => r.Name));

        b.Transform.SetParent(c.Transform);
        Assert.Equal("a,c", Roots());
        b.Transform.SetParent(null);
        // Clearing the parent of an object that is already a root must not list it a second time.
        b.Transform.SetParent(null);
        Assert.Equal("a,c,b", Roots());

        a.Transform.SetParent(b.Transform, worldPositionStays: false);
        // c goes under a, which is already under b, so b is the only root left. Freed again, c and
        // then a are appended in that order.
        c.Transform.SetParent(a.Transform);
        Assert.Equal("b", Roots());
        c.Transform.SetParent(null);
        a.Transform.SetParent(null);
        Assert.Equal("b,c,a", Roots());
    }
}
