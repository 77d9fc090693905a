using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Crosshair;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Crosshair;

/// <summary>One drawn rectangle, relative to the screen centre, y up, in screen pixels.</summary>
internal readonly record struct DrawnBox(float XMin, float YMin, float XMax, float YMax, byte Alpha)
{
    public float Width => XMax - XMin;
    public float Height => YMax - YMin;
    public Vector2 Center => new((XMin + XMax) * 0.5f, (YMin + YMax) * 0.5f);
}

/// <summary>Builds the crosshair renderer on a test host and reads back what the UI would draw.</summary>
internal static class CrosshairScene
{
    public static CrosshairManager Build(TestHost host, CrosshairConfig? sceneConfig = null, string name = "CrosshairManager")
    {
        return host.Build(() => new GameObject(name).AddComponent<CrosshairManager>(m =>
        {
            if (sceneConfig is not null) m.config = sceneConfig;
        }));
    }

    /// <summary>Every UI vertex of the frame, relative to the screen centre, y up.</summary>
    public static List<(Vector2 Position, Color32 Color)> Vertices(TestHost host)
    {
        var list = new UiDrawList();
        host.Host.Ui.BuildDrawList(list);
        float cx = host.Host.Screen.Width * 0.5f, cy = host.Host.Screen.Height * 0.5f;
        var result = new List<(Vector2, Color32)>(list.Vertices.Count);
        foreach (UiVertex v in list.Vertices) result.Add((new Vector2(v.Position.X - cx, cy - v.Position.Y), v.Color));
        return result;
    }

    /// <summary>The frame's vertices read as rectangles of four (valid while no ring is shown).</summary>
    public static List<DrawnBox> Boxes(TestHost host)
    {
        List<(Vector2 Position, Color32 Color)> v = Vertices(host);
        Assert.True(v.Count % 4 == 0, $"{v.Count} vertices are not whole rectangles");
        var boxes = new List<DrawnBox>(v.Count / 4);
        for (int i = 0; i < v.Count; i += 4)
        {
            float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
            for (int j = i; j < i + 4; j++)
            {
                xMin = MathF.Min(xMin, v[j].Position.X); xMax = MathF.Max(xMax, v[j].Position.X);
                yMin = MathF.Min(yMin, v[j].Position.Y); yMax = MathF.Max(yMax, v[j].Position.Y);
            }
            boxes.Add(new DrawnBox(xMin, yMin, xMax, yMax, v[i].Color.A));
        }
        return boxes;
    }

    public static void AssertBox(DrawnBox box, float width, float height, float centerX, float centerY, float tolerance = 1e-3f)
    {
        Assert.Equal(width, box.Width, tolerance);
        Assert.Equal(height, box.Height, tolerance);
        Assert.Equal(centerX, box.Center.X, tolerance);
        Assert.Equal(centerY, box.Center.Y, tolerance);
    }
}

/// <summary>A data folder that outlives single hosts, so a test can "restart the game" on the same storage.</summary>
internal sealed class SharedDataFolder : IDisposable
{
    public SharedDataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sightline-crosshair-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public TestHost NewHost() => new(dataDirectory: Path);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
