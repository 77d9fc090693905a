using System.Numerics;
using Sightline.Engine.UI;

namespace Sightline.Engine.Tests.UI;

/// <summary>
/// Graphics copy what they wrote into the last draw list while its inputs are unchanged. Each
/// case changes one input between two frames; the list built with the copies must be the list
/// built without them, and must differ from the frame before (so a stale copy is caught).
/// </summary>
public class EmittedReuseTests
{
    private sealed class Scene
    {
        public Canvas Canvas = null!;
        public Image Panel = null!;
        public Image Bar = null!;
        public Text Label = null!;
        public Shadow LabelShadow = null!;
        public CanvasGroup Group = null!;
        public RectTransform Viewport = null!;
        public Image Row = null!;
    }

    /// <summary>A panel, a filled bar and a shadowed label under a group; a masked viewport with a row inside.</summary>
    private static Scene Build(UiFixture f)
    {
        var s = new Scene { Canvas = f.Canvas() };
        RectTransform groupRect = UiFixture.Rect(s.Canvas, "group", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(800f, 600f));
        s.Group = groupRect.GameObject.AddComponent<CanvasGroup>();
        s.Panel = UiFixture.Add<Image>(groupRect, "panel", Vector2.Zero, new Vector2(600f, 400f));
        s.Panel.CornerRadius = 12f;
        s.Panel.Color = new Color(0.2f, 0.3f, 0.4f);
        s.Bar = UiFixture.Add<Image>(groupRect, "bar", new Vector2(0f, -150f), new Vector2(400f, 30f));
        s.Bar.Type = ImageType.Filled;
        s.Bar.FillAmount = 0.5f;
        s.Label = UiFixture.Add<Text>(groupRect, "label", new Vector2(0f, 100f), new Vector2(400f, 60f));
        s.Label.Value = "训练 <color=#FF8800>42</color>";
        s.Label.FontSize = 32f;
        s.LabelShadow = s.Label.GameObject.AddComponent<Shadow>();
        s.Viewport = UiFixture.Rect(s.Canvas, "viewport", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(600f, 0f), new Vector2(200f, 200f));
        s.Viewport.GameObject.AddComponent<RectMask2D>();
        s.Row = UiFixture.Add<Image>(s.Viewport, "row", new Vector2(0f, -50f), new Vector2(180f, 40f));
        return s;
    }

    private static readonly Dictionary<string, Action<UiFixture, Scene>> Changes = new()
    {
        ["a panel moved"] = (f, s) => s.Panel.RectTransform.AnchoredPosition = new Vector2(10f, 0f),
        ["a panel moved by a fraction of a pixel"] = (f, s) => s.Panel.RectTransform.AnchoredPosition = new Vector2(0.001f, 0f),
        ["a panel scaled"] = (f, s) => s.Panel.Transform.LocalScale = new Vector3(1.5f, 1f, 1f),
        ["a panel recoloured"] = (f, s) => s.Panel.Color = new Color(0.9f, 0.3f, 0.4f),
        ["a panel tinted"] = (f, s) => s.Panel.CrossFadeColor(new Color(0.5f, 0.5f, 0.5f), 0f, true, true),
        ["a bar filled further"] = (f, s) => s.Bar.FillAmount = 0.75f,
        ["the group faded"] = (f, s) => s.Group.Alpha = 0.5f,
        ["a label's text changed"] = (f, s) => s.Label.Value = "训练 <color=#FF8800>43</color>",
        ["a label recoloured"] = (f, s) => s.Label.Color = new Color(1f, 1f, 0f),
        ["a label made bold"] = (f, s) => s.Label.FontStyle = FontStyle.Bold,
        ["a label's shadow moved"] = (f, s) => s.LabelShadow.EffectDistance = new Vector2(4f, -4f),
        ["a label's shadow removed"] = (f, s) => s.LabelShadow.Enabled = false,
        ["a label tinted"] = (f, s) => s.Label.CrossFadeAlpha(0.25f, 0f, true),
        ["the screen resized"] = (f, s) => f.Host.Screen.SetSize(1280, 720),
        // The row stays where it is: only the clip moves, and now leaves the row out entirely.
        ["a row's mask shrunk away from it"] = (f, s) => s.Viewport.SizeDelta = new Vector2(200f, 10f),
    };

    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    private static string Dump(UiDrawList list) =>
        string.Join("\n", list.Vertices.Select(v => $"v {v.Position.X:R} {v.Position.Y:R} {v.Uv.X:R} {v.Uv.Y:R} {v.Color}"))
        + "\n" + string.Join("\n", list.Indices.Select(i => $"i {i}"))
        + "\n" + string.Join("\n", list.Glyphs.Select(g => $"g {g.Codepoint} {g.Position.X:R} {g.Position.Y:R} {g.Size:R} {g.Color}"))
        + "\n" + string.Join("\n", list.Commands.Select(c => $"c {c.Kind} {c.Start} {c.Count} {c.Clip}"));

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_changed_input_draws_what_a_fresh_draw_list_draws(string change)
    {
        using var f = new UiFixture();
        Scene s = Build(f);
        f.Test.Step();
        string before = Dump(f.Draw());
        f.Test.Step();
        Assert.Equal(before, Dump(f.Draw())); // nothing changed: the copies are the same list

        Changes[change](f, s);
        f.Test.Step();
        string kept = Dump(f.Draw());
        f.Host.Ui.ReuseEmitted = false;
        string fresh = Dump(f.Draw());
        Assert.Equal(fresh, kept);
        Assert.NotEqual(before, kept);
    }
}
