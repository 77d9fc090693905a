/*
 * Checks BitEquality by feeding it pairs that ordinary float comparison would judge differently,
 * or that differ in a single component, for scalars, vectors, quaternions and matrices.
 */
using System.Numerics;

namespace Sightline.Engine.Tests.Maths;

/// <summary>Bit equality is what a kept result needs: −0 is not 0, a NaN is itself, any one component counts.</summary>
public sealed class BitEqualityTests
{
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(0f, -0f, false)]
    [InlineData(float.NaN, float.NaN, true)]
    [InlineData(1f, 1.0000001f, false)]
    public void Floats_compare_by_their_bits(float a, float b, bool same)
    {
        // The same pair is tried alone and then as one component among equal ones, so the expected
        // answer depends on that component only.
        Assert.Equal(same, BitEquality.Same(a, b));
        Assert.Equal(same, BitEquality.Same(new Vector2(3f, a), new Vector2(3f, b)));
        Assert.Equal(same, BitEquality.Same(new Vector3(3f, 4f, a), new Vector3(3f, 4f, b)));
        Assert.Equal(same, BitEquality.Same(new Quaternion(a, 0f, 0f, 1f), new Quaternion(b, 0f, 0f, 1f)));
        Assert.Equal(same, BitEquality.SameBytes(new Vector4(1f, 2f, 3f, a), new Vector4(1f, 2f, 3f, b)));
    }

    [Fact]
    public void Every_component_counts()
    {
        var q = new Quaternion(0.1f, 0.2f, 0.3f, 0.9f);
        Assert.True(BitEquality.Same(q, q));
        Assert.False(BitEquality.Same(q, q with { W = -0.9f }));
        Assert.False(BitEquality.Same(new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, -3f)));
        Matrix4x4 m = Matrix4x4.CreateRotationY(0.5f);
        Assert.True(BitEquality.SameBytes(m, m));
        // M44 is the last element and is 1 in a rotation matrix, so the comparison must reach the
        // final four bytes to see the change.
        Assert.False(BitEquality.SameBytes(m, m with { M44 = 2f }));
    }
}
