using System.Numerics;
using Sightline.Engine;
using Sightline.Game.Charts;

namespace Sightline.Game.Tests.Charts;

// The 600 x 300 chart with the default paddings has its plot from x = -250 over W = 530 and from
// y = -110 over H = 240, in the chart's own space with the origin at the rectangle's centre.
public sealed class LineChartGeometryTests
{
    private const float Left = -250f, Right = 280f, Bottom = -110f, Top = 130f;

    private static void AssertAt(ChartMesh mesh, int vertex, float x, float y)
    {
        Assert.Equal(x, mesh.Positions[vertex].X, 1e-3f);
        Assert.Equal(y, mesh.Positions[vertex].Y, 1e-3f);
    }

    [Fact]
    public void Fill_grid_line_and_dots_come_in_order_with_the_documented_vertices_and_triangles()
    {
        using var scene = new ChartScene();
        scene.Show([0f, 10f, 5f]);
        ChartMesh mesh = scene.Mesh();
        SimpleLineChart c = scene.Chart;

        Assert.Equal((0f, 10f), (c.minValue, c.maxValue));
        // Fill 2 x 4, grid 6 x 4, line 2 x 4, dots 3 x 13.
        Assert.Equal(79, mesh.VertexCount);

        // Points: (-250, -110), (15, 130), (280, 10). Fill of segment 0 from the plot bottom.
        AssertAt(mesh, 0, Left, Bottom);
        AssertAt(mesh, 1, Left, Bottom);
        AssertAt(mesh, 2, 15f, Top);
        AssertAt(mesh, 3, 15f, Bottom);
        AssertAt(mesh, 6, Right, 10f);
        AssertAt(mesh, 7, Right, Bottom);
        Assert.Equal((0, 1, 2), mesh.Triangle(0));
        Assert.Equal((0, 2, 3), mesh.Triangle(1));
        Assert.Equal((4, 6, 7), mesh.Triangle(3));
        Assert.All(mesh.Colors.GetRange(0, 8), col => Assert.Equal((Color32)c.fillColor, col));

        // Grid: bars at j / 5 of the plot height, 1 unit thick, from the plot's left to its right edge.
        for (int j = 0; j <= 5; j++)
        {
            int m = 8 + 4 * j;
            float y = Bottom + j * 48f;
            AssertAt(mesh, m, Left, y - 0.5f);
            AssertAt(mesh, m + 1, Left, y + 0.5f);
            AssertAt(mesh, m + 2, Right, y - 0.5f);
            AssertAt(mesh, m + 3, Right, y + 0.5f);
        }
        Assert.Equal((8, 9, 10), mesh.Triangle(4));
        Assert.Equal((9, 11, 10), mesh.Triangle(5));
        Assert.Equal((Color32)c.gridColor, mesh.Colors[8]);

        // Line segment 0: p -+ n, q -+ n with n the left normal of p -> q, half the width long.
        Vector2 p = new(Left, Bottom), q = new(15f, Top);
        Vector2 d = Vector2.Normalize(q - p);
        Vector2 n = new Vector2(-d.Y, d.X) * 1.5f;
        AssertAt(mesh, 32, (p - n).X, (p - n).Y);
        AssertAt(mesh, 33, (p + n).X, (p + n).Y);
        AssertAt(mesh, 34, (q - n).X, (q - n).Y);
        AssertAt(mesh, 35, (q + n).X, (q + n).Y);
        int lineTri = mesh.TriangleStartingAt(32);
        Assert.Equal((32, 33, 34), mesh.Triangle(lineTri));
        Assert.Equal((33, 35, 34), mesh.Triangle(lineTri + 1));
        Assert.Equal((36, 37, 38), mesh.Triangle(lineTri + 2));
        Assert.Equal((Color32)c.lineColor, mesh.Colors[32]);

        // Dots: a centre and 12 rim vertices at 30 degree steps, 12 triangles closing to the first rim vertex.
        for (int dot = 0; dot < 3; dot++)
        {
            int centre = 40 + 13 * dot;
            Vector2 pos = mesh.Positions[centre];
            for (int i = 0; i < 12; i++)
            {
                float theta = i * MathF.PI / 6f;
                AssertAt(mesh, centre + 1 + i, pos.X + 5f * MathF.Cos(theta), pos.Y + 5f * MathF.Sin(theta));
            }
            int first = mesh.TriangleStartingAt(centre);
            Assert.Equal((centre, centre + 1, centre + 2), mesh.Triangle(first));
            Assert.Equal((centre, centre + 12, centre + 1), mesh.Triangle(first + 11));
        }
        AssertAt(mesh, 53, 15f, Top);
        AssertAt(mesh, 66, Right, 10f);
        Assert.Equal((Color32)c.dotColor, mesh.Colors[40]);
        Assert.Equal(2 * 2 + 6 * 2 + 2 * 2 + 3 * 12, mesh.Indices.Count / 3);
    }

    [Fact]
    public void A_single_point_is_a_dot_in_the_middle_of_the_plot_without_line_or_fill()
    {
        using var scene = new ChartScene();
        scene.Show([42f]);
        ChartMesh mesh = scene.Mesh();

        Assert.Equal((41f, 43f), (scene.Chart.minValue, scene.Chart.maxValue));
        Assert.Equal(24 + 13, mesh.VertexCount);
        AssertAt(mesh, 0, Left, Bottom - 0.5f); // the grid comes first: no fill
        AssertAt(mesh, 24, 15f, 10f);
        Assert.Equal((Color32)scene.Chart.dotColor, mesh.Colors[24]);
    }

    [Fact]
    public void Equal_values_widen_the_range_by_one_each_way_and_lie_on_the_middle_grid_line()
    {
        using var scene = new ChartScene(c => c.gridLineCount = 4);
        scene.Show([100f, 100f, 100f]);
        ChartMesh mesh = scene.Mesh();

        Assert.Equal((99f, 101f), (scene.Chart.minValue, scene.Chart.maxValue));
        float middleBar = (mesh.Positions[8 + 8].Y + mesh.Positions[8 + 9].Y) / 2f;
        Assert.Equal(10f, middleBar, 1e-3f);
        Assert.All(scene.Chart.pendingPositions, pos => Assert.Equal(middleBar, pos.Y, 1e-3f));
        Assert.Equal([Left, 15f, Right], scene.Chart.pendingPositions.ConvertAll(pos => pos.X));
    }

    [Theory]
    // a value outside a fixed range is drawn outside the plot; an empty fixed range puts the points mid-plot
    [InlineData(0f, 100f, 150f, 250f)]
    [InlineData(0f, 100f, -50f, -230f)]
    [InlineData(0f, 100f, 25f, -50f)]
    [InlineData(50f, 50f, 80f, 10f)]
    public void A_fixed_range_is_kept_and_maps_values_linearly(float min, float max, float value, float y)
    {
        using var scene = new ChartScene(c => { c.autoRange = false; c.minValue = min; c.maxValue = max; });
        scene.Show([value, value]);

        Assert.Equal((min, max), (scene.Chart.minValue, scene.Chart.maxValue));
        Assert.Equal(y, scene.Chart.pendingPositions[0].Y, 1e-3f);
        Assert.All(scene.Mesh().Positions, pos => Assert.True(float.IsFinite(pos.X) && float.IsFinite(pos.Y)));
    }

    [Theory]
    // points, fill, grid, dots -> vertices (with dots off each bend gets a 13-vertex join disc)
    [InlineData(3, true, true, true, 79)]
    [InlineData(3, false, true, true, 71)]
    [InlineData(3, true, false, true, 55)]
    [InlineData(3, true, true, false, 8 + 24 + 8 + 13)]
    [InlineData(2, true, true, false, 4 + 24 + 4)]
    [InlineData(3, false, false, false, 8 + 13)]
    [InlineData(1, true, true, false, 24)]
    public void Each_part_can_be_switched_off(int points, bool fill, bool grid, bool dots, int vertices)
    {
        using var scene = new ChartScene(c => { c.showFill = fill; c.showGrid = grid; c.showDots = dots; });
        var values = new float[points];
        for (int i = 0; i < points; i++) values[i] = i * 3 % 5;
        scene.Show(values);

        Assert.Equal(vertices, scene.Mesh().VertexCount);
    }

    [Fact]
    public void A_plot_of_no_width_with_equal_values_draws_finite_geometry()
    {
        using var scene = new ChartScene(c => { c.paddingLeft = 300f; c.paddingRight = 300f; });
        scene.Show([5f, 5f]);
        ChartMesh mesh = scene.Mesh();

        Assert.Equal(4 + 24 + 4 + 26, mesh.VertexCount);
        Assert.All(mesh.Positions, pos => Assert.True(float.IsFinite(pos.X) && float.IsFinite(pos.Y)));
    }

    [Fact]
    public void The_plot_is_placed_from_the_rectangle_centre_whatever_the_pivot()
    {
        using var centred = new ChartScene();
        using var corner = new ChartScene(pivot: Vector2.Zero);
        centred.Show([1f, 4f, 2f], ["a", "b", "c"]);
        corner.Show([1f, 4f, 2f], ["a", "b", "c"]);

        ChartMesh a = centred.Mesh(), b = corner.Mesh();
        Assert.Equal(a.VertexCount, b.VertexCount);
        for (int i = 0; i < a.VertexCount; i++)
        {
            Assert.Equal(a.Positions[i].X, b.Positions[i].X, 1e-3f);
            Assert.Equal(a.Positions[i].Y, b.Positions[i].Y, 1e-3f);
        }
        Assert.Equal(ChartScene.Describe(centred.Chart.labelObjects), ChartScene.Describe(corner.Chart.labelObjects));
    }

    [Fact]
    public void Soft_edges_fade_out_over_one_screen_pixel_and_follow_the_canvas_scale()
    {
        using var scene = new ChartScene(c => { c.edgeSoftness = 1f; c.fillFade = true; c.showGrid = false; c.showDots = false; });
        scene.Show([0f, 10f]);
        ChartMesh mesh = scene.Mesh();
        SimpleLineChart c = scene.Chart;

        // Fill 0..3 fades from full at the plot top to clear at the bottom (the first point is at the bottom); line 4..7; its two soft edges 8..15.
        Assert.Equal(16, mesh.VertexCount);
        Assert.Equal([0, 0, 26, 0], new[] { mesh.Colors[0].A, mesh.Colors[1].A, mesh.Colors[2].A, mesh.Colors[3].A }.Select(a => (int)a));
        Vector2 along = Vector2.Normalize(mesh.Positions[6] - mesh.Positions[4]);
        Assert.Equal(mesh.Positions[5], mesh.Positions[8]);
        Vector2 fringe = mesh.Positions[9] - mesh.Positions[8];
        Assert.Equal(1f, fringe.Length(), 1e-3f);
        Assert.Equal(0f, Vector2.Dot(fringe, along), 1e-3f);
        Assert.True(Vector2.Dot(fringe, mesh.Positions[5] - mesh.Positions[4]) > 0f, "the soft edge lies outside the line");
        Assert.Equal((255, 0), (mesh.Colors[8].A, mesh.Colors[9].A));
        Assert.Equal(mesh.Positions[4], mesh.Positions[12]);

        // Half the scale: one pixel is two UI units; the grid and the dots get soft edges too.
        scene.Canvas.ScaleFactor = 0.5f;
        c.showGrid = true;
        c.showDots = true;
        scene.Host.Step();
        mesh = scene.Mesh();
        // Fill 0..3, grid bars 4..27, their soft edges 28..75 (upper then lower per bar), line 76..79, its soft edges 80..87.
        Assert.Equal(4 + 24 + 48 + 4 + 8 + 26 + 24, mesh.VertexCount);
        Assert.Equal(2f, (mesh.Positions[81] - mesh.Positions[80]).Length(), 1e-3f);
        Assert.Equal(Bottom - 0.5f - 2f, mesh.Positions[33].Y, 1e-3f);
        Assert.Equal(0, mesh.Colors[33].A);
        int dots = mesh.VertexCount - 26 - 24;
        Vector2 centre = mesh.Positions[dots];
        Assert.Equal(5f, (mesh.Positions[dots + 1] - centre).Length(), 1e-3f);
        Assert.Equal(7f, (mesh.Positions[dots + 26] - centre).Length(), 1e-3f);
        Assert.Equal(0, mesh.Colors[dots + 26].A);
    }
}
