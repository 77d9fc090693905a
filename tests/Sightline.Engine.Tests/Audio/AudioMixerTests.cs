/*
 * Steps a TestHost by known frame times and checks the samples, counts and voice reports that the
 * mixer gives. The clips are mostly constant, so an expected sample is simply the clip's value
 * times the volumes that apply. The numbers rest on 48000 output frames a second: a step without a
 * frame time is 1/60 s, or 800 frames of two samples each. Sources are started before the step
 * that should sound them, and Capture wraps the steps whose output is examined.
 */
using Sightline.Engine.Audio;
using Sightline.TestSupport;
using static Sightline.Engine.Tests.Audio.AudioKit;

namespace Sightline.Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, 0.25f)]
    [InlineData(0.5f, 0.5f, 0.125f)]
    [InlineData(1.7f, 1f, 0.5f)] // volume clamps to 1
    [InlineData(0f, 1f, 0f)]
    public void Volume_and_master_volume_scale_every_sample(float volume, float master, float expected)
    {
        using var t = new TestHost();
        // The clip's own 0.5 is part of each expected value: 0.5 × volume 0.5 × master 0.5 =
        // 0.125. The loop keeps the clip from running out.
        AudioSource s = Source(t, Constant(0.5f, 48000), configure: s => { s.Volume = volume; s.Loop = true; });
        t.Host.Audio.MasterVolume = master;
        s.Play();
        float[] mix = Capture(t, () => t.Step(10));
        Assert.Equal(8000 * 2, mix.Length);
        Assert.All(mix, v => Assert.Equal(expected, v, 6));
    }

    [Fact]
    public void Stereo_clip_keeps_its_channels()
    {
        using var t = new TestHost();
        // Four samples in two channels are a clip of two frames, so it wraps 400 times in the one
        // step and a channel swap at the seam would show.
        var clip = AudioClip.Create("lr", [0.25f, -0.5f, 0.25f, -0.5f], 2, 48000);
        Source(t, clip, configure: s => s.Loop = true).Play();
        float[] mix = Capture(t, () => t.Step());
        Assert.All(Channel(mix, 0), v => Assert.Equal(0.25f, v));
        Assert.All(Channel(mix, 1), v => Assert.Equal(-0.5f, v));
    }

    [Fact]
    public void One_shots_overlap_and_sum_without_touching_the_clip()
    {
        using var t = new TestHost();
        AudioSource s = Source(t, null);
        AudioClip shot = Constant(0.2f, 4800);
        s.PlayOneShot(shot);
        // Both shots are called before the first step and so start on the same output frame: 0.2 +
        // 0.2 × 0.5 = 0.3 up to frame 4799.
        s.PlayOneShot(shot, 0.5f);
        Assert.Null(s.Clip);
        Assert.Equal(2, t.Host.Audio.ActiveVoiceCount);
        float[] mix = Capture(t, () => t.Step(14, 1f / 120f)); // longer than both
        float[] left = Channel(mix, 0);
        Assert.Equal(0.3f, left[0], 6);
        Assert.Equal(0.3f, left[4799], 6);
        Assert.Equal(0f, left[4800]);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, t.Host.Audio.ActiveVoiceCount);
    }

    [Fact]
    public void Sum_is_clamped_to_full_scale()
    {
        using var t = new TestHost();
        AudioSource s = Source(t, null);
        s.PlayOneShot(Constant(0.8f, 4800));
        // Half as long as the others. Frame 0 sums to 0.8 - 0.7 + 0.8 = 0.9, while at frame 3000
        // only the two positive clips are left and their 1.6 is cut to 1.
        s.PlayOneShot(Constant(-0.7f, 2400));
        s.PlayOneShot(Constant(0.8f, 4800));
        float[] left = Channel(Capture(t, () => t.Step(6)), 0);
        Assert.Equal(0.9f, left[0], 6); // below full scale the sum is untouched
        Assert.Equal(1f, left[3000]);
    }

    [Theory]
    [InlineData(1f, 4800)]
    [InlineData(2f, 2400)]
    [InlineData(0.5f, 9600)]
    public void Pitch_changes_how_long_the_clip_sounds(float pitch, int expectedFrames)
    {
        using var t = new TestHost();
        AudioSource s = Source(t, Constant(0.5f, 4800), configure: s => s.Pitch = pitch);
        s.Play();
        // The clip lasts 4800 / pitch output frames. Twenty steps give 16000, enough for the
        // longest case of 9600.
        float[] mix = Capture(t, () => t.Step(20));
        Assert.Equal(expectedFrames, CountNonZero(Channel(mix, 0)));
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Zero_pitch_holds_the_voice_silent_and_positive_resumes_it()
    {
        using var t = new TestHost();
        AudioSource s = Source(t, Constant(0.5f, 48000));
        s.Play();
        t.Step(6);
        float at = s.Time;
        s.Pitch = 0f;
        float[] held = Capture(t, () => t.Step(6));
        Assert.Equal(0, CountNonZero(held));
        // Exact equality: the position must not move at all while the pitch is 0, so after
        // resuming, six steps add just 0.1 s.
        Assert.Equal(at, s.Time);
        Assert.True(s.IsPlaying);
        s.Pitch = 1f;
        t.Step(6);
        Assert.Equal(at + 0.1f, s.Time, 4);
    }

    [Fact]
    public void Frames_mixed_over_odd_frame_times_match_the_elapsed_time_exactly()
    {
        using var t = new TestHost();
        var rng = new System.Random(7);
        double elapsed = 0;
        long previous = 0;
        t.Host.Audio.StartCapture();
        for (int i = 0; i < 997; i++)
        {
            float dt = (float)(0.001 + rng.NextDouble() * 0.05);
            elapsed += dt;
            t.Step(1, dt);
            long mixed = t.Host.Audio.MixedFrames;
            // A step mixes whole frames only, so its count may differ a little from its own
            // length. The cast cuts off the fraction, which is why the range reaches further up
            // than down.
            Assert.InRange(mixed - previous, (long)(dt * 48000) - 1, (long)(dt * 48000) + 2);
            previous = mixed;
        }
        // Rounds the summed time once. Rounding each of the 997 steps by itself would let the
        // errors add up, so the mixer has to carry the fraction over.
        long expected = (long)Math.Round(elapsed * 48000, MidpointRounding.AwayFromZero);
        Assert.Equal(expected, t.Host.Audio.MixedFrames);
        Assert.Equal(expected * 2, t.Host.Audio.StopCapture().Length);
    }

    [Fact]
    public void A440_hz_clip_at44100_comes_out_at440_hz()
    {
        using var t = new TestHost();
        Source(t, Sine(440f, 1f, 44100), configure: s => s.Loop = true).Play();
        t.Step(3); // let a few frames pass so the window below starts mid-stream
        float[] left = Channel(Capture(t, () => t.Step(60)), 0);
        Assert.Equal(48000, left.Length);
        int rising = 0;
        // Counts upward zero crossings, one per period. One second should hold 440, give or take
        // one for where the window begins.
        for (int i = 1; i < left.Length; i++) if (left[i - 1] < 0f && left[i] >= 0f) rising++;
        Assert.InRange(rising, 439, 441);
        Assert.InRange(MaxAbs(left), 0.49f, 0.5f);
    }

    [Fact]
    public void Same_frame_times_give_the_same_samples_bit_for_bit()
    {
        static float[] Run()
        {
            // Each run has its own host and a generator with the same seed, so nothing carries
            // over from the first to the second.
            using var t = new TestHost();
            Listener(t, rotation: Rotation.Euler(0f, 30f, 0f));
            // At 22050 Hz and pitch 1.13 the voice moves about 0.519 clip frames per output frame,
            // and the source's changing position alters its spatial gains as well.
            AudioSource a = Source(t, Sine(330f, 0.37f, 22050), new System.Numerics.Vector3(3f, 0f, 4f), s => { s.Loop = true; s.SpatialBlend = 1f; s.Pitch = 1.13f; });
            AudioSource b = Source(t, Sine(880f, 0.2f, 48000), configure: s => s.Volume = 0.7f);
            a.Play();
            var rng = new System.Random(3);
            t.Host.Audio.StartCapture();
            for (int i = 0; i < 120; i++)
            {
                if (i % 17 == 0) b.PlayOneShot(b.Clip, 0.6f);
                a.Transform.Position += new System.Numerics.Vector3(0.1f, 0f, -0.05f);
                t.Step(1, (float)(0.005 + rng.NextDouble() * 0.03));
            }
            return t.Host.Audio.StopCapture();
        }

        float[] first = Run(), second = Run();
        Assert.True(first.AsSpan().SequenceEqual(second));
        // Rules out two runs that agree only because they are silent.
        Assert.True(CountNonZero(first) > first.Length / 2);
    }

    [Fact]
    public void Ring_buffer_hands_out_the_stream_in_order_and_keeps_only_the_newest()
    {
        using var t = new TestHost();
        AudioSource s = Source(t, null);
        AudioMixer mixer = t.Host.Audio;
        var ramp = new float[48000];
        for (int i = 0; i < ramp.Length; i++) ramp[i] = i / 48000f;
        s.PlayOneShot(AudioClip.Create("ramp", ramp, 1, 48000));

        t.Step(1, 0.01f);
        var read = new float[2 * 1000];
        // There is room for 1000 frames, but 0.01 s has produced only 480. Read returns frames,
        // not floats, and takes what it returns out of the ring.
        Assert.Equal(480, mixer.Read(read));
        Assert.Equal(0, mixer.BufferedFrames);
        Assert.Equal(479 / 48000f, read[2 * 479]);

        t.Step(1, 1f); // more than the ring holds: the oldest frames are dropped
        Assert.Equal(mixer.BufferCapacityFrames, mixer.BufferedFrames);
        int n = mixer.Read(read);
        Assert.Equal(1000, n);
        // After 480 + 48000 mixed frames the ring holds the last BufferCapacityFrames of them.
        // Each ramp sample is its index / 48000, so the value read tells which frame it came from.
        long firstKept = 480 + 48000 - mixer.BufferCapacityFrames;
        Assert.Equal(firstKept / 48000f, read[0], 6);
        Assert.Equal(mixer.BufferCapacityFrames - 1000, mixer.BufferedFrames);
    }

    [Fact]
    public void Voice_started_reports_delay_volume_and_stream_position()
    {
        using var t = new TestHost();
        var started = new List<AudioVoiceInfo>();
        t.Host.Audio.VoiceStarted += started.Add;
        AudioClip hit = Constant(0.5f, 480);
        AudioSource s = Source(t, hit, configure: s => s.Volume = 0.8f);
        t.Step(5);
        double hitTime = t.Host.Time.UnscaledTimeAsDouble;
        long blockStart = t.Host.Audio.MixedFrames;
        s.PlayDelayed(0.2f);
        s.PlayOneShot(hit, 0.5f);

        float[] left = Channel(Capture(t, () => t.Step(30)), 0);

        Assert.Equal(2, started.Count);
        // The one-shot was called second but is reported first, because the event follows the
        // start of the sound and not the call.
        AudioVoiceInfo shot = started[0], delayed = started[1];
        Assert.True(shot.IsOneShot);
        // The source's volume times the shot's scale, 0.8 × 0.5. The clip's own level is not part
        // of it.
        Assert.Equal(0.4f, shot.Volume, 6);
        Assert.Equal(blockStart, shot.StartSample);
        Assert.False(delayed.IsOneShot);
        Assert.Same(s, delayed.Source);
        Assert.Same(hit, delayed.Clip);
        Assert.Equal(0.8f, delayed.Volume, 6);
        // Nine decimals are stricter than the delay itself: 0.2f is off by about 3e-9 as a double,
        // so hitTime plus the raw float would fail.
        Assert.Equal(0.2, delayed.StartTime - hitTime, 9);
        Assert.Equal(blockStart + 9600, delayed.StartSample);
        Assert.Equal(0f, left[9599]);
        Assert.Equal(0.4f, left[9600], 6);
        Assert.Equal(0.2f, left[0], 6); // the one-shot: 0.5 × 0.8 × 0.5
    }

    [Fact]
    public void Active_voices_list_pending_and_sounding_voices()
    {
        using var t = new TestHost();
        AudioSource s = Source(t, Constant(0.1f, 48000));
        AudioSource other = Source(t, Constant(0.1f, 48000));
        // A delay of 1 s outlasts the single step, so this voice is still pending and reports -1
        // as its start sample.
        s.PlayDelayed(1f);
        s.PlayOneShot(other.Clip);
        other.Play();
        t.Step();
        var voices = new List<AudioVoiceInfo>();
        s.GetActiveVoices(voices);
        Assert.Equal(2, voices.Count);
        Assert.Contains(voices, v => !v.IsOneShot && !v.HasStarted && v.StartSample == -1);
        Assert.Contains(voices, v => v.IsOneShot && v.HasStarted);
        voices.Clear();
        t.Host.Audio.GetActiveVoices(voices);
        // The mixer's list also covers the voice of the other source, which the source's own list
        // above leaves out.
        Assert.Equal(3, voices.Count);
        Assert.Equal(3, t.Host.Audio.ActiveVoiceCount);
    }

    [Fact]
    public void A_throwing_voice_started_handler_is_logged_and_the_mix_goes_on()
    {
        using var t = new TestHost();
        t.Host.Audio.VoiceStarted += _ => throw new InvalidOperationException("boom");
        Source(t, Constant(0.5f, 48000)).Play();
        float[] mix = Capture(t, () => t.Step());
        // Every sample must be there at full value, so the exception costs neither the voice nor
        // any part of the step.
        Assert.All(mix, v => Assert.Equal(0.5f, v));
        Assert.True(t.LogContains("AudioMixer.VoiceStarted 异常: InvalidOperationException: boom"));
    }
}
