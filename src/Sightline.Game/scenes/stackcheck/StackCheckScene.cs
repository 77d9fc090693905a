using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Engine.UI;
using Sightline.Game.Content.Rooms;

namespace Sightline.Game.Scenes.StackCheck;

/// <summary>
/// A check of the window and its input, reached only from the command line (--scene 4): the
/// training room behind a canvas with the title, the three mode names, a button, a slider and the
/// frame rate; a right click locks the cursor and turns the view with the raw mouse.
/// </summary>
public static class StackCheckScene
{
    public const int BuildIndex = 4;
    public const string Name = "StackCheck";
    public const string ModeLine = "定位练习 · 多目标 · 跟枪练习";
    public static readonly Vector2 ButtonSize = new(420f, 110f);

    public static void Build(GameHost host)
    {
        host.Time.TargetFrameRate = 120;
        SceneSingletons.EnsureAudio();

        TrainingRoom.Build();
        var eye = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = TrainingRoom.EyeStart;
        eye.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.BackgroundColor = RoomPalette.Sky; });
        eye.AddComponent<LookSpinner>();

        Canvas canvas = UiBuilder.CreateCanvas("StackCheckCanvas");
        var panel = canvas.GameObject.AddComponent<StackCheckPanel>();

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
    }
}
