using System.Numerics;
using Sightline.Engine;
using Sightline.Game.Controls;
using Sightline.Game.Weapons;

namespace Sightline.Game.Crosshair;

/// <summary>
/// Sits on the player and tells the crosshair renderer, every frame, whether the player moves and
/// whether fire is held. The references are found at the first frame when the scene left them
/// empty; a renderer missing then is reported once and the integrator stays idle for good.
/// <para>
/// Moving: in touch mode (a movement controller with an input router in touch mode) when the x/z
/// length of the router's <see cref="FP_Input.MoveInput"/> exceeds 0.1; otherwise (desktop mode,
/// or no controller or router) when the raw "Horizontal" or "Vertical" key axis exceeds 0.1 in
/// magnitude, i.e. while W/A/S/D or the arrows are held. The flag is only raised while the
/// dynamic crosshair is on.
/// </para>
/// Shooting: with a weapon controller that has a drawn weapon, its input router's
/// <see cref="FP_Input.Shoot"/> (false when it has no router); otherwise the primary mouse button
/// held. Holding fire restarts the renderer's shot pulse every frame, so the spread follows the
/// held input, not the weapon's rate of fire or its ammunition.
/// </summary>
public sealed class CrosshairIntegrator : Behaviour
{
    public const float MoveThreshold = 0.1f;

    /// <summary>The movement controller; when empty, the one on this object.</summary>
    public FP_Controller? playerController;

    /// <summary>The weapon holder; when empty, the first one in the scene.</summary>
    public WeaponController? weaponController;

    /// <summary>The renderer; when empty, the singleton.</summary>
    public CrosshairManager? crosshairManager;

    /// <summary>Last frame's shooting result.</summary>
    public bool wasShooting;

    private bool _idle;

    protected override void Start()
    {
        if (!playerController) playerController = GetComponent<FP_Controller>();
        if (!weaponController)
        {
            List<WeaponController> found = Host.Objects.FindAll<WeaponController>();
            weaponController = found.Count > 0 ? found[0] : null;
        }
        if (!crosshairManager) crosshairManager = CrosshairManager.Instance;
        if (!crosshairManager)
        {
            Host.Log.Warning("[CrosshairIntegrator] CrosshairManager not found in scene!");
            _idle = true;
        }
    }

    protected override void Update()
    {
        if (_idle) return;
        CrosshairManager? manager = crosshairManager;
        if (!manager) return;

        manager!.SetMovingState(IsMoving() && manager.config.useDynamicCrosshair);

        bool shooting;
        WeaponController? weapons = weaponController;
        if (weapons && weapons!.currentWeapon)
        {
            FP_Input? router = weapons.playerInput;
            shooting = router && router!.Shoot();
        }
        else
        {
            shooting = Host.Input.GetMouseButton(0);
        }
        if (shooting) manager.OnShoot();
        wasShooting = shooting;
    }

    /// <summary>Starts a shot pulse on the renderer, when there is one.</summary>
    public void NotifyShoot()
    {
        if (crosshairManager) crosshairManager!.OnShoot();
    }

    private bool IsMoving()
    {
        FP_Input? router = playerController ? playerController!.playerInput : null;
        if (router && router!.UseMobileInput)
        {
            Vector3 move = router.MoveInput();
            return new Vector2(move.X, move.Z).Length() > MoveThreshold;
        }
        return MathF.Abs(Host.Input.GetAxisRaw("Horizontal")) > MoveThreshold
            || MathF.Abs(Host.Input.GetAxisRaw("Vertical")) > MoveThreshold;
    }
}
