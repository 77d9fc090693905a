using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Physics;
using Sightline.Engine.Rendering;
using Sightline.Engine.UI;
using Sightline.Game.Audio;
using Sightline.Game.Hud;

namespace Sightline.Game.Core;

/// <summary>
/// A target that can be shot. It holds its health, reports every hit through
/// <see cref="OnTargetHit"/> and <see cref="OnTargetHitDetailed"/> (raised before the health
/// changes, so a subscriber still reads the old <see cref="health"/>), flashes
/// <see cref="hitColor"/> and fades back to its starting colour, and when its health runs out
/// plays the kill sound and effect and deactivates its object (its owner destroys it).
/// <para>
/// Hit zones (<see cref="TargetHitbox"/>) register their colliders here when they are created;
/// a hit on a collider that is not a zone counts as <see cref="TargetHitbox.BodyPart.Other"/>
/// with factors 1. The colour change goes through the renderer's own colour override, so only
/// this target changes colour, never the shared material.
/// </para>
/// </summary>
public class TargetDummy : GameBehaviour
{
    public delegate void TargetHitEvent(float damage);

    public delegate void TargetHitDetailedEvent(float finalDamage, TargetHitbox.BodyPart bodyPart, float scoreMultiplier);

    /// <summary>Full health.</summary>
    public float maxHealth = 100f;

    /// <summary>Current health; out of (0, <see cref="maxHealth"/>] at the start it is set to <see cref="maxHealth"/>.</summary>
    public float health = 100f;

    /// <summary>Colour shown at the moment of a hit.</summary>
    public Color hitColor = new(1f, 0f, 0f, 1f);

    /// <summary>Speed of the fade back to the starting colour, per second (2: the fade lasts 0.5 s of game time).</summary>
    public float colorRecoverSpeed = 2f;

    /// <summary>Create a health bar when the target starts.</summary>
    public bool showHealthBar;

    /// <summary>Template of the health bar.</summary>
    public ObjectTemplate? healthBarPrefab;

    /// <summary>World-space canvas the bar is placed on; when empty, the first world-space canvas of the scene.</summary>
    public Canvas? healthBarCanvas;

    /// <summary>Bar position relative to the target.</summary>
    public Vector3 healthBarOffset = new(0f, 2f, 0f);

    /// <summary>The renderer that flashes; when not configured, this object's renderer, else the first one below it.</summary>
    public MeshRenderer? targetRenderer;

    /// <summary>The renderer's colour before any hit, read when the target starts.</summary>
    public Color originalColor = Color.White;

    /// <summary>The hit-colour fade is running.</summary>
    public bool isHit;

    /// <summary>Fade progress: 0 at the hit, 1 when done.</summary>
    public float hitTimer;

    private GameObject? _healthBarInstance;
    private readonly Dictionary<Collider, TargetHitbox> _hitboxMap = new(8);
    private bool _initialized;

    /// <summary>A hit, with the damage after the zone's factor.</summary>
    public event TargetHitEvent? OnTargetHit;

    /// <summary>A hit, with the damage after the zone's factor, the zone's body part and its score factor.</summary>
    public event TargetHitDetailedEvent? OnTargetHitDetailed;

    /// <summary>The health bar this target created, or null.</summary>
    public GameObject? HealthBarInstance => _healthBarInstance;

    /// <summary>A hit without zone: body part Other, factors 1.</summary>
    public void TakeDamage(float damage) => ApplyDamage(damage, null);

    /// <summary>
    /// A hit on <paramref name="hitCollider"/>, the collider the weapon's ray met: the zone
    /// registered for it scales the damage and names the body part; no entry (or no collider)
    /// counts as a hit without zone.
    /// </summary>
    public void TakeDamage(float damage, Collider? hitCollider)
    {
        TargetHitbox? zone = null;
        if (hitCollider is not null) _hitboxMap.TryGetValue(hitCollider, out zone);
        ApplyDamage(damage, zone);
    }

    /// <summary>Maps <paramref name="col"/> to <paramref name="hitbox"/>; a later registration of the same collider replaces the earlier one. Nothing when either is missing.</summary>
    public void RegisterHitbox(Collider? col, TargetHitbox? hitbox)
    {
        if (col is null || hitbox is null) return;
        _hitboxMap[col] = hitbox;
    }

    /// <summary>The zone registered for <paramref name="col"/>, or null.</summary>
    public TargetHitbox? GetHitbox(Collider col) => _hitboxMap.TryGetValue(col, out TargetHitbox? zone) ? zone : null;

    protected override void Start() => EnsureInitialized();

    protected override void Update()
    {
        if (!isHit || targetRenderer == null) return;
        hitTimer += Host.Time.DeltaTime * colorRecoverSpeed;
        if (hitTimer >= 1f)
        {
            isHit = false;
            targetRenderer.SetColor(originalColor);
            return;
        }
        targetRenderer.SetColor(Color.Lerp(hitColor, originalColor, Mathf.Clamp01(hitTimer)));
    }

    protected override void OnDestroy() => DestroyHealthBar();

    /// <summary>
    /// The target's health ran out: kill sound, kill effect at the target's position, the log
    /// line, then the object is deactivated (it stays in the scene until its owner destroys it)
    /// and the health bar removed.
    /// </summary>
    protected virtual void OnDestroyed()
    {
        FXAudioManager.Instance?.PlayKillTargetSound();
        GameController? controller = GameController.Instance;
        if (controller is not null) controller.ShowKillEffect(Transform.Position);
        Host.Log.Info("[" + GameObject.Name + "] 靶子被摧毁！");
        GameObject.SetActive(false);
        DestroyHealthBar();
    }

    // The start-of-life set-up runs on the first of Start and the first hit: a target spawned
    // during a frame is hit-testable at once (its colliders join the physics world when it
    // wakes), and a hit before its Start must neither be undone by the health clamp nor skip
    // the flash.
    private void EnsureInitialized()
    {
        if (_initialized) return;
        _initialized = true;
        if (health <= 0f || health > maxHealth) health = maxHealth;
        if (targetRenderer == null) targetRenderer = GetComponent<MeshRenderer>() ?? GetComponentInChildren<MeshRenderer>(true);
        if (targetRenderer != null) originalColor = targetRenderer.EffectiveColor;
        if (showHealthBar) CreateHealthBar();
    }

    private void ApplyDamage(float rawDamage, TargetHitbox? hitbox)
    {
        EnsureInitialized();
        float damageFactor = hitbox is not null ? hitbox.damageMultiplier : 1f;
        float scoreFactor = hitbox is not null ? hitbox.GetScoreMultiplier() : 1f;
        TargetHitbox.BodyPart part = hitbox is not null ? hitbox.bodyPart : TargetHitbox.BodyPart.Other;
        float finalDamage = damageFactor * rawDamage;

        OnTargetHit?.Invoke(finalDamage);
        OnTargetHitDetailed?.Invoke(finalDamage, part, scoreFactor);

        health -= finalDamage;
        if (targetRenderer != null)
        {
            targetRenderer.SetColor(hitColor);
            hitTimer = 0f;
            isHit = true;
        }
        if (health <= 0f) OnDestroyed();
        else FXAudioManager.Instance?.PlayHitTargetSound();
    }

    private void CreateHealthBar()
    {
        if (healthBarPrefab is null) return;
        Canvas? canvas = healthBarCanvas != null ? healthBarCanvas : FindWorldSpaceCanvas();
        if (canvas is null)
        {
            Host.Log.Warning("[TargetDummy] " + GameObject.Name + " 未找到WorldSpace模式的Canvas，跳过血条创建");
            return;
        }
        _healthBarInstance = Instantiate(healthBarPrefab, canvas.Transform);
        HealthBarUI? bar = _healthBarInstance.GetComponent<HealthBarUI>();
        if (bar is null)
        {
            Host.Log.Warning("[TargetDummy] " + GameObject.Name + " 的血条预制体缺少 HealthBarUI 组件");
            return;
        }
        bar.targetDummy = this;
        bar.target = Transform;
        bar.offset = healthBarOffset;
    }

    private void DestroyHealthBar()
    {
        if (_healthBarInstance is null) return;
        Destroy(_healthBarInstance);
        _healthBarInstance = null;
    }

    private Canvas? FindWorldSpaceCanvas()
    {
        List<Canvas> canvases = Host.Objects.FindAll<Canvas>();
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].RenderMode == RenderMode.WorldSpace) return canvases[i];
        return null;
    }
}
