using System.Numerics;
using Sightline.Engine.UI;

namespace Sightline.Engine.Tests.UI;

/// <summary>
/// Behaviours that set their UI every frame write mostly what it already holds: such a write,
/// including one that a setter clamps to the held value, must count as no change, or the canvas
/// is walked and drawn afresh every frame for nothing.
/// </summary>
public class HeldValueWriteTests
{
    private sealed class Scene
    {
        public Canvas Canvas = null!;
        public Image Bar = null!;
        public Text Label = null!;
        public CanvasGroup Group = null!;
    }

    private static readonly Dictionary<string, Action<Scene>> Writes = new()
    {
        ["a colour"] = s => s.Bar.Color = s.Bar.Color,
        ["a fill"] = s => s.Bar.FillAmount = 1f,
        ["a fill above full"] = s => s.Bar.FillAmount = 1.5f,
        ["a group's opacity above full"] = s => s.Group.Alpha = 2f,
        ["a text"] = s => s.Label.Value = "血量",
        ["a font size"] = s => s.Label.FontSize = 20f,
        ["a negative font size"] = s => s.Label.FontSize = -3f,
        ["a corner radius below zero"] = s => s.Bar.CornerRadius = -1f,
        ["an anchored position"] = s => s.Bar.RectTransform.AnchoredPosition = s.Bar.RectTransform.AnchoredPosition,
        ["a size"] = s => s.Bar.RectTransform.SizeDelta = s.Bar.RectTransform.SizeDelta,
        ["a world position"] = s => s.Bar.RectTransform.Position = s.Bar.RectTransform.Position,
        ["a rotation"] = s => s.Bar.Transform.LocalRotation = s.Bar.Transform.LocalRotation,
        ["a scale factor of zero"] = s => s.Canvas.ScaleFactor = 0f,
    };

    public static TheoryData<string> WriteNames => new(Writes.Keys);

    [Theory]
    [MemberData(nameof(WriteNames))]
    public void Writing_the_held_value_counts_no_change(string write)
    {
        using var f = new UiFixture();
        f.Host.MakeCurrent();
        var go = new GameObject("Canvas");
        go.AddComponent<RectTransform>();
        var s = new Scene { Canvas = go.AddComponent<Canvas>() };
        RectTransform panel = UiFixture.Rect(s.Canvas, "panel", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(10f, 20f), new Vector2(300f, 100f));
        s.Group = panel.GameObject.AddComponent<CanvasGroup>();
        s.Bar = UiFixture.Add<Image>(panel, "bar", new Vector2(3f, 4f), new Vector2(200f, 20f));
        s.Bar.Type = ImageType.Filled;
        s.Bar.Color = new Color(1f, 0f, 0f);
        s.Label = UiFixture.Add<Text>(panel, "label", Vector2.Zero, new Vector2(200f, 40f));
        s.Label.Value = "血量";
        s.Label.FontSize = 0f;
        Writes[write](s); // this first write may change something; writing it again must not
        f.Test.Step();
        f.Draw();
        int changes = f.Host.Ui.ChangeCount, local = s.Canvas.LocalChanges;

        Writes[write](s);

        Assert.Equal((changes, local), (f.Host.Ui.ChangeCount, s.Canvas.LocalChanges));
    }
}
