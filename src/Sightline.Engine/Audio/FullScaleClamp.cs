using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Sightline.Engine.Audio;

/// <summary>
/// The mix's hard limit to [−1, 1], with exactly the result of <see cref="Math.Clamp(float, float, float)"/>
/// for every value: a sample below −1 becomes −1, one above 1 becomes 1, and anything else is kept
/// as it is, bit for bit (NaN with its payload, −0). The vector path compares and selects rather
/// than taking a minimum and maximum, whose NaN and signed-zero rules differ between platforms.
/// </summary>
internal static class FullScaleClamp
{
    // Optimised from the first call: the mixer runs once a frame, so tiered compilation would keep
    // this loop unoptimised for the first seconds of play.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Apply(Span<float> samples)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var low = new Vector<float>(-1f);
            var high = new Vector<float>(1f);
            ref float first = ref MemoryMarshal.GetReference(samples);
            for (; i <= samples.Length - Vector<float>.Count; i += Vector<float>.Count)
            {
                Vector<float> x = Vector.LoadUnsafe(ref first, (nuint)i);
                x = Vector.ConditionalSelect(Vector.LessThan(x, low), low, x);
                x = Vector.ConditionalSelect(Vector.GreaterThan(x, high), high, x);
                x.StoreUnsafe(ref first, (nuint)i);
            }
        }
        for (; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i], -1f, 1f);
    }
}
