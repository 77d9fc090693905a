/*
 * Checks what a host's render world hands to drawing: which renderers a camera sees, in what
 * order, and with which matrices and colours. Most tests build a small scene inside
 * TestHost.Build, with an unmoved camera at the origin looking along +Z, then call Cull to fill a
 * RenderQueue and read its opaque and transparent lists. Several fill the same queue repeatedly,
 * because a fill may reuse what the last one left and must still follow every change. The rest
 * read bounds, inverse matrices, lights, settings and cameras directly, without a queue.
 */
using System.Numerics;
using Sightline.Engine.Rendering;
using Sightline.TestSupport;

namespace Sightline.Engine.Tests.Rendering;

public class RenderWorldTests
{
    /// <summary>
    /// With no material given the renderer stays at null, which the queue treats as opaque.
    /// </summary>
    private static MeshRenderer Cube(string name, Vector3 at, Material? material = null, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        return go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Cube;
            r.Material = material;
        });
    }

    /// <summary>
    /// Keeps the queue's order, so comparing the result checks both which items were queued and how
    /// they were sorted.
    /// </summary>
    private static List<string> Names(IReadOnlyList<DrawItem> items)
    {
        var names = new List<string>();
        for (int i = 0; i < items.Count; i++) names.Add(items[i].Renderer.GameObject.Name);
        return names;
    }

    [Fact]
    public void Cull_keeps_what_the_camera_sees_sorted_for_drawing()
    {
        using var t = new TestHost();
        t.Host.Screen.SetSize(1280, 720);
        var glass = new Material("Glass") { Transparent = true, Color = new Color(1, 1, 1, 0.5f) };
        Camera cam = t.Build(() =>
        {
            Cube("far", new Vector3(0, 0, 30));
            Cube("near", new Vector3(0, 0, 5));
            Cube("mid", new Vector3(1, 0, 12));
            Cube("behind", new Vector3(0, 0, -5));
            Cube("left-out", new Vector3(-60, 0, 10));
            Cube("beyond-far", new Vector3(0, 0, 2000));
            Cube("glass-near", new Vector3(0, 1, 6), glass);
            Cube("glass-far", new Vector3(0, 1, 20), glass);
            // The unit cube spans z from -0.3 to 0.7, so it must be judged by its whole box and
            // not by its centre.
            Cube("edge", new Vector3(0, 0, 0.2f)); // its box straddles the near plane
            return new GameObject("Cam").AddComponent<Camera>();
        });
        var queue = new RenderQueue();

        t.Host.Render.Cull(cam, queue);

        // Opaque items come nearest first, by squared distance: 0.04, 25, 1 + 144 = 145 and 900.
        Assert.Equal(["edge", "near", "mid", "far"], Names(queue.Opaque));
        // Transparent items come farthest first, 401 before 37, so that nearer glass blends over
        // what lies behind it.
        Assert.Equal(["glass-far", "glass-near"], Names(queue.Transparent));
        // The three are "behind", "left-out" and "beyond-far".
        Assert.Equal(3, queue.CulledCount);
    }

    /// <summary>The order a full sort gives the queued items in the order culling added them (the renderers' order).</summary>
    private static List<string> FullSortOrder(IReadOnlyList<DrawItem> queued, bool backToFront)
    {
        // The queue is already sorted, so the order of adding is rebuilt from the slots. It
        // matters because the sort below gives tied items an order that depends on its input.
        var items = queued.OrderBy(i => i.Renderer.Slot).ToList();
        // List.Sort is not stable. The queue must therefore match it on ties too, not merely be
        // ordered by distance.
        items.Sort((a, b) => backToFront ? b.DistanceSquared.CompareTo(a.DistanceSquared) : a.DistanceSquared.CompareTo(b.DistanceSquared));
        return Names(items);
    }

    /// <summary>
    /// Runs one scene through a list of cumulative changes and, after each, compares the queue with
    /// a sort from scratch. A queue that reuses its last order must never show a different result.
    /// </summary>
    [Fact]
    public void Frame_after_frame_the_queue_order_is_the_full_sort_s_whatever_moved()
    {
        using var t = new TestHost();
        t.Host.Screen.SetSize(1280, 720);
        var glass = new Material("Glass") { Transparent = true, Color = new Color(1, 1, 1, 0.5f) };
        var cubes = new List<MeshRenderer>();
        Camera cam = t.Build(() =>
        {
            // More than sixteen of each kind, so the full sort is not a plain insertion sort, and
            // pairs mirrored across the view axis: exactly equal distances.
            for (int i = 0; i < 24; i++) cubes.Add(Cube($"c{i}", new Vector3(i % 2 == 0 ? 1 : -1, 0, 5 + i / 2 * 3)));
            // The panes lie two units apart in depth, from 6 to 44. Among the cubes above, c8 and
            // c9 both get z = 5 + 4 × 3 = 17 at x = 1 and x = -1, so both have the squared
            // distance 290.
            for (int i = 0; i < 20; i++) cubes.Add(Cube($"g{i}", new Vector3(i % 3 - 1, 2, 6 + i * 2), glass));
            return new GameObject("Cam").AddComponent<Camera>();
        });
        // Each frame starts from the scene the previous one left, so the order of the entries
        // matters. Breaking the ties shifts each cube by a thousandth of its slot, and rounding z
        // afterwards brings the ties back. Setting c9 to c8 mirrored in x makes one exact tie
        // among otherwise distinct distances. The swap works as a tuple assignment because both
        // positions are read before either is written.
        MeshRenderer C(string name) => cubes.First(c => c.GameObject.Name == name);
        (string Change, Action Apply)[] frames =
        [
            ("first fill", () => { }),
            ("nothing moved", () => { }),
            ("two swap places", () => (C("c3").Transform.Position, C("c20").Transform.Position) = (C("c20").Transform.Position, C("c3").Transform.Position)),
            ("the ties broken", () => { foreach (MeshRenderer c in cubes) c.Transform.Position += new Vector3(0, 0, 0.001f * c.Slot); }),
            ("nothing moved", () => { }),
            ("a new tie in place", () => C("c9").Transform.Position = C("c8").Transform.Position * new Vector3(-1, 1, 1)),
            ("ties again", () => { foreach (MeshRenderer c in cubes) c.Transform.Position = new Vector3(c.Transform.Position.X, c.Transform.Position.Y, MathF.Round(c.Transform.Position.Z)); }),
            ("one hidden", () => C("c7").GameObject.SetActive(false)),
            ("another in its stead", () => { C("c7").GameObject.SetActive(true); C("c12").GameObject.SetActive(false); }),
            ("glass comes nearest", () => C("g15").Transform.Position = new Vector3(0, 2, 3)),
            ("a glass pane turns opaque", () => C("g4").Material = null),
        ];
        // One queue serves all the frames; a fresh one each time would have no earlier order to
        // keep.
        var queue = new RenderQueue();
        int kept = 0;
        foreach ((string change, Action apply) in frames)
        {
            apply();
            t.Host.Render.Cull(cam, queue);
            Assert.True(FullSortOrder(queue.Opaque, false).SequenceEqual(Names(queue.Opaque)), $"opaque after: {change}");
            Assert.True(FullSortOrder(queue.Transparent, true).SequenceEqual(Names(queue.Transparent)), $"transparent after: {change}");
            // Only the still frames count, since a frame with a change may or may not keep its
            // order.
            if (change == "nothing moved") kept += queue.KeptOrders;
        }
        // The still frames were served by the last order, so both ways were checked.
        Assert.True(kept > 0, "no frame kept its last order");
    }

    [Fact]
    public void Cull_respects_the_culling_mask_and_enabled_state()
    {
        using var t = new TestHost();
        // Both are assigned inside the Build callback, which has run by the time they are used.
        MeshRenderer weapon = null!, hidden = null!;
        Camera cam = t.Build(() =>
        {
            weapon = Cube("weapon", new Vector3(0, 0, 3), layer: 8);
            hidden = Cube("hidden", new Vector3(0, 0, 4));
            Cube("wall", new Vector3(0, 0, 5));
            return new GameObject("Cam").AddComponent<Camera>();
        });
        var queue = new RenderQueue();
        hidden.GameObject.SetActive(false);

        // All layers but 8, so the weapon is out by its mask and "hidden" by being inactive.
        cam.CullingMask = ~(1 << 8);
        t.Host.Render.Cull(cam, queue);
        Assert.Equal(["wall"], Names(queue.Opaque));

        // Layer 8 alone. The reactivated cube is on layer 0, so being active must not be enough to
        // bring it back.
        cam.CullingMask = 1 << 8;
        hidden.GameObject.SetActive(true);
        t.Host.Render.Cull(cam, queue);
        Assert.Equal(["weapon"], Names(queue.Opaque));
        // The render world lists all three renderers, including those the mask leaves out, because
        // masking belongs to the camera and not to registration.
        Assert.Equal(3, t.Host.Render.Renderers.Count);
        EngineObject.Destroy(weapon.GameObject);
        // The count is read after a step, so the test does not settle whether a destroyed renderer
        // leaves at once or at the end of the frame.
        t.Step();
        Assert.Equal(2, t.Host.Render.Renderers.Count);
    }

    [Fact]
    public void Colour_override_belongs_to_the_renderer_not_the_shared_material()
    {
        using var t = new TestHost();
        // Both cubes hold this same instance, so an override written into the material would show
        // up on b and in shared.Color.
        var shared = new Material(Color.Gray) { Emission = new Color(0.1f, 0, 0) };
        var (a, b) = t.Build(() => (Cube("a", new Vector3(0, 0, 5), shared), Cube("b", new Vector3(1, 0, 5), shared)));

        a.SetColor(Color.Red);
        a.EmissionOverride = Color.White;

        Assert.Equal(Color.Red, a.EffectiveColor);
        Assert.Equal(Color.White, a.EffectiveEmission);
        Assert.Equal(Color.Gray, b.EffectiveColor);
        Assert.Equal(Color.Gray, shared.Color);
        Assert.Equal(new Color(0.1f, 0, 0), b.EffectiveEmission);
        // Without an override the renderer falls back to the shared material's grey. The emission
        // override is not checked after this call.
        a.ClearColorOverride();
        Assert.Equal(Color.Gray, a.EffectiveColor);
    }

    [Fact]
    public void A_mesh_emptied_of_triangles_is_left_out_until_it_has_some_again()
    {
        using var t = new TestHost();
        // Kept in a variable so that the same indices can be put back after the mesh has been
        // emptied.
        int[] triangle = [0, 1, 2];
        Mesh mesh = Mesh.FromArrays([new Vector3(-1, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0)], triangle);
        MeshRenderer r = null!;
        Camera cam = t.Build(() =>
        {
            r = Cube("tri", new Vector3(0, 0, 5));
            r.Mesh = mesh;
            Cube("wall", new Vector3(0, 0, 8));
            return new GameObject("Cam").AddComponent<Camera>();
        });
        var queue = new RenderQueue();

        t.Host.Render.Cull(cam, queue);
        Assert.Equal(["tri", "wall"], Names(queue.Opaque));
        // Assigning the property has to be enough: no MarkChanged follows, unlike the edit of
        // single vertices in the next test.
        mesh.Triangles = [];
        t.Host.Render.Cull(cam, queue);
        Assert.Equal(["wall"], Names(queue.Opaque));
        // An empty mesh is skipped without being counted as culled, so the count still tells only
        // what the camera failed to see.
        Assert.Equal(0, queue.CulledCount);
        mesh.Triangles = triangle;
        t.Host.Render.Cull(cam, queue);
        Assert.Equal(["tri", "wall"], Names(queue.Opaque));
    }

    /// <summary>
    /// Each name selects an arm of the switch in the test below. A name without an arm throws
    /// there, so both must be extended together.
    /// </summary>
    public static TheoryData<string> ChangesBetweenFills =>
    [
        "renderer moved", "parent turned", "mesh edited in place", "mesh swapped", "layer masked out",
        "object deactivated", "material turned transparent", "material recoloured", "material swapped",
        "colour override", "emission override", "override cleared",
    ];

    /// <summary>Whatever a draw depends on may change between two frames: the next fill follows each.</summary>
    [Theory]
    [MemberData(nameof(ChangesBetweenFills))]
    public void A_change_between_fills_shows_in_the_next_fill(string change)
    {
        using var t = new TestHost();
        t.Host.Screen.SetSize(1280, 720);
        var shared = new Material(Color.Gray) { Emission = new Color(0.1f, 0, 0) };
        // A mesh of the test's own, because one change moves its vertices in place; done to the
        // factory cube, that would move the wall too.
        Mesh triangle = Mesh.FromArrays([new Vector3(-1, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0)], [0, 1, 2]);
        MeshRenderer r = null!;
        Camera cam = t.Build(() =>
        {
            var parent = new GameObject("parent");
            parent.Transform.Position = new Vector3(0, 0, 5);
            r = Cube("c", Vector3.Zero, shared);
            r.Transform.SetParent(parent.Transform, false);
            // The world position is (0.5, 0, 5). A quarter turn of the parent swings the offset to
            // (0, 0, -0.5), hence the z of 4.5 expected later. Moving the offset to z = 40 gives
            // 45, which puts the renderer behind the wall at 30.
            r.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
            r.Mesh = triangle;
            // The override hides the material's colour, so the changes that test the material
            // clear it first.
            r.ColorOverride = Color.Red;
            // The wall shares the material, so turning that transparent moves both items to the
            // other list, where the wall comes first as the farther one.
            Cube("wall", new Vector3(0, 0, 30), shared);
            return new GameObject("Cam").AddComponent<Camera>();
        });
        var queue = new RenderQueue();
        // Twice: the second fill is served by what the first left (the kept order among it).
        t.Host.Render.Cull(cam, queue);
        t.Host.Render.Cull(cam, queue);
        // Searches both lists, since a change may move the item between them. Single also fails if
        // the renderer is queued twice or not at all.
        DrawItem Item() => queue.Opaque.Concat(queue.Transparent).Single(i => i.Renderer == r);
        Assert.Equal(["c", "wall"], Names(queue.Opaque));

        (Action Apply, Action Check) step = change switch
        {
            "renderer moved" => ((Action, Action))(() => r.Transform.LocalPosition = new Vector3(0, 0, 40),
                () => { Assert.Equal(["wall", "c"], Names(queue.Opaque)); Assert.Equal(new Vector3(0, 0, 45), Item().LocalToWorld.Translation); }),
            "parent turned" => (() => r.Transform.Parent!.Rotation = Rotation.Euler(0, 90, 0),
                () => Assert.True(Vector3.Distance(new Vector3(0, 0, 4.5f), Item().LocalToWorld.Translation) < 1e-5f)),
            "mesh edited in place" => (() => { triangle.Vertices[0] = triangle.Vertices[1] = triangle.Vertices[2] = new Vector3(500, 0, 0); triangle.MarkChanged(); },
                () => { Assert.Equal(["wall"], Names(queue.Opaque)); Assert.Equal(1, queue.CulledCount); }),
            "mesh swapped" => (() => r.Mesh = MeshFactory.Sphere, () => Assert.Same(MeshFactory.Sphere, Item().Mesh)),
            "layer masked out" => (() => r.GameObject.Layer = 8, () => Assert.Equal(["wall"], Names(queue.Opaque))),
            "object deactivated" => (() => r.GameObject.SetActive(false), () => Assert.Equal(["wall"], Names(queue.Opaque))),
            "material turned transparent" => (() => shared.Transparent = true,
                () => { Assert.Empty(queue.Opaque); Assert.Equal(["wall", "c"], Names(queue.Transparent)); }),
            "material recoloured" => (() => { r.ClearColorOverride(); shared.Color = Color.Blue; shared.Emission = Color.Green; },
                () => { Assert.Equal(Color.Blue, Item().Color); Assert.Equal(Color.Green, Item().Emission); }),
            "material swapped" => (() => { r.ClearColorOverride(); r.Material = new Material(Color.Yellow); },
                () => { Assert.Equal(Color.Yellow, Item().Color); Assert.Equal(Color.Black, Item().Emission); }),
            "colour override" => (() => r.SetColor(Color.Green), () => Assert.Equal(Color.Green, Item().Color)),
            "emission override" => (() => r.EmissionOverride = Color.White, () => Assert.Equal(Color.White, Item().Emission)),
            "override cleared" => (() => r.ClearColorOverride(), () => Assert.Equal(Color.Gray, Item().Color)),
            _ => throw new ArgumentOutOfRangeException(nameof(change)),
        };
        // Set for every case, though only "layer masked out" puts the renderer on layer 8. The
        // others must be unaffected by the new mask.
        cam.CullingMask = ~(1 << 8);
        step.Apply();
        // Exactly one fill follows the change, so a queue that catches up a frame late fails.
        t.Host.Render.Cull(cam, queue);
        step.Check();
        // What the fill holds is worked out from the transform and the mesh as they are now.
        foreach (DrawItem item in queue.Opaque.Concat(queue.Transparent))
        {
            Matrix4x4 world = item.Renderer.Transform.LocalToWorldMatrix;
            Assert.Equal(world, item.LocalToWorld);
            // The distance runs from the camera at the origin to the centre of the world box, not
            // to the object's position. For the triangle at its starting place that centre is
            // (0.5, 0.5, 5), which gives 25.5.
            Assert.Equal(Vector3.DistanceSquared(Vector3.Zero, item.Mesh.Bounds.Transformed(world).Center), item.DistanceSquared);
        }
        // The queue offers the same items as a list and as a span, and both must agree in content
        // and order.
        Assert.True(queue.OpaqueItems.SequenceEqual(queue.Opaque.ToArray()), "the span shows the list's items");
        Assert.True(queue.TransparentItems.SequenceEqual(queue.Transparent.ToArray()), "the span shows the list's items");
    }

    [Fact]
    public void Renderer_bounds_follow_the_transform_and_the_mesh()
    {
        using var t = new TestHost();
        MeshRenderer r = t.Build(() => Cube("c", Vector3.Zero));
        r.Transform.LocalScale = new Vector3(2, 4, 2);
        r.Transform.Position = new Vector3(0, 2, 0);
        Assert.Equal(new Vector3(0, 2, 0), r.Bounds.Center);
        // The cube has unit size, so its box takes on the scale itself.
        Assert.Equal(new Vector3(2, 4, 2), r.Bounds.Size);
        r.Mesh = MeshFactory.Plane;
        // The scale of (2, 4, 2) still applies, so the plane is 10 by 10 and flat before scaling.
        // No cull or step comes between the change and the reading.
        Assert.Equal(new Vector3(20, 0, 20), r.Bounds.Size);
    }

    [Fact]
    public void The_kept_inverse_follows_every_move_of_the_renderer_or_its_parent()
    {
        using var t = new TestHost();
        MeshRenderer r = t.Build(() =>
        {
            var parent = new GameObject("parent");
            MeshRenderer child = Cube("c", Vector3.Zero);
            child.Transform.SetParent(parent.Transform, false);
            return child;
        });
        Transform parent = r.Transform.Parent!;
        // Compares exactly, without a tolerance: the kept value must be what inverting the current
        // matrix gives, not an approximation updated along the way.
        void AssertExactInverse()
        {
            Assert.True(Matrix4x4.Invert(r.LocalToWorldMatrix, out Matrix4x4 expected));
            Assert.Equal(expected, r.InverseLocalToWorldMatrix);
        }

        // Reading once before any move leaves a kept value that could go stale, which is what the
        // later checks look for.
        AssertExactInverse();
        r.Transform.LocalPosition = new Vector3(1, 2, 3);
        AssertExactInverse();
        // Only the parent changes here, so the child must notice although its own local values
        // stay the same.
        parent.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        AssertExactInverse();
        parent.LocalScale = new Vector3(2, 0.5f, 3);
        AssertExactInverse();
        // A flattened renderer has no inverse: its normals are drawn with the identity.
        r.Transform.LocalScale = new Vector3(1, 0, 1);
        Assert.Equal(Matrix4x4.Identity, r.InverseLocalToWorldMatrix);
        // The identity must not stick: once the scale is back, the true inverse has to return.
        r.Transform.LocalScale = Vector3.One;
        AssertExactInverse();
    }

    [Fact]
    public void Main_light_is_the_first_enabled_directional_one_and_settings_are_per_host()
    {
        using var t = new TestHost();
        var (point, sun) = t.Build(() => (
            new GameObject("p").AddComponent<Light>(l => l.Type = LightType.Point),
            new GameObject("s").AddComponent<Light>()));
        // The point light was added first, so being first is not enough. The sun's type is never
        // set, which makes directional the default.
        Assert.Same(sun, t.Host.Render.MainLight);
        sun.Enabled = false;
        // The point light is still enabled, yet it does not stand in for the missing sun.
        Assert.Null(t.Host.Render.MainLight);

        // RenderSettings is static, but its values land in the current host, as the next assertion
        // on that host shows.
        RenderSettings.Fog = true;
        RenderSettings.FogEndDistance = 40f;
        Assert.True(t.Host.Render.FogEnabled);
        // Creating a second host makes it the one RenderSettings speaks for, so the fog set above
        // must not be visible through it.
        using var other = new TestHost();
        Assert.False(RenderSettings.Fog);
        Assert.Equal(300f, other.Host.Render.FogEnd);
        Assert.NotNull(point);
    }

    [Fact]
    public void Cameras_come_by_depth_keeping_enabled_order_on_ties()
    {
        using var t = new TestHost();
        var cams = t.Build(() => new[]
        {
            new GameObject("a").AddComponent<Camera>(c => c.Depth = 1),
            new GameObject("b").AddComponent<Camera>(c => c.Depth = -1),
            new GameObject("c").AddComponent<Camera>(c => c.Depth = 1),
        });
        var list = new List<Camera>();
        t.Host.Render.GetCamerasByDepth(list);
        // Depth -1 comes first. The two cameras at depth 1 must keep the order in which they were
        // enabled, which an unstable sort would not guarantee.
        Assert.Equal([cams[1], cams[0], cams[2]], list);
    }
}
