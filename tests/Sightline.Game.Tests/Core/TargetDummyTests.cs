/*
 * Pins down what TakeDamage does to a target: events, health, flash, death, sound and health bar.
 * A typical test builds the target in a TestHost, steps once so its first frame has passed, deals
 * damage and reads the result. Events, health and deactivation are settled when the call returns,
 * while the fade, the sounds and the health bar need further steps. HitJournal stores the health a
 * subscriber saw, which is how the order of event and health change becomes visible.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Game.Audio;
using Sightline.Game.Content.Targets;
using Sightline.Game.Core;
using Sightline.TestSupport;
using Sightline.Game.Tests.Audio;
using BodyPart = Sightline.Game.Core.TargetHitbox.BodyPart;

namespace Sightline.Game.Tests.Core;

/// <summary>
/// Expected numbers rest on the target's defaults: 100 health, and a recover speed that ends the
/// fade after 0.5 s.
/// </summary>
public sealed class TargetDummyTests
{
    /// <summary>
    /// The first hit is 15 × 2 = 30 and both events still see 100 health, since the subtraction
    /// comes after them. The second passes no collider, so it keeps its 20 damage, reports Other
    /// with factor 1 and sees 70. A subscriber may therefore rely on reading the health from before
    /// the hit.
    /// </summary>
    [Fact]
    public void Both_events_fire_in_order_with_the_final_damage_before_the_health_drops()
    {
        using var host = new TestHost();
        TargetDummy dummy = TargetFixture.Build(host, null, h =>
        {
            h.bodyPart = BodyPart.Head;
            // The two factors differ so that the journal shows which is used where: 2 in the
            // damage, 1.5 in the reported score factor.
            h.damageMultiplier = 2f;
            h.scoreMultiplier = 1.5f;
        });
        var journal = new HitJournal(dummy);

        dummy.TakeDamage(15f, dummy.Zone(0));
        dummy.TakeDamage(20f);

        Assert.Equal(
            [
                "hit 30 health 100", "detailed 30 Head 1.5 health 100",
                "hit 20 health 70", "detailed 20 Other 1 health 70",
            ],
            journal.Lines);
        Assert.Equal(50f, dummy.health);
    }

    /// <summary>
    /// hitTimer runs from 0 to 1 and gains 0.125 s × 2 = 0.25 per frame, so the colour is half way
    /// back after two frames and the flash ends on the fourth. A frame of 0.125 s is exact in
    /// binary, which lets the timer be compared without a tolerance.
    /// </summary>
    [Fact]
    public void A_hit_flashes_the_renderer_and_fades_back_over_one_over_the_recover_speed()
    {
        using var host = new TestHost(frameTime: 0.125f);
        TargetDummy dummy = TargetFixture.Build(host);
        MeshRenderer renderer = dummy.Renderer();
        // Fetched before the hit, so the last colour check looks at the material that was
        // assigned, even if the renderer were to swap it.
        Material shared = renderer.Material!;
        host.Step();

        dummy.TakeDamage(40f);
        Assert.Equal(dummy.hitColor, renderer.EffectiveColor);
        Assert.True(dummy.isHit);

        host.Step(2); // 0.25 s of the 0.5 s fade
        Assert.Equal(Color.Lerp(dummy.hitColor, TargetFixture.BodyColor, 0.5f), renderer.EffectiveColor);
        Assert.True(dummy.isHit);

        host.Step(1);
        Assert.Equal(0.75f, dummy.hitTimer);
        host.Step(1);
        Assert.False(dummy.isHit);
        Assert.Equal(TargetFixture.BodyColor, renderer.EffectiveColor);
        // The flash went through the renderer's own colour; the shared material never changed.
        Assert.Equal(TargetFixture.BodyColor, shared.Color);
        Assert.Equal(60f, dummy.health);
    }

    /// <summary>
    /// At recover speed 1 two frames bring the timer to 2 × 0.125 = 0.25.
    /// </summary>
    [Fact]
    public void The_fade_runs_on_game_time_and_stands_still_while_paused()
    {
        using var host = new TestHost(frameTime: 0.125f);
        TargetDummy dummy = TargetFixture.Build(host, d => d.colorRecoverSpeed = 1f);
        host.Step();
        dummy.TakeDamage(1f);
        host.Step(2);

        host.Host.Time.TimeScale = 0f;
        // Unscaled, these 20 frames would add 2.5 and finish the fade, so a timer still at 0.25
        // shows that it follows the scaled time.
        host.Step(20);
        Assert.Equal(0.25f, dummy.hitTimer);

        host.Host.Time.TimeScale = 1f;
        // The remaining 0.75 takes exactly six frames of 0.125 s.
        host.Step(6);
        Assert.False(dummy.isHit);
        Assert.Equal(TargetFixture.BodyColor, dummy.Renderer().EffectiveColor);
    }

    [Fact]
    public void Two_targets_sharing_a_material_flash_independently()
    {
        using var host = new TestHost();
        var material = new Material(TargetFixture.BodyColor);
        (TargetDummy a, TargetDummy b) = host.Build(() =>
        {
            TargetDummy first = TargetFixture.Create(Vector3.Zero);
            TargetDummy second = TargetFixture.Create(Vector3.UnitX * 3f);
            // Create gives every target a material of its own, so both are replaced here, before
            // the first frame, to make the targets really share one.
            first.Renderer().Material = material;
            second.Renderer().Material = material;
            return (first, second);
        });
        host.Step();

        a.TakeDamage(10f);

        Assert.Equal(a.hitColor, a.Renderer().EffectiveColor);
        Assert.Equal(TargetFixture.BodyColor, b.Renderer().EffectiveColor);
        Assert.Equal(TargetFixture.BodyColor, material.Color);
    }

    /// <summary>
    /// No step follows the damage: the events, the log line, the effect and the deactivation must
    /// all have happened inside the call.
    /// </summary>
    [Fact]
    public void A_lethal_hit_raises_both_events_shows_the_kill_effect_logs_and_deactivates_the_target()
    {
        using var host = new TestHost();
        ParticleSystem effect = host.Build(() =>
        {
            var controllerObject = new GameObject("GameController");
            GameObject effectObject = KillEffectTemplate.Template.Instantiate();
            ParticleSystem ps = effectObject.GetComponent<ParticleSystem>()!;
            controllerObject.AddComponent<GameController>(c => c.killEffect = ps);
            return ps;
        });
        TargetDummy dummy = TargetFixture.Build(host);
        // A position away from the origin proves that the effect was moved to the target, not left
        // where it was instantiated.
        dummy.Transform.Position = new Vector3(1f, 2f, 5f);
        var journal = new HitJournal(dummy);
        host.Step();
        Assert.False(effect.IsPlaying);

        dummy.TakeDamage(100f);

        Assert.Equal(["hit 100 health 100", "detailed 100 Other 1 health 100"], journal.Lines);
        Assert.Equal(0f, dummy.health);
        Assert.False(dummy.GameObject.ActiveSelf);
        Assert.False(dummy.GameObject.IsDestroyed); // hidden, left for its owner to destroy
        Assert.True(effect.IsPlaying);
        Assert.Equal(KillEffectTemplate.SparkCount, effect.ParticleCount);
        Assert.Equal(new Vector3(1f, 2f, 5f), effect.Transform.Position);
        Assert.Contains("[Dummy] 靶子被摧毁！", host.LogLines);
    }

    [Fact]
    public void A_target_hit_again_at_zero_health_repeats_the_whole_sequence()
    {
        using var host = new TestHost();
        TargetDummy dummy = TargetFixture.Build(host);
        var journal = new HitJournal(dummy);
        dummy.TakeDamage(100f);

        dummy.TakeDamage(5f);

        Assert.Equal(4, journal.Lines.Count);
        Assert.Equal("hit 5 health 0", journal.Lines[2]);
        Assert.Equal(-5f, dummy.health);
        Assert.Equal(2, host.LogLines.Count(l => l == "[Dummy] 靶子被摧毁！"));
    }

    [Fact]
    public void Every_kill_shows_its_own_burst_at_its_own_place()
    {
        // Short frames keep the first burst alive and close to its origin while the second is
        // emitted.
        using var host = new TestHost(frameTime: 0.01f);
        GameController controller = host.Build(() =>
        {
            GameObject effectObject = KillEffectTemplate.Template.Instantiate();
            return new GameObject("GameController").AddComponent<GameController>(c => c.killEffect = effectObject.GetComponent<ParticleSystem>());
        });
        ParticleSystem effect = controller.killEffect!;
        controller.ShowKillEffect(Vector3.Zero);
        host.Step(2);
        int afterFirst = effect.ParticleCount;

        // Moves the one shared effect 4 m along x. The count below uses x = 2, midway between the
        // bursts, to tell old sparks from new ones.
        controller.ShowKillEffect(new Vector3(4f, 0f, 0f));

        Assert.Equal(afterFirst + KillEffectTemplate.SparkCount, effect.ParticleCount);
        // World-space sparks: the first burst stayed where it was when the effect moved on.
        int nearFirst = 0;
        foreach (Particle p in effect.Particles)
            if (p.Position.X < 2f) nearFirst++;
        Assert.Equal(afterFirst, nearFirst);
        host.StepSeconds(KillEffectTemplate.MaxLifetime + 0.05f);
        Assert.True(effect.IsStopped);
    }

    /// <summary>
    /// 40 leaves 60 health and counts as a hit; 100 lands exactly on zero and 150 goes past it, and
    /// both are kills. Comparing the whole list also rules out a hit sound played along with the
    /// kill sound.
    /// </summary>
    [Theory]
    [InlineData(40f, "hit")]
    [InlineData(100f, "kill")]
    [InlineData(150f, "kill")]
    public void A_surviving_target_plays_the_hit_sound_and_a_destroyed_one_only_the_kill_sound(float damage, string expected)
    {
        using var host = new TestHost();
        host.Build(() => new GameObject("FXAudioManager").AddComponent<FXAudioManager>(m =>
        {
            m.hitTargetSounds = [TestClips.Tone("hit", 0.1f)];
            m.killTargetSounds = [TestClips.Tone("kill", 0.1f)];
            // Without a delay the hit clip can start within the single step that follows the
            // damage.
            m.hitSoundDelay = 0f;
        }));
        var voices = new VoiceLog(host.Host);
        TargetDummy dummy = TargetFixture.Build(host);
        host.Step();

        dummy.TakeDamage(damage);
        host.Step();

        Assert.Equal([expected], voices.Started.Select(v => v.Clip));
    }

    /// <summary>
    /// The audio manager and the controller are optional to a target: the kill has to run through
    /// to deactivation and log line when neither exists.
    /// </summary>
    [Fact]
    public void Without_an_audio_manager_or_a_controller_a_kill_still_deactivates_the_target()
    {
        using var host = new TestHost();
        TargetDummy dummy = TargetFixture.Build(host);

        dummy.TakeDamage(100f);
        host.Step();

        Assert.False(dummy.GameObject.ActiveSelf);
        Assert.Contains("[Dummy] 靶子被摧毁！", host.LogLines);
    }

    /// <summary>
    /// With a maximum of 100, zero, negative and excessive values become 100, while 40 is in range
    /// and is kept.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f)]
    [InlineData(-5f, 100f)]
    [InlineData(150f, 100f)]
    [InlineData(40f, 40f)]
    public void The_start_health_is_set_to_full_when_it_is_out_of_range(float placed, float expected)
    {
        using var host = new TestHost();
        TargetDummy dummy = TargetFixture.Build(host, d => d.health = placed);

        host.Step();

        Assert.Equal(expected, dummy.health);
    }

    /// <summary>
    /// The health must be corrected before the damage is taken: 200 becomes 50, then 50 - 20 = 30,
    /// which Start leaves alone. If only Start corrected it, 200 - 20 = 180 would be reset to 50
    /// and the hit lost. The original colour must likewise be read before the flash, or the target
    /// would fade back to its hit colour.
    /// </summary>
    [Fact]
    public void A_hit_before_the_targets_first_frame_is_neither_undone_nor_missing_its_flash()
    {
        using var host = new TestHost();
        host.Step();
        // Placed with more than full health and hit in the frame it appeared, before its Start.
        TargetDummy dummy = TargetFixture.Build(host, d => { d.maxHealth = 50f; d.health = 200f; });

        dummy.TakeDamage(20f);
        host.Step();

        Assert.Equal(30f, dummy.health);
        Assert.True(dummy.isHit);
        Assert.Equal(TargetFixture.BodyColor, dummy.originalColor);
    }

    /// <summary>
    /// With no renderer there is nothing to fade, so isHit stays false although both events fire
    /// and the health falls to 70.
    /// </summary>
    [Fact]
    public void A_target_without_a_renderer_takes_damage_and_raises_its_events()
    {
        using var host = new TestHost();
        TargetDummy dummy = host.Build(() => new GameObject("Bare").AddComponent<TargetDummy>());
        var journal = new HitJournal(dummy);
        host.Step();

        dummy.TakeDamage(30f);
        host.Step();

        Assert.Equal(2, journal.Lines.Count);
        Assert.Equal(70f, dummy.health);
        Assert.False(dummy.isHit);
    }

    [Fact]
    public void A_health_bar_needs_a_world_space_canvas_and_goes_with_the_target()
    {
        using var host = new TestHost();
        // An empty template is enough, because the test looks at where the bar is placed and when
        // it is removed.
        var bar = new ObjectTemplate("Bar", _ => { });
        TargetDummy lonely = TargetFixture.Build(host, d => { d.showHealthBar = true; d.healthBarPrefab = bar; });
        host.Step();
        Assert.Null(lonely.HealthBarInstance);
        Assert.Contains("[TargetDummy] Dummy 未找到WorldSpace模式的Canvas，跳过血条创建", host.LogLines);

        Sightline.Engine.UI.Canvas canvas = host.Build(() =>
            new GameObject("WorldCanvas").AddComponent<Sightline.Engine.UI.Canvas>(c => c.RenderMode = Sightline.Engine.UI.RenderMode.WorldSpace));
        TargetDummy dummy = TargetFixture.Build(host, d => { d.showHealthBar = true; d.healthBarPrefab = bar; });
        // The bar is created in the target's first frame, so the canvas has to exist before this
        // step.
        host.Step();
        GameObject barObject = dummy.HealthBarInstance!;
        Assert.Same(canvas.Transform, barObject.Transform.Parent);

        dummy.TakeDamage(100f);
        // The bar hangs under the canvas and not under the target, so hiding the target does not
        // take it along; the target has to destroy it and drop its reference.
        host.Step();
        Assert.True(barObject.IsDestroyed);
        Assert.Null(dummy.HealthBarInstance);
    }
}
