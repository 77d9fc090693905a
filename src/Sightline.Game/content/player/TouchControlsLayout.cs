using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Content.Layout;
using Sightline.Game.Controls;
using Sightline.Game.Layout;

namespace Sightline.Game.Content.Player;

/// <summary>
/// The on-screen controls of touch mode, laid out like a phone shooter on a 1920 × 1080 canvas: the
/// invisible look pad over the right of the screen, the movement stick bottom-left, the fire button
/// (with its drag stick) bottom-right, a second fire button on the left, and reload, jump, crouch
/// and run within thumb reach. Every control carries a layout component, so the player's stored
/// placement applies on its first frame and the layout editor can move, resize and fade it; a
/// <see cref="ButtonLayoutInitializer"/> on the canvas gives the fixed ids.
/// </summary>
public static class TouchControlsLayout
{
    public const int CanvasSortingOrder = 10;

    private static readonly Color Fill = new(0.08f, 0.10f, 0.14f, 0.55f);
    private static readonly Color Ring = new(1f, 1f, 1f, 0.85f);
    private static readonly Color FireFill = new(0.92f, 0.30f, 0.25f, 0.75f);

    /// <summary>Builds the controls canvas and returns the controls for the input router.</summary>
    public static Inputs Build(out Canvas canvas)
    {
        canvas = UiBuilder.CreateCanvas("TouchControls", CanvasSortingOrder);
        var inputs = new Inputs();

        RectTransform pad = UiBuilder.CreateRect(canvas, "LookPad");
        pad.Place(new Vector2(0.4f, 0f), new Vector2(1f, 1f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        pad.GameObject.AddComponent<Image>(i => i.Color = new Color(1f, 1f, 1f, 0.01f)); // the pointer target
        pad.GameObject.AddComponent<CanvasGroup>();
        inputs.LookPad = pad.GameObject.AddComponent<FP_Lookpad>();
        ControlLayoutMarks.AddAreaHandle(pad.GameObject, "视角区域 · 拖动可移动");

        inputs.MoveJoystick = Joystick(canvas, new Vector2(280f, 280f));
        inputs.ShotButton = Button(canvas, "开火", new Vector2(1f, 0f), new Vector2(-300f, 300f), 210f, FireFill, withStick: true);
        inputs.LeftShotButton = Button(canvas, "开火", new Vector2(0f, 0f), new Vector2(220f, 620f), 150f, FireFill);
        inputs.ReloadButton = Button(canvas, "换弹", new Vector2(1f, 0f), new Vector2(-560f, 200f), 130f, Fill);
        inputs.JumpButton = Button(canvas, "跳跃", new Vector2(1f, 0f), new Vector2(-130f, 560f), 140f, Fill);
        inputs.CrouchButton = Button(canvas, "蹲下", new Vector2(1f, 0f), new Vector2(-560f, 420f), 120f, Fill);
        inputs.RunButton = Button(canvas, "奔跑", new Vector2(0f, 0f), new Vector2(520f, 470f), 120f, Fill);

        // The look pad is invisible and stretched over its area: it may be moved, not resized or faded.
        ButtonCustomizerUI padLayout = ControlLayoutMarks.Add(pad.GameObject, "LookPad", allowResize: false, allowFade: false);
        ButtonCustomizerUI shot = ControlLayoutMarks.Add(inputs.ShotButton.GameObject, "Shot");
        ButtonCustomizerUI leftShot = ControlLayoutMarks.Add(inputs.LeftShotButton.GameObject, "leftShoot");
        ButtonCustomizerUI reload = ControlLayoutMarks.Add(inputs.ReloadButton.GameObject, "Reload");
        ButtonCustomizerUI jump = ControlLayoutMarks.Add(inputs.JumpButton.GameObject, "Jump");
        ButtonCustomizerUI crouch = ControlLayoutMarks.Add(inputs.CrouchButton.GameObject, "Crouch");
        ButtonCustomizerUI run = ControlLayoutMarks.Add(inputs.RunButton.GameObject, "Run");
        ButtonCustomizerUI stick = ControlLayoutMarks.Add(inputs.MoveJoystick.GameObject, "Joystick");
        canvas.GameObject.AddComponent<ButtonLayoutInitializer>(i =>
        {
            i.shotButton = shot;
            i.leftShotButton = leftShot;
            i.reloadButton = reload;
            i.jumpButton = jump;
            i.runButton = run;
            i.crouchButton = crouch;
            i.joystick = stick;
            i.lookpad = padLayout;
        });
        return inputs;
    }

    private static FP_Joystick Joystick(Canvas canvas, Vector2 position)
    {
        const float size = 260f;
        Image bg = UiBuilder.Image(canvas, Fill, "MoveJoystick");
        bg.CornerRadius = size / 2f;
        bg.RectTransform.At(Vector2.Zero, position, new Vector2(size));
        Image rim = UiBuilder.Image(bg, new Color(1f, 1f, 1f, 0.18f), "Rim");
        rim.CornerRadius = size / 2f;
        rim.RaycastTarget = false;
        rim.RectTransform.Fill(10f, 10f, 10f, 10f);
        Image handle = UiBuilder.Image(bg, Ring, "Handle");
        handle.CornerRadius = 55f;
        handle.RaycastTarget = false;
        // In proportion to the stick, so the knob and its travel follow a resize.
        float knob = 110f / size / 2f;
        handle.RectTransform.Place(new Vector2(0.5f - knob), new Vector2(0.5f + knob), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        bg.GameObject.AddComponent<CanvasGroup>();
        return bg.GameObject.AddComponent<FP_Joystick>(j =>
        {
            j.Radius = 90f;
            j.ReferenceWidth = size;
            j.Handle = handle.RectTransform;
        });
    }

    private static FP_Button Button(Canvas canvas, string label, Vector2 anchor, Vector2 position, float size, Color fill, bool withStick = false)
    {
        Image bg = UiBuilder.Image(canvas, fill, label == "开火" && anchor.X == 0f ? "LeftShotButton" : label + "Button");
        bg.CornerRadius = size / 2f;
        bg.RectTransform.At(anchor, position, new Vector2(size));
        Image ring = UiBuilder.Image(bg, new Color(1f, 1f, 1f, 0.35f), "Ring");
        ring.CornerRadius = size / 2f;
        ring.RaycastTarget = false;
        ring.RectTransform.Fill(4f, 4f, 4f, 4f);
        Image inner = UiBuilder.Image(ring, fill, "Inner");
        inner.CornerRadius = size / 2f - 4f;
        inner.RaycastTarget = false;
        inner.RectTransform.Fill(4f, 4f, 4f, 4f);
        Text text = UiBuilder.Label(bg, label, size * 0.24f, TextAnchor.MiddleCenter, Color.White, "Label");
        text.RaycastTarget = false;
        bg.GameObject.AddComponent<CanvasGroup>();

        RectTransform? stick = null;
        if (withStick)
        {
            Image s = UiBuilder.Image(bg, Ring, "Stick");
            s.CornerRadius = 36f;
            s.RaycastTarget = false;
            float half = 36f / size;
            s.RectTransform.Place(new Vector2(0.5f - half), new Vector2(0.5f + half), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            s.GameObject.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
            stick = s.RectTransform;
        }
        return bg.GameObject.AddComponent<FP_Button>(b =>
        {
            b.ShowStick = withStick;
            b.Stick = stick;
            b.StickMaxDistance = 50f;
        });
    }
}
