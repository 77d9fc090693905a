using System.Collections;
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Physics;
using Sightline.Engine.Rendering;
using Sightline.Game.Audio;
using Sightline.Game.Controls;
using Sightline.Game.Core;

namespace Sightline.Game.Weapons;

/// <summary>
/// One hand-held weapon: a magazine that is spent and refilled, the rate of fire, the shot ray cast
/// from the view, damage to the target whose hit zone the ray meets, every shot reported to the
/// game's statistics, recoil on the model, and the shot's flash and sounds. It reads no input: the
/// <see cref="WeaponController"/> holding it runs the firing step every frame.
/// <para>
/// A hit is resolved before the shot is reported: <c>TakeDamage</c> raises the target's hit events,
/// on which the mode registers the hit, and only then is <see cref="GameController.RegisterShot"/>
/// called. Whether the mode gives infinite ammunition is read at the first shot, so the first shot
/// always spends a round.
/// </para>
/// A shot's tracer comes from <see cref="bulletPool"/> and its impact effect from
/// <see cref="hitEffectPool"/> (both optional); every tracer and impact is also announced through
/// <see cref="BulletVisualRequested"/> and <see cref="HitEffectRequested"/>. A shot that meets an
/// obstacle tells the obstacle's <see cref="IShotReceiver"/>, if it has one (breakable objects).
/// </summary>
public sealed class WeaponExample : GameBehaviour
{
    private const string ShootMethod = "Shoot";

    /// <summary>Owner; supplies the shootable layer mask.</summary>
    public WeaponController? weaponController;

    /// <summary>Input router (not read by the weapon itself; the controller fills it in when missing).</summary>
    public FP_Input? playerInput;

    /// <summary>Sound player; found on the weapon's object or added at the first frame when not set.</summary>
    public WeaponAudioManager? audioManager;

    /// <summary>Animation controller receiving "shooting", "reloading", "emptyReloading" and "unholster".</summary>
    public Animator? anim;

    /// <summary>Played on every fired shot.</summary>
    public ParticleSystem? muzzleFlash;

    /// <summary>The view: origin and direction of the shot ray.</summary>
    public Transform? cameraPos;

    /// <summary>The node whose local position the recoil moves (the weapon model); rests at local zero.</summary>
    public Transform? recoilPos;

    /// <summary>Minimum time between two shots, seconds.</summary>
    public float shootRate = 0.15f;

    /// <summary>Magazine size.</summary>
    public int ammoCount = 15;

    public string weaponName = "Weapon";

    /// <summary>Damage per hit, before the hit zone's factor.</summary>
    public float weaponDamage = 1f;

    /// <summary>Maximum ray length, world units.</summary>
    public float shootRange = 100f;

    /// <summary>Start of the projectile visual (optional; the ray origin without it).</summary>
    public Transform? muzzlePoint;

    /// <summary>Projectile visuals (optional).</summary>
    public BulletPool? bulletPool;

    /// <summary>Impact effects (optional): index 0 for a hit on a target, 1 for anything else.</summary>
    public HitEffectPool? hitEffectPool;

    /// <summary>Half-width of the random sideways kick.</summary>
    public float recoilAmountX = 0.02f;

    /// <summary>Half-width of the random vertical kick.</summary>
    public float recoilAmountY = 0.02f;

    /// <summary>Backward kick per shot.</summary>
    public float recoilAmountZ = 0.05f;

    /// <summary>Rate of recoil follow and recovery, 1/s.</summary>
    public float recoilSmoothness = 10f;

    /// <summary>Current recoil offset that the model follows.</summary>
    public Vector3 recoilPosition;

    /// <summary>Scale of all three kicks; written by the controller.</summary>
    public float recoilMultiplier = 1f;

    /// <summary>Shots left in the magazine.</summary>
    public int currentAmmo;

    /// <summary>Magazine size in use (copied from <see cref="ammoCount"/> at the first frame).</summary>
    public int maxAmmo;

    /// <summary>Game time after which the next shot may fire.</summary>
    public float fireDelay;

    /// <summary>A reload has started and not finished.</summary>
    public bool isReloading;

    private bool _isGameControllerNullChecked;
    private bool _hasGameController = true;
    private bool _infiniteAmmo;
    private bool _isMuzzlePointNull;
    private bool _isAudioManagerNull;
    private bool _isHitEffectPoolNull;
    private readonly ShotResolver _shots = new();
    private string? _reloadCompleteText;
    private string? _reloadCompleteName;

    /// <summary>Raised for every fired shot with the start and end of its tracer (the muzzle, or the view, to the hit point or the end of the range).</summary>
    public event Action<Vector3, Vector3>? BulletVisualRequested;

    /// <summary>Raised for every shot that hits something: the point, the rotation looking along the surface normal, and the effect index (0 target, 1 anything else).</summary>
    public event Action<Vector3, Quaternion, int>? HitEffectRequested;

    /// <summary>The mode gives unlimited ammunition (known from the first shot on).</summary>
    public bool HasInfiniteAmmo => _infiniteAmmo;

    /// <summary>The target met by the latest hitting shot (none before the first hit).</summary>
    public TargetDummy? CachedTarget => _shots.LastTarget;

    /// <summary>Targets known to the hit-shape map.</summary>
    public int CachedTargetCount => _shots.TargetCount;

    /// <summary>Hit shapes mapped to their target.</summary>
    public int MappedColliderCount => _shots.MappedColliderCount;

    protected override void OnEnable()
    {
        if (anim != null) anim.SetTrigger("unholster");
        if (audioManager != null) audioManager.PlaySound(audioManager.drawWeaponClip, audioManager.operationVolume, 1f);
    }

    protected override void Start()
    {
        isReloading = false;
        maxAmmo = ammoCount;
        currentAmmo = ammoCount;
        fireDelay = 0f;
        _isMuzzlePointNull = muzzlePoint == null;
        _isAudioManagerNull = audioManager == null;
        ReloadCompleteText();
        // The first shot must not allocate the flash's particles in play.
        if (muzzleFlash != null) muzzleFlash.AllocateBuffer();
        _shots.MapAllTargets(Host);
        if (audioManager == null)
        {
            audioManager = GetComponent<WeaponAudioManager>() ?? GameObject.AddComponent<WeaponAudioManager>();
            _isAudioManagerNull = false;
        }
    }

    protected override void Update() => UpdateRecoil();

    protected override void OnDisable()
    {
        // Holstering resets the animator, so the reload's end event never comes: without this the
        // weapon would refuse every later reload and, once empty, could never fire again.
        isReloading = false;
    }

    /// <summary>Fires one shot, or the empty click when the magazine is empty. The caller has applied the rate limit.</summary>
    public void Shoot()
    {
        PerformanceTracker.Begin(ShootMethod);
        if (currentAmmo <= 0 && !_infiniteAmmo)
        {
            HandleEmptyAmmo();
            fireDelay = Host.Time.Time + shootRate;
            PerformanceTracker.End(ShootMethod);
            return;
        }

        isReloading = false;
        if (!_infiniteAmmo) currentAmmo--;
        if (anim != null) anim.SetTrigger("shooting");
        if (muzzleFlash != null) muzzleFlash.Play();
        if (!_isAudioManagerNull)
        {
            if (audioManager == null) _isAudioManagerNull = true;
            else audioManager.PlaySound(audioManager.shootClip, audioManager.shootVolume, audioManager.shootPitch);
        }

        bool isHit = RaycastAndDamage();

        if (!_isGameControllerNullChecked)
        {
            _isGameControllerNullChecked = true;
            GameController? found = GameController.Instance;
            _hasGameController = found is not null;
            if (found is not null && found.currentMode != null) _infiniteAmmo = found.currentMode.infiniteAmmo;
        }
        if (_hasGameController)
        {
            // The controller may have gone since the first shot; a gone one registers nothing.
            GameController? gc = GameController.Instance;
            if (gc is not null && gc.isGameActive) gc.RegisterShot(isHit);
        }

        ApplyRecoil();
        fireDelay = Host.Time.Time + shootRate;
        PerformanceTracker.End(ShootMethod);
    }

    /// <summary>Starts a reload unless one is running: its sound and motion; the motion's end event fills the magazine.</summary>
    public void Reload()
    {
        if (isReloading) return;
        isReloading = true;
        if (currentAmmo != 0)
        {
            if (audioManager != null) audioManager.PlaySound(audioManager.reloadStartClip, audioManager.reloadVolume, 1f);
            if (anim != null) anim.SetTrigger("reloading");
        }
        else
        {
            if (audioManager != null) audioManager.PlaySound(audioManager.reloadEmptyStartClip, audioManager.reloadVolume, 1f);
            if (anim != null) anim.SetTrigger("emptyReloading");
        }
    }

    /// <summary>Finishes the reload: fills the magazine, logs it and plays the completion sound.</summary>
    public void ReloadFull()
    {
        currentAmmo = maxAmmo;
        Host.Log.Info(ReloadCompleteText());
        isReloading = false;
        if (audioManager != null) audioManager.PlaySound(audioManager.reloadCompleteClip, audioManager.reloadVolume, 1f);
    }

    /// <summary>One step of recoil: the model follows the offset, and the offset recovers toward zero, by the same fraction.</summary>
    public void UpdateRecoil() => WeaponRecoil.Step(ref recoilPosition, recoilPos, Host.Time.DeltaTime, recoilSmoothness);

    /// <summary>Adds one shot's kick: random sideways and vertical, fixed backward, all scaled by <see cref="recoilMultiplier"/>.</summary>
    public void ApplyRecoil() =>
        recoilPosition += WeaponRecoil.Kick(Host.Random, recoilAmountX, recoilAmountY, recoilAmountZ, recoilMultiplier);

    /// <summary>The holster step of a switch: waits 0.2 s of game time.</summary>
    public IEnumerator HideWeapon()
    {
        yield return new WaitForSeconds(0.2f);
    }

    /// <summary>The draw step of a switch: waits 0.2 s of game time.</summary>
    public IEnumerator ShowWeapon()
    {
        yield return new WaitForSeconds(0.2f);
    }

    public float GetFireDelay() => fireDelay;

    public int GetAmmoCount() => currentAmmo;

    public int GetMaxAmmo() => maxAmmo;

    public bool IsReloading() => isReloading;

    public Transform? GetCameraPosition() => cameraPos;

    public void SetRecoilMultiplier(float multiplier) => recoilMultiplier = multiplier;

    /// <summary>The reload's log line, made once for the weapon's name and again only when the name changes.</summary>
    private string ReloadCompleteText()
    {
        if (_reloadCompleteText is null || !ReferenceEquals(_reloadCompleteName, weaponName))
        {
            _reloadCompleteName = weaponName;
            _reloadCompleteText = "[" + weaponName + "] Reloading Complete";
        }
        return _reloadCompleteText;
    }

    private void HandleEmptyAmmo()
    {
        if (_isAudioManagerNull) return;
        if (audioManager == null)
        {
            _isAudioManagerNull = true;
            return;
        }
        audioManager.PlaySound(audioManager.emptyShootClip, audioManager.shootVolume, audioManager.shootPitch);
    }

    /// <summary>
    /// Casts the shot ray from the view (the target it meets takes the damage first), then plays
    /// the impact and the tracer and tells a struck obstacle. True only for a hit on a target.
    /// </summary>
    private bool RaycastAndDamage()
    {
        if (cameraPos == null) return false;
        Vector3 origin = cameraPos.Position;
        Vector3 direction = VectorMath.NormalizedOrZero(cameraPos.Forward);
        int mask = weaponController != null ? weaponController.GetShootRaycastLayerMask() : Physics.AllLayers;
        Vector3 start = _isMuzzlePointNull || muzzlePoint == null ? origin : muzzlePoint.Position;

        ShotOutcome shot = _shots.Resolve(Host.Physics, origin, direction, shootRange, mask, weaponDamage);
        switch (shot.Kind)
        {
            case ShotOutcomeKind.Target:
                PlayHitEffect(shot.Point, shot.Normal, 0);
                SpawnBulletVisual(start, shot.Point);
                return true;
            case ShotOutcomeKind.Obstacle:
                FXAudioManager? fx = FXAudioManager.Instance;
                if (fx != null) fx.PlayHitObstacleSound();
                PlayHitEffect(shot.Point, shot.Normal, 1);
                SpawnBulletVisual(start, shot.Point);
                shot.Receiver?.OnShotHit(shot.Point, direction, weaponDamage);
                return false;
            default:
                SpawnBulletVisual(start, shot.Point);
                return false;
        }
    }

    /// <summary>The impact effect at a hit: pool index 0 on a target, 1 on anything else, turned to look along the surface normal.</summary>
    private void PlayHitEffect(Vector3 point, Vector3 normal, int poolIndex)
    {
        Quaternion rotation = Rotation.LookRotation(normal, Vector3.UnitY);
        if (!_isHitEffectPoolNull)
        {
            if (hitEffectPool == null) _isHitEffectPoolNull = true;
            else hitEffectPool.PlayEffectAt(point, rotation, poolIndex);
        }
        HitEffectRequested?.Invoke(point, rotation, poolIndex);
    }

    /// <summary>The tracer from <paramref name="start"/> to <paramref name="end"/>.</summary>
    private void SpawnBulletVisual(Vector3 start, Vector3 end)
    {
        if (bulletPool != null)
        {
            BulletProjectile? bullet = bulletPool.GetBullet();
            if (bullet != null) bullet.Initialize(start, end, bulletPool);
        }
        BulletVisualRequested?.Invoke(start, end);
    }
}
