/*
 * Checks how a camera maps points and rays between world, viewport, screen and clip space, and how
 * its field of view, its aspect and the choice of main camera are settled. Most tests take a host
 * and one posed camera from MakeCamera, ask the camera for a result, and compare it with plain
 * trigonometry, with the camera's own matrices or with the inverse mapping. The test of kept
 * angles instead changes one camera step by step and compares it with a newly built one after each
 * step. Each test disposes its host when it ends.
 */
using System.Numerics;
using Sightline.Engine.Rendering;
using Sightline.TestSupport;

namespace Sightline.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Sizes the screen before building the camera, so the camera starts with an aspect of width /
    /// height. The host is returned too, because the caller has to dispose it.
    /// </summary>
    private static (TestHost Host, Camera Camera) MakeCamera(Vector3 position, Vector3 euler, int width = 1280, int height = 720)
    {
        var t = new TestHost();
        t.Host.Screen.SetSize(width, height);
        Camera cam = t.Build(() =>
        {
            var go = new GameObject("Cam");
            go.Transform.Position = position;
            go.Transform.EulerAngles = euler;
            return go.AddComponent<Camera>();
        });
        return (t, cam);
    }

    /// <summary>
    /// The zero pose alone would hide a wrong sign or rotation order. The second pose adds an
    /// offset with pitch and yaw, the third a roll and a yaw past 180°.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero },
        { new Vector3(3, 1.6f, -7), new Vector3(12, 40, 0) },
        { new Vector3(-2, 5, 9), new Vector3(-35, 200, 10) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Screen_centre_ray_runs_along_forward_from_the_near_plane(Vector3 position, Vector3 euler)
    {
        var (host, cam) = MakeCamera(position, euler);
        using var _ = host;

        // (640, 360) is the middle of the default 1280 x 720 screen, hence the same ray as
        // viewport (0.5, 0.5) below.
        Ray ray = cam.ScreenPointToRay(new Vector2(640, 360));

        AssertClose(cam.Transform.Forward, ray.Direction);
        // A distance measured along this ray is NearClipPlane shorter than one measured from the
        // camera's position.
        AssertClose(position + cam.Transform.Forward * cam.NearClipPlane, ray.Origin);
        AssertClose(ray.Direction, cam.ViewportPointToRay(new Vector2(0.5f, 0.5f)).Direction);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void World_screen_and_viewport_points_round_trip_and_agree_with_the_matrices(Vector3 position, Vector3 euler)
    {
        var (host, cam) = MakeCamera(position, euler);
        using var _ = host;
        // X and Y are pixels, here two opposite corners, an off-centre point and the middle; Z is
        // a depth in world units.
        Vector3[] screens = [new(0, 0, 1), new(1280, 720, 50), new(100, 600, 3.5f), new(640, 360, 999)];
        Matrix4x4 worldToClip = cam.WorldToClipMatrix;

        foreach (Vector3 s in screens)
        {
            Vector3 world = cam.ScreenToWorldPoint(s);
            // One distance covers pixels and depth together, so the tolerance grows with depth:
            // 0.002 at depth 1, 0.1 at 50 and about 2 at 999.
            AssertClose(s, cam.WorldToScreenPoint(world), 2e-3f * MathF.Max(1f, s.Z));
            // Depth runs along forward and is not the straight distance: the corner point at depth
            // 50 lies farther than 50 from the camera.
            Assert.Equal(s.Z, Vector3.Dot(world - position, cam.Transform.Forward), 2);

            // After division by W, viewport 0..1 corresponds to clip -1..1, so 0.5 becomes 0. W
            // itself must equal the depth.
            Vector4 clip = Vector4.Transform(new Vector4(world, 1f), worldToClip);
            Vector3 viewport = cam.WorldToViewportPoint(world);
            Assert.Equal(viewport.X * 2f - 1f, clip.X / clip.W, 3);
            Assert.Equal(viewport.Y * 2f - 1f, clip.Y / clip.W, 3);
            Assert.Equal(s.Z, clip.W, 2);
        }
    }

    [Fact]
    public void Looking_along_forward_puts_right_on_the_right_and_up_at_the_top()
    {
        var (host, cam) = MakeCamera(Vector3.Zero, Vector3.Zero);
        using var _ = host;

        Vector3 right = cam.WorldToScreenPoint(new Vector3(1, 0, 5));
        Vector3 up = cam.WorldToScreenPoint(new Vector3(0, 1, 5));
        // A point behind the camera is still projected and keeps a negative depth, which is how a
        // caller can tell it from one in front.
        Vector3 behind = cam.WorldToViewportPoint(new Vector3(0, 0, -5));

        Assert.True(right.X > 640 && Math.Abs(right.Y - 360) < 1e-3);
        Assert.True(up.Y > 360 && Math.Abs(up.X - 640) < 1e-3);
        Assert.Equal(5f, right.Z, 4);
        Assert.Equal(-5f, behind.Z, 4);
        // The top edge of the view is at half the vertical field of view.
        float top = cam.WorldToViewportPoint(new Vector3(0, 5 * MathF.Tan(30f * Mathf.Deg2Rad), 5)).Y;
        // The point is 5 * tan 30° = 2.887 up at depth 5, so landing on 1 also pins the untouched
        // camera's vertical angle at 60°.
        Assert.Equal(1f, top, 4);
    }

    // A point 50° to the right of the view: inside a 103° horizontal view (half-angle 51.5°), outside
    // a 70° one, at any window shape; and the edge of the view stays at the screen's edge when the
    // window gets wider or narrower, while the vertical angle follows the shape.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 800)]
    [InlineData(1024, 768)]
    public void A_horizontal_field_of_view_decides_what_is_seen_at_the_sides_whatever_the_windows_shape(int width, int height)
    {
        var (host, cam) = MakeCamera(Vector3.Zero, Vector3.Zero, width, height);
        using var _ = host;
        // Ten units away at 50°, about (7.66, 0, 6.43). With a 103° view it lands at 0.5 + 0.5 *
        // tan 50° / tan 51.5°, about 0.974.
        Vector3 fiftyDegreesRight = new(MathF.Sin(50f * MathF.PI / 180f) * 10f, 0f, MathF.Cos(50f * MathF.PI / 180f) * 10f);

        cam.HorizontalFieldOfView = 103f;
        Vector3 wide = cam.WorldToViewportPoint(fiftyDegreesRight);
        Assert.InRange(wide.X, 0.5f, 1f);
        cam.HorizontalFieldOfView = 70f;
        // The same point against a half-angle of 35° gives about 1.35, past the right edge.
        Assert.True(cam.WorldToViewportPoint(fiftyDegreesRight).X > 1f);

        Vector3 edge = new(MathF.Sin(35f * MathF.PI / 180f) * 10f, 0f, MathF.Cos(35f * MathF.PI / 180f) * 10f);
        Assert.Equal(1f, cam.WorldToViewportPoint(edge).X, 3);
        // Setting the horizontal angle makes FieldOfView report the matching vertical one, about
        // 43° for 70° at 16:9. The cast matters: integer division would turn 1280 / 720 into 1.
        Assert.Equal(Camera.VerticalFieldOfView(70f, (float)width / height), cam.FieldOfView, 3);
        // The ray through the screen's right edge comes back out at the same 35°.
        Ray ray = cam.ViewportPointToRay(new Vector3(1f, 0.5f, 0f));
        Assert.Equal(35f, MathF.Atan2(ray.Direction.X, ray.Direction.Z) * 180f / MathF.PI, 2);
    }

    // Each step changes one input of the angles a camera keeps; after it the camera must give the
    // bits a camera made afresh with the same settings gives.
    [Fact]
    public void Kept_angles_follow_every_change_of_the_field_of_view_the_aspect_and_the_screen()
    {
        // The host is held under the name owned because a local called _ would capture the discard
        // assignment in the loop below.
        var (host, cam) = MakeCamera(new Vector3(1, 2, -3), new Vector3(10, 20, 0));
        using TestHost owned = host;
        // The steps build on each other, so their order is part of the test. A null Screen leaves
        // the window as the previous step left it, and Change is the message shown on failure.
        var steps = new (string Change, Action<Camera> Apply, (int W, int H)? Screen)[]
        {
            ("horizontal angle", c => c.HorizontalFieldOfView = 103f, null),
            ("narrower window", _ => { }, (800, 600)),
            ("aspect set", c => c.Aspect = 2.5f, null),
            ("other horizontal angle", c => c.HorizontalFieldOfView = 90f, null),
            ("aspect reset", c => c.ResetAspect(), null),
            ("wider window", _ => { }, (1920, 800)),
            ("vertical angle", c => c.FieldOfView = 45f, null),
            ("other vertical angle", c => c.FieldOfView = 75f, null),
        };
        Vector3 point = new(4f, 3f, 9f);
        var applied = new List<Action<Camera>>();
        (int W, int H) screen = (1280, 720);
        foreach (var (change, apply, size) in steps)
        {
            // Read everything first, so a stale value would be kept from before the change.
            cam.WorldToScreenPoint(point);
            _ = cam.ProjectionMatrix;
            apply(cam);
            applied.Add(apply);
            // The size is remembered as well as applied, so that later fresh cameras start with
            // the window this one has by now.
            if (size is { } s2) { screen = s2; host.Host.Screen.SetSize(s2.W, s2.H); }

            var (freshHost, fresh) = MakeCamera(new Vector3(1, 2, -3), new Vector3(10, 20, 0), screen.W, screen.H);
            using (freshHost)
            {
                // The fresh camera has the final window size from the start and then replays each
                // setting so far, so the result may not depend on when a resize happened.
                foreach (Action<Camera> a in applied) a(fresh);
                // Comparing bits allows no tolerance, and unlike == it also tells 0 from -0.
                Assert.True(BitConverter.SingleToInt32Bits(fresh.FieldOfView) == BitConverter.SingleToInt32Bits(cam.FieldOfView), change);
                Assert.True(fresh.WorldToScreenPoint(point).Equals(cam.WorldToScreenPoint(point)), change);
                Assert.True(fresh.ProjectionMatrix.Equals(cam.ProjectionMatrix), change);
                Assert.True(fresh.ScreenPointToRay(new Vector2(100f, 50f)).Direction.Equals(cam.ScreenPointToRay(new Vector2(100f, 50f)).Direction), change);
            }
        }
    }

    [Fact]
    public void Projection_maps_near_and_far_planes_to_OpenGL_depth_and_aspect_follows_the_screen()
    {
        var (host, cam) = MakeCamera(Vector3.Zero, Vector3.Zero, 800, 400);
        using var _ = host;
        Assert.Equal(2f, cam.Aspect);

        // The camera sits unrotated at the origin, so world Z is the depth. Near must give -1,
        // where the System.Numerics perspective helpers would give 0.
        Vector4 near = Vector4.Transform(new Vector4(0, 0, cam.NearClipPlane, 1), cam.WorldToClipMatrix);
        Vector4 far = Vector4.Transform(new Vector4(0, 0, cam.FarClipPlane, 1), cam.WorldToClipMatrix);
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 3);

        // The aspect follows the window until it is set by hand; ResetAspect drops the set value
        // and returns to 400 / 400 = 1.
        host.Host.Screen.SetSize(400, 400);
        Assert.Equal(1f, cam.Aspect);
        cam.Aspect = 1.5f;
        Assert.Equal(1.5f, cam.Aspect);
        cam.ResetAspect();
        Assert.Equal(1f, cam.Aspect);
        AssertClose(new Vector3(1, 2, 3), Vector3.Transform(Vector3.Transform(new Vector3(1, 2, 3), cam.WorldToCameraMatrix), cam.CameraToWorldMatrix));
    }

    [Fact]
    public void Main_is_the_first_enabled_tagged_camera_else_the_first_enabled()
    {
        using var t = new TestHost();
        // Camera.Main is static and the objects below are made outside Build, so this host has to
        // be current first.
        t.Host.MakeCurrent();
        Assert.Null(Camera.Main);

        Camera plain = new GameObject("A").AddComponent<Camera>();
        Assert.Same(plain, Camera.Main);

        // The tagged camera is created second, so it can win only by its tag and not by order.
        var taggedGo = new GameObject("B") { Tag = Camera.MainCameraTag };
        Camera tagged = taggedGo.AddComponent<Camera>();
        Assert.Same(tagged, Camera.Main);

        // A camera drops out in two ways, both tried here: its object is made inactive, or the
        // component itself is disabled.
        taggedGo.SetActive(false);
        Assert.Same(plain, Camera.Main);
        plain.Enabled = false;
        Assert.Null(Camera.Main);
        taggedGo.SetActive(true);
        Assert.Same(tagged, Camera.Main);
    }

    /// <summary>
    /// Compares the length of the difference, not each component. A NaN makes the comparison false,
    /// so it fails too.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}
