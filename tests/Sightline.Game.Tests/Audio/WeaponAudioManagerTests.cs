/*
 * Checks which clip, source, volume and pitch a `WeaponAudioManager` uses for each weapon sound,
 * and how it sets up and controls its two audio sources. `Build` makes a weapon inside the test
 * host with a differently named clip in every slot, so a started voice can be traced back to the
 * slot it came from. The tests then call the manager, step the host a frame, and read the result
 * from the voice log or from the sources themselves. Settings on a source, such as volume and
 * blend, are also read straight after a call, without a step.
 */
using Sightline.Engine;
using Sightline.Engine.Audio;
using Sightline.Game.Audio;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Audio;

/// <summary>
/// xUnit creates a new instance of this class for each test case, so every case, including each row
/// of the theory, gets its own host and voice log, and disposes the host afterwards.
/// </summary>
public sealed class WeaponAudioManagerTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly VoiceLog _voices;

    /// <summary>
    /// The log needs the finished host, and a field initializer cannot read another instance field,
    /// so it is created here. It exists before any test builds a weapon.
    /// </summary>
    public WeaponAudioManagerTests() => _voices = new VoiceLog(_host.Host);

    public void Dispose() => _host.Dispose();

    /// <summary>A weapon with a distinct clip in every slot and distinct levels per group.</summary>
    private WeaponAudioManager Build(Action<WeaponAudioManager>? configure = null, bool withSource = false) => _host.Build(() =>
    {
        var go = new GameObject("Weapon");
        // The source starts with `PlayOnAwake` on, so a test that later finds it off knows the
        // manager cleared it.
        if (withSource) go.AddComponent<AudioSource>(s => s.PlayOnAwake = true);
        return go.AddComponent<WeaponAudioManager>(w =>
        {
            w.shootClip = TestClips.Tone("shoot", 0.3f);
            w.emptyShootClip = TestClips.Tone("empty", 0.05f);
            w.reloadStartClip = TestClips.Tone("reloadStart", 0.2f);
            w.reloadEmptyStartClip = TestClips.Tone("reloadEmptyStart", 0.2f);
            w.reloadCompleteClip = TestClips.Tone("reloadComplete", 0.2f);
            w.magazineDropClip = TestClips.Tone("magazineDrop", 0.2f);
            w.bulletInsertClip = TestClips.Tone("bulletInsert", 0.2f);
            w.drawWeaponClip = TestClips.Tone("draw", 0.2f);
            w.holsterWeaponClip = TestClips.Tone("holster", 0.2f);
            w.switchWeaponClip = TestClips.Tone("switch", 0.2f);
            w.boltActionClip = TestClips.Tone("bolt", 0.2f);
            w.safetyClip = TestClips.Tone("safety", 0.2f);
            // The four volumes differ from each other and the shot pitch differs from 1, so a
            // sound played with another group's settings fails the comparison. The expected values
            // in `Plays` repeat these numbers and must change with them.
            w.shootVolume = 0.9f;
            w.shootPitch = 1.25f;
            w.reloadVolume = 0.55f;
            w.operationVolume = 0.45f;
            w.specialVolume = 0.35f;
            // Runs after the defaults, so a test can override any of them, for example by clearing
            // a clip or turning off `autoCreateAudioSource`.
            configure?.Invoke(w);
        });
    });

    [Fact]
    public void Set_up_creates_a_positional_main_source_and_a_second_one()
    {
        WeaponAudioManager w = Build();

        var sources = new List<AudioSource>();
        w.GameObject.GetComponents(sources);
        Assert.Equal(2, sources.Count);
        Assert.Same(w.mainAudioSource, sources[0]);
        Assert.Same(w.secondaryAudioSource, sources[1]);
        foreach (AudioSource s in sources)
        {
            Assert.Equal(1f, s.SpatialBlend);
            Assert.Equal(1f, s.MinDistance);
            Assert.Equal(50f, s.MaxDistance);
            Assert.False(s.PlayOnAwake);
        }
    }

    [Fact]
    public void Set_up_uses_the_source_on_the_object_and_follows_the_2d_choice()
    {
        WeaponAudioManager w = Build(c =>
        {
            c.use3DSound = false;
            c.minDistance = 2f;
            c.maxDistance = 30f;
        }, withSource: true);

        var sources = new List<AudioSource>();
        w.GameObject.GetComponents(sources);
        Assert.Equal(2, sources.Count);
        Assert.Same(sources[0], w.mainAudioSource);
        Assert.False(w.mainAudioSource!.PlayOnAwake);
        // Both sources must carry the configured values: blend 0 for 2D, and distances 2 and 30.
        Assert.All(sources, s => Assert.Equal((0f, 2f, 30f), (s.SpatialBlend, s.MinDistance, s.MaxDistance)));
    }

    /// <summary>
    /// Each row gives the call name for `Invoke`, the expected clip, the volume and the pitch. An
    /// empty shot has its own clip but shares the shot volume 0.9 and pitch 1.25.
    /// </summary>
    public static TheoryData<string, string, float, float> Plays => new()
    {
        { "shoot", "shoot", 0.9f, 1.25f },
        { "shootEmpty", "empty", 0.9f, 1.25f },
        { "reloadStart", "reloadStart", 0.55f, 1f },
        { "reloadEmptyStart", "reloadEmptyStart", 0.55f, 1f },
        { "reloadComplete", "reloadComplete", 0.55f, 1f },
        { "magazineDrop", "magazineDrop", 0.55f, 1f },
        { "bulletInsert", "bulletInsert", 0.55f, 1f },
        { "draw", "draw", 0.45f, 1f },
        { "holster", "holster", 0.45f, 1f },
        { "switch", "switch", 0.45f, 1f },
        { "bolt", "bolt", 0.35f, 1f },
        { "safety", "safety", 0.35f, 1f },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void Each_sound_plays_its_clip_on_the_main_source_at_its_group_level_and_pitch(string call, string clip, float volume, float pitch)
    {
        WeaponAudioManager w = Build();
        // A shot first, so a later sound must set the pitch back to 1 itself.
        if (call != "shoot") w.PlayShootSound(false);
        // The preparatory shot is stepped and then cleared from the log, because the check below
        // requires exactly one started voice.
        _host.Step();
        _voices.Started.Clear();

        Invoke(w, call);
        _host.Step();

        StartedVoice v = Assert.Single(_voices.Started);
        Assert.Equal(clip, v.Clip);
        Assert.Same(w.mainAudioSource, v.Source);
        Assert.Equal(volume, v.Volume, 5);
        Assert.Equal(pitch, v.Pitch);
    }

    private static void Invoke(WeaponAudioManager w, string call)
    {
        switch (call)
        {
            case "shoot": w.PlayShootSound(false); break;
            case "shootEmpty": w.PlayShootSound(true); break;
            case "reloadStart": w.PlayReloadStart(); break;
            case "reloadEmptyStart": w.PlayReloadEmptyStart(); break;
            case "reloadComplete": w.PlayReloadComplete(); break;
            case "magazineDrop": w.PlayMagazineDrop(); break;
            case "bulletInsert": w.PlayBulletInsert(); break;
            case "draw": w.PlayDrawWeapon(); break;
            case "holster": w.PlayHolsterWeapon(); break;
            case "switch": w.PlaySwitchWeapon(); break;
            case "bolt": w.PlayBoltAction(); break;
            case "safety": w.PlaySafety(); break;
            // A row whose call name has no case fails with that name in the message.
            default: throw new ArgumentException(call);
        }
    }

    [Fact]
    public void Rapid_shots_overlap_on_the_main_source()
    {
        WeaponAudioManager w = Build();
        // The shot clip lasts 0.3 seconds and the shots are one frame apart, so the first is still
        // sounding when the third starts. A play that cut off the previous one would leave fewer
        // than three voices.
        for (int i = 0; i < 3; i++)
        {
            w.PlayShootSound(false);
            _host.Step();
        }

        var voices = new List<AudioVoiceInfo>();
        w.mainAudioSource!.GetActiveVoices(voices);
        Assert.Equal(3, voices.Count);
        Assert.All(voices, v => Assert.True(v.IsOneShot));
    }

    [Fact]
    public void An_overlay_plays_on_the_second_source_and_leaves_the_main_settings_alone()
    {
        WeaponAudioManager w = Build();
        w.PlayShootSound(false);
        // Volume 0.2 and pitch 0.8 differ from the bolt's usual 0.35 and 1, which shows that the
        // overlay uses its arguments and not the group level.
        w.PlaySoundOverlay(w.boltActionClip, 0.2f, 0.8f);
        _host.Step();

        StartedVoice bolt = Assert.Single(_voices.Of("bolt"));
        Assert.Same(w.secondaryAudioSource, bolt.Source);
        Assert.Equal((0.2f, 0.8f), (bolt.Volume, bolt.Pitch));
        // The main source still holds the values set by the shot.
        Assert.Equal((0.9f, 1.25f), (w.mainAudioSource!.Volume, w.mainAudioSource.Pitch));
    }

    [Fact]
    public void Without_a_second_source_an_overlay_falls_back_to_the_main_source()
    {
        // With automatic creation off, the source already on the object becomes the main one and
        // no second is added.
        WeaponAudioManager w = Build(c => c.autoCreateAudioSource = false, withSource: true);
        Assert.Null(w.secondaryAudioSource);

        w.PlaySoundOverlay(w.safetyClip, 0.5f, 1f);
        _host.Step();

        Assert.Same(w.mainAudioSource, Assert.Single(_voices.Started).Source);
    }

    [Fact]
    public void Without_auto_creation_or_a_source_the_weapon_is_silent()
    {
        WeaponAudioManager w = Build(c => c.autoCreateAudioSource = false);

        Assert.Null(w.mainAudioSource);
        // With no source at all, each of these calls must return without throwing, create no
        // source, and log nothing at a level other than Information.
        w.PlayShootSound(false);
        w.PlayReloadComplete();
        w.PlaySoundOverlay(w.drawWeaponClip, 1f, 1f);
        w.StopAllSounds();
        w.SetMasterVolume(0.5f);
        w.Set3DSoundEnabled(false);
        _host.Step();

        Assert.Empty(_voices.Started);
        Assert.Null(w.GameObject.GetComponent<AudioSource>());
        Assert.DoesNotContain(_host.Log.Entries, e => e.Level != LogLevel.Information);
    }

    [Fact]
    public void A_missing_clip_is_silent()
    {
        WeaponAudioManager w = Build(c =>
        {
            c.shootClip = null;
            c.reloadStartClip = null;
        });
        // Covers an empty clip slot through the named methods, then a null clip passed directly to
        // both general play methods.
        w.PlayShootSound(false);
        w.PlayReloadStart();
        w.PlaySound(null, 1f, 1f);
        w.PlaySoundOverlay(null, 1f, 1f);
        _host.Step();

        Assert.Empty(_voices.Started);
        Assert.DoesNotContain(_host.Log.Entries, e => e.Level != LogLevel.Information);
    }

    [Fact]
    public void Master_volume_3d_switch_and_stop_act_on_both_sources()
    {
        WeaponAudioManager w = Build();
        AudioSource main = w.mainAudioSource!, second = w.secondaryAudioSource!;

        // A master volume above 1 is limited to 1.
        w.SetMasterVolume(1.7f);
        Assert.Equal((1f, 1f), (main.Volume, second.Volume));
        w.SetMasterVolume(0.3f);
        Assert.Equal((0.3f, 0.3f), (main.Volume, second.Volume));
        w.PlayShootSound(false); // a play sets its own level again
        // The shot replaces the master volume instead of being scaled by it: the result is 0.9,
        // not 0.9 × 0.3 = 0.27.
        Assert.Equal(0.9f, main.Volume);

        w.Set3DSoundEnabled(false);
        Assert.False(w.use3DSound);
        Assert.Equal((0f, 0f), (main.SpatialBlend, second.SpatialBlend));
        w.Set3DSoundEnabled(true);
        Assert.Equal((1f, 1f), (main.SpatialBlend, second.SpatialBlend));

        // The main source is already playing the shot from above, so this overlay gets the second
        // one sounding too. The stop is then checked without another step, so it must take effect
        // at once.
        w.PlaySoundOverlay(w.boltActionClip, 1f, 1f);
        _host.Step();
        Assert.True(main.IsPlaying && second.IsPlaying);
        w.StopAllSounds();
        Assert.False(main.IsPlaying || second.IsPlaying);
    }
}
