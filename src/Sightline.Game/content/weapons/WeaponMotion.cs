using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;

namespace Sightline.Game.Content.Weapons;

/// <summary>
/// The weapon's animation controller: an engine <see cref="Animator"/> with the four triggers the
/// weapon fires ("shooting", "reloading", "emptyReloading", "unholster") and one state per motion.
/// Each state poses the motion node (the whole weapon), the magazine and the slide from its
/// normalized time, so the motions cost no allocation per frame.
/// <para>
/// Both reload states carry an animation event at their end that calls <c>ReloadFull</c> on the
/// behaviours of the animator's object (the weapon's <c>AnimationEventControl</c>): the reload
/// lasts exactly as long as its motion. A reload started again while one plays restarts the
/// motion. Shots fired during a reload do not cut it short (the firing kick starts only from the
/// idle, kick and draw states), and their kick is dropped when the reload ends rather than played
/// late.
/// </para>
/// </summary>
public static class WeaponMotion
{
    public const string ShootTrigger = "shooting";
    public const string ReloadTrigger = "reloading";
    public const string EmptyReloadTrigger = "emptyReloading";
    public const string UnholsterTrigger = "unholster";

    public const string IdleState = "Idle";
    public const string ShootState = "Shoot";
    public const string ReloadState = "Reload";
    public const string EmptyReloadState = "EmptyReload";
    public const string UnholsterState = "Unholster";

    /// <summary>Name of the method the reload states' end event calls.</summary>
    public const string ReloadFullEvent = "ReloadFull";

    private const float IdleCycle = 2.5f;

    /// <summary>
    /// Adds the animator to <paramref name="motionObject"/>, whose transform is the node the motions
    /// move (its pose at this call is the rest pose), driving <paramref name="model"/>'s magazine and slide.
    /// </summary>
    public static Animator Build(GameObject motionObject, WeaponModel model, WeaponMotionSettings settings)
    {
        var rig = new Rig(motionObject.Transform, model.Magazine, model.Slide, settings);
        return motionObject.AddComponent<Animator>(a =>
        {
            a.AddTrigger(ShootTrigger);
            a.AddTrigger(ReloadTrigger);
            a.AddTrigger(EmptyReloadTrigger);
            a.AddTrigger(UnholsterTrigger);

            AnimatorState idle = a.AddState(IdleState, IdleCycle, loop: true);
            AnimatorState shoot = a.AddState(ShootState, settings.ShootDuration);
            AnimatorState reload = a.AddState(ReloadState, settings.ReloadDuration);
            AnimatorState emptyReload = a.AddState(EmptyReloadState, settings.EmptyReloadDuration);
            AnimatorState unholster = a.AddState(UnholsterState, settings.DrawDuration);

            idle.OnUpdate = rig.Idle;
            shoot.OnUpdate = rig.Shoot;
            reload.OnUpdate = rig.Reload;
            emptyReload.OnUpdate = rig.EmptyReload;
            unholster.OnUpdate = rig.Unholster;

            reload.AddEvent(1f, ReloadFullEvent);
            emptyReload.AddEvent(1f, ReloadFullEvent);
            // A shot during the reload set the kick trigger; the kick belongs to that moment, not to after the reload.
            reload.OnExit = () => a.ResetTrigger(ShootTrigger);
            emptyReload.OnExit = () => a.ResetTrigger(ShootTrigger);

            a.AddAnyStateTransition(reload).WhenTrigger(ReloadTrigger);
            a.AddAnyStateTransition(emptyReload).WhenTrigger(EmptyReloadTrigger);
            a.AddAnyStateTransition(unholster).WhenTrigger(UnholsterTrigger);

            idle.AddTransition(shoot).WhenTrigger(ShootTrigger);
            shoot.AddTransition(shoot).WhenTrigger(ShootTrigger);
            unholster.AddTransition(shoot).WhenTrigger(ShootTrigger);

            shoot.AddTransition(idle).AfterExitTime(1f);
            reload.AddTransition(idle).AfterExitTime(1f);
            emptyReload.AddTransition(idle).AfterExitTime(1f);
            unholster.AddTransition(idle).AfterExitTime(1f);
        });
    }

    /// <summary>0 before <paramref name="a"/>, rising smoothly to 1 at <paramref name="b"/>, held to <paramref name="c"/>, falling to 0 at <paramref name="d"/>.</summary>
    public static float Envelope(float t, float a, float b, float c, float d)
    {
        if (t <= a || t >= d) return 0f;
        if (t < b) return Smooth((t - a) / (b - a));
        if (t <= c) return 1f;
        return 1f - Smooth((t - c) / (d - c));
    }

    private static float Smooth(float x)
    {
        x = Mathf.Clamp01(x);
        return x * x * (3f - 2f * x);
    }

    /// <summary>The posed nodes and their rest poses; the state callbacks are its methods, bound once.</summary>
    private sealed class Rig
    {
        private readonly Transform _pose;
        private readonly Transform _magazine;
        private readonly Transform _slide;
        private readonly WeaponMotionSettings _s;
        private readonly Vector3 _poseRestPos;
        private readonly Quaternion _poseRestRot;
        private readonly Vector3 _magRestPos;
        private readonly Vector3 _slideRestPos;

        public readonly Action<float> Idle;
        public readonly Action<float> Shoot;
        public readonly Action<float> Reload;
        public readonly Action<float> EmptyReload;
        public readonly Action<float> Unholster;

        public Rig(Transform pose, Transform magazine, Transform slide, WeaponMotionSettings settings)
        {
            _pose = pose;
            _magazine = magazine;
            _slide = slide;
            _s = settings;
            _poseRestPos = pose.LocalPosition;
            _poseRestRot = pose.LocalRotation;
            _magRestPos = magazine.LocalPosition;
            _slideRestPos = slide.LocalPosition;
            Idle = PoseIdle;
            Shoot = PoseShoot;
            Reload = PoseReload;
            EmptyReload = PoseEmptyReload;
            Unholster = PoseUnholster;
        }

        private void PoseIdle(float t)
        {
            // A slow breathing bob keeps the held weapon from looking frozen.
            float bob = DeterministicMath.Sin(t * MathF.Tau) * 0.0012f;
            Apply(new Vector3(0f, bob, 0f), 0f, 0f, 0f, 0f, 0f);
        }

        private void PoseShoot(float t)
        {
            // Sharp rise over the first 15 %, then a slower settle.
            float f = t < 0.15f ? Smooth(t / 0.15f) : 1f - Smooth((t - 0.15f) / 0.85f);
            float slide = _s.SlideCyclesOnShot ? f : 0f;
            Apply(new Vector3(0f, 0f, -_s.KickBack * f), -_s.KickAngle * f, 0f, 0f, 0f, slide);
        }

        private void PoseReload(float t)
        {
            float tilt = Envelope(t, 0f, 0.18f, 0.8f, 1f);
            float mag = Envelope(t, 0.2f, 0.38f, 0.5f, 0.72f);
            // The magazine seats with a small upward jolt of the whole weapon.
            float seat = Envelope(t, 0.68f, 0.72f, 0.72f, 0.8f);
            Apply(new Vector3(0f, -_s.ReloadDrop * tilt + 0.006f * seat, 0f), _s.ReloadPitch * tilt, -8f * tilt, _s.ReloadRoll * tilt, mag, 0f);
        }

        private void PoseEmptyReload(float t)
        {
            float tilt = Envelope(t, 0f, 0.15f, 0.88f, 1f);
            float mag = Envelope(t, 0.15f, 0.3f, 0.42f, 0.6f);
            float seat = Envelope(t, 0.56f, 0.6f, 0.6f, 0.68f);
            // Rack: pulled back slowly, released at once.
            float rack = Envelope(t, 0.7f, 0.8f, 0.8f, 0.83f);
            float rackJolt = Envelope(t, 0.8f, 0.83f, 0.83f, 0.9f);
            Apply(new Vector3(0f, -_s.ReloadDrop * tilt + 0.006f * seat, -0.01f * rackJolt),
                  _s.ReloadPitch * tilt - 3f * rackJolt, -8f * tilt, _s.ReloadRoll * tilt, mag, rack);
        }

        private void PoseUnholster(float t)
        {
            float rest = 1f - Smooth(t);
            float r2 = rest * rest;
            Apply(new Vector3(0.02f * rest, -0.14f * r2, -0.04f * r2), 35f * r2, 0f, -12f * rest, 0f, 0f);
        }

        private void Apply(Vector3 offset, float pitch, float yaw, float roll, float magazineOut, float slideBack)
        {
            _pose.LocalPosition = _poseRestPos + offset;
            _pose.LocalRotation = _poseRestRot * Rotation.Euler(pitch, yaw, roll);
            _magazine.LocalPosition = _magRestPos + new Vector3(0f, -_s.MagazineTravel * magazineOut, 0f);
            _slide.LocalPosition = _slideRestPos + new Vector3(0f, 0f, -_s.SlideTravel * slideBack);
        }
    }
}
