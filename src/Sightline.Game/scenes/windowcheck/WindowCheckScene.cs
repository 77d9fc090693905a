using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Engine.UI;
using Sightline.Game.Content.Rooms;
using Sightline.Game.Content.Settings;
using Sightline.Game.Crosshair;
using Sightline.Game.Widgets;

namespace Sightline.Game.Scenes.WindowCheck;

/// <summary>
/// A check of the window and its input, reached only from the command line (--scene 4): the
/// training room behind a canvas with the title, the three mode names, a button, a slider and the
/// frame rate; a right click locks the cursor and turns the view with the raw mouse. On the right,
/// the crosshair colour window; on the left, a stage holding the crosshair with its preview on top,
/// which shows the picked colour.
/// </summary>
public static class WindowCheckScene
{
    public const int BuildIndex = 4;
    public const string Name = "WindowCheck";
    public const string ModeLine = "定位练习 · 多目标 · 跟枪练习";
    public static readonly Vector2 ButtonSize = new(420f, 110f);
    public static readonly Vector2 StageSize = new(360f, 400f);

    public static void Build(GameHost host)
    {
        host.Time.TargetFrameRate = 120;
        SceneSingletons.EnsureAudio();

        TrainingRoom.Build();
        var eye = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = TrainingRoom.EyeStart;
        eye.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.BackgroundColor = RoomPalette.Sky; });
        eye.AddComponent<LookSpinner>();

        Canvas canvas = UiBuilder.CreateCanvas("WindowCheckCanvas");
        var panel = canvas.GameObject.AddComponent<WindowCheckPanel>();

        // A dark band behind the titles keeps them readable over the bright room.
        Image band = UiBuilder.Image(canvas, new Color(0.05f, 0.07f, 0.10f, 0.72f), "TitleBand");
        band.RectTransform.Place(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 420f));

        Text title = UiBuilder.Label(band, "Sightline", 96f, TextAnchor.MiddleCenter, Color.White, "Title");
        title.FontStyle = FontStyle.Bold;
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(0f, 130f));

        // The mode line sits with its centre at 30 % of the height from the top (y = 324 of 1080).
        Text modes = UiBuilder.Label(canvas, ModeLine, 56f, TextAnchor.MiddleCenter, Color.White, "ModeLine");
        modes.RectTransform.Place(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -324f), new Vector2(0f, 80f));

        Button button = UiBuilder.Button(canvas, "点击测试", panel.OnButtonClicked, ButtonSize, name: "CheckButton");
        button.Rect().At(new Vector2(0.5f, 0.5f), Vector2.Zero, ButtonSize);
        Text? caption = button.Caption();
        if (caption != null) caption.FontSize = 40f;
        panel.caption = caption;

        Slider slider = UiBuilder.Slider(canvas, 0f, 1f, 0.5f, panel.OnSliderChanged, new Vector2(520f, 44f), "CheckSlider");
        slider.Rect().At(new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(520f, 44f));
        Text sliderValue = UiBuilder.Label(canvas, "滑块: 0.50", 32f, TextAnchor.MiddleCenter, Color.White, "SliderValue");
        sliderValue.RectTransform.At(new Vector2(0.5f, 0.5f), new Vector2(0f, -210f), new Vector2(520f, 50f));
        panel.sliderValue = sliderValue;

        Text hint = UiBuilder.Label(canvas, "右键：锁定鼠标并转动视角", 28f, TextAnchor.MiddleCenter, new Color(0.85f, 0.9f, 1f), "Hint");
        hint.RectTransform.At(new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(1200f, 50f));
        panel.hint = hint;

        Text fps = UiBuilder.Label(canvas, "FPS --", 26f, TextAnchor.UpperRight, new Color(0.8f, 1f, 0.8f), "FrameRate");
        fps.RectTransform.Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-24f, -18f), new Vector2(300f, 40f));
        panel.frameRate = fps;

        BuildPickerCheck(canvas);
        PlatformScreensCheck.Build();
    }

    /// <summary>
    /// The colour window at the right edge and the crosshair stage at the left, both below the
    /// title band and above the hint, so neither covers the check's own texts.
    /// </summary>
    private static void BuildPickerCheck(Canvas canvas)
    {
        var left = new Vector2(0f, 0.5f);
        var right = new Vector2(1f, 0.5f);
        Image stage = UiBuilder.Image(canvas, new Color(0.085f, 0.095f, 0.13f, 0.97f), "CrosshairStage");
        stage.CornerRadius = 18f;
        stage.RectTransform.At(left, new Vector2(40f, -150f), StageSize, left);
        Text caption = UiBuilder.Label(stage, "准心预览", 28f, TextAnchor.MiddleCenter, new Color(0.62f, 0.66f, 0.74f), "StageCaption");
        caption.RectTransform.At(new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(300f, 44f));
        Image well = UiBuilder.Image(stage, new Color(0.05f, 0.06f, 0.085f, 1f), "StageWell");
        well.CornerRadius = 12f;
        well.RectTransform.At(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(312f, 300f), new Vector2(0.5f, 0f));
        RectTransform root = UiBuilder.CreateRect(well, "StageCrosshairRoot");
        root.Fill();

        // The run's renderer draws on the stage here; the preview goes on top of it.
        CrosshairManager manager = CrosshairManager.Instance ??
            new GameObject("CrosshairManager").AddComponent<CrosshairManager>(m => m.crosshairRoot = root);
        CrosshairPreview preview = CrosshairPreview.Ensure();

        (SimpleColorPicker picker, GameObject window, _) = ColorPickerWindow.Build(canvas);
        window.GetComponent<RectTransform>()!.At(right, new Vector2(-40f, -170f), ColorPickerWindow.Size, right);

        CrosshairConfig live = manager.GetConfig();
        canvas.GameObject.AddComponent<PickerCheck>(c =>
        {
            c.picker = picker;
            c.preview = preview;
            c.config = new CrosshairConfig
            {
                crosshairColor = live.crosshairColor,
                alpha = live.alpha,
                crossLength = 14f,
                crossThickness = 3f,
                crossGap = 10f,
                showCircle = true,
                circleRadius = 40f,
                circleThickness = 3f,
                showDot = true,
                dotSize = 6f,
                overallScale = 2f,
            };
        });
    }
}
