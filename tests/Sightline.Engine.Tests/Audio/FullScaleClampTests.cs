/*
 * Checks `FullScaleClamp.Apply` against `Math.Clamp` on values where a vectorised clamp could
 * differ: signed zeros, neighbours of ±1, infinities, denormals and NaNs.
 */
using Sightline.Engine.Audio;

namespace Sightline.Engine.Tests.Audio;

public sealed class FullScaleClampTests
{
    private static readonly float[] Specials =
    [
        0f, -0f, 0.5f, -0.75f, 1f, -1f,
        MathF.BitIncrement(1f), MathF.BitDecrement(1f), MathF.BitDecrement(-1f), MathF.BitIncrement(-1f),
        float.PositiveInfinity, float.NegativeInfinity, float.MaxValue, -float.MaxValue, float.Epsilon, -float.Epsilon, 1e-40f,
        float.NaN, BitConverter.Int32BitsToSingle(0x7FC01234), BitConverter.Int32BitsToSingle(unchecked((int)0xFFC00001)),
    ];

    [Theory]
    [InlineData(0, 0)] // empty
    [InlineData(0, 3)] // shorter than one vector
    [InlineData(0, 67)] // vectors and a tail
    [InlineData(1, 66)] // not aligned to the array's start
    public void Every_value_comes_out_as_math_clamp_gives_it_bit_for_bit(int start, int length)
    {
        var samples = new float[start + length];
        // Stride 7 shares no factor with the 20 values, so a run of 20 samples holds each once, in
        // mixed order.
        for (int i = 0; i < samples.Length; i++) samples[i] = Specials[i * 7 % Specials.Length];
        float[] original = (float[])samples.Clone();

        FullScaleClamp.Apply(samples.AsSpan(start, length));

        for (int i = 0; i < samples.Length; i++)
        {
            // Samples before `start` lie outside the span and must stay untouched.
            float expected = i < start ? original[i] : Math.Clamp(original[i], -1f, 1f);
            // Bits are compared because float equality treats −0 as 0 and NaN as unequal to
            // itself.
            Assert.True(BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(samples[i]),
                $"at {i}: {original[i]:R} (0x{BitConverter.SingleToInt32Bits(original[i]):X8}) gave 0x{BitConverter.SingleToInt32Bits(samples[i]):X8}");
        }
    }
}
