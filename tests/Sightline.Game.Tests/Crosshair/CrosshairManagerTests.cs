/*
 * Covers the life of the crosshair renderer: one instance per host that outlives scene loads, the
 * canvas it builds for itself, and how its settings are loaded, applied and stored. Drawn output
 * is checked through the boxes of the live crosshair, four for a plain cross. A change to the
 * settings shows in those boxes after the next step, so the tests step between applying and
 * measuring.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Storage;
using Sightline.Engine.UI;
using Sightline.Game.Crosshair;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Crosshair;

public sealed class CrosshairManagerTests
{
    /// <summary>
    /// The lobby builds a renderer each time it loads, so coming back to it creates a duplicate.
    /// That one has to give way to the first, which has lived through both loads.
    /// </summary>
    [Fact]
    public void The_renderer_survives_scene_loads_and_a_second_one_from_the_lobby_destroys_itself()
    {
        using var host = new TestHost();
        var built = new List<CrosshairManager>();
        host.Host.Scenes.Register(1, "Training", _ => { });
        host.LoadScene(0, "Lobby", _ => built.Add(new GameObject("CrosshairManager").AddComponent<CrosshairManager>()));
        host.Step();
        CrosshairManager first = built[0];

        host.Host.Scenes.LoadScene(1);
        host.Step(2);
        Assert.Same(first, CrosshairManager.Instance);
        Assert.Equal(4, CrosshairScene.Boxes(host).Count);

        host.Host.Scenes.LoadScene(0);
        host.Step(2);
        // Proves that the lobby really built a second renderer; without this the checks below
        // could pass with nothing to reject.
        Assert.Equal(2, built.Count);
        Assert.True(built[1].GameObject.IsDestroyed);
        Assert.Same(first, CrosshairManager.Instance);
        // Still four boxes and not eight, so the rejected renderer left no crosshair of its own
        // behind.
        Assert.Equal(4, CrosshairScene.Boxes(host).Count);
    }

    [Fact]
    public void The_built_overlay_is_a_top_canvas_under_the_renderer_that_takes_no_pointer_hits()
    {
        using var host = new TestHost();
        CrosshairManager m = CrosshairScene.Build(host);
        host.Step();

        Canvas canvas = m.crosshairCanvas!;
        Assert.Equal("CrosshairCanvas", canvas.GameObject.Name);
        Assert.Same(m.Transform, canvas.Transform.Parent);
        Assert.Equal(RenderMode.ScreenSpaceOverlay, canvas.RenderMode);
        Assert.Equal(1000, canvas.SortingOrder);
        CanvasScaler scaler = canvas.GetComponent<CanvasScaler>()!;
        Assert.Equal(UiScaleMode.ScaleWithScreenSize, scaler.UiScaleMode);
        Assert.Equal(new Vector2(1920f, 1080f), scaler.ReferenceResolution);
        RectTransform root = m.crosshairRoot!;
        Assert.Equal("CrosshairRoot", root.GameObject.Name);
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero), (root.AnchorMin, root.AnchorMax, root.Pivot, root.SizeDelta));
        Assert.Same(root.Transform, m.crosshairGraphic!.Transform.Parent);
        // A graphic that accepted raycasts on this topmost canvas would take pointer hits meant
        // for the interface below it.
        Assert.False(m.crosshairGraphic.RaycastTarget);
    }

    [Fact]
    public void A_root_given_by_a_scene_is_replaced_under_the_renderer_when_its_scene_goes()
    {
        using var host = new TestHost();
        CrosshairManager? m = null;
        host.Host.Scenes.Register(2, "Next", _ => { });
        host.LoadScene(1, "Training", _ =>
        {
            var canvasObject = new GameObject("SceneCanvas");
            canvasObject.AddComponent<Canvas>();
            var rootObject = new GameObject("SceneRoot", canvasObject.Transform);
            RectTransform root = rootObject.AddComponent<RectTransform>();
            root.Stretch();
            // The root is handed over while the component is being added, so the renderer uses it
            // instead of building a canvas, as the null canvas below shows.
            m = new GameObject("CrosshairManager").AddComponent<CrosshairManager>(c => c.crosshairRoot = root);
        });
        host.Step();
        Assert.Null(m!.crosshairCanvas);
        Assert.Equal(4, CrosshairScene.Boxes(host).Count);

        // Loading the next scene takes the given root away with its own scene. The renderer
        // survives and has to build a canvas under itself, or the crosshair would be gone.
        host.Host.Scenes.LoadScene(2);
        host.Step(2);

        Assert.Same(m.Transform, m.crosshairCanvas!.Transform.Parent);
        Assert.Equal(4, CrosshairScene.Boxes(host).Count);
    }

    [Fact]
    public void Creation_loads_stored_values_with_the_scene_record_as_defaults()
    {
        using var host = new TestHost();
        // The values are stored before the renderer exists, because it reads them when it is
        // created.
        PlayerPrefs.SetFloat("crosshair_cross_gap", 7f);
        PlayerPrefs.SetInt("crosshair_show_dot", 1);

        CrosshairManager m = CrosshairScene.Build(host, new CrosshairConfig { crossLength = 20f, showOutline = true });
        host.Step();

        CrosshairConfig c = m.GetConfig();
        // Gap 7 and the dot come from the store, and length 20 comes from the record because
        // nothing is stored for it. The outline is the exception: it is on in the record but off
        // after loading.
        Assert.Equal((7f, true, 20f, false), (c.crossGap, c.showDot, c.crossLength, c.showOutline));
    }

    [Fact]
    public void ApplyConfig_redraws_stores_and_flushes_and_a_missing_record_is_refused()
    {
        using var host = new TestHost(tempDataDirectory: true);
        CrosshairManager m = CrosshairScene.Build(host);
        host.Step();
        var wide = new CrosshairConfig { crossGap = 10f, useDynamicCrosshair = false };

        m.ApplyConfig(wide);
        // Checked before any frame is stepped, so ApplyConfig itself has to write the values and
        // flush them.
        Assert.False(host.Host.Prefs.HasUnsavedChanges);
        Assert.Equal(10f, PlayerPrefs.GetFloat("crosshair_cross_gap", -1f));
        host.Step();
        // The top line is 2 wide and 10 long. Its centre lies at the gap of 10 plus half the
        // length, which is 15.
        CrosshairScene.AssertBox(CrosshairScene.Boxes(host)[0], 2f, 10f, 0f, 15f);

        m.ApplyConfig(null!);
        // The same object comes back, so the renderer keeps the record it was given and not a
        // copy, and a refused null leaves that record in place.
        Assert.Same(wide, m.GetConfig());
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("[CrosshairManager]", StringComparison.Ordinal));
    }

    /// <summary>
    /// Writing to the store does not change a running renderer; LoadConfig has to be called to take
    /// the value up. The length of 12, which the test does not store, must survive the reload.
    /// </summary>
    [Fact]
    public void LoadConfig_takes_up_values_written_to_the_store_since()
    {
        using var host = new TestHost();
        CrosshairManager m = CrosshairScene.Build(host, new CrosshairConfig { useDynamicCrosshair = false, crossLength = 12f });
        host.Step();

        CrosshairData.SetFloat("crosshair_cross_gap", 1f);
        m.LoadConfig();
        host.Step();

        Assert.Equal(12f, m.GetConfig().crossLength);
        // The new gap of 1 plus half the length of 12 puts the centre at 7.
        CrosshairScene.AssertBox(CrosshairScene.Boxes(host)[0], 2f, 12f, 0f, 7f);
    }

    /// <summary>
    /// The instance must not leak from one host to the next. If it did, the renderer of the second
    /// host would take itself for a duplicate and be destroyed at its first step.
    /// </summary>
    [Fact]
    public void A_new_host_starts_without_a_renderer()
    {
        using (var a = new TestHost())
        {
            CrosshairScene.Build(a);
            Assert.NotNull(CrosshairManager.Instance);
        }

        using var b = new TestHost();
        Assert.Null(CrosshairManager.Instance);
        CrosshairManager m = CrosshairScene.Build(b);
        b.Step();
        Assert.Same(m, CrosshairManager.Instance);
        Assert.False(m.GameObject.IsDestroyed);
    }
}
