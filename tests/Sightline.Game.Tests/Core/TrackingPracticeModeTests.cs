/*
 * Plays tracking practice games in a TestHost and checks scoring, kill handling, target placement
 * and the end of the game. Started builds the mode with a target template and starts the game
 * through its controller, which fills activeTargets at once, without a step. Hit then damages a
 * chosen zone: scores and hit counts reach the controller during that call, while dead targets are
 * swept and replaced in a later part of a frame. Tests about kills therefore step the host before
 * they look at the lists again.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Physics;
using Sightline.Engine.UI;
using Sightline.Game.Content.Humanoid;
using Sightline.Game.Core;
using Sightline.Game.Hud;
using Sightline.TestSupport;
using BodyPart = Sightline.Game.Core.TargetHitbox.BodyPart;

namespace Sightline.Game.Tests.Core;

/// <summary>
/// The scores follow from the mode's defaults: 50 for the torso, twice that for the head and 0.6 of
/// it for a limb.
/// </summary>
public sealed class TrackingPracticeModeTests
{
    /// <summary>A standing target with one zone per body part (children 0–3: head, torso, arm, leg), the head with the given factors.</summary>
    private static ObjectTemplate Zoned(float headDamage = 1f, float headScore = 0f, float torsoScore = 0f) => new("Zoned", root =>
    {
        // Sits on the root so that the zones, which are its children, find it above them.
        root.AddComponent<TargetDummy>();
        (BodyPart part, float damage, float score)[] zones =
        [
            (BodyPart.Head, headDamage, headScore),
            (BodyPart.Torso, 1f, torsoScore),
            (BodyPart.Arm, 1f, 0f),
            (BodyPart.Leg, 1f, 0f),
        ];
        // The order of the entries matters: Hit uses the numeric value of a BodyPart as the child
        // index, so zone i must be the part with value i.
        for (int i = 0; i < zones.Length; i++)
        {
            var zone = new GameObject(zones[i].part.ToString(), root.Transform);
            // One metre apart with a radius of 0.2, so the spheres do not overlap.
            zone.Transform.LocalPosition = new Vector3(0f, i, 0f);
            zone.AddComponent<SphereCollider>(c => c.Radius = 0.2f);
            (BodyPart part, float damage, float score) z = zones[i];
            // The lambda captures z, which is new in each pass, and not the loop variable i, which
            // all passes share.
            zone.AddComponent<TargetHitbox>(h => { h.bodyPart = z.part; h.damageMultiplier = z.damage; h.scoreMultiplier = z.score; });
        }
    });

    /// <summary>
    /// The caller's configure runs after the template is set, and both run before the game starts,
    /// so settings such as targetCount or spawnCenter already apply to the first targets.
    /// </summary>
    private static TrackingPracticeMode Started(TestHost host, ObjectTemplate? template, Action<TrackingPracticeMode>? configure = null)
    {
        TrackingPracticeMode mode = ModeFixture.Build<TrackingPracticeMode>(host, GameModeType.TrackingPractice, m =>
        {
            m.humanoidTargetPrefab = template;
            configure?.Invoke(m);
        });
        mode.Controller().StartGame();
        return mode;
    }

    /// <summary>
    /// A null part passes no collider, which the target treats as Other. Any other part must have
    /// its child zone at that index, as in Zoned. The default damage of 1 keeps a target with 100
    /// health standing through several hits.
    /// </summary>
    private static void Hit(TargetDummy target, BodyPart? part, float damage = 1f)
    {
        Collider? zone = part is { } p ? target.Transform.Children[(int)p].GameObject.GetComponent<Collider>() : null;
        target.TakeDamage(damage, zone);
    }

    /// <summary>
    /// The score is the part's base times the zone's score factor, with the damage factor used
    /// where the score factor is 0. Head with damage factor 2: 50 × 2 × 2 = 200. Torso with score
    /// factor 1.5: 50 × 1.5 = 75. Leg: 50 × 0.6 × 1 = 30.
    /// </summary>
    [Theory]
    [InlineData(BodyPart.Head, 1f, 0f, 0f, 100f)]
    [InlineData(BodyPart.Torso, 1f, 0f, 0f, 50f)]
    [InlineData(BodyPart.Arm, 1f, 0f, 0f, 30f)]
    [InlineData(BodyPart.Leg, 1f, 0f, 0f, 30f)]
    [InlineData(null, 1f, 0f, 0f, 50f)]            // no zone: Other, factor 1
    [InlineData(BodyPart.Head, 2f, 0f, 0f, 200f)]  // the head zone's damage factor stands in for its score factor
    [InlineData(BodyPart.Torso, 1f, 0f, 1.5f, 75f)]
    public void A_hit_scores_by_the_body_part_and_the_zones_score_factor(BodyPart? part, float headDamage, float headScore, float torsoScore, float expected)
    {
        using var host = new TestHost();
        TrackingPracticeMode mode = Started(host, Zoned(headDamage, headScore, torsoScore));

        Hit(mode.activeTargets[0], part);

        GameController gc = mode.Controller();
        Assert.Equal(expected, Assert.Single(gc.singleShotScores), 3);
        Assert.Equal(part == BodyPart.Head ? 1 : 0, gc.totalHeadshots);
        // A hit that does not kill leaves the reaction times empty.
        Assert.Empty(gc.reactionTimes);
    }

    /// <summary>
    /// Head and limb scores are derived from the torso score: 20 × 3 = 60 and 20 × 0.5 = 10, so
    /// changing the torso score shifts the whole table.
    /// </summary>
    [Fact]
    public void The_score_table_follows_the_configured_torso_score_and_multipliers()
    {
        using var host = new TestHost();
        TrackingPracticeMode mode = Started(host, Zoned(), m => { m.torsoBaseScore = 20f; m.headshotBonusMultiplier = 3f; m.limbScoreMultiplier = 0.5f; });
        TargetDummy target = mode.activeTargets[0];

        Hit(target, BodyPart.Head);
        Hit(target, BodyPart.Torso);
        Hit(target, BodyPart.Leg);

        Assert.Equal([60f, 20f, 10f], mode.Controller().singleShotScores.Select(v => MathF.Round(v, 3)));
    }

    /// <summary>
    /// The rate is a percentage of all hits: 1 of 4 gives 25. Four points of damage kill nothing,
    /// so the kill count must stay at 0.
    /// </summary>
    [Fact]
    public void Head_hits_count_headshots_among_all_hits()
    {
        using var host = new TestHost();
        TrackingPracticeMode mode = Started(host, Zoned());
        TargetDummy target = mode.activeTargets[0];
        GameController gc = mode.Controller();

        Hit(target, BodyPart.Head);
        Hit(target, BodyPart.Torso);
        Hit(target, BodyPart.Arm);
        Hit(target, BodyPart.Leg);

        Assert.Equal((4, 1, 25f), (gc.totalHits, gc.totalHeadshots, gc.headshotRate));
        Assert.Equal(0, gc.totalKills);
    }

    /// <summary>
    /// The first 60 damage leaves 40 health at 4.2 s. The second comes from ScriptedHit inside the
    /// next frame, so the target dies at 4.3 s, and that same step must count the kill, destroy the
    /// target and spawn its replacement. Both hits score the plain torso value of 50.
    /// </summary>
    [Fact]
    public void A_kill_is_swept_in_its_frame_with_the_time_from_appearance_to_death()
    {
        using var host = new TestHost(frameTime: 0.1f);
        TrackingPracticeMode mode = Started(host, Zoned());
        TargetDummy first = mode.activeTargets[0];
        GameController gc = mode.Controller();
        host.Step(42); // 4.2 s

        Hit(first, BodyPart.Torso, 60f);
        Assert.Empty(gc.reactionTimes); // hits record none
        // Dealing the hit from an Update puts it in the middle of a frame, where calling Hit from
        // the test would place it between two frames.
        host.Build(() => new GameObject("Killer").AddComponent<ScriptedHit>(s => s.Target = first));
        host.Step();

        Assert.Equal(1, gc.totalKills);
        Assert.Equal(4.3f, Assert.Single(gc.reactionTimes), 4);
        Assert.True(first.GameObject.IsDestroyed);
        TargetDummy replacement = Assert.Single(mode.activeTargets);
        Assert.NotSame(first, replacement);
        Assert.True(replacement.GameObject.ActiveSelf);
        // The dead target's entry has to go and the new one has to carry the current time, or
        // later reaction times would be measured from the wrong moment.
        Assert.False(mode.targetSpawnTimes.ContainsKey(first));
        Assert.Equal((float)host.Host.Time.TimeAsDouble, mode.targetSpawnTimes[replacement]);
        Assert.Equal([50f, 50f], gc.singleShotScores);
    }

    /// <summary>Hits one target once in its Update, as a weapon's shot would.</summary>
    private sealed class ScriptedHit : Behaviour
    {
        public TargetDummy? Target;

        protected override void Update()
        {
            if (Target is null) return;
            Hit(Target, BodyPart.Torso, 60f);
            // Cleared after the hit so that later frames do not hit again.
            Target = null;
        }
    }

    /// <summary>
    /// Of three targets one is killed, one is destroyed from outside and one survives. Both losses
    /// count as kills and record a time.
    /// </summary>
    [Fact]
    public void Targets_gone_in_one_frame_are_each_counted_and_replaced()
    {
        using var host = new TestHost();
        TrackingPracticeMode mode = Started(host, Zoned(), m => m.targetCount = 3);
        List<TargetDummy> first = new(mode.activeTargets);

        first[0].TakeDamage(500f);
        EngineObject.Destroy(first[2].GameObject); // removed by something else: gone at the end of this frame
        // The outside destruction takes effect at the end of the first frame, so the sweep can
        // notice it in the second.
        host.Step(2);

        GameController gc = mode.Controller();
        Assert.Equal(2, gc.totalKills);
        Assert.Equal(2, gc.reactionTimes.Count);
        Assert.Equal(3, mode.activeTargets.Count);
        // The survivor moves from index 1 to 0 and the replacements come after it, so an index
        // into activeTargets does not identify a target across frames.
        Assert.Same(first[1], mode.activeTargets[0]);
        Assert.Equal(3, ModeFixture.Standing(host).Count);
        Assert.Equal(3, mode.targetSpawnTimes.Count);
    }

    /// <summary>
    /// The area is 8 wide around x = 1, so it spans -3 to 5, and walkers that move 2 to either side
    /// may have their home between -1 and 3. Depth runs from 6 to 10 around z = 8. Two hundred
    /// random placements from a fixed seed cover these ranges repeatably.
    /// </summary>
    [Fact]
    public void Targets_stand_at_the_spawn_height_inside_the_area_with_their_tracks_inside_it()
    {
        using var host = new TestHost(seed: 21);
        var centre = new Vector3(1f, -1.5f, 8f);
        TrackingPracticeMode mode = Started(host, HumanoidTargetTemplate.Template, m => m.spawnCenter = centre);
        float minX = float.MaxValue, maxX = float.MinValue;

        for (int i = 0; i < 200; i++)
        {
            TargetDummy t = mode.activeTargets[0];
            HumanoidTargetController walker = t.GetComponent<HumanoidTargetController>()!;
            Vector3 p = t.Transform.Position;
            Assert.Equal(centre.Y, p.Y);
            Assert.InRange(p.Z, 6f, 10f);
            // Default ranges 2 + 2 in an area 8 wide: the home is clamped so the whole track fits.
            Assert.InRange(p.X, -3f + 2f, 5f - 2f);
            // The walker swings around InitialPosition, so this must be the final, clamped
            // position.
            Assert.Equal(p, walker.InitialPosition);
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            t.TakeDamage(1000f);
            // Sweeps the killed target and spawns the next, which the following pass reads at
            // index 0.
            host.Step();
        }
        Assert.True(minX < -0.9f && maxX > 2.9f, "clamped homes gather at both limits");
        Assert.Equal(200, mode.Controller().totalKills);
    }

    /// <summary>
    /// A track of 5 + 5 = 10 does not fit into a width of 8, so both ranges are scaled by 0.8 to 4.
    /// The track then fills the area, which leaves the centre, x = 0.5, as the one home where it
    /// fits.
    /// </summary>
    [Fact]
    public void A_track_wider_than_the_area_is_scaled_down_and_starts_at_the_centre()
    {
        using var host = new TestHost();
        var wide = new ObjectTemplate("Wide", root =>
        {
            HumanoidTargetTemplate.Build(root, null);
            HumanoidTargetController walker = root.GetComponent<HumanoidTargetController>()!;
            walker.leftRange = 5f;
            walker.rightRange = 5f;
        });
        TrackingPracticeMode mode = Started(host, wide, m => m.spawnCenter = new Vector3(0.5f, 0f, 8f));

        HumanoidTargetController w = mode.activeTargets[0].GetComponent<HumanoidTargetController>()!;
        Assert.Equal((4f, 4f), (w.leftRange, w.rightRange));
        Assert.Equal(0.5f, w.Transform.Position.X);
        Assert.Equal(w.Transform.Position, w.InitialPosition);
    }

    /// <summary>
    /// The instance has been created by the time the missing component is noticed, so it must be
    /// destroyed again; finding no BoxCollider in the host shows that nothing was left behind.
    /// </summary>
    [Fact]
    public void A_template_without_a_target_is_reported_and_removed()
    {
        using var host = new TestHost();
        var crate = new ObjectTemplate("Crate", root => root.AddComponent<BoxCollider>());
        TrackingPracticeMode mode = Started(host, crate);
        host.Step();

        Assert.Empty(mode.activeTargets);
        Assert.Empty(host.Host.Objects.FindAll<BoxCollider>());
        Assert.Contains("[TrackingPracticeMode] 预制体 Crate 缺少 TargetDummy 组件！", host.LogLines);
    }

    /// <summary>
    /// Started is not used here because the controller's canvas has to be assigned before StartGame
    /// spawns the target that takes it over.
    /// </summary>
    [Fact]
    public void Each_target_puts_its_health_bar_on_the_controllers_surface()
    {
        using var host = new TestHost();
        Canvas surface = host.Build(() => new GameObject("GameOverCanvas").AddComponent<Canvas>(c => c.RenderMode = RenderMode.WorldSpace));
        TrackingPracticeMode mode = ModeFixture.Build<TrackingPracticeMode>(host, GameModeType.TrackingPractice, m => m.humanoidTargetPrefab = HumanoidTargetTemplate.TemplateWithHealthBar);
        mode.gameController = mode.Controller();
        mode.Controller().gameOverCanvas = surface;
        mode.Controller().StartGame();
        // The bar itself is created in the target's first frame.
        host.Step();

        TargetDummy target = mode.activeTargets[0];
        Assert.Same(surface, target.healthBarCanvas);
        Assert.Same(surface.Transform, target.HealthBarInstance!.Transform.Parent);
        Assert.Same(target, target.HealthBarInstance.GetComponent<HealthBarUI>()!.targetDummy);
    }

    /// <summary>
    /// Four frames of 0.25 s reach the game length of 1 s exactly. The walker is kept in a variable
    /// because the list is emptied at the end; hitting it afterwards must neither throw nor raise
    /// the hit count.
    /// </summary>
    [Fact]
    public void The_game_ends_on_time_removing_the_walkers_and_later_hits_score_nothing()
    {
        using var host = new TestHost(frameTime: 0.25f);
        TrackingPracticeMode mode = Started(host, HumanoidTargetTemplate.Template, m => m.gameDuration = 1f);
        TargetDummy walker = mode.activeTargets[0];
        GameController gc = mode.Controller();

        host.Step(4);

        Assert.False(gc.isGameActive);
        Assert.Empty(mode.activeTargets);
        Assert.True(walker.GameObject.IsDestroyed);
        walker.TakeDamage(1f);
        Assert.Equal(0, gc.totalHits);
        Assert.Equal(0f, mode.GetRemainingTime());
    }

    /// <summary>
    /// The override is applied before the mode is built, and the controller reports the 7 s without
    /// a game having been started.
    /// </summary>
    [Fact]
    public void The_controller_reads_the_game_length_and_a_launch_override_replaces_it()
    {
        using var host = new TestHost();
        new LaunchOptions { GameDuration = 7f }.ApplyTo(host.Host);
        TrackingPracticeMode mode = ModeFixture.Build<TrackingPracticeMode>(host, GameModeType.TrackingPractice);
        Assert.Equal(7f, mode.Controller().GetTotalGameDuration());
    }
}
