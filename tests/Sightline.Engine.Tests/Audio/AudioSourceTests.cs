/*
 * Drives sources through play, stop, pause, seek, disable and destroy, and checks both what they
 * report and what reaches the mix. Time moves only with the host's steps of 1/60 s, or 800 output
 * frames, so six steps are 0.1 s. A source has one clip voice, started by Play, and can have
 * several one-shots beside it; many tests turn on which of these a call touches. Silence is
 * checked on captured samples, since IsPlaying alone would not reveal a voice that is still being
 * mixed.
 */
using Sightline.Engine.Audio;
using Sightline.TestSupport;
using static Sightline.Engine.Tests.Audio.AudioKit;

namespace Sightline.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    [Fact]
    public void Stop_ends_the_clip_and_every_one_shot()
    {
        using var t = new TestHost();
        AudioSource s = Source(t, Constant(0.3f, 48000));
        s.Play();
        s.PlayOneShot(Constant(0.1f, 48000));
        s.PlayOneShot(Constant(0.1f, 48000));
        t.Step(3);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        Assert.Equal(0, t.Host.Audio.ActiveVoiceCount);
        Assert.Equal(0, CountNonZero(Capture(t, () => t.Step(3))));
    }

    [Fact]
    public void Play_restarts_the_clip_from_the_beginning()
    {
        using var t = new TestHost();
        var started = new List<AudioVoiceInfo>();
        t.Host.Audio.VoiceStarted += started.Add;
        AudioSource s = Source(t, Constant(0.3f, 48000));
        s.Play();
        t.Step(30);
        Assert.Equal(0.5f, s.Time, 4);
        s.Play();
        t.Step(6);
        Assert.Equal(0.1f, s.Time, 4);
        // The restart is reported as a second start, but it replaces the old clip voice, so one
        // stays active.
        Assert.Equal(2, started.Count);
        Assert.Equal(1, t.Host.Audio.ActiveVoiceCount);
    }

    [Fact]
    public void Clip_ends_on_its_own_unless_looping()
    {
        using var t = new TestHost();
        AudioSource once = Source(t, Constant(0.3f, 4800));
        AudioSource looped = Source(t, Constant(0.3f, 4800), configure: s => s.Loop = true);
        once.Play();
        looped.Play();
        t.Step(9); // 0.15 s
        Assert.False(once.IsPlaying);
        Assert.Equal(0f, once.Time);
        Assert.True(looped.IsPlaying);
        // The clip lasts 0.1 s, so after 0.15 s the loop is 0.05 s into its second round.
        Assert.Equal(0.05f, looped.Time, 4);
    }

    [Fact]
    public void Pause_holds_every_voice_until_un_pause()
    {
        using var t = new TestHost();
        AudioSource s = Source(t, Constant(0.3f, 48000));
        s.Play();
        s.PlayOneShot(Constant(0.1f, 48000));
        t.Step(6);
        s.Pause();
        float[] paused = Capture(t, () => t.Step(6));
        Assert.Equal(0, CountNonZero(paused));
        Assert.False(s.IsPlaying);
        // IsPlaying is false as after Stop, but the position is kept; Stop would put it back to 0.
        Assert.Equal(0.1f, s.Time, 4);
        s.UnPause();
        float[] resumed = Capture(t, () => t.Step(6));
        // 0.3 + 0.1: the clip and the one-shot both come back at full level with the first sample.
        Assert.Equal(0.4f, resumed[0], 6);
        Assert.Equal(0.2f, s.Time, 4);
    }

    [Fact]
    public void Time_seeks_the_playing_clip()
    {
        using var t = new TestHost();
        var ramp = new float[48000];
        // Each sample's value is its own time in seconds, so the first mixed sample shows where
        // playback stood.
        for (int i = 0; i < ramp.Length; i++) ramp[i] = i / 48000f;
        AudioSource s = Source(t, AudioClip.Create("ramp", ramp, 1, 48000));
        s.Time = 0.5f; // stopped: no effect
        s.Play();
        s.Time = 0.75f;
        float[] mix = Capture(t, () => t.Step());
        Assert.Equal(0.75f, mix[0], 6);
        Assert.Equal(0.75f + 800 / 48000f, s.Time, 4);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(false, 1.5f)]
    [InlineData(true, 1f)]
    [InlineData(true, 1.5f)]
    public void Time_set_to_the_clip_s_length_ends_it_or_wraps_a_loop(bool loop, float pitch)
    {
        using var t = new TestHost();
        AudioSource s = Source(t, Constant(0.5f, 4800), configure: s => { s.Loop = loop; s.Pitch = pitch; });
        s.Play();
        t.Step();
        // The length is one frame past the last sample. Without a loop the voice ends before it
        // sounds again; with one it wraps and the next step sounds from its first sample.
        s.Time = s.Clip!.Length;
        float[] mix = Capture(t, () => t.Step());
        Assert.Equal(loop, s.IsPlaying);
        Assert.Equal(loop ? 0.5f : 0f, mix[0]);
    }

    [Fact]
    public void Game_pause_does_not_freeze_playing_audio()
    {
        using var t = new TestHost();
        AudioSource s = Source(t, Constant(0.3f, 48000));
        s.Play();
        t.Step(6);
        t.Host.Time.TimeScale = 0f;
        float[] mix = Capture(t, () => t.Step(12));
        // Six steps before and twelve after the time scale drops to 0 make 0.3 s, so playback
        // follows unscaled time.
        Assert.Equal(0.3f, s.Time, 4);
        Assert.All(Channel(mix, 0), v => Assert.Equal(0.3f, v));
    }

    [Fact]
    public void Disabled_source_or_inactive_object_is_silent_and_stays_stopped()
    {
        using var t = new TestHost();
        AudioSource s = Source(t, Constant(0.3f, 48000), configure: s => s.Loop = true);
        s.Play();
        t.Step();
        s.GameObject.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, CountNonZero(Capture(t, () => t.Step(3))));

        // Calls on an inactive object start no voice and leave only a log entry, so there is
        // nothing to catch up on when the object becomes active.
        s.Play();
        s.PlayOneShot(s.Clip);
        Assert.Equal(0, t.Host.Audio.ActiveVoiceCount);
        Assert.True(t.LogContains("[AudioSource] Play 被忽略"));
        Assert.True(t.LogContains("[AudioSource] PlayOneShot 被忽略"));

        s.GameObject.SetActive(true); // coming back does not resume without PlayOnAwake
        Assert.Equal(0, CountNonZero(Capture(t, () => t.Step(3))));

        // Started again so that disabling the component, and not just the object, has a voice to
        // silence.
        s.Play();
        s.Enabled = false;
        Assert.Equal(0, CountNonZero(Capture(t, () => t.Step(3))));
    }

    [Fact]
    public void Destroying_the_source_or_its_object_stops_its_voices()
    {
        using var t = new TestHost();
        AudioSource a = Source(t, Constant(0.3f, 48000));
        AudioSource b = Source(t, Constant(0.3f, 48000));
        a.Play();
        a.PlayOneShot(a.Clip);
        b.Play();
        t.Step();
        EngineObject.Destroy(a);
        EngineObject.Destroy(b.GameObject);
        // The counts are read after a step, so the test holds whether Destroy acts at once or at
        // the end of the frame.
        t.Step();
        Assert.Equal(0, t.Host.Audio.ActiveVoiceCount);
        Assert.Equal(0, CountNonZero(Capture(t, () => t.Step(2))));
    }

    [Fact]
    public void Play_on_awake_starts_on_every_enable()
    {
        using var t = new TestHost();
        AudioSource s = t.Build(() => Source(t, Constant(0.3f, 48000), configure: s => s.PlayOnAwake = true));
        Assert.True(s.IsPlaying);
        t.Step(6);
        s.Enabled = false;
        s.Enabled = true;
        Assert.True(s.IsPlaying);
        // Enabling again starts the clip from its beginning, not from the 0.1 s it had reached.
        Assert.Equal(0f, s.Time);

        // Source leaves PlayOnAwake alone, so this checks that it is off by default.
        AudioSource quiet = Source(t, Constant(0.3f, 48000));
        Assert.False(quiet.IsPlaying);
    }

    [Fact]
    public void Changing_the_clip_stops_only_the_clip_voice()
    {
        using var t = new TestHost();
        AudioSource s = Source(t, Constant(0.3f, 48000));
        s.Play();
        s.PlayOneShot(Constant(0.1f, 48000));
        t.Step();
        s.Clip = Constant(0.2f, 48000);
        Assert.True(s.IsPlaying); // the one-shot goes on
        Assert.Equal(0f, s.Time);
        float[] mix = Capture(t, () => t.Step());
        // Only the one-shot is heard: 0.3 would mean that the new clip had started by itself, and
        // 0.4 that the old one was still going.
        Assert.Equal(0.1f, mix[0], 6);
    }

    [Fact]
    public void Properties_clamp_to_their_ranges()
    {
        using var t = new TestHost();
        AudioSource s = Source(t, null, configure: s =>
        {
            s.Volume = -1f;
            s.SpatialBlend = 3f;
            // The lower limit is 0.001 and not 0, so the minimum distance stays positive.
            s.MinDistance = -5f;
        });
        Assert.Equal(0f, s.Volume);
        Assert.Equal(1f, s.SpatialBlend);
        Assert.Equal(0.001f, s.MinDistance);
        t.Host.Audio.MasterVolume = 2f;
        // Set on the host's mixer and read through AudioListener, so this also checks that the two
        // share one volume.
        Assert.Equal(1f, AudioListener.Volume);
    }
}
