/*
 * Measures the game's generated sounds and checks that each has the length, loudness, pitch and
 * brightness its role calls for. The class fixture renders the library once and shares it: Sounds
 * holds the clips as generated, Files and Wav give the same sounds by name as read back from their
 * files. Most tests compare windows of a clip with each other or with a fixed bound, so a retuned
 * sound may need its time windows moved as well.
 */
using Sightline.Engine.Audio;
using Sightline.Game.Content.Sounds;

namespace Sightline.Game.Tests.Audio;

public sealed class GameSoundsTests(RenderedSounds rendered) : IClassFixture<RenderedSounds>
{
    /// <summary>
    /// These must match the library's clip names exactly. A new sound needs an entry here and a
    /// higher count in the test of the whole library, or it goes unmeasured.
    /// </summary>
    public static TheoryData<string> Names => new()
    {
        "pistol_shot", "rifle_shot", "empty_click", "reload_start", "reload_empty_start", "reload_complete", "draw",
        "hit_target", "kill_target", "hit_obstacle", "ui_click", "ui_confirm", "countdown_beep", "game_start", "game_end",
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_is_48k_mono_within_full_scale_without_offset_and_starts_and_ends_silent(string name)
    {
        AudioClip clip = Assert.Single(rendered.Sounds.All, c => c.Name == name);
        AudioClip file = rendered.Files[name];
        float[] x = rendered.Wav(name);

        Assert.Equal((1, AudioMixer.SampleRate), (clip.Channels, clip.Frequency));
        Assert.Equal(clip.Samples, file.Samples);
        Assert.InRange(SoundAnalysis.Peak(clip.Data.ToArray()), 0.3f, 1f); // audible, and nothing the file would have to clip
        // A mean away from zero is a constant offset, which wastes headroom and thumps when the
        // clip starts or stops.
        Assert.InRange(SoundAnalysis.Mean(x), -1e-3, 1e-3);
        // The first and last samples stay within 1% of full scale, because a jump from or to
        // silence is heard as a click.
        Assert.InRange(Math.Abs(x[0]), 0f, 0.01f);
        Assert.InRange(Math.Abs(x[^1]), 0f, 0.01f);
    }

    [Fact]
    public void The_library_is_the_same_sample_for_sample_every_time_and_is_shared()
    {
        // A second, separate rendering: any noise in the sounds must come out the same each time,
        // or the exact comparison below fails.
        var again = new GameSounds();
        for (int i = 0; i < again.All.Count; i++)
            Assert.True(again.All[i].Data.SequenceEqual(rendered.Sounds.All[i].Data), again.All[i].Name);
        Assert.Same(GameSounds.Shared, GameSounds.Shared);
        Assert.Equal(15, again.All.Select(c => c.Name).Distinct().Count());
    }

    [Theory]
    [InlineData("pistol_shot")]
    [InlineData("rifle_shot")]
    public void A_shot_is_loud_short_and_decaying(string name)
    {
        float[] x = rendered.Wav(name);

        Assert.True(SoundAnalysis.Peak(x) > 0.7f);
        // At least 85% of the energy lies in the first 150 ms. The end of 10 s serves as the end
        // of the clip.
        Assert.True(SoundAnalysis.Energy(x, 0f, 0.15f) > 0.85 * SoundAnalysis.Energy(x, 0f, 10f));
        // RMS is an average over its window, so the long last window can be compared fairly with
        // the 50 ms ones.
        double[] windows =
        [
            SoundAnalysis.Rms(x, 0f, 0.05f), SoundAnalysis.Rms(x, 0.05f, 0.1f),
            SoundAnalysis.Rms(x, 0.1f, 0.15f), SoundAnalysis.Rms(x, 0.15f, 10f),
        ];
        for (int i = 1; i < windows.Length; i++) Assert.True(windows[i] < windows[i - 1], $"{name} grows at window {i}");
    }

    [Fact]
    public void The_rifle_is_punchier_than_the_pistol_with_a_longer_low_end()
    {
        float[] pistol = rendered.Wav("pistol_shot"), rifle = rendered.Wav("rifle_shot");

        Assert.True(SoundAnalysis.Rms(rifle, 0f, 0.05f) > SoundAnalysis.Rms(pistol, 0f, 0.05f));
        // The first 100 ms are left out, so this compares how long the 30 to 200 Hz range rings
        // on, not how hard the shot hits.
        double pistolLow = SoundAnalysis.BandPower(pistol, 0.1f, 0.35f, 30, 200, 5);
        double rifleLow = SoundAnalysis.BandPower(rifle, 0.1f, 0.35f, 30, 200, 5);
        Assert.True(rifleLow > 5 * pistolLow, $"low end after 100 ms: rifle {rifleLow}, pistol {pistolLow}");
        Assert.True(rendered.Files["rifle_shot"].Length > rendered.Files["pistol_shot"].Length);
    }

    [Theory]
    [InlineData("empty_click", 0.6f)]
    [InlineData("ui_click", 0.5f)]
    public void A_click_is_under_30_ms(string name, float maxPeak)
    {
        Assert.True(rendered.Files[name].Length < 0.030f);
        // The extra 0.001 leaves room for rounding in the stored samples.
        Assert.True(SoundAnalysis.Peak(rendered.Wav(name)) <= maxPeak + 1e-3f);
    }

    [Theory]
    [InlineData("countdown_beep", GameSounds.CountdownHz, 0.115f, 0.125f)]
    [InlineData("game_start", GameSounds.GameStartHz, 0.3f, 1f)]
    [InlineData("hit_target", GameSounds.HitTargetHz, 0.05f, 0.15f)]
    public void A_tone_sounds_at_its_pitch(string name, float hz, float minLength, float maxLength)
    {
        float[] x = rendered.Wav(name);

        Assert.InRange(rendered.Files[name].Length, minLength, maxLength);
        // The strongest frequency may be 2% off either way, so a 1000 Hz tone would pass from 980
        // to 1020 Hz.
        Assert.InRange(SoundAnalysis.DominantFrequency(x, 0f, 10f), hz * 0.98, hz * 1.02);
    }

    [Fact]
    public void The_countdown_beep_is_a_pure_tone_and_the_start_beep_is_higher_and_longer()
    {
        float[] beep = rendered.Wav("countdown_beep");
        double fundamental = SoundAnalysis.Power(beep, 0f, 1f, GameSounds.CountdownHz);
        // Twice and three times the pitch are its first overtones, half is the octave below. Each
        // must stay under a ten-thousandth of the tone's power, which is 40 dB down.
        foreach (double overtone in new[] { 2.0, 3.0, 0.5 })
            Assert.True(SoundAnalysis.Power(beep, 0f, 1f, GameSounds.CountdownHz * overtone) < fundamental * 1e-4);
        Assert.True(GameSounds.GameStartHz > GameSounds.CountdownHz);
        Assert.True(rendered.Files["game_start"].Length > 2 * rendered.Files["countdown_beep"].Length);
    }

    /// <summary>
    /// Segments are start and end times in seconds, two for each note: note i is heard from
    /// segments[2i] to segments[2i + 1]. For kill_target, note 1 is measured from 0.1 to 0.45 s,
    /// and the gap from 0.08 s skips the change between notes.
    /// </summary>
    public static TheoryData<string, float[], float[]> Melodies => new()
    {
        { "ui_confirm", [0f, 0.1f, 0.11f, 0.3f], [GameSounds.ConfirmLowHz, GameSounds.ConfirmHighHz] },
        { "kill_target", [0f, 0.08f, 0.1f, 0.45f], [GameSounds.KillLowHz, GameSounds.KillHighHz] },
        { "game_end", [0f, 0.2f, 0.2f, 0.4f, 0.4f, 0.9f], [GameSounds.EndHighHz, GameSounds.EndMiddleHz, GameSounds.EndLowHz] },
    };

    [Theory]
    [MemberData(nameof(Melodies))]
    public void Confirm_and_kill_rise_and_the_end_falls(string name, float[] segments, float[] notes)
    {
        float[] x = rendered.Wav(name);
        var heard = new double[notes.Length];
        for (int i = 0; i < notes.Length; i++)
        {
            heard[i] = SoundAnalysis.DominantFrequency(x, segments[2 * i], segments[2 * i + 1]);
            Assert.InRange(heard[i], notes[i] * 0.98, notes[i] * 1.02);
        }
        // The direction goes by name, so another falling melody added to the data must be named
        // here too.
        bool rising = name != "game_end";
        for (int i = 1; i < heard.Length; i++) Assert.True(rising ? heard[i] > heard[i - 1] : heard[i] < heard[i - 1]);
    }

    [Fact]
    public void The_hit_marker_is_bright_and_short_and_the_obstacle_is_a_dull_thud_with_a_little_grit()
    {
        float[] hit = rendered.Wav("hit_target"), thud = rendered.Wav("hit_obstacle");

        Assert.True(SoundAnalysis.Energy(hit, 0f, 0.08f) > 0.95 * SoundAnalysis.Energy(hit, 0f, 1f));
        Assert.True(SoundAnalysis.Centroid(hit, 0f, 1f) > 2000);
        Assert.True(SoundAnalysis.Centroid(thud, 0f, 1f) < 500);
        Assert.True(SoundAnalysis.Energy(thud, 0f, 0.15f) > 0.9 * SoundAnalysis.Energy(thud, 0f, 1f));
        // The share of power above 3 kHz, between 0.1% and 5%: the lower bound proves the grit is
        // there, the upper one keeps the thud dull.
        double grit = SoundAnalysis.BandPower(thud, 0f, 1f, 3000, 16000, 50) / SoundAnalysis.BandPower(thud, 0f, 1f, 50, 16000, 50);
        Assert.InRange(grit, 0.001, 0.05);
    }

    [Fact]
    public void The_draw_is_cloth_first_then_metal()
    {
        float[] x = rendered.Wav("draw");

        // The centroid is the balance point of the spectrum: low for the cloth, high for the
        // metal. The 20 ms between the two windows is left out, as the sounds change over there.
        Assert.True(SoundAnalysis.Centroid(x, 0f, 0.2f) < 2000);
        Assert.True(SoundAnalysis.Centroid(x, 0.22f, 0.36f) > 4000);
    }

    [Theory]
    [InlineData("reload_start", 2)]
    [InlineData("reload_empty_start", 3)]
    [InlineData("reload_complete", 3)]
    public void Reload_steps_are_separate_mechanical_events(string name, int minEvents)
    {
        float[] x = rendered.Wav(name);

        // A lower bound, so extra small clicks are allowed but merged events are not.
        Assert.True(SoundAnalysis.CountEvents(x) >= minEvents);
        // Metal pieces: most of the energy above the thump range.
        Assert.True(SoundAnalysis.Centroid(x, 0f, 1f) > 400);
    }

    [Fact]
    public void The_empty_reload_ends_with_the_magazine_hitting_the_floor()
    {
        float[] empty = rendered.Wav("reload_empty_start"), normal = rendered.Wav("reload_start");

        // After 0.36 s the empty reload still has over 30% of its energy to come, the normal one
        // under 5%. Checking both shows that the late sound belongs to the empty reload and is not
        // a tail they share.
        Assert.True(SoundAnalysis.Energy(empty, 0.36f, 0.7f) > 0.3 * SoundAnalysis.Energy(empty, 0f, 1f));
        Assert.True(SoundAnalysis.Energy(normal, 0.36f, 0.7f) < 0.05 * SoundAnalysis.Energy(normal, 0f, 1f));
    }
}
