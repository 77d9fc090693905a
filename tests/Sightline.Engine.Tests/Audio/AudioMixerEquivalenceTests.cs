/*
 * Plays each named script on the engine's mixer and on ReferenceMixer, then compares the two
 * outputs as raw bits. A MixCase holds a frame time, a frame count and a cue, which is called
 * before each frame, once for either side, through IAudioScript. Cues refer to sources by the
 * index that AddSource gives out in order, so the order of those calls matters. The clips are
 * computed from a seed and give the same samples on every run. Each case also states whether it
 * clamps and whether it holds NaN, so one that stops reaching its path fails.
 */
using System.Numerics;
using Sightline.Engine.Audio;
using Sightline.TestSupport;

namespace Sightline.Engine.Tests.Audio;

/// <summary>
/// The mixer's output against <see cref="ReferenceMixer"/>, the plain sample-by-sample loop, bit for
/// bit, over cases that reach every way a voice's pass is cut: pitch 1 at 48 kHz (samples read
/// directly) and resampled rates and pitches, mono and stereo, loops wrapping and one-shots ending
/// inside a pass, delays running out inside a pass, gain glides starting in one pass and ending in
/// another, silent voices that must keep their place, sums that clamp, and clips whose samples
/// are not finite or so large that the interpolation overflows.
/// </summary>
public sealed class AudioMixerEquivalenceTests
{
    /// <summary>
    /// Clips and NaNs are expectations, not settings: the test compares them with what the mix
    /// contains. Clips means that both 1 and -1 occur somewhere in the output.
    /// </summary>
    private sealed record MixCase(float FrameTime, int Frames, Action<IAudioScript, int> Cue, bool Clips = false, bool NaNs = false);

    /// <summary>
    /// The lengths are chosen against the frame times: at 1/60 s a frame is 800 output frames, so
    /// these 1000 frames end in the second one, while the 700 of Stereo48 run out inside the first.
    /// </summary>
    private static readonly AudioClip Mono48 = Clip(1000, 1, 48000, 0.6f, seed: 1);
    private static readonly AudioClip LongMono48 = Clip(6000, 1, 48000, 0.5f, seed: 2);
    private static readonly AudioClip Stereo48 = Clip(700, 2, 48000, 0.5f, seed: 3);
    private static readonly AudioClip Mono44 = Clip(900, 1, 44100, 0.5f, seed: 4);
    private static readonly AudioClip Stereo44 = Clip(1300, 2, 44100, 0.5f, seed: 5);
    private static readonly AudioClip Loud48 = Clip(3000, 1, 48000, 0.95f, seed: 6);

    private static readonly Dictionary<string, MixCase> Cases = new()
    {
        ["pitch 1 mono one-shot ends inside a pass while its gain glides"] = new(1f / 60f, 8, (s, f) =>
        {
            if (f == 0) s.PlayOneShot(s.AddSource(volume: 0.9f), Mono48, 0.8f);
            // This becomes source 1, the one SetVolume changes below. Its clip lasts 6000 / 800 =
            // 7.5 frames and so ends halfway through the last of the eight.
            if (f == 0) s.PlayOneShot(s.AddSource(volume: 0.4f), LongMono48);
            if (f == 1) s.SetVolume(1, 0.7f);
            if (f == 3) s.SetVolume(1, 0.2f);
        }),
        ["pitch 1 stereo loop wraps inside a pass"] = new(1f / 60f, 8, (s, f) =>
        {
            if (f == 0) s.Play(s.AddSource(loop: true, volume: 0.8f), Stereo48);
            if (f == 2) s.SetVolume(0, 0.3f);
            if (f == 5) s.SetVolume(0, 1f);
        }),
        ["delays run out inside a pass"] = new(1f / 60f, 6, (s, f) =>
        {
            if (f != 1) return;
            // 0.004 s is 192 output frames and 0.0125 s is 600. Both are shorter than the 800 of a
            // frame, so the voices start in its middle.
            s.Play(s.AddSource(volume: 0.5f), Mono48, delay: 0.004f);
            s.Play(s.AddSource(loop: true, volume: 0.6f), Stereo48, delay: 0.0125f);
            // Goes to the source that already has the delayed loop, but without a delay, so one
            // source has a sounding and a waiting voice.
            s.PlayOneShot(1, LongMono48, 0.5f);
        }),
        ["44.1 kHz clips and pitches other than 1 resample"] = new(1f / 60f, 10, (s, f) =>
        {
            if (f == 0)
            {
                s.Play(s.AddSource(loop: true, volume: 0.5f), Mono44);
                s.PlayOneShot(s.AddSource(volume: 0.7f, pitch: 1.3f), Stereo48);
                s.Play(s.AddSource(loop: true, volume: 0.6f, pitch: 0.7f), Stereo44);
                // Pitch 1 still resamples at this rate: the step is 44100 / 48000 = 0.91875 clip
                // frames, so the 1300 frames last about 1415 output frames and end in the second
                // frame.
                s.Play(s.AddSource(volume: 0.8f, pitch: 1f), Stereo44);
            }
            if (f == 4) s.SetVolume(0, 0.9f);
            if (f == 6) s.SetPitch(2, 1.1f);
        }, Clips: true),
        ["pitch leaves 1 and comes back at a fractional position"] = new(1f / 60f, 10, (s, f) =>
        {
            if (f == 0) s.Play(s.AddSource(loop: true, volume: 0.7f), LongMono48);
            if (f == 2) s.SetPitch(0, 1.5f);
            if (f == 4) s.SetPitch(0, 1f);
            // Pitch 0 holds the voice for one frame, and the loop has to go on from the same place
            // when pitch 1 returns.
            if (f == 6) s.SetPitch(0, 0f);
            if (f == 7) s.SetPitch(0, 1f);
        }),
        ["short frames: glides span several passes"] = new(1f / 480f, 40, (s, f) =>
        {
            if (f == 0) s.Play(s.AddSource(loop: true, volume: 0.5f), Mono48);
            if (f == 0) s.Play(s.AddSource(loop: true, volume: 0.5f), Stereo48);
            // A frame is 100 output frames here, and the two sources take turns every third one: f
            // = 1 sets source 1 to 0.12, f = 4 sets source 0 to 0.18, up to f = 37 with 0.84.
            if (f % 3 == 1) s.SetVolume(f % 2, 0.1f + f * 0.02f);
        }),
        ["long frames: several passes a frame"] = new(1f / 30f, 5, (s, f) =>
        {
            if (f != 0) return;
            s.Play(s.AddSource(loop: true, volume: 0.4f), Mono48);
            // A frame is 1600 output frames here, so this clip ends three quarters into the fourth
            // (6000 / 1600 = 3.75).
            s.PlayOneShot(s.AddSource(volume: 0.6f), LongMono48);
            s.Play(s.AddSource(loop: true, volume: 0.5f), Mono44);
        }),
        ["sources to one side: one channel silent"] = new(1f / 60f, 6, (s, f) =>
        {
            if (f == 0) s.Play(s.AddSource(loop: true, volume: 0.7f, side: -1), Mono48);
            if (f == 0) s.Play(s.AddSource(loop: true, volume: 0.6f, side: 1), Mono44);
            if (f == 0) s.PlayOneShot(s.AddSource(volume: 0.5f, side: 1), Stereo48);
            if (f == 2) s.SetVolume(0, 0.2f);
            if (f == 3) s.SetVolume(1, 0.9f);
        }),
        ["loud sums clamp at both ends"] = new(1f / 60f, 6, (s, f) =>
        {
            if (f != 0) return;
            // The four copies run in phase with scales from 1 to 1.75, so their peaks add up
            // instead of cancelling.
            for (int i = 0; i < 4; i++) s.PlayOneShot(s.AddSource(volume: 1f), Loud48, 1f + i * 0.25f);
            s.Play(s.AddSource(loop: true, volume: 1f), Mono44);
        }, Clips: true),
        ["silent voices keep their place until they sound again"] = new(1f / 60f, 10, (s, f) =>
        {
            if (f == 0)
            {
                s.Play(s.AddSource(loop: true, volume: 0.8f), Mono48);
                s.Play(s.AddSource(loop: true, volume: 0f), Stereo44);
                // The clip lasts 7.5 frames and the volume first rises in frame 8, so a voice that
                // moves on while silent has already ended by then.
                s.PlayOneShot(s.AddSource(volume: 0f), LongMono48);
                s.SetMute(0, true);
            }
            if (f == 3) s.SetMute(0, false);
            if (f == 4) s.SetVolume(1, 0.5f);
            if (f == 6) s.SetVolume(1, 0f);
            if (f == 8) s.SetVolume(2, 1f);
        }),
        ["clips outside the safe range keep every sample's bits"] = new(1f / 60f, 8, (s, f) =>
        {
            if (f != 0) return;
            // Muted: its infinity still makes NaN (∞ × 0) in two frames.
            s.PlayOneShot(s.AddSource(volume: 0.5f), WithSamples(Clip(2000, 1, 48000, 0.3f, seed: 7), (300, float.PositiveInfinity)));
            // This one-shot lasts 2000 output frames and the clip below starts after 0.05 × 48000
            // = 2400, so their special samples are never summed with each other.
            s.SetMute(0, true);
            // After it: a NaN with its own payload, and neighbours whose difference overflows.
            s.Play(s.AddSource(volume: 0.5f), WithSamples(Clip(1500, 1, 48000, 0.3f, seed: 8),
                (100, BitConverter.Int32BitsToSingle(0x7FC01234)), (500, 3e38f), (501, -3e38f), (900, float.NegativeInfinity), (1200, 3e38f)), delay: 0.05f);
        }, Clips: true, NaNs: true),
    };

    /// <summary>
    /// Only the names are passed as theory data; the test looks up the case, with its delegate, by
    /// name.
    /// </summary>
    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void The_mix_matches_the_sample_by_sample_reference_bit_for_bit(string name)
    {
        MixCase c = Cases[name];
        using var t = new TestHost();
        var mixer = new MixerScript(t);
        var reference = new ReferenceMixer();
        t.Host.Audio.StartCapture();
        for (int f = 0; f < c.Frames; f++)
        {
            // Both sides get the same cue before either mixes the frame. The engine mixes inside
            // the host's step, the reference when MixFrame is called with the same frame time.
            c.Cue(mixer, f);
            c.Cue(reference, f);
            t.Step(1, c.FrameTime);
            reference.MixFrame(c.FrameTime);
        }
        float[] mixed = t.Host.Audio.StopCapture();
        float[] expected = reference.Output;

        Assert.Equal(expected.Length, mixed.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            // Compared as integers because == on floats would accept 0 for -0 and reject two
            // identical NaNs.
            int want = BitConverter.SingleToInt32Bits(expected[i]), got = BitConverter.SingleToInt32Bits(mixed[i]);
            Assert.True(want == got, $"frame {i / 2} channel {i % 2}: expected {expected[i]:R} (0x{want:X8}), mixed {mixed[i]:R} (0x{got:X8})");
        }
        // Two silent outputs would match as well, so more than one sample in eight must be
        // non-zero.
        Assert.True(CountNonZero(mixed) > mixed.Length / 8, "the case is mostly silence");
        // Checked both ways: a case marked Clips must reach both limits, and an unmarked one must
        // not reach both.
        Assert.Equal(c.Clips, mixed.Contains(1f) && mixed.Contains(-1f));
        Assert.Equal(c.NaNs, mixed.Any(float.IsNaN));
    }

    /// <summary>A deterministic tone with overtones, a negative zero every 37 frames and full scale where the amplitude allows it.</summary>
    private static AudioClip Clip(int frames, int channels, int rate, float amplitude, int seed)
    {
        var data = new float[frames * channels];
        for (int i = 0; i < data.Length; i++)
        {
            float x = i / (float)channels;
            // The index counts samples, so in a stereo clip the negative zeros change sides: 0 is
            // left, 37 right, 74 left. Adding i % channels shifts the right channel by one radian,
            // so swapped channels would show.
            data[i] = i % 37 == 0 ? -0f : amplitude * MathF.Sin(0.05f * seed * x + i % channels) * MathF.Cos(0.013f * x);
        }
        return AudioClip.Create("case " + seed, data, channels, rate);
    }

    private static AudioClip WithSamples(AudioClip clip, params (int Index, float Value)[] samples)
    {
        // Works on a copy, so the clip passed in keeps its samples. Index counts interleaved
        // samples, which equals the frame number for mono clips.
        float[] data = clip.Data.ToArray();
        foreach ((int index, float value) in samples) data[index] = value;
        return AudioClip.Create(clip.Name, data, clip.Channels, clip.Frequency);
    }

    private static int CountNonZero(float[] samples) => samples.Count(v => v != 0f);

    /// <summary>The script played on the engine's mixer through real sources, heard by a listener at the origin facing +Z.</summary>
    private sealed class MixerScript : IAudioScript
    {
        private readonly TestHost _t;
        private readonly List<AudioSource> _sources = [];

        public MixerScript(TestHost t)
        {
            _t = t;
            AudioKit.Listener(t);
        }

        public int AddSource(bool loop = false, float volume = 1f, float pitch = 1f, int side = 0)
        {
            _sources.Add(AudioKit.Source(_t, null, new Vector3(5f * side, 0f, 0f), s =>
            {
                s.Loop = loop;
                s.Volume = volume;
                s.Pitch = pitch;
                // Side 0 plays without any spatial part. Sides -1 and 1 put the source 5 units to
                // the listener's left or right, closer than MinDistance.
                s.SpatialBlend = side == 0 ? 0f : 1f;
                s.MinDistance = 10f;
            }));
            return _sources.Count - 1;
        }

        public void Play(int source, AudioClip clip, float delay = 0f)
        {
            // The clip has to be set first, because changing it stops the clip voice, which would
            // end the one just started.
            _sources[source].Clip = clip;
            _sources[source].PlayDelayed(delay);
        }

        public void PlayOneShot(int source, AudioClip clip, float volumeScale = 1f) => _sources[source].PlayOneShot(clip, volumeScale);

        public void SetVolume(int source, float volume) => _sources[source].Volume = volume;

        public void SetPitch(int source, float pitch) => _sources[source].Pitch = pitch;

        public void SetMute(int source, bool mute) => _sources[source].Mute = mute;
    }
}
