using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Audio;
using Sightline.Engine.Physics;
using Sightline.Engine.Rendering;
using Sightline.Engine.UI;
using Sightline.Game.Content.Weapons;
using Sightline.Game.Controls;
using Sightline.Game.Crosshair;
using Sightline.Game.Weapons;

namespace Sightline.Game.Content.Player;

/// <summary>
/// Builds the player: the capsule mover with the movement controller and the input router, the
/// head the camera look pitches, the camera (with the audio listener), the weapon holder with the
/// pistol and the rifle, the crosshair hook and the touch-mode controls.
/// <code>
/// Player (CharacterController, FP_Input, FP_Controller, FP_CameraLook, CrosshairIntegrator)
///   → Head → Main Camera (Camera, AudioListener) → WeaponHolder → …
/// </code>
/// </summary>
public static class PlayerRig
{
    public const float CapsuleHeight = 2f;
    public const float CapsuleRadius = 0.4f;
    public const float FieldOfView = 70f;

    /// <param name="feet">Where the player stands.</param>
    /// <param name="facing">Yaw in degrees (0 looks along +Z).</param>
    public static PlayerParts Build(Vector3 feet, float facing = 0f)
    {
        ObjectRegistry objects = GameHost.Current.Objects;
        objects.BeginBuild();
        try
        {
            Inputs controls = TouchControlsLayout.Build(out Canvas touchCanvas);
            CanvasGroup touchGroup = touchCanvas.GameObject.AddComponent<CanvasGroup>();

            var root = new GameObject("Player") { Tag = "Player" };
            var capsule = root.AddComponent<CharacterController>(c =>
            {
                c.Height = CapsuleHeight;
                c.Radius = CapsuleRadius;
                c.Center = new Vector3(0f, CapsuleHeight / 2f, 0f);
            });
            root.Transform.Position = feet + new Vector3(0f, capsule.SkinWidth, 0f);
            root.Transform.Rotation = Rotation.Euler(0f, facing, 0f);

            FP_Input input = root.AddComponent<FP_Input>(i =>
            {
                i.UseMobileInput = false; // the desktop build starts with mouse and keys; V switches
                i.MobileInputs = controls;
            });
            FP_Controller movement = root.AddComponent<FP_Controller>(m =>
            {
                m.controller = capsule;
                m.playerInput = input;
            });

            var head = new GameObject("Head", root.Transform);
            head.Transform.LocalPosition = new Vector3(0f, CapsuleHeight - FP_CameraLook.HeadHeightOffset, 0f);
            var eye = new GameObject("Main Camera", head.Transform) { Tag = Camera.MainCameraTag };
            Camera camera = eye.AddComponent<Camera>(c =>
            {
                c.FieldOfView = FieldOfView;
                c.NearClipPlane = 0.03f; // the held weapon reaches close to the eye
                c.FarClipPlane = 200f;
                c.BackgroundColor = Rooms.RoomPalette.Sky;
            });
            eye.AddComponent<AudioListener>();

            FP_CameraLook look = root.AddComponent<FP_CameraLook>(l =>
            {
                l.PlayerHead = head.Transform;
                l.HeadBob = new HeadBob { MainCamera = eye.Transform };
            });
            WeaponController weapons = WeaponFactory.CreateHolder(eye.Transform, WeaponFactory.DefaultLoadouts, c =>
            {
                c.playerInput = input;
                c.cameraLook = look;
            });
            root.AddComponent<CrosshairIntegrator>(c => c.playerController = movement);
            root.AddComponent<TouchControlsVisibility>(v =>
            {
                v.input = input;
                v.controls = touchGroup;
            });
            return new PlayerParts(root, input, movement, look, head.Transform, camera, weapons, touchCanvas);
        }
        finally
        {
            objects.EndBuild();
        }
    }
}
