using System.Numerics;
using Sightline.Engine;

namespace Sightline.Game.Controls;

/// <summary>
/// The camera's head motion under <see cref="FP_CameraLook"/>: the walking bob, the rise on a jump
/// and the dip on landing, and the head eased to the height of the player's capsule. The state it
/// moves is the look's own public fields (<see cref="FP_CameraLook.jumpBobY"/>,
/// <see cref="FP_CameraLook.headBobCycle"/> …), which other components and tests read; the
/// easing rates use t = clamp(1 − e^(−rate × frame time), 0, 1).
/// </summary>
public static class HeadMotion
{
    /// <summary>The bob phase wraps at 4π.</summary>
    private const float BobCycleLength = 12.566371f;

    /// <summary>Eases the head toward the top of the capsule less <see cref="FP_CameraLook.HeadHeightOffset"/>.</summary>
    public static void EaseHeadToCapsule(FP_CameraLook look)
    {
        if (look.PlayerHead is null || look.PlayerHead.IsDestroyed) return;
        Engine.Physics.CharacterController? capsule = look.playerController?.controller;
        if (capsule is null || capsule.IsDestroyed) return;
        float target = capsule.Center.Y + capsule.Height * 0.5f - FP_CameraLook.HeadHeightOffset;
        Vector3 p = look.PlayerHead.LocalPosition;
        p.Y += (target - p.Y) * FP_CameraLook.HeadLerpSpeed;
        look.PlayerHead.LocalPosition = p;
    }

    /// <summary>Remembers the bob pivot's rest pose, which the motion is added to.</summary>
    public static void CaptureBobPivotRest(FP_CameraLook look)
    {
        if (look.jumpLandBobPivot is null) return;
        look.jumpBobPivotInitialLocalPos = look.jumpLandBobPivot.LocalPosition;
        look.jumpBobPivotInitialLocalRot = look.jumpLandBobPivot.LocalRotation;
        look.jumpBobPivotInitialized = true;
    }

    /// <summary>
    /// One frame of bob and jump/land motion: measures the body's speed, moves the jump/land offset
    /// toward its target (up while airborne, a linear dip on landing, then back to 0), advances the
    /// bob phase with the speed while walking on the ground, and places the camera (or the bob
    /// pivot) at the bob offset, or eases it back to rest when standing or airborne.
    /// </summary>
    public static void Update(FP_CameraLook look)
    {
        FP_Controller? controller = look.playerController;
        Transform? camera = look.mainCameraTransform;
        if (camera is null || camera.IsDestroyed || look.HeadBob is null || controller is null) return;

        float dt = look.Host.Time.DeltaTime;
        Vector3 position = look.Transform.Position;
        if (dt <= 0f)
        {
            look.prevPosition = position;
            return;
        }
        look.velocity = (position - look.prevPosition) / dt;
        look.horizontalVelocity = new Vector3(look.velocity.X, 0f, look.velocity.Z);
        look.flatVelocity += (look.horizontalVelocity.Length() - look.flatVelocity) * Mathf.Clamp01(1f - DeterministicMath.Exp(-20f * dt));
        look.prevPosition = position;

        bool grounded = controller.grounded;
        if (!grounded)
        {
            look.jumpBobTarget = look.JumpBobOffset;
            look.landBobTimer = 0f;
        }
        else if (!look.prevGrounded)
        {
            look.landBobStartY = look.jumpBobY;
            look.landBobTimer = 0f;
            look.jumpBobTarget = look.LandBobOffset;
        }

        float reset = Mathf.Clamp01(1f - DeterministicMath.Exp(-look.BobOffsetResetSpeed * dt));
        if (look.jumpBobTarget > 0f)
        {
            look.jumpBobY += (look.jumpBobTarget - look.jumpBobY) * Mathf.Clamp01(1f - DeterministicMath.Exp(-look.JumpBobSpeed * dt));
        }
        else if (look.jumpBobTarget < 0f)
        {
            if (look.landBobTimer < look.LandBobDuration)
            {
                look.landBobTimer += dt;
                look.jumpBobY = look.landBobStartY + (look.LandBobOffset - look.landBobStartY) * Mathf.Clamp01(look.landBobTimer / look.LandBobDuration);
            }
            else
            {
                look.jumpBobTarget = 0f;
                look.jumpBobY = look.LandBobOffset + (0f - look.LandBobOffset) * reset;
            }
        }
        else
        {
            look.jumpBobY += (0f - look.jumpBobY) * reset;
        }
        look.prevGrounded = grounded;

        bool pivot = look.jumpLandBobPivot is not null && !look.jumpLandBobPivot.IsDestroyed && look.jumpBobPivotInitialized;
        if (grounded && look.flatVelocity >= FP_CameraLook.MinFlatVelocityThreshold)
        {
            look.headBobCycle += (controller.runInput ? look.RunBobSpeed : look.WalkBobSpeed) * look.flatVelocity * dt;
            if (look.headBobCycle > BobCycleLength) look.headBobCycle -= BobCycleLength;
            float height = (DeterministicMath.Sin(look.headBobCycle) * 0.5f + 0.5f) * look.HeadBob.BobHeight * 0.5f + look.jumpBobY;
            float side = DeterministicMath.Sin(look.headBobCycle * 0.5f) * look.HeadBob.BobSideMovement * 0.5f;
            var offset = new Vector3(side, height, 0f);
            if (pivot)
            {
                look.jumpLandBobPivot!.LocalPosition = look.jumpBobPivotInitialLocalPos + offset;
                look.jumpLandBobPivot.LocalRotation = look.jumpBobPivotInitialLocalRot;
            }
            else
            {
                camera.LocalPosition = offset;
                camera.LocalRotation = Quaternion.Identity;
            }
            return;
        }

        float k = Mathf.Clamp01(1f - DeterministicMath.Exp(-10f * dt));
        if (pivot)
        {
            Vector3 rest = look.jumpBobPivotInitialLocalPos + new Vector3(0f, look.jumpBobY, 0f);
            look.jumpLandBobPivot!.LocalPosition = DeterministicMath.Lerp(look.jumpLandBobPivot.LocalPosition, rest, k);
            look.jumpLandBobPivot.LocalRotation = look.jumpBobPivotInitialLocalRot;
        }
        else
        {
            camera.LocalPosition = DeterministicMath.Lerp(camera.LocalPosition, new Vector3(0f, look.jumpBobY, 0f), k);
            camera.LocalRotation = Quaternion.Identity;
        }
    }
}
