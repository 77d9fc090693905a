using System.Numerics;
using Sightline.Engine.UI;

namespace Sightline.Engine.Tests.UI;

/// <summary>
/// What the pointer hits is what the player sees on top: for every point of the window, the
/// top-most drawn pointer target in the draw list is the first ray-cast result.
/// </summary>
public sealed class DrawAndHitAgreementTests
{
    /// <summary>
    /// Two canvases whose sorting order runs against their enable order; in the upper one a scroll
    /// view (a masked viewport with its content scrolled) holding a button inside, one across the
    /// edge and one scrolled out of sight, and a pop-up canvas inside the viewport that reaches past
    /// the mask; over it all a group that lets rays through, an inactive object and a disabled image.
    /// Every graphic has its own red value, so a drawn triangle tells whose it is.
    /// </summary>
    private sealed class Scene
    {
        public readonly Dictionary<byte, Image> ById = new();
        public readonly HashSet<byte> PassThrough = new();
        public readonly Image Clipped, Crossing, Popup, Ghost, Upper, Lower;

        public Scene(UiFixture f)
        {
            Canvas upper = f.Canvas(sortingOrder: 2);
            Canvas lower = f.Canvas(sortingOrder: 1); // enabled later, drawn (and hit) below
            Lower = Add(lower, "lower", new Vector2(-300f, 0f), new Vector2(1000f, 800f));
            Upper = Add(upper, "upper", new Vector2(200f, 0f), new Vector2(800f, 600f));

            RectTransform viewport = UiFixture.Rect(upper, "viewport", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(100f, 0f), new Vector2(400f, 300f));
            viewport.GameObject.AddComponent<RectMask2D>();
            RectTransform content = UiFixture.Rect(viewport, "content", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 250f), new Vector2(400f, 1000f));
            Add(content, "inside", new Vector2(0f, -250f), new Vector2(200f, 100f));
            Crossing = Add(content, "crossing", new Vector2(0f, -400f), new Vector2(200f, 100f));
            Clipped = Add(content, "clipped", new Vector2(0f, -500f), new Vector2(200f, 100f));
            RectTransform popupRoot = UiFixture.Rect(viewport, "popupCanvas", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(150f, 0f), new Vector2(300f, 100f));
            popupRoot.GameObject.AddComponent<Canvas>(c => { c.OverrideSorting = true; c.SortingOrder = 5; });
            Popup = Add(popupRoot, "popup", Vector2.Zero, new Vector2(300f, 100f));

            RectTransform group = UiFixture.Rect(upper, "group", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 0f), new Vector2(300f, 300f));
            group.GameObject.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
            Ghost = Add(group, "ghost", Vector2.Zero, new Vector2(300f, 300f));
            PassThrough.Add(Id(Ghost));
            Add(upper, "inactive", Vector2.Zero, new Vector2(1200f, 1000f)).GameObject.SetActive(false);
            Add(upper, "disabled", Vector2.Zero, new Vector2(1200f, 1000f)).Enabled = false;
        }

        private Image Add(Component parent, string name, Vector2 position, Vector2 size)
        {
            Image image = UiFixture.Add<Image>(parent, name, position, size);
            byte id = (byte)(10 + ById.Count);
            image.Color = new Color(id / 255f, 0.5f, 0.5f);
            ById[id] = image;
            return image;
        }

        public static byte Id(Image image) => (byte)MathF.Round(image.Color.R * 255f);
    }

    /// <summary>The graphic whose triangle is drawn last over a window point (y down), pass-through ones left out.</summary>
    private static Image? TopDrawn(UiDrawList list, Scene scene, Vector2 p)
    {
        Image? top = null;
        foreach (UiDrawCommand cmd in list.Commands)
        {
            if (cmd.Kind != UiCommandKind.Triangles) continue;
            if (cmd.Clip != default && !(p.X >= cmd.Clip.XMin && p.X <= cmd.Clip.XMax && p.Y >= cmd.Clip.YMin && p.Y <= cmd.Clip.YMax)) continue;
            for (int i = cmd.Start; i + 2 < cmd.Start + cmd.Count; i += 3)
            {
                UiVertex a = list.Vertices[list.Indices[i]], b = list.Vertices[list.Indices[i + 1]], c = list.Vertices[list.Indices[i + 2]];
                if (!Inside(p, a.Position, b.Position, c.Position) || scene.PassThrough.Contains(a.Color.R)) continue;
                top = scene.ById[a.Color.R];
            }
        }
        return top;
    }

    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        float s1 = Side(p, a, b), s2 = Side(p, b, c), s3 = Side(p, c, a);
        return (s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0);
    }

    [Fact]
    public void At_every_point_the_first_hit_is_the_top_most_drawn_target()
    {
        using var f = new UiFixture();
        var scene = new Scene(f);
        f.Test.Step();
        UiDrawList list = f.Draw();
        var hits = new List<RaycastResult>();
        var reached = new HashSet<string>();

        // Rectangle edges fall on multiples of 50; the samples never sit on one.
        for (float x = 25f; x < 1920f; x += 50f)
            for (float y = 25f; y < 1080f; y += 50f)
            {
                f.Host.Ui.Raycast(new Vector2(x, 1080f - y), hits);
                Image? drawn = TopDrawn(list, scene, new Vector2(x, y));
                Image? hit = hits.Count > 0 ? (Image?)hits[0].Graphic : null;
                Assert.True(ReferenceEquals(drawn, hit), $"at ({x}, {y}) drawn {drawn?.GameObject.Name ?? "nothing"}, hit {hit?.GameObject.Name ?? "nothing"}");
                if (hit is not null) reached.Add(hit.GameObject.Name);
            }

        // The scene exercises what it is meant to: both canvases, both sides of the mask's edge
        // and the pop-up beyond it are met; the scrolled-away button and the ghost never are.
        Assert.Superset(new HashSet<string> { "lower", "upper", "inside", "crossing", "popup" }, reached);
        Assert.DoesNotContain("clipped", reached);
        Assert.DoesNotContain("ghost", reached);
        Assert.DoesNotContain(list.Vertices, v => v.Color.R == Scene.Id(scene.Clipped));
    }
}
