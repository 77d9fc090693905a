using System.Collections;
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Physics;
using Sightline.Game.Controls;

namespace Sightline.Game.Weapons;

/// <summary>
/// The player's weapon holder: keeps the inventory with exactly one weapon drawn, switches weapons
/// with a short timed sequence (Q next, E previous), owns the shootable layer mask and the global
/// recoil scale, runs the drawn weapon's firing step every frame, and sways a pivot node between
/// the holder and the weapons so the weapon lags behind the view.
/// <para>
/// Frame order: in Update the keyboard switch, then (with a weapon drawn and no switch running)
/// the firing step; in LateUpdate, after the camera look has turned the view, the sway. A switch
/// takes <see cref="switchWeaponDelay"/> seconds of game time, half to holster and half to draw;
/// no shot fires while it runs.
/// </para>
/// </summary>
public sealed class WeaponController : GameBehaviour
{
    /// <summary>Logged at start-up when sway is on but there is no pivot to move.</summary>
    public const string MissingSwayPivotWarning =
        "[WeaponController] enableWeaponSway = true 但未指定 swayPivot，Sway 将不会生效。请在武器和其父节点之间新增一个空 GameObject 作为 swayPivot。";

    /// <summary>Input router handed to weapons without one.</summary>
    public FP_Input? playerInput;

    /// <summary>The view camera's node.</summary>
    public Transform? mainCamera;

    /// <summary>Source of the per-frame look rotation for the sway (optional).</summary>
    public FP_CameraLook? cameraLook;

    /// <summary>The inventory; filled from the weapons under the holder at start-up when left empty.</summary>
    public List<WeaponExample> weapons = new();

    public int currentWeaponIndex;

    /// <summary>Length of a switch, and minimum time between two switches, seconds.</summary>
    public float switchWeaponDelay = 0.5f;

    /// <summary>Keyboard switching allowed.</summary>
    public bool canSwitchWeapon = true;

    /// <summary>Copied into every weapon's <see cref="WeaponExample.recoilMultiplier"/>.</summary>
    public float globalRecoilMultiplier = 1f;

    /// <summary>Layers the shot ray can hit.</summary>
    public LayerMask shootRaycastLayerMask = Physics.AllLayers;

    /// <summary>Node moved and turned by the sway, between the holder and the weapons.</summary>
    public Transform? swayPivot;

    public bool enableWeaponSway = true;

    /// <summary>Position offset per unit of look delta.</summary>
    public float swayPositionAmount = 0.02f;

    /// <summary>Limit of each position offset.</summary>
    public float swayPositionMax = 0.08f;

    /// <summary>Rotation (degrees) per unit of look delta.</summary>
    public float swayRotationAmount = 4f;

    /// <summary>Limit of each rotation, degrees.</summary>
    public float swayRotationMax = 10f;

    /// <summary>Rate at which the sway follows its target, 1/s.</summary>
    public float swaySmoothness = 8f;

    public bool swayInvertX;
    public bool swayInvertY;

    /// <summary>The drawn weapon (none with an empty inventory).</summary>
    public WeaponExample? currentWeapon;

    /// <summary>A switch is under way; firing is suspended.</summary>
    public bool isSwitching;

    /// <summary>Game time at the start of the last switch.</summary>
    public float lastSwitchTime;

    /// <summary>The pivot's rest pose is recorded.</summary>
    public bool swayInitialized;

    public Vector3 swayInitialLocalPos;
    public Quaternion swayInitialLocalRot = Quaternion.Identity;
    public Vector3 swayCurrentPosOffset;
    public Vector3 swayCurrentRotEuler;

    private WeaponExample? _switchTarget;

    // The sway's last Euler angles and their rotation: a sway at rest asks for the same one every
    // frame, and the conversion's trigonometry is most of the sway's cost.
    private bool _swayRotationBuilt;
    private Vector3 _swayRotationEuler;
    private Quaternion _swayRotation;

    protected override void Start()
    {
        if (weapons.Count == 0) GameObject.GetComponentsInChildren(weapons);
        for (int i = 0; i < weapons.Count; i++)
        {
            WeaponExample w = weapons[i];
            if (w == null) continue;
            if (w.playerInput == null) w.playerInput = playerInput;
            w.recoilMultiplier = globalRecoilMultiplier;
            w.GameObject.SetActive(false);
        }
        if (weapons.Count > 0) SetActiveWeapon(currentWeaponIndex);
        InitializeSway();
    }

    protected override void Update()
    {
        if (canSwitchWeapon && !isSwitching && Host.Time.Time - lastSwitchTime >= switchWeaponDelay)
        {
            InputState input = Host.Input;
            if (input.GetKeyDown(KeyCode.Q)) SwitchToNextWeapon();
            else if (input.GetKeyDown(KeyCode.E)) SwitchToPreviousWeapon();
        }
        if (currentWeapon != null && !isSwitching) UpdateCurrentWeapon();
    }

    protected override void LateUpdate() => UpdateSway();

    protected override void OnDisable()
    {
        // Deactivating the holder stops the switch task; finish the switch now, or firing would
        // stay suspended for good.
        if (!isSwitching) return;
        isSwitching = false;
        WeaponExample? target = _switchTarget;
        _switchTarget = null;
        int index = target != null ? weapons.IndexOf(target) : -1;
        if (index >= 0) SetActiveWeapon(index);
    }

    /// <summary>The firing step for the drawn weapon: fire (rate-limited, strictly after its fire delay), reload, recoil.</summary>
    public void UpdateCurrentWeapon()
    {
        WeaponExample? weapon = currentWeapon;
        if (weapon == null) return;
        // A stopped clock is a menu over the game (the settings): a click there is not a shot.
        if (playerInput != null && Host.Time.TimeScale > 0f)
        {
            if (playerInput.Shoot() && Host.Time.Time > weapon.GetFireDelay()) weapon.Shoot();
            if (playerInput.Reload() && ((!weapon.IsReloading() && weapon.currentAmmo < weapon.maxAmmo) || weapon.HasInfiniteAmmo))
                weapon.Reload();
        }
        weapon.UpdateRecoil();
    }

    public LayerMask GetShootRaycastLayerMask() => shootRaycastLayerMask;

    public void SetShootRaycastLayerMask(LayerMask mask) => shootRaycastLayerMask = mask;

    /// <summary>True when bit <paramref name="layer"/> (taken modulo 32) of the shootable mask is set.</summary>
    public bool IsLayerShootable(int layer) => (shootRaycastLayerMask.Value & (1 << (layer & 31))) != 0;

    public void SwitchToNextWeapon()
    {
        if (weapons.Count <= 1) return;
        SwitchWeapon((currentWeaponIndex + 1) % weapons.Count);
    }

    public void SwitchToPreviousWeapon()
    {
        if (weapons.Count <= 1) return;
        SwitchWeapon((weapons.Count + currentWeaponIndex - 1) % weapons.Count);
    }

    /// <summary>Starts the timed switch to <paramref name="index"/>; ignored outside the list, for the drawn index, or during a switch.</summary>
    public void SwitchWeapon(int index)
    {
        if (index < 0 || index >= weapons.Count || index == currentWeaponIndex || isSwitching) return;
        StartCoroutine(SwitchSequence(weapons[index]));
    }

    /// <summary>Draws the weapon at <paramref name="index"/> at once, without the timed sequence; ignored outside the list.</summary>
    public void SetActiveWeapon(int index)
    {
        if (index < 0 || index >= weapons.Count) return;
        for (int i = 0; i < weapons.Count; i++)
            if (weapons[i] != null) weapons[i].GameObject.SetActive(false);
        currentWeaponIndex = index;
        currentWeapon = weapons[index];
        if (currentWeapon != null)
        {
            currentWeapon.GameObject.SetActive(true);
            currentWeapon.recoilMultiplier = globalRecoilMultiplier;
        }
    }

    /// <summary>Appends a weapon (holstered); the first weapon of an empty inventory is drawn at once.</summary>
    public void AddWeapon(WeaponExample? weapon)
    {
        if (weapon == null || weapons.Contains(weapon)) return;
        weapons.Add(weapon);
        weapon.GameObject.SetActive(false);
        if (weapons.Count == 1) SetActiveWeapon(0);
    }

    /// <summary>Removes and holsters a weapon; removing the drawn one draws its neighbour (the new last one when it was last).</summary>
    public void RemoveWeapon(WeaponExample? weapon)
    {
        if (weapon == null) return;
        int index = weapons.IndexOf(weapon);
        if (index < 0) return;
        weapons.RemoveAt(index);
        weapon.GameObject.SetActive(false);
        if (index == currentWeaponIndex)
        {
            if (weapons.Count > 0) SetActiveWeapon(Math.Min(index, weapons.Count - 1));
            else
            {
                // Nothing left to draw: the firing step must not keep running on the holstered weapon.
                currentWeapon = null;
                currentWeaponIndex = 0;
            }
        }
        else if (index < currentWeaponIndex)
        {
            // The drawn weapon moved down one place; keep the index pointing at it.
            currentWeaponIndex--;
        }
    }

    public WeaponExample? GetCurrentWeapon() => currentWeapon;

    public int GetCurrentWeaponIndex() => currentWeaponIndex;

    public int GetWeaponCount() => weapons.Count;

    /// <summary>Stores the global recoil scale and copies it into every listed weapon.</summary>
    public void UpdateGlobalRecoilMultiplier(float multiplier)
    {
        globalRecoilMultiplier = multiplier;
        for (int i = 0; i < weapons.Count; i++)
            if (weapons[i] != null) weapons[i].SetRecoilMultiplier(multiplier);
    }

    /// <summary>Uses <paramref name="pivot"/> for the sway from now on, taking its current local pose as the rest pose.</summary>
    public void SetSwayPivot(Transform? pivot)
    {
        swayPivot = pivot;
        swayCurrentPosOffset = Vector3.Zero;
        swayCurrentRotEuler = Vector3.Zero;
        InitializeSway();
    }

    /// <summary>
    /// The sway's targets for a look delta (a, b) of one frame: the rotation (Euler degrees, each
    /// limited to ±<see cref="swayRotationMax"/>) and the position offset (each limited to
    /// ±<see cref="swayPositionMax"/>, z 0).
    /// </summary>
    public void ComputeSwayTargets(Vector2 lookDelta, out Vector3 targetPosition, out Vector3 targetEuler)
    {
        float ex = swayInvertX ? -lookDelta.X : lookDelta.X;
        float ey = swayInvertY ? lookDelta.Y : -lookDelta.Y;
        targetEuler = new Vector3(
            Mathf.Clamp(ey * swayRotationAmount, -swayRotationMax, swayRotationMax),
            Mathf.Clamp(ex * swayRotationAmount, -swayRotationMax, swayRotationMax),
            Mathf.Clamp(-ex * swayRotationAmount * 0.5f, -swayRotationMax, swayRotationMax));
        targetPosition = new Vector3(
            Mathf.Clamp(-ex * swayPositionAmount, -swayPositionMax, swayPositionMax),
            Mathf.Clamp(ey * swayPositionAmount, -swayPositionMax, swayPositionMax),
            0f);
    }

    private void InitializeSway()
    {
        if (swayPivot != null)
        {
            swayInitialLocalPos = swayPivot.LocalPosition;
            swayInitialLocalRot = swayPivot.LocalRotation;
            swayInitialized = true;
            return;
        }
        swayInitialized = false;
        if (enableWeaponSway) Host.Log.Warning(MissingSwayPivotWarning);
    }

    private void UpdateSway()
    {
        if (!enableWeaponSway || !swayInitialized || swayPivot == null) return;
        ComputeSwayTargets(LookDeltaThisFrame(), out Vector3 targetPosition, out Vector3 targetEuler);
        float t = Mathf.Clamp01(1f - DeterministicMath.Exp(-swaySmoothness * Host.Time.DeltaTime));
        swayCurrentPosOffset = DeterministicMath.Lerp(swayCurrentPosOffset, targetPosition, t);
        swayCurrentRotEuler = DeterministicMath.Lerp(swayCurrentRotEuler, targetEuler, t);
        swayPivot.LocalPosition = swayInitialLocalPos + swayCurrentPosOffset;
        swayPivot.LocalRotation = swayInitialLocalRot * SwayRotation(swayCurrentRotEuler);
    }

    private Quaternion SwayRotation(Vector3 euler)
    {
        if (!_swayRotationBuilt || !BitEquality.Same(euler, _swayRotationEuler))
        {
            _swayRotation = Rotation.Euler(euler);
            _swayRotationEuler = euler;
            _swayRotationBuilt = true;
        }
        return _swayRotation;
    }


    private Vector2 LookDeltaThisFrame()
    {
        if (cameraLook != null) return cameraLook.rotationDeltaThisFrame;
        if (playerInput == null) return Vector2.Zero;
        if (!playerInput.UseMobileInput)
        {
            return Host.Input.MouseDelta; // the "Mouse X" / "Mouse Y" axes
        }
        return playerInput.Shoot() ? playerInput.ShotInput() : playerInput.LookInput();
    }

    private IEnumerator SwitchSequence(WeaponExample? target)
    {
        isSwitching = true;
        lastSwitchTime = Host.Time.Time;
        _switchTarget = target;
        WeaponExample? previous = currentWeapon;
        float half = switchWeaponDelay * 0.5f;
        if (previous != null)
        {
            previous.StartCoroutine(previous.HideWeapon());
            yield return new WaitForSeconds(half);
        }

        // The inventory may have changed while the old weapon was put away.
        int index = target != null ? weapons.IndexOf(target) : -1;
        if (index < 0)
        {
            _switchTarget = null;
            isSwitching = false;
            yield break;
        }
        currentWeaponIndex = index;
        currentWeapon = target;
        target!.recoilMultiplier = globalRecoilMultiplier;
        if (previous != null && previous != target) previous.GameObject.SetActive(false);
        target.GameObject.SetActive(true);
        yield return new WaitForSeconds(half);

        if (currentWeapon != null) currentWeapon.StartCoroutine(currentWeapon.ShowWeapon());
        _switchTarget = null;
        isSwitching = false;
    }
}
