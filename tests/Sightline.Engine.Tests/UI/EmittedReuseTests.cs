using System.Numerics;
using Sightline.Engine.UI;

namespace Sightline.Engine.Tests.UI;

/// <summary>
/// The draw list is left as it is while nothing drawn changed, and graphics copy what they wrote
/// last time while their own inputs are unchanged. Each case changes one input between two
/// frames; the list kept and refilled frame after frame must be the list a fresh walk builds
/// without any copies, and must differ from the frame before (so a stale copy is caught).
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
        public Image Backdrop = null!;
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
        s.Backdrop = UiFixture.Add<Image>(s.Viewport, "backdrop", Vector2.Zero, Vector2.Zero);
        s.Backdrop.RectTransform.Stretch();
        s.Backdrop.Color = new Color(0.1f, 0.1f, 0.1f, 0.5f);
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
        ["a label's text changed while the panel fades"] = (f, s) =>
        {
            s.Label.Value = "训练 <color=#FF8800>44</color>";
            s.Panel.CrossFadeAlpha(0f, 0.05f, true);
        },
        ["a label recoloured"] = (f, s) => s.Label.Color = new Color(1f, 1f, 0f),
        ["a label made bold"] = (f, s) => s.Label.FontStyle = FontStyle.Bold,
        ["a label's shadow moved"] = (f, s) => s.LabelShadow.EffectDistance = new Vector2(4f, -4f),
        ["a label's shadow removed"] = (f, s) => s.LabelShadow.Enabled = false,
        ["a label tinted"] = (f, s) => s.Label.CrossFadeAlpha(0.25f, 0f, true),
        ["a panel made transparent"] = (f, s) => s.Panel.Color = new Color(0.2f, 0.3f, 0.4f, 0f),
        ["a panel's shadow added"] = (f, s) => s.Panel.GameObject.AddComponent<Shadow>(),
        ["the screen resized"] = (f, s) => f.Host.Screen.SetSize(1280, 720),
        ["the fonts changed"] = (f, s) => f.Host.Fonts = new WideFonts(),
        // The row stays where it is: only the clip moves, and now leaves the row out entirely.
        ["a row's mask shrunk away from it"] = (f, s) => s.Viewport.SizeDelta = new Vector2(200f, 10f),
        // Nothing of the backdrop's own changes: its rectangle follows from its parent's alone.
        ["the viewport widened under its stretched backdrop"] = (f, s) => s.Viewport.SizeDelta = new Vector2(300f, 200f),
        ["the backdrop recoloured deep in its tree"] = (f, s) => s.Backdrop.Color = new Color(0.6f, 0.1f, 0.1f, 0.5f),
    };

    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    private static string Dump(UiDrawList list) =>
        string.Join("\n", list.Vertices.Select(v => $"v {v.Position.X:R} {v.Position.Y:R} {v.Uv.X:R} {v.Uv.Y:R} {v.Color}"))
        + "\n" + string.Join("\n", list.Indices.Select(i => $"i {i}"))
        + "\n" + string.Join("\n", list.Glyphs.Select(g => $"g {g.Codepoint} {g.Position.X:R} {g.Position.Y:R} {g.Size:R} {g.Color}"))
        + "\n" + string.Join("\n", list.Commands.Select(c => $"c {c.Kind} {c.Start} {c.Count} {c.Clip}"));

    /// <summary>The window's way: one list, filled every frame.</summary>
    private static string Kept(UiFixture f, UiDrawList list)
    {
        f.Host.Ui.BuildDrawList(list);
        return Dump(list);
    }

    /// <summary>
    /// Frames of the scene, the draw list of each: two standing still, then the change, then two
    /// more. With <paramref name="reuse"/> off every rebuild walks and every list is built afresh.
    /// </summary>
    private static List<string> Play(bool reuse, Action<UiFixture, Scene> change, int framesAfter = 2)
    {
        using var f = new UiFixture();
        f.Host.Ui.ReuseDrawing = reuse;
        Scene s = Build(f);
        var list = new UiDrawList();
        var frames = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            f.Test.Step(1, 1f / 60f);
            frames.Add(Kept(f, list));
        }
        change(f, s);
        for (int i = 0; i < framesAfter; i++)
        {
            f.Test.Step(1, 1f / 60f);
            frames.Add(Kept(f, list));
        }
        return frames;
    }

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_changed_input_draws_what_a_fresh_draw_list_draws(string change)
    {
        List<string> kept = Play(true, Changes[change]);
        Assert.Equal(Play(false, Changes[change]), kept);
        Assert.Equal(kept[0], kept[1]);
        Assert.NotEqual(kept[1], kept[2]);
    }

    // A graphic's rebuild records new geometry; the walk that made it must not take it for a
    // change to walk again in the next frame, while every real change (a fade's next step, a
    // text set again) still gets its walk.
    [Fact]
    public void A_text_change_costs_its_tree_one_rebuild_walk_and_real_changes_each_get_theirs()
    {
        using var f = new UiFixture();
        Scene s = Build(f);
        var list = new UiDrawList();
        f.Test.Step(2, 1f / 60f);
        int Walks(Action change, int frames)
        {
            int before = f.Host.Ui.RootRebuilds;
            change();
            for (int i = 0; i < frames; i++)
            {
                f.Test.Step(1, 1f / 60f);
                f.Host.Ui.BuildDrawList(list);
            }
            return f.Host.Ui.RootRebuilds - before;
        }

        Assert.Equal(0, Walks(() => { }, 3));
        Assert.Equal(1, Walks(() => s.Label.Value = "训练 43", 3));
        Assert.Equal(1, Walks(() => s.Panel.Color = new Color(0.9f, 0.3f, 0.4f), 3));
        // The walk writing a moved rectangle's new pivot position into its transform is its own
        // result (the first move of a rectangle counts for every canvas: its parent was not noted).
        Walks(() => s.Panel.RectTransform.AnchoredPosition = new Vector2(10f, 0f), 3);
        int nodes = f.Host.Ui.NodeRebuilds;
        Assert.Equal(1, Walks(() => s.Panel.RectTransform.AnchoredPosition = new Vector2(20f, 0f), 3));
        // That walk goes down the moved panel's path alone (the group, the panel), past the
        // standing bar, label and viewport.
        Assert.Equal(2, f.Host.Ui.NodeRebuilds - nodes);
        Assert.Equal(2, Walks(() => { s.Label.Value = "训练 44"; f.Test.Step(1, 1f / 60f); s.Label.Value = "训练 45"; }, 3));
        // A fade of 5 frames walks in each of them and once more to end: the text's change rides along.
        Assert.Equal(6, Walks(() => { s.Label.Value = "训练 46"; s.Panel.CrossFadeAlpha(0f, 5f / 60f, true); }, 9));
    }

    // A HUD counter passes from one digit to two and three in play: the glyphs a text's draw keeps
    // for the next frame have room for such a text from its first draw on.
    [Fact]
    public void A_counter_growing_to_three_digits_draws_without_allocating()
    {
        using var f = new UiFixture();
        Text counter = UiFixture.Add<Text>(f.Canvas(), "counter", Vector2.Zero, new Vector2(300f, 60f));
        counter.FontSize = 32f;
        var list = new UiDrawList(4096, 8192, 1024, 64);
        void Show(string value)
        {
            counter.Value = value;
            f.Test.Step(1, 1f / 60f);
            f.Host.Ui.BuildDrawList(list);
        }
        // Shown twice at one digit: the draw and the layout have made what one digit needs.
        Show("1");
        Show("2");
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (string v in new[] { "9", "10", "99", "100", "999" }) Show(v);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_running_fade_redraws_every_frame_until_it_ends()
    {
        static void Fade(UiFixture f, Scene s) => s.Panel.CrossFadeAlpha(0f, 0.1f, true);
        List<string> kept = Play(true, Fade, framesAfter: 10);
        Assert.Equal(Play(false, Fade, framesAfter: 10), kept);
        Assert.True(kept.Distinct().Count() >= 7, "each frame of the fade draws the panel fainter");
        Assert.Equal(kept[^1], kept[^2]); // ended: nothing changes any more
    }

    [Fact]
    public void A_world_space_canvas_is_drawn_where_its_3d_carrier_now_is()
    {
        using var f = new UiFixture();
        var carrier = new GameObject("carrier");
        carrier.Transform.Position = new Vector3(0f, 0f, 10f);
        var go = new GameObject("sign", carrier.Transform);
        go.AddComponent<RectTransform>(rt => rt.SizeDelta = new Vector2(20f, 10f));
        go.AddComponent<Canvas>(c => c.RenderMode = RenderMode.WorldSpace);
        UiFixture.Add<Image>(go.GetComponent<Canvas>()!, "plate", Vector2.Zero, new Vector2(2f, 1f));
        UiFixture.Add<Text>(go.GetComponent<Canvas>()!, "name", Vector2.Zero, new Vector2(4f, 1f)).Value = "目标";
        f.Host.Ui.WorldToScreen = w => new Vector3(960f + 100f * w.X, 540f + 100f * w.Y, w.Z);
        var list = new UiDrawList();
        f.Test.Step();
        string before = Kept(f, list);
        carrier.Transform.Position = new Vector3(2f, 0f, 10f);
        f.Test.Step();
        string kept = Kept(f, list);
        f.Host.Ui.ReuseDrawing = false;
        Assert.Equal(Dump(f.Draw()), kept);
        Assert.NotEqual(before, kept);
    }

    private sealed class Canvases
    {
        public Transform Carrier = null!;
        public float CameraShift;
        public Canvas First = null!, Second = null!, Nested = null!, PopUp = null!, Hidden = null!;
        public Image FirstPanel = null!, SecondPanel = null!, NestedImage = null!, PopUpImage = null!;
        public Text FirstLabel = null!;
    }

    /// <summary>
    /// Several canvas trees drawn together: a world-space sign (which has the list rebuilt every
    /// frame, so unchanged screen canvases are appended from what they wrote before), two screen
    /// canvases, the second holding a nested canvas drawn inline and a pop-up canvas sorting on
    /// its own, and a disabled canvas.
    /// </summary>
    private static Canvases BuildCanvases(UiFixture f)
    {
        var s = new Canvases();
        var carrier = new GameObject("carrier");
        carrier.Transform.Position = new Vector3(0f, 0f, 10f);
        s.Carrier = carrier.Transform;
        var sign = new GameObject("sign", carrier.Transform);
        sign.AddComponent<RectTransform>(rt => rt.SizeDelta = new Vector2(20f, 10f));
        Canvas world = sign.AddComponent<Canvas>(c => c.RenderMode = RenderMode.WorldSpace);
        UiFixture.Add<Image>(world, "plate", Vector2.Zero, new Vector2(2f, 1f));
        // A camera that pans without the hook being replaced, as the main camera's does.
        f.Host.Ui.WorldToScreen = w => new Vector3(960f + 100f * w.X + s.CameraShift, 540f + 100f * w.Y, w.Z);

        s.First = f.Canvas();
        s.FirstPanel = UiFixture.Add<Image>(s.First, "first-panel", new Vector2(-300f, 0f), new Vector2(300f, 200f));
        s.FirstLabel = UiFixture.Add<Text>(s.First, "first-label", new Vector2(-300f, 200f), new Vector2(300f, 50f));
        s.FirstLabel.Value = "第一";
        s.Second = f.Canvas(sortingOrder: 1);
        s.SecondPanel = UiFixture.Add<Image>(s.Second, "second-panel", new Vector2(300f, 0f), new Vector2(300f, 200f));
        s.SecondPanel.Color = new Color(0.1f, 0.6f, 0.2f);
        RectTransform nested = UiFixture.Rect(s.Second, "nested", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(300f, -250f), new Vector2(300f, 200f));
        s.Nested = nested.GameObject.AddComponent<Canvas>();
        s.NestedImage = UiFixture.Add<Image>(s.Nested, "nested-image", Vector2.Zero, new Vector2(100f, 100f));
        RectTransform popUp = UiFixture.Rect(s.Second, "pop-up", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 0f), new Vector2(200f, 200f));
        s.PopUp = popUp.GameObject.AddComponent<Canvas>(c => { c.OverrideSorting = true; c.SortingOrder = 5; });
        s.PopUpImage = UiFixture.Add<Image>(s.PopUp, "pop-up-image", Vector2.Zero, new Vector2(150f, 150f));
        s.PopUpImage.Color = new Color(0.8f, 0.1f, 0.1f, 0.5f);
        s.Hidden = f.Canvas(sortingOrder: 2);
        UiFixture.Add<Image>(s.Hidden, "hidden-panel", new Vector2(0f, 300f), new Vector2(500f, 100f));
        s.Hidden.Enabled = false;
        return s;
    }

    private static readonly Dictionary<string, Action<Canvases>[]> CanvasChanges = new()
    {
        ["a panel of the first canvas moved while the second stands"] = [s => s.FirstPanel.RectTransform.AnchoredPosition = new Vector2(-250f, 0f)],
        ["a label of the first canvas rewritten"] = [s => s.FirstLabel.Value = "第二"],
        ["a panel of the second canvas recoloured while the first stands"] = [s => s.SecondPanel.Color = new Color(0.9f, 0.9f, 0.2f)],
        ["an image of a nested canvas resized"] = [s => s.NestedImage.RectTransform.SizeDelta = new Vector2(50f, 120f)],
        ["an image of a pop-up canvas moved"] = [s => s.PopUpImage.RectTransform.AnchoredPosition = new Vector2(40f, 0f)],
        ["a panel moved from the first canvas to the second"] = [s => s.FirstPanel.Transform.SetParent(s.Second.Transform, false)],
        ["a moved panel changed in its new canvas, then moved back and changed again"] =
        [
            s => s.FirstPanel.Transform.SetParent(s.Second.Transform, false),
            s => s.FirstPanel.Color = new Color(0.3f, 0.3f, 0.9f),
            s => s.FirstPanel.Transform.SetParent(s.First.Transform, false),
            s => s.FirstPanel.RectTransform.AnchoredPosition = new Vector2(0f, -300f),
        ],
        ["a nested canvas moved out to be a root of its own"] = [s => s.Nested.Transform.SetParent(null, false), s => s.NestedImage.Color = new Color(0f, 0f, 1f)],
        ["the first canvas disabled"] = [s => s.First.Enabled = false],
        ["the first canvas deactivated and activated again"] = [s => s.First.GameObject.SetActive(false), s => s.First.GameObject.SetActive(true)],
        ["the first canvas destroyed"] = [s => EngineObject.Destroy(s.First.GameObject)],
        ["the second canvas turned into a world-space one"] = [s => s.Second.RenderMode = RenderMode.WorldSpace],
        ["a disabled canvas enabled"] = [s => s.Hidden.Enabled = true],
        ["the first canvas raised above the second"] = [s => s.First.SortingOrder = 3],
        ["a nested canvas made to sort on its own"] = [s => { s.Nested.OverrideSorting = true; s.Nested.SortingOrder = -1; }],
        ["the pop-up canvas lowered below the first canvas"] = [s => s.PopUp.SortingOrder = -1],
        ["the world-space sign moved"] = [s => s.Carrier.Position = new Vector3(1f, 0f, 10f)],
        ["the world-space sign moved behind the camera and back"] = [s => s.Carrier.Position = new Vector3(0f, 0f, -10f), s => s.Carrier.Position = new Vector3(0f, 0f, 10f)],
        ["the camera panned"] = [s => s.CameraShift = 30f, s => s.CameraShift = 60f],
        // The sign moves in every frame from here on, so the screen passes are appended joined
        // between the changes of the screen canvases.
        ["screen canvases changed now and then while the sign moves every frame"] = NowAndThen(),
    };

    /// <summary>
    /// The sign moves in every frame, and every fifth frame a screen canvas changes too (so the
    /// screen passes are appended joined, then found in place, between those changes); for two
    /// frames the sign is off the screen, for two more behind the camera.
    /// </summary>
    private static Action<Canvases>[] NowAndThen()
    {
        Action<Canvases>[] screenChanges =
        [
            s => s.FirstLabel.Value = "第三",
            s => s.PopUpImage.Color = new Color(0.1f, 0.1f, 0.9f),
            s => s.Second.GameObject.SetActive(false),
            s => s.Second.GameObject.SetActive(true),
            s => { s.First.SortingOrder = 3; s.NestedImage.RectTransform.SizeDelta = new Vector2(60f, 60f); },
        ];
        var steps = new List<Action<Canvases>>();
        for (int frame = 0; frame < 40; frame++)
        {
            // Off the screen, a graphic writes its vertices before it is clipped away; behind the
            // camera, it stops at the first one.
            float x = frame is 27 or 28 ? 100f : 0.25f * (frame + 1);
            float z = frame is 33 or 34 ? -10f : 10f;
            Action<Canvases>? screen = frame % 5 == 4 && frame / 5 < screenChanges.Length ? screenChanges[frame / 5] : null;
            steps.Add(s =>
            {
                s.Carrier.Position = new Vector3(x, 0f, z);
                screen?.Invoke(s);
            });
        }
        return steps.ToArray();
    }

    public static TheoryData<string> CanvasChangeNames => new(CanvasChanges.Keys);

    /// <summary>
    /// The draw list of each frame: three standing still (the third appends the screen passes
    /// joined), then one frame after each change, then five more (from the fourth on, the joined
    /// passes are in the list's storage already).
    /// </summary>
    private static List<string> PlayCanvases(bool reuse, Action<Canvases>[] changes)
    {
        using var f = new UiFixture();
        f.Host.Ui.ReuseDrawing = reuse;
        Canvases s = BuildCanvases(f);
        var list = new UiDrawList();
        var frames = new List<string>();
        void Frame()
        {
            f.Test.Step(1, 1f / 60f);
            frames.Add(Kept(f, list));
        }
        for (int i = 0; i < 3; i++) Frame();
        foreach (Action<Canvases> change in changes)
        {
            change(s);
            Frame();
        }
        for (int i = 0; i < 5; i++) Frame();
        return frames;
    }

    [Theory]
    [MemberData(nameof(CanvasChangeNames))]
    public void A_change_in_one_canvas_draws_what_a_fresh_draw_list_draws(string change)
    {
        List<string> kept = PlayCanvases(true, CanvasChanges[change]);
        Assert.Equal(PlayCanvases(false, CanvasChanges[change]), kept);
        Assert.NotEqual(kept[2], kept[3]);
    }

    /// <summary>Measures every glyph a fifth wider than the host's default.</summary>
    private sealed class WideFonts : IFontMetrics
    {
        private readonly ApproximateFontMetrics _base = new();

        public float Advance(int codepoint, float size) => 1.2f * _base.Advance(codepoint, size);
        public float LineHeight(float size) => _base.LineHeight(size);
        public float Ascent(float size) => _base.Ascent(size);
    }

    // The joined screen passes are found in the list's storage while the list is as it was left:
    // a list someone else wrote over between frames must get them written again.
    [Fact]
    public void A_list_written_over_while_a_world_space_sign_moves_is_filled_afresh()
    {
        using var f = new UiFixture();
        Canvases s = BuildCanvases(f);
        var list = new UiDrawList();
        for (int frame = 0; frame < 6; frame++)
        {
            s.Carrier.Position = new Vector3(0.25f * frame, 0f, 10f);
            f.Test.Step(1, 1f / 60f);
            f.Host.Ui.BuildDrawList(list);
        }
        list.Clear();
        for (int i = 0; i < 40; i++) list.Vertices.Add(new UiVertex { Position = new Vector2(i, i) });
        for (int i = 0; i < 60; i++) list.Indices.Add(i % 40);
        list.Glyphs.Add(new UiGlyph { Codepoint = 'x', Size = 12f });
        s.Carrier.Position = new Vector3(2f, 0f, 10f);
        f.Test.Step(1, 1f / 60f);
        string kept = Kept(f, list);
        f.Host.Ui.ReuseDrawing = false;
        Assert.Equal(Dump(f.Draw()), kept);
    }

    [Fact]
    public void A_list_someone_else_wrote_to_is_filled_afresh()
    {
        using var f = new UiFixture();
        Build(f);
        var list = new UiDrawList();
        f.Test.Step();
        string drawn = Kept(f, list);
        list.Glyphs.Add(new UiGlyph { Codepoint = 'x', Size = 12f });
        list.Commands.Add(new UiDrawCommand { Kind = UiCommandKind.Glyphs, Start = list.Glyphs.Count - 1, Count = 1 });
        f.Test.Step();
        Assert.Equal(drawn, Kept(f, list));
        Assert.Equal(drawn, Kept(f, new UiDrawList()));
    }
}
