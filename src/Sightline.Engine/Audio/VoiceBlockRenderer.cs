using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Sightline.Engine.Audio;

/// <summary>
/// Adds one voice's samples for one mixing pass to the mix: frame k of the pass reads the clip at
/// the voice's position, interpolating linearly between two clip frames, times the voice's gain,
/// which first glides by its steps for <see cref="AudioVoice.RampLeft"/> frames (landing exactly on
/// the target), then holds. After each frame the position moves on by the step; at the clip's end a
/// looping voice wraps and any other voice ends.
/// <para>
/// The general path does exactly that, with the same running sum of the position; only the frames
/// it can promise to read inside the clip (<see cref="FramesInsideClip"/>) go without the per-frame
/// checks for the clip's last frame, the wrap and the end. When the step is exactly 1 (a clip at the
/// mix's rate and pitch 1, every sound of the game) and the position is a whole frame, the fraction
/// is always 0 and the interpolated sample is the clip's own, so the pass is cut at the clip's end
/// and at the ramp's end and each piece is one plain loop, the steady part vectorised. A voice whose
/// held gain is exactly 0 only moves on. Both shortcuts give the general path's bits: they are taken
/// only for clips whose samples cannot overflow in the interpolation
/// (<see cref="AudioClip.SamplesInSafeRange"/>), and a product that differs only in the sign of a
/// zero changes nothing, because the mix never holds −0 (a cleared block is +0, and a sum is −0
/// only when both addends are).
/// </para>
/// </summary>
internal static class VoiceBlockRenderer
{
    /// <summary>2^−40: the smallest step, relative to the clip's length, for which frames are read without checks.</summary>
    private const double SmallestPromisedStep = 1.0 / (1L << 40);

    /// <summary>
    /// Mixes frames <paramref name="offset"/> to <paramref name="frames"/> − 1 of
    /// <paramref name="mix"/> (interleaved stereo, holding no −0) and keeps the voice's position,
    /// gains and ramp. Returns true when a voice that does not loop reached the clip's end.
    /// </summary>
    public static bool Render(AudioVoice v, AudioClip clip, double step, bool loop, Span<float> mix, int offset, int frames)
    {
        double pos = v.Position;
        if (pos >= clip.Samples)
        {
            // Seeked to the very end (AudioSource.Time = Length): what the end of a frame does there.
            if (!loop) return true;
            pos -= clip.Samples * Math.Floor(pos / clip.Samples);
            v.Position = pos;
        }
        if (step == 1.0 && clip.SamplesInSafeRange && pos >= 0 && pos < clip.Samples && pos == Math.Floor(pos))
            return RenderUnitStep(v, clip, loop, mix, offset, frames);
        return RenderResampled(v, clip, step, loop, mix, offset, frames);
    }

    // The loops are optimised from their first call: run once per voice per pass, they would
    // otherwise stay unoptimised through the first seconds of play under tiered compilation, which
    // promotes a method only once the program has stopped compiling new ones for a while.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool RenderUnitStep(AudioVoice v, AudioClip clip, bool loop, Span<float> mix, int offset, int frames)
    {
        float[] data = clip.RawData;
        int length = clip.Samples;
        bool stereo = clip.Channels == 2;
        int p = (int)v.Position;
        float gl = v.GainL, gr = v.GainR;
        float stepL = v.StepL, stepR = v.StepR;
        int ramp = v.RampLeft;
        bool finished = false;
        int k = offset;
        while (k < frames)
        {
            // Up to the clip's end or the pass's end, whichever comes first.
            int run = Math.Min(frames - k, length - p);
            int gliding = Math.Min(ramp, run);
            for (int q = 0; q < gliding; q++)
            {
                gl += stepL;
                gr += stepR;
                if (--ramp == 0)
                {
                    gl = v.TargetL;
                    gr = v.TargetR;
                }
                int o = 2 * (k + q);
                if (stereo)
                {
                    mix[o] += data[2 * (p + q)] * gl;
                    mix[o + 1] += data[2 * (p + q) + 1] * gr;
                }
                else
                {
                    float s = data[p + q];
                    mix[o] += s * gl;
                    mix[o + 1] += s * gr;
                }
            }
            int held = run - gliding;
            if (held > 0 && !(gl == 0f && gr == 0f))
            {
                int from = p + gliding;
                Span<float> into = mix.Slice(2 * (k + gliding), 2 * held);
                if (stereo) AddStereo(data.AsSpan(2 * from, 2 * held), into, gl, gr);
                else AddMono(data.AsSpan(from, held), into, gl, gr);
            }
            p += run;
            k += run;
            if (p == length)
            {
                if (!loop)
                {
                    finished = true;
                    break;
                }
                p = 0;
            }
        }
        v.Position = p;
        v.GainL = gl;
        v.GainR = gr;
        v.RampLeft = ramp;
        return finished;
    }

    /// <summary><c>into[2q] += from[q] × left</c>, <c>into[2q + 1] += from[q] × right</c>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddMono(ReadOnlySpan<float> from, Span<float> into, float left, float right)
    {
        int n = from.Length;
        if (into.Length != 2 * n) throw new ArgumentException("A mono run adds into twice its length.", nameof(into));
        int q = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            Vector128<float> gains = Vector128.Create(left, right, left, right);
            ref float src = ref MemoryMarshal.GetReference(from);
            ref float dst = ref MemoryMarshal.GetReference(into);
            // into holds 2n floats: the stores at 2q and 2q + 4 stay below 2q + 8 <= 2n.
            for (; q <= n - 4; q += 4)
            {
                Vector128<float> s = Vector128.LoadUnsafe(ref src, (nuint)q);
                Vector128<float> low = Vector128.Shuffle(s, Vector128.Create(0, 0, 1, 1));
                Vector128<float> high = Vector128.Shuffle(s, Vector128.Create(2, 2, 3, 3));
                nuint o = (nuint)(2 * q);
                (Vector128.LoadUnsafe(ref dst, o) + low * gains).StoreUnsafe(ref dst, o);
                (Vector128.LoadUnsafe(ref dst, o + 4) + high * gains).StoreUnsafe(ref dst, o + 4);
            }
        }
        for (; q < n; q++)
        {
            float s = from[q];
            into[2 * q] += s * left;
            into[2 * q + 1] += s * right;
        }
    }

    /// <summary><c>into[i] += from[i] × (left, right alternating)</c>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddStereo(ReadOnlySpan<float> from, Span<float> into, float left, float right)
    {
        int n = from.Length;
        if (into.Length != n || n % 2 != 0) throw new ArgumentException("A stereo run adds into its own length of whole frames.", nameof(into));
        int i = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            Vector128<float> gains = Vector128.Create(left, right, left, right);
            ref float src = ref MemoryMarshal.GetReference(from);
            ref float dst = ref MemoryMarshal.GetReference(into);
            for (; i <= n - 4; i += 4)
                (Vector128.LoadUnsafe(ref dst, (nuint)i) + Vector128.LoadUnsafe(ref src, (nuint)i) * gains).StoreUnsafe(ref dst, (nuint)i);
        }
        for (; i < n; i += 2)
        {
            into[i] += from[i] * left;
            into[i + 1] += from[i + 1] * right;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool RenderResampled(AudioVoice v, AudioClip clip, double step, bool loop, Span<float> mix, int offset, int frames)
    {
        double pos = v.Position;
        float[] data = clip.RawData;
        int length = clip.Samples;
        bool stereo = clip.Channels == 2;
        float gl = v.GainL, gr = v.GainR;
        int ramp = v.RampLeft;
        bool finished = false;
        int k = offset;
        for (; k < frames && ramp > 0 && !finished; k++)
        {
            gl += v.StepL;
            gr += v.StepR;
            if (--ramp == 0)
            {
                gl = v.TargetL;
                gr = v.TargetR;
            }
            finished = MixFrame(data, length, stereo, loop, step, ref pos, mix, k, gl, gr);
        }
        if (!finished && k < frames)
        {
            if (gl == 0f && gr == 0f && clip.SamplesInSafeRange)
            {
                finished = Advance(ref pos, step, length, loop, frames - k);
            }
            else
            {
                while (k < frames)
                {
                    int run = Math.Min(frames - k, FramesInsideClip(pos, step, length));
                    if (stereo) MixInsideStereo(data, step, ref pos, mix.Slice(2 * k, 2 * run), gl, gr);
                    else MixInsideMono(data, step, ref pos, mix.Slice(2 * k, 2 * run), gl, gr);
                    k += run;
                    if (k == frames) break;
                    if (MixFrame(data, length, stereo, loop, step, ref pos, mix, k++, gl, gr))
                    {
                        finished = true;
                        break;
                    }
                }
            }
        }
        v.Position = pos;
        v.GainL = gl;
        v.GainR = gr;
        v.RampLeft = ramp;
        return finished;
    }

    /// <summary>
    /// One frame the general way: interpolation towards the next clip frame (the first again at a
    /// loop's end, none at a one-shot's), the position moved on, wrapped or ended. Returns true at
    /// the end of a clip that does not loop.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool MixFrame(float[] data, int length, bool stereo, bool loop, double step, ref double pos, Span<float> mix, int k, float gl, float gr)
    {
        int i = (int)pos;
        float f = (float)(pos - i);
        int j = i + 1;
        if (j >= length) j = loop ? 0 : i;
        if (stereo)
        {
            float l0 = data[2 * i], r0 = data[2 * i + 1];
            mix[2 * k] += (l0 + (data[2 * j] - l0) * f) * gl;
            mix[2 * k + 1] += (r0 + (data[2 * j + 1] - r0) * f) * gr;
        }
        else
        {
            float s0 = data[i];
            float s = s0 + (data[j] - s0) * f;
            mix[2 * k] += s * gl;
            mix[2 * k + 1] += s * gr;
        }
        pos += step;
        if (pos < length) return false;
        if (!loop) return true;
        pos -= length * Math.Floor(pos / length);
        return false;
    }

    /// <summary>
    /// How many frames from <paramref name="pos"/> surely read below the clip's last frame, so that
    /// the next frame is the one after and the position neither wraps nor ends. The running sum of
    /// the position is rounded at each addition, by at most half a unit in the last place of the
    /// clip's length; with steps of at least 2^−40 of the length, a pass of 512 frames drifts by less
    /// than a tenth of a step, which the two steps held back cover with room to spare. For smaller
    /// steps none are promised and every frame is checked.
    /// </summary>
    private static int FramesInsideClip(double pos, double step, int length)
    {
        if (!(step >= length * SmallestPromisedStep) || !(pos >= 0)) return 0;
        double frames = Math.Floor((length - 1 - pos) / step) - 2;
        return frames > 0 ? (int)Math.Min(frames, int.MaxValue) : 0;
    }

    /// <summary>The general frame of a mono clip for frames that <see cref="FramesInsideClip"/> promised.</summary>
    private static void MixInsideMono(float[] data, double step, ref double pos, Span<float> into, float gl, float gr)
    {
        double p = pos;
        for (int o = 0; o < into.Length; o += 2)
        {
            int i = (int)p;
            float f = (float)(p - i);
            float s0 = data[i];
            float s = s0 + (data[i + 1] - s0) * f;
            into[o] += s * gl;
            into[o + 1] += s * gr;
            p += step;
        }
        pos = p;
    }

    /// <summary>The general frame of a stereo clip for frames that <see cref="FramesInsideClip"/> promised.</summary>
    private static void MixInsideStereo(float[] data, double step, ref double pos, Span<float> into, float gl, float gr)
    {
        double p = pos;
        for (int o = 0; o < into.Length; o += 2)
        {
            int i = (int)p;
            float f = (float)(p - i);
            float l0 = data[2 * i], r0 = data[2 * i + 1];
            into[o] += (l0 + (data[2 * i + 2] - l0) * f) * gl;
            into[o + 1] += (r0 + (data[2 * i + 3] - r0) * f) * gr;
            p += step;
        }
        pos = p;
    }

    /// <summary>Moves a silent voice's position on by <paramref name="count"/> frames, the same running sum as when it sounds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Advance(ref double pos, double step, int length, bool loop, int count)
    {
        for (int k = 0; k < count; k++)
        {
            pos += step;
            if (pos >= length)
            {
                if (!loop) return true;
                pos -= length * Math.Floor(pos / length);
            }
        }
        return false;
    }
}
