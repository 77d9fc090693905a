/*
 * Builds the scene in which the control tests run and exposes its parts as readonly fields. The
 * constructor creates floor, canvas, controls and player inside one TestHost.Build call, then
 * unpacks the returned tuple. Controls come first because FP_Input is configured with references
 * to them. A test usually calls Settle, feeds keys or touches through Host, steps frames and reads
 * the components. Disposing the fixture disposes the host.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Physics;
using Sightline.Engine.UI;
using Sightline.Game.Controls;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Controls;

/// <summary>
/// A player on a floor with the full set of on-screen controls on a 1920 × 1080 screen canvas
/// (canvas units are pixels unless a test changes the scale). The look pad covers the right half;
/// each button is 100 × 100 around the point given by its <c>…At</c> constant. The canvas is
/// built before the player, so the controls update before the components that read them.
/// </summary>
internal sealed class ControlsFixture : IDisposable
{
    /// <summary>
    /// Each point serves twice: as the control's anchored position from the canvas's lower-left
    /// corner, and as the screen coordinate that a test touches. This relies on canvas units being
    /// pixels. ShotAt, at x = 1700, lies over the look pad, which begins at x = 960.
    /// </summary>
    public static readonly Vector2 ShotAt = new(1700f, 300f);
    public static readonly Vector2 LeftShotAt = new(200f, 700f);
    public static readonly Vector2 ReloadAt = new(1800f, 500f);
    public static readonly Vector2 CrouchAt = new(1800f, 150f);
    public static readonly Vector2 JumpAt = new(1600f, 150f);
    public static readonly Vector2 RunAt = new(200f, 500f);
    public static readonly Vector2 StickAt = new(300f, 250f);
    public const float StickRadius = 80f;

    public readonly TestHost Test = new();
    public readonly Canvas Canvas;
    public readonly FP_Lookpad Pad;
    public readonly FP_Button Shot, LeftShot, Reload, Crouch, Jump, Run;
    public readonly FP_Joystick Stick;
    public readonly GameObject Player;
    public readonly FP_Input Input;
    public readonly FP_Controller Controller;
    public readonly FP_CameraLook Look;
    public readonly Transform Head;
    public readonly Transform Camera;

    /// <summary>
    /// The look callback runs after the head and head bob are assigned, so it can override them.
    /// The shot callback configures the right-hand fire button but not LeftShot.
    /// </summary>
    public ControlsFixture(bool mobile = true, Action<FP_CameraLook>? look = null, Action<FP_Button>? shot = null, Vector3? spawn = null)
    {
        (Canvas, Pad, Shot, LeftShot, Reload, Crouch, Jump, Run, Stick, Player, Input, Controller, Look, Head, Camera) = Test.Build(() =>
        {
            var floor = new GameObject("Floor");
            // The box is 1 high and centred at −0.5, so its top lies at y = 0, the level from
            // which standing heights are counted.
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(200f, 1f, 200f));

            var canvasGo = new GameObject("Controls");
            canvasGo.AddComponent<RectTransform>();
            Canvas canvas = canvasGo.AddComponent<Canvas>();

            // Anchors from (0.5, 0) to (1, 1) with no size delta stretch the pad from x = 960 to
            // 1920 over the full height. The buttons are added later, so those on the right lie
            // over it and take the touches there.
            GameObject padGo = Rect("LookPad", canvasGo.Transform, new Vector2(0.5f, 0f), Vector2.One, Vector2.Zero, Vector2.Zero);
            padGo.AddComponent<Image>();
            FP_Lookpad pad = padGo.AddComponent<FP_Lookpad>();

            FP_Button fire = Button("Shot", canvasGo.Transform, ShotAt, shot);
            FP_Button leftFire = Button("LeftShot", canvasGo.Transform, LeftShotAt, null);
            FP_Button reload = Button("Reload", canvasGo.Transform, ReloadAt, null);
            FP_Button crouch = Button("Crouch", canvasGo.Transform, CrouchAt, null);
            FP_Button jump = Button("Jump", canvasGo.Transform, JumpAt, null);
            FP_Button run = Button("Run", canvasGo.Transform, RunAt, null);

            GameObject stickGo = Rect("MoveStick", canvasGo.Transform, Vector2.Zero, Vector2.Zero, StickAt, new Vector2(200f, 200f));
            stickGo.AddComponent<Image>();
            FP_Joystick stick = stickGo.AddComponent<FP_Joystick>(j => j.Radius = StickRadius);

            var player = new GameObject("Player");
            // Slightly above the resting height of 1.08, so the player first drops 0.02 onto the
            // floor; measure positions only after settling.
            player.Transform.Position = spawn ?? new Vector3(0f, 1.1f, 0f);
            var head = new GameObject("Head", player.Transform);
            head.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
            var camera = new GameObject("Camera", head.Transform);
            player.AddComponent<CharacterController>();
            FP_Input input = player.AddComponent<FP_Input>(i =>
            {
                i.UseMobileInput = mobile;
                i.MobileInputs = new Inputs
                {
                    MoveJoystick = stick, LookPad = pad, RunButton = run, JumpButton = jump, CrouchButton = crouch,
                    ShotButton = fire, LeftShotButton = leftFire, ReloadButton = reload,
                };
            });
            FP_Controller controller = player.AddComponent<FP_Controller>();
            FP_CameraLook cameraLook = player.AddComponent<FP_CameraLook>(l =>
            {
                l.PlayerHead = head.Transform;
                l.HeadBob = new HeadBob { MainCamera = camera.Transform };
                look?.Invoke(l);
            });
            // The order must match the deconstruction at the top of the constructor. The six
            // buttons share a type, as do the head and camera transforms, so swapping two of them
            // would still compile but fill the wrong fields.
            return (canvas, pad, fire, leftFire, reload, crouch, jump, run, stick, player, input, controller, cameraLook, head.Transform, camera.Transform);
        });
    }

    public TestHost Host => Test;

    /// <summary>Lets the player settle on the floor.</summary>
    public ControlsFixture Settle(int frames = 30)
    {
        Test.Step(frames);
        return this;
    }

    /// <summary>The body's yaw in degrees, 0–360.</summary>
    public float Yaw => Player.Transform.EulerAngles.Y;

    public void Dispose() => Test.Dispose();

    /// <summary>
    /// With equal anchors, size is the rectangle's full size and position its offset from that
    /// point of the parent; with spread anchors, size is added to the stretched extent.
    /// </summary>
    private static GameObject Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>(rt =>
        {
            rt.AnchorMin = anchorMin;
            rt.AnchorMax = anchorMax;
            rt.AnchoredPosition = position;
            rt.SizeDelta = size;
        });
        return go;
    }

    private static FP_Button Button(string name, Transform parent, Vector2 at, Action<FP_Button>? configure)
    {
        GameObject go = Rect(name, parent, Vector2.Zero, Vector2.Zero, at, new Vector2(100f, 100f));
        go.AddComponent<Image>();
        go.AddComponent<CanvasGroup>();
        return go.AddComponent<FP_Button>(configure);
    }

    /// <summary>Adds a stick graphic (with its own opacity group) under the fire button and shows it.</summary>
    public static void WithStick(FP_Button button)
    {
        GameObject stick = Rect("Stick", button.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40f, 40f));
        // The graphic covers the button's centre, where it would otherwise catch presses meant for
        // the button.
        stick.AddComponent<Image>(i => i.RaycastTarget = false);
        stick.AddComponent<CanvasGroup>();
        button.ShowStick = true;
        button.Stick = stick.GetComponent<RectTransform>();
    }
}
