/*
 * Exercises the audio manager on a simulated clock: sources and pool, singleton life, click
 * debounce, hit delay, volumes and the reuse of busy sources. Build makes a manager whose clips
 * have distinct names, the host is stepped in 10 ms frames, and the voice log tells which clip
 * started on which source, when and how loud. The timing tests depend on the clip lengths set in
 * Build or in the test itself, so changing a length moves the moments they check.
 */
using Sightline.Engine;
using Sightline.Engine.Audio;
using Sightline.Game.Audio;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Audio;

public sealed class FXAudioManagerTests : IDisposable
{
    /// <summary>
    /// Seconds per frame. It is also the tolerance for anything that waits, since a wait can end
    /// only on a frame.
    /// </summary>
    private const float Frame = 0.01f;

    private readonly TestHost _host = new(frameTime: Frame);
    private readonly VoiceLog _voices;

    public FXAudioManagerTests() => _voices = new VoiceLog(_host.Host);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The configure callback runs after the defaults, so a test can replace or null any clip or
    /// setting.
    /// </summary>
    private FXAudioManager Build(Action<FXAudioManager>? configure = null) => _host.Build(() =>
        new GameObject("FXAudioManager").AddComponent<FXAudioManager>(m =>
        {
            m.hitTargetSounds = [TestClips.Tone("hit", 0.1f)];
            m.killTargetSounds = [TestClips.Tone("kill", 0.1f)];
            m.hitObstacleSounds = [TestClips.Tone("obstacle", 0.1f)];
            m.uiClickSound = TestClips.Tone("click", 0.02f);
            m.uiConfirmSound = TestClips.Tone("confirm", 0.1f);
            m.countdownSound = TestClips.Tone("countdown", 0.12f);
            m.gameStartSound = TestClips.Tone("start", 0.3f);
            m.gameEndSound = TestClips.Tone("end", 0.3f);
            configure?.Invoke(m);
        }));

    /// <summary>
    /// Sources are told apart by the name of their game object, which is how the tests count pooled
    /// ones.
    /// </summary>
    private static List<AudioSource> Children(FXAudioManager m, string name) =>
        m.GetComponentsInChildren<AudioSource>().FindAll(s => s.GameObject.Name == name);

    [Fact]
    public void Start_up_makes_the_pool_and_three_dedicated_plain_sources_under_the_manager()
    {
        FXAudioManager m = Build();

        Assert.Same(m, FXAudioManager.Instance);
        Assert.Equal(5, m.audioPool.Count);
        Assert.Empty(m.activeSources);
        Assert.Equal(5, Children(m, FXAudioManager.PooledSourceName).Count);
        Assert.Same(m.hitAudioSource, Assert.Single(Children(m, FXAudioManager.HitSourceName)));
        Assert.Same(m.killAudioSource, Assert.Single(Children(m, FXAudioManager.KillSourceName)));
        Assert.Same(m.uiAudioSource, Assert.Single(Children(m, FXAudioManager.UiSourceName)));
        // Spatial blend 0 makes a source plain 2D, so its level does not depend on where the
        // listener stands.
        foreach (AudioSource s in m.GetComponentsInChildren<AudioSource>())
        {
            Assert.Equal(0f, s.SpatialBlend);
            Assert.False(s.PlayOnAwake);
            Assert.False(s.IsPlaying);
        }
    }

    [Fact]
    public void The_manager_survives_scene_loads_and_the_lobby_duplicate_destroys_itself()
    {
        FXAudioManager? first = null, second = null;
        _host.Host.Scenes.Register(1, "Range", static _ => new GameObject("Floor"));
        // The lobby's builder runs at each load of scene 0, so the second load makes a second
        // manager, which is caught in the second variable.
        _host.LoadScene(0, "Lobby", _ =>
        {
            FXAudioManager m = new GameObject("FXAudioManager").AddComponent<FXAudioManager>(c => c.countdownSound = TestClips.Tone("countdown", 0.12f));
            if (first is null) first = m;
            else second = m;
        });
        _host.Host.Scenes.LoadSceneNow(1);
        _host.Step();
        Assert.Same(first, FXAudioManager.Instance);
        Assert.False(first!.IsDestroyed);

        _host.Host.Scenes.LoadSceneNow(0);
        _host.Step();

        // The whole game object has to go, not just the component, or an empty object would pile
        // up with each return to the lobby.
        Assert.True(second!.GameObject.IsDestroyed);
        Assert.Same(first, FXAudioManager.Instance);
        // Playing through the survivor shows that its sources came through both scene loads.
        first.PlayCountdownSound();
        _host.Step();
        // Eight is the five pooled sources plus the hit, kill and UI ones.
        Assert.Single(_voices.Started);
        // The duplicate never made sources of its own.
        Assert.Equal(8, first.GetComponentsInChildren<AudioSource>().Count);
    }

    [Fact]
    public void Destroying_the_instance_clears_it_and_a_new_host_starts_without_one()
    {
        FXAudioManager m = Build();
        EngineObject.Destroy(m.GameObject);
        _host.Step();
        Assert.Null(FXAudioManager.Instance);

        FXAudioManager next = Build();
        Assert.Same(next, FXAudioManager.Instance);
        // The earlier manager was not destroyed here, so it is the making of a new host that
        // clears the static instance. Without that, one test's manager would leak into the next.
        using var other = new TestHost();
        Assert.Null(FXAudioManager.Instance);
    }

    /// <summary>
    /// The gaps bracket the debounce: 0.2 s still merges two clicks into one sound, 0.3 s does not.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 1)]
    [InlineData(0.3f, 0f, 2)]
    [InlineData(0.2f, 1f, 1)]
    [InlineData(0.3f, 1f, 2)] // paused game: the debounce counts real time
    public void Clicks_closer_than_the_debounce_make_one_sound(float gap, float pausedFlag, int expected)
    {
        FXAudioManager m = Build();
        _host.StepSeconds(1f);
        // Game time now stands still, so a debounce on game time would see a gap of 0 and drop the
        // second click even after 0.3 s.
        if (pausedFlag > 0f) Time.TimeScale = 0f;

        m.PlayUIClickSound();
        _host.StepSeconds(gap);
        m.PlayUIClickSound();
        _host.Step();

        List<StartedVoice> clicks = _voices.Of("click");
        Assert.Equal(expected, clicks.Count);
        Assert.All(clicks, v => Assert.Same(m.uiAudioSource, v.Source));
    }

    [Fact]
    public void The_first_click_plays_even_right_after_start_up_and_confirms_are_not_debounced()
    {
        FXAudioManager m = Build();
        // No time has passed since start-up, so a last-click time that simply began at 0 would
        // swallow this click.
        m.PlayUIClickSound();
        m.PlayUIConfirmSound();
        _host.Step();
        // One frame after the first confirm, far inside the click debounce, and it must still
        // sound.
        m.PlayUIConfirmSound();
        _host.Step();

        Assert.Single(_voices.Of("click"));
        Assert.Equal(2, _voices.Of("confirm").Count);
    }

    [Fact]
    public void A_hit_sounds_after_the_delay_in_game_time_at_the_volume_of_that_moment()
    {
        FXAudioManager m = Build();
        _host.Step();
        // Taken from the unscaled clock so that it can be compared with the voice's start time.
        double hitAt = _host.Host.Time.UnscaledTimeAsDouble;
        m.PlayHitTargetSound();
        _host.StepSeconds(0.15f);
        Assert.Empty(_voices.Started);

        // Changed while the hit is still waiting: a volume fixed at the call would give 0.8, the
        // current one gives 0.8 × 0.5 = 0.4.
        m.SetMasterVolume(0.5f);
        _host.StepSeconds(0.1f);

        StartedVoice hit = Assert.Single(_voices.Started);
        Assert.Equal("hit", hit.Clip);
        Assert.Same(m.hitAudioSource, hit.Source);
        // The delay is 0.2 s and may run over by up to one frame, so 0.20 to 0.21 s passes; the
        // 1e-6 absorbs rounding.
        Assert.InRange(hit.StartTime - hitAt, 0.2 - 1e-6, 0.2 + Frame + 1e-6);
        Assert.Equal(0.4f, hit.Volume, 5);
    }

    [Fact]
    public void A_paused_game_holds_a_delayed_hit_and_a_zero_delay_plays_at_once()
    {
        FXAudioManager m = Build();
        _host.Step();
        Time.TimeScale = 0f;
        m.PlayHitObstacleSound();
        // Five times the delay in real time, yet none of it in game time.
        _host.StepSeconds(1f);
        Assert.Empty(_voices.Started);
        Time.TimeScale = 1f;
        // The full 0.2 s delay is still to run after the pause, plus one frame for it to end on.
        _host.StepSeconds(0.21f);
        Assert.Equal("obstacle", Assert.Single(_voices.Started).Clip);

        m.hitSoundDelay = 0f;
        double now = _host.Host.Time.UnscaledTimeAsDouble;
        m.PlayHitTargetSound();
        _host.Step();
        // Equal to nine decimals, so a zero delay must start the voice in the same frame as the
        // call, not one frame later.
        Assert.Equal(now, Assert.Single(_voices.Of("hit")).StartTime, 9);
    }

    /// <summary>
    /// Expected is category level × master, clamped to 1. The levels are 0.8 for hits, 0.9 for
    /// kills, 0.6 for UI and 1 for the rest, so a kill at master 0.5 gives 0.45, and a one-shot at
    /// scale 2 and master 0.8 gives 1.6, held at 1.
    /// </summary>
    [Theory]
    [InlineData("hit", 0.5f, 0.4f)]
    [InlineData("kill", 0.5f, 0.45f)]
    [InlineData("click", 0.5f, 0.3f)]
    [InlineData("confirm", 0.5f, 0.3f)]
    [InlineData("countdown", 0.5f, 0.5f)]
    [InlineData("start", 0.5f, 0.5f)]
    [InlineData("end", 1f, 1f)]
    [InlineData("oneshot x2", 0.8f, 1f)] // clamped to 1
    [InlineData("oneshot x0.5", 0.8f, 0.4f)]
    public void Every_sound_plays_at_its_category_level_times_the_master(string what, float master, float expected)
    {
        FXAudioManager m = Build(c => c.hitSoundDelay = 0f);
        _host.StepSeconds(1f);
        // Set on the field directly, so the sounds must read it when they play and not rely on
        // SetMasterVolume having been called.
        m.masterVolume = master;
        AudioClip shot = TestClips.Tone("oneshot", 0.1f);
        Action play = what switch
        {
            "hit" => m.PlayHitTargetSound,
            "kill" => m.PlayKillTargetSound,
            "click" => m.PlayUIClickSound,
            "confirm" => m.PlayUIConfirmSound,
            "countdown" => m.PlayCountdownSound,
            "start" => m.PlayGameStartSound,
            "end" => m.PlayGameEndSound,
            "oneshot x2" => () => m.PlayOneShot(shot, 2f),
            _ => () => m.PlayOneShot(shot, 0.5f),
        };

        play();
        _host.Step();

        Assert.Equal(expected, Assert.Single(_voices.Started).Volume, 5);
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.35f, 0.35f)]
    public void Set_master_volume_clamps(float volume, float stored)
    {
        FXAudioManager m = Build();
        m.SetMasterVolume(volume);
        Assert.Equal(stored, m.masterVolume);
    }

    [Fact]
    public void Missing_lists_entries_clips_and_sources_play_nothing()
    {
        // Covers each way a sound can be missing: a null list, an empty list, a list holding a
        // null entry and a null clip.
        FXAudioManager m = Build(c =>
        {
            c.hitTargetSounds = null;
            c.killTargetSounds = [];
            c.hitObstacleSounds = [null];
            c.uiClickSound = null;
            c.countdownSound = null;
            c.hitSoundDelay = 0f;
        });
        _host.StepSeconds(1f);
        m.PlayHitTargetSound();
        m.PlayKillTargetSound();
        m.PlayHitObstacleSound();
        m.PlayUIClickSound();
        m.PlayCountdownSound();
        m.PlayOneShot(null, 1f);
        m.PlayRandomClip(null, 1f);
        m.PlayRandomClip([null], 1f);
        // Removed last, so that the next call has a valid clip but no source to play it on.
        m.hitAudioSource = null;
        m.PlayHitClip([TestClips.Tone("x", 0.1f)]);
        _host.Step();

        Assert.Empty(_voices.Started);
        // A missing clip must not take a source from the pool either, as there would be no
        // playback to end and give it back.
        Assert.Empty(m.activeSources);
        Assert.DoesNotContain(_host.Log.Entries, e => e.Level != LogLevel.Information);
    }

    [Fact]
    public void Random_clips_are_drawn_from_the_whole_list()
    {
        FXAudioManager m = Build(c => c.hitSoundDelay = 0f);
        AudioClip[] clips = [TestClips.Tone("a", 0.05f), TestClips.Tone("b", 0.05f), TestClips.Tone("c", 0.05f)];
        // With even draws, the chance that 60 rounds miss a given one of three clips is (2/3)^60,
        // about 3 in 100 billion, so the test does not fail by bad luck.
        for (int i = 0; i < 60; i++)
        {
            m.PlayKillClip(clips);
            m.PlayRandomClip(clips, 1f);
            _host.Step();
        }

        foreach (AudioClip c in clips)
        {
            List<StartedVoice> v = _voices.Of(c.Name);
            // The source tells the two calls apart: PlayKillClip uses the dedicated kill source,
            // PlayRandomClip a pooled one.
            Assert.Contains(v, x => x.Source == m.killAudioSource);
            Assert.Contains(v, x => x.Source != m.killAudioSource);
        }
    }

    [Fact]
    public void A_pooled_source_goes_back_to_the_pool_when_its_clip_has_played()
    {
        FXAudioManager m = Build();
        m.PlayGameStartSound();
        AudioSource used = Assert.Single(m.activeSources);
        Assert.Equal(4, m.audioPool.Count);

        // The start clip lasts 0.3 s: at 0.25 s its source must still be out, at 0.35 s it must be
        // back.
        _host.StepSeconds(0.25f);
        Assert.Single(m.activeSources);
        _host.StepSeconds(0.1f);

        Assert.Empty(m.activeSources);
        Assert.Equal(5, m.audioPool.Count);
        Assert.Contains(used, m.audioPool);
        Assert.False(used.IsPlaying);
    }

    [Fact]
    public void An_eleventh_pooled_sound_stops_the_oldest_and_takes_its_source()
    {
        FXAudioManager m = Build();
        // The ten starts take 0.1 s in all and each clip lasts 2 s, so none has ended when the
        // eleventh arrives.
        for (int i = 0; i < 10; i++)
        {
            m.PlayOneShot(TestClips.Tone("long" + i, 2f), 1f);
            _host.Step();
        }
        // Active sources are kept in the order they were started, so index 0 is the one to be
        // stolen, and it moves to the end once reused.
        AudioSource oldest = m.activeSources[0];
        Assert.Equal(10, Children(m, FXAudioManager.PooledSourceName).Count); // five made at start, five on demand
        Assert.Empty(m.audioPool);

        m.PlayOneShot(TestClips.Tone("eleventh", 1f), 1f);
        _host.Step();

        Assert.Equal(10, m.activeSources.Count);
        Assert.Same(oldest, m.activeSources[^1]);
        Assert.Equal(10, Children(m, FXAudioManager.PooledSourceName).Count);
        var onOldest = new List<AudioVoiceInfo>();
        oldest.GetActiveVoices(onOldest);
        Assert.Equal("eleventh", Assert.Single(onOldest).Clip.Name);
        Assert.Same(oldest, Assert.Single(_voices.Of("eleventh")).Source);
        // Still ten voices, so the stolen source's old clip was cut off and not mixed with the new
        // one.
        Assert.Equal(10, _host.Host.Audio.ActiveVoiceCount);
    }

    [Fact]
    public void A_stolen_source_still_sounding_when_its_first_wait_ends_is_retried_every_tenth_of_a_second()
    {
        // A limit of one forces the second sound to steal, although the pool has other sources
        // free.
        FXAudioManager m = Build(c => c.maxConcurrentSounds = 1);
        m.PlayOneShot(TestClips.Tone("first", 1f), 1f);
        _host.StepSeconds(0.5f);
        m.PlayOneShot(TestClips.Tone("second", 3f), 1f); // steals the only source; its own return is due at 3.5 s
        AudioSource source = Assert.Single(m.activeSources);

        _host.StepSeconds(0.52f); // 1.02 s: the first sound's wait (1 s) is over, but the source still sounds
        Assert.Same(source, Assert.Single(m.activeSources));
        source.Stop();
        _host.StepSeconds(0.05f); // silent now, yet the next try is a tenth of a second after the first
        Assert.Single(m.activeSources);
        // Now at 1.14 s, past the retry due at about 1.1 s. Without retries the source would stay
        // out until the second sound's own wait ends at 3.5 s.
        _host.StepSeconds(0.07f);

        Assert.Empty(m.activeSources);
        Assert.Contains(source, m.audioPool);
    }
}
