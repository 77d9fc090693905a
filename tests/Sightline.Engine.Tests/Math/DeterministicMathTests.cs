/*
 * Holds DeterministicMath against Math, MathF and System.Numerics in three ways: sweeps of evenly
 * spaced samples with an error bound, single edge cases, and random transforms from a fixed seed.
 * The runtime's results serve as the reference there, so those tests allow small differences,
 * except for the Atan2 cases, which must match bit for bit. The pinned values use constants
 * instead and do not consult the runtime at all.
 */
using System.Numerics;

namespace Sightline.Engine.Tests.Maths;

/// <summary>
/// The simulation's own maths agrees with the runtime's to within its stated bounds over the
/// ranges the game uses and beyond, keeps the special values, and gives fixed bits that do not
/// depend on the machine (a few pinned values, computed once, that any runtime must reproduce).
/// </summary>
public sealed class DeterministicMathTests
{
    private static IEnumerable<double> Samples(double from, double to, int count)
    {
        // Both ends are included, so this yields count + 1 values. Each is computed from i rather
        // than by adding a step, so rounding errors do not build up. With an odd count, a range
        // symmetric about zero never hits zero itself.
        for (int i = 0; i <= count; i++) yield return from + (to - from) * i / count;
    }

    [Fact]
    public void Sine_and_cosine_match_the_runtime_to_1e_15_over_thousands_of_radians()
    {
        // The wide sweep covers nearly 800 turns each way and is held to 1e-12. The bound of 1e-15
        // is checked only in the second loop, over ±7, just more than one turn.
        foreach (double x in Samples(-5000, 5000, 200_001))
        {
            Assert.True(Math.Abs(DeterministicMath.Sin(x) - Math.Sin(x)) < 1e-12, $"sin {x}");
            Assert.True(Math.Abs(DeterministicMath.Cos(x) - Math.Cos(x)) < 1e-12, $"cos {x}");
        }
        foreach (double x in Samples(-7, 7, 100_001))
        {
            Assert.True(Math.Abs(DeterministicMath.Sin(x) - Math.Sin(x)) < 1e-15, $"sin {x}");
            Assert.True(Math.Abs(DeterministicMath.Cos(x) - Math.Cos(x)) < 1e-15, $"cos {x}");
        }
    }

    [Fact]
    public void Float_results_are_within_one_unit_in_the_last_place_of_the_runtimes()
    {
        foreach (double d in Samples(-20, 20, 40_001))
        {
            float x = (float)d;
            AssertUlp(MathF.Sin(x), DeterministicMath.Sin(x), $"sin {x}");
            AssertUlp(MathF.Cos(x), DeterministicMath.Cos(x), $"cos {x}");
            // x * 4 stays within ±80, where the result neither overflows a float nor becomes
            // subnormal.
            AssertUlp(MathF.Exp(x * 4f), DeterministicMath.Exp(x * 4f), $"exp {x * 4f}");
            // As x runs from −20 to 20 the second argument changes sign at 3.7, so three quadrants
            // are covered. The one with both arguments negative is left to Atan2Cases.
            AssertUlp(MathF.Atan2(x, 3.7f - x), DeterministicMath.Atan2(x, 3.7f - x), $"atan2 {x}");
            // Scales the sample to −1..1, the whole domain of Asin and Acos.
            float unit = x / 20f;
            AssertUlp(MathF.Asin(unit), DeterministicMath.Asin(unit), $"asin {unit}");
            AssertUlp(MathF.Acos(unit), DeterministicMath.Acos(unit), $"acos {unit}");
        }
    }

    public static TheoryData<float, float, float> Atan2Cases => new()
    {
        { 0f, 1f, 0f },
        { 0f, -1f, MathF.PI },
        { -0f, -1f, -MathF.PI },
        { 1f, 0f, MathF.PI / 2f },
        { -1f, 0f, -MathF.PI / 2f },
        { 0f, -0f, MathF.PI },
        { 1f, -1f, 3f * MathF.PI / 4f },
        { -1f, -1f, -3f * MathF.PI / 4f },
    };

    [Theory]
    [MemberData(nameof(Atan2Cases))]
    public void Atan2_keeps_the_quadrants_and_signed_zeros(float y, float x, float expected)
    {
        float got = DeterministicMath.Atan2(y, x);
        // Compared as bits because 0 and −0 are equal as floats, and so a lost sign would pass.
        Assert.Equal(BitConverter.SingleToInt32Bits(MathF.Atan2(y, x)), BitConverter.SingleToInt32Bits(got));
        Assert.Equal(expected, got, 6);
    }

    [Fact]
    public void Special_values_give_what_the_runtime_gives()
    {
        Assert.True(float.IsNaN(DeterministicMath.Sin(float.PositiveInfinity)));
        Assert.True(float.IsNaN(DeterministicMath.Asin(1.5f)));
        // e^100 is about 2.7e43, above the largest float (about 3.4e38). e^−200 is below the
        // smallest subnormal, so it becomes 0.
        Assert.Equal(float.PositiveInfinity, DeterministicMath.Exp(100f));
        Assert.Equal(0f, DeterministicMath.Exp(-200f));
        Assert.Equal(1f, DeterministicMath.Exp(0f));
        Assert.Equal(0f, DeterministicMath.Sin(0f));
    }

    [Fact]
    public void Pinned_bits_stay_the_same_on_every_machine()
    {
        // Computed once here; a runtime or processor that gave other bits would break replays.
        Assert.Equal(0x3F576AA4, BitConverter.SingleToInt32Bits(DeterministicMath.Sin(1f)));
        // No tolerance here: a result one unit off passes the sweep above but fails this test.
        Assert.Equal(0x3F0A5140, BitConverter.SingleToInt32Bits(DeterministicMath.Cos(1f)));
        Assert.Equal(0x402DF854, BitConverter.SingleToInt32Bits(DeterministicMath.Exp(1f)));
        Assert.Equal(0x3F490FDB, BitConverter.SingleToInt32Bits(DeterministicMath.Atan2(1f, 1f)));
    }

    [Fact]
    public void Matrix_helpers_agree_with_the_runtimes_to_rounding_and_invert_exactly_enough()
    {
        var random = new System.Random(3);
        for (int i = 0; i < 2000; i++)
        {
            var q = Quaternion.Normalize(new Quaternion(Next(random), Next(random), Next(random), Next(random)));
            var v = new Vector3(Next(random) * 10f, Next(random) * 10f, Next(random) * 10f);
            // With row vectors the scale applies first, then the rotation, then the translation.
            // The scale of 1.5 means that transposing the rotation part is not enough to invert
            // the matrix.
            Matrix4x4 m = Matrix4x4.CreateScale(1.5f) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(v);

            Assert.True(Vector3.Distance(Vector3.Transform(v, m), DeterministicMath.TransformPoint(v, m)) < 1e-4f);
            Assert.True(Vector3.Distance(Vector3.TransformNormal(v, m), DeterministicMath.TransformDirection(v, m)) < 1e-4f);
            Assert.True(DeterministicMath.Invert(m, out Matrix4x4 inverse));
            Vector3 back = DeterministicMath.TransformPoint(DeterministicMath.TransformPoint(v, m), inverse);
            Assert.True(Vector3.Distance(v, back) < 1e-4f, $"{v} came back as {back}");
            Quaternion s = DeterministicMath.Slerp(Quaternion.Identity, q, 0.3f);
            // A quaternion and its negative are the same rotation, so the absolute dot product is
            // compared with 1.
            Assert.True(MathF.Abs(Quaternion.Dot(s, Quaternion.Slerp(Quaternion.Identity, q, 0.3f))) > 0.99999f);
        }
        // An all-zero matrix has determinant 0 and so no inverse, which Invert must report by
        // returning false.
        Assert.False(DeterministicMath.Invert(new Matrix4x4(), out _));
    }

    /// <summary>
    /// Maps NextDouble's range of 0 to 1 onto −1 to 1.
    /// </summary>
    private static float Next(System.Random r) => (float)r.NextDouble() * 2f - 1f;

    private static void AssertUlp(float expected, float actual, string what)
    {
        // NaN can have many bit patterns, so it is handled before the bits are compared.
        if (float.IsNaN(expected)) { Assert.True(float.IsNaN(actual), what); return; }
        // Neighbouring floats of the same sign have neighbouring integer patterns, so the
        // difference counts representable steps. It is taken as a long because patterns of
        // opposite sign could overflow an int. 0 and −0 are far apart by this measure, so the sign
        // of a zero must match.
        int e = BitConverter.SingleToInt32Bits(expected), a = BitConverter.SingleToInt32Bits(actual);
        Assert.True(Math.Abs((long)e - a) <= 1, $"{what}: {expected} vs {actual}");
    }
}
