/*
 * Checks how a collider passed to TakeDamage is turned into a body part, a damage factor and a
 * score factor. A TargetHitbox finds the target above it when it wakes and registers its collider
 * there; TakeDamage later looks that collider up. Waking happens inside the host's build, so these
 * tests need no frame step between building and hitting.
 */
using Sightline.Engine;
using Sightline.Engine.Physics;
using Sightline.Game.Core;
using Sightline.TestSupport;
using BodyPart = Sightline.Game.Core.TargetHitbox.BodyPart;

namespace Sightline.Game.Tests.Core;

public sealed class TargetHitZoneTests
{
    /// <summary>
    /// Traced for the leg row: 10 × 0.5 = 5 damage, and the score factor of -1 is not positive, so
    /// the damage factor 0.5 is reported instead. In the arm row the score factor 3 is reported
    /// while the damage stays at 10, so the two do not mix.
    /// </summary>
    [Theory]
    [InlineData(BodyPart.Head, 2f, 0f, 20f, 2f)]    // no score factor: the damage factor stands in
    [InlineData(BodyPart.Head, 2f, 1.5f, 20f, 1.5f)]
    [InlineData(BodyPart.Leg, 0.5f, -1f, 5f, 0.5f)] // a negative score factor counts as none
    [InlineData(BodyPart.Arm, 1f, 3f, 10f, 3f)]
    public void A_zone_scales_the_damage_and_reports_its_part_and_score_factor(
        BodyPart part, float damageFactor, float scoreFactor, float expectedDamage, float expectedScoreFactor)
    {
        using var host = new TestHost();
        TargetDummy dummy = TargetFixture.Build(host, null, h =>
        {
            h.bodyPart = part;
            h.damageMultiplier = damageFactor;
            h.scoreMultiplier = scoreFactor;
        });
        var seen = new List<(float Damage, BodyPart Part, float Score)>();
        dummy.OnTargetHitDetailed += (d, p, s) => seen.Add((d, p, s));

        dummy.TakeDamage(10f, dummy.Zone(0));

        // Comparing the whole list also checks that one hit raises the event once.
        Assert.Equal([(expectedDamage, part, expectedScoreFactor)], seen);
        Assert.Equal(100f - expectedDamage, dummy.health);
    }

    /// <summary>
    /// An unregistered collider, an explicit null and an omitted argument take the same path. The
    /// target does own a zone with factor 3, so falling back to it would show as 30 damage instead
    /// of 10; three plain hits leave 100 - 30 = 70.
    /// </summary>
    [Fact]
    public void A_hit_without_a_known_zone_is_other_with_factors_of_one()
    {
        using var host = new TestHost();
        TargetDummy dummy = TargetFixture.Build(host, null, h => h.damageMultiplier = 3f);
        Collider stranger = host.Build(() => new GameObject("Wall").AddComponent<BoxCollider>());
        var seen = new List<(float, BodyPart, float)>();
        dummy.OnTargetHitDetailed += (d, p, s) => seen.Add((d, p, s));

        dummy.TakeDamage(10f, stranger);
        dummy.TakeDamage(10f, null);
        dummy.TakeDamage(10f);

        Assert.Equal([(10f, BodyPart.Other, 1f), (10f, BodyPart.Other, 1f), (10f, BodyPart.Other, 1f)], seen);
        Assert.Equal(70f, dummy.health);
    }

    /// <summary>
    /// The target keeps one zone per collider, and a later registration replaces the earlier one.
    /// The damage must follow the same lookup as GetHitbox, hence the check of both.
    /// </summary>
    [Fact]
    public void Zones_register_when_created_and_a_later_zone_on_the_same_collider_wins()
    {
        using var host = new TestHost();
        TargetDummy dummy = TargetFixture.Build(host, null, h => h.bodyPart = BodyPart.Head);
        Collider col = dummy.Zone(0);
        TargetHitbox first = col.GetComponent<TargetHitbox>()!;
        Assert.Same(dummy, first.rootTarget);
        Assert.Same(col, first.CachedCollider);
        Assert.Same(first, dummy.GetHitbox(col));

        // A second zone component on the same object registers the same collider when it wakes.
        TargetHitbox second = col.GameObject.AddComponent<TargetHitbox>(h => h.bodyPart = BodyPart.Leg);
        var parts = new List<BodyPart>();
        dummy.OnTargetHitDetailed += (_, p, _) => parts.Add(p);
        dummy.TakeDamage(1f, col);

        Assert.Same(second, dummy.GetHitbox(col));
        Assert.Equal([BodyPart.Leg], parts);
    }

    /// <summary>
    /// Either argument may be null. The first call must not wipe the existing entry for the
    /// collider, and the second must not throw; the head zone is still found afterwards.
    /// </summary>
    [Fact]
    public void RegisterHitbox_ignores_a_missing_collider_or_zone()
    {
        using var host = new TestHost();
        TargetDummy dummy = TargetFixture.Build(host, null, h => h.bodyPart = BodyPart.Head);
        Collider col = dummy.Zone(0);

        dummy.RegisterHitbox(col, null);
        dummy.RegisterHitbox(null, col.GetComponent<TargetHitbox>());

        Assert.Equal(BodyPart.Head, dummy.GetHitbox(col)!.bodyPart);
    }

    /// <summary>
    /// A zone with no target among its parents reports this as an error and carries on without
    /// throwing, so building the object still succeeds.
    /// </summary>
    [Fact]
    public void A_zone_without_a_target_above_it_logs_an_error_and_stays_unregistered()
    {
        using var host = new TestHost();
        TargetHitbox orphan = host.Build(() =>
        {
            var go = new GameObject("LooseHead");
            go.AddComponent<SphereCollider>();
            return go.AddComponent<TargetHitbox>();
        });

        Assert.Null(orphan.rootTarget);
        // Filtering by prefix ignores unrelated log entries and still demands exactly one from the
        // zone.
        LogEntry entry = Assert.Single(host.Log.Entries, e => e.Text.StartsWith("[TargetHitbox]"));
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Equal("[TargetHitbox] LooseHead 未在父节点找到 TargetDummy，Hitbox 无效！", entry.Text);
    }
}
