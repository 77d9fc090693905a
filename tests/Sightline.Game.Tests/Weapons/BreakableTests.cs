/*
 * Covers the two ways objects break: GlassShatter, which turns each mesh triangle into a piece of
 * its own, and FragmentEffect, which reveals prepared pieces and plays particles. Tests build an
 * object in a 60 Hz host, start the break through the component itself, a weapon shot or
 * TriggerBreak, then step to just before and just after each deadline. Hiding is checked at once,
 * while movement and removal need stepped time.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Physics;
using Sightline.Engine.Rendering;
using Sightline.Game.Content.Effects;
using Sightline.Game.Weapons;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Weapons;

public sealed class BreakableTests : IDisposable
{
    private readonly TestHost _test = new(frameTime: 1f / 60f);

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Searches the whole host by name prefix, so pieces are found wherever they are parented.
    /// </summary>
    private List<GameObject> Pieces() =>
        _test.Host.Objects.FindAll<MeshRenderer>().Select(r => r.GameObject).Where(g => g.Name.StartsWith(GlassShatter.PieceNamePrefix, StringComparison.Ordinal)).ToList();

    [Fact]
    public void A_cube_shatters_into_twelve_triangles_that_are_gone_five_to_ten_seconds_later_and_the_cube_after_two()
    {
        GameObject cube = _test.Build(() =>
        {
            var go = new GameObject("Cube");
            go.Transform.Position = new Vector3(0f, 2f, 5f);
            go.AddComponent<MeshRenderer>(r => r.Mesh = MeshFactory.Cube);
            go.AddComponent<BoxCollider>();
            go.AddComponent<GlassShatter>();
            return go;
        });
        _test.Step();

        List<GameObject> pieces = Pieces();
        // A cube has 6 faces of 2 triangles, hence 12 pieces. The slice drops the 9 characters of
        // "Triangle " so the names sort by number; as text, "Triangle 10" would come before
        // "Triangle 2".
        Assert.Equal(Enumerable.Range(0, 12).Select(k => "Triangle " + k), pieces.Select(p => p.Name).OrderBy(n => int.Parse(n[9..])));
        Assert.All(pieces, p =>
        {
            Mesh mesh = p.GetComponent<MeshRenderer>()!.Mesh!;
            Assert.Equal(3, mesh.VertexCount);
            // The second triple repeats the first in reverse winding, which gives the piece a face
            // on either side.
            Assert.Equal(new[] { 0, 1, 2, 2, 1, 0 }, mesh.Triangles);
            Assert.NotNull(p.GetComponent<BoxCollider>());
            // Made at the cube's pose; the frame's physics step has already moved them a little.
            Assert.True(Vector3.Distance(new Vector3(0f, 2f, 5f), p.Transform.Position) < 0.5f);
        });
        Assert.False(cube.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(cube.GetComponent<BoxCollider>()!.Enabled);

        _test.Step(5);
        Assert.All(pieces, p => Assert.True(p.GetComponent<Rigidbody>()!.Velocity.Length() > 1f));

        // The 6 frames so far are 0.1 s, so this reaches about 1.95 s, and the next 0.1 s crosses
        // the two-second removal of the cube.
        _test.StepSeconds(1.85f);
        Assert.True(cube);
        _test.StepSeconds(0.1f);
        Assert.False(cube);

        // Reaches about 4.95 s, just short of the earliest removal at 5 s. The 5.1 s after it end
        // near 10.05 s, past the latest one.
        _test.StepSeconds(2.9f);
        Assert.All(pieces, p => Assert.True(p));
        _test.StepSeconds(5.1f);
        Assert.All(pieces, p => Assert.False(p));
    }

    [Fact]
    public void An_object_without_a_mesh_does_not_shatter()
    {
        GameObject bare = _test.Build(() =>
        {
            var go = new GameObject("Bare");
            go.AddComponent<BoxCollider>();
            go.AddComponent<GlassShatter>();
            return go;
        });
        // Longer than the two seconds after which a shattered object is gone, so surviving is not
        // a matter of checking too early.
        _test.StepSeconds(2.5f);

        Assert.True(bare);
        Assert.True(bare.GetComponent<BoxCollider>()!.Enabled);
        Assert.Empty(Pieces());
    }

    [Fact]
    public void A_shot_on_the_glass_pane_shatters_it_into_one_piece_per_triangle_while_the_frame_stays()
    {
        WeaponRig rig = WeaponRig.Build(_test);
        // Lowered by the centre height so that the middle of the glass lies at height zero, four
        // units along Z.
        GameObject pane = _test.Build(() => GlassPaneTemplate.Create().Instantiate(new Vector3(0f, -GlassPaneTemplate.CenterHeight, 4f), Quaternion.Identity));
        _test.Step();

        rig.Weapon.Shoot();

        // Counted without another step: the shot has to shatter the pane within the call.
        Assert.Equal(GlassPaneTemplate.TriangleCount, Pieces().Count);
        _test.StepSeconds(2.1f);
        Assert.Null(pane.Transform.Find(GlassPaneTemplate.GlassName));
        Assert.NotNull(pane.Transform.Find("FrameLeft"));

        // The glass is gone by now, so this shot must add nothing. The count still matches because
        // the first pieces, about 2.1 s old, have not reached their removal time.
        rig.Weapon.Shoot();
        Assert.Equal(GlassPaneTemplate.TriangleCount, Pieces().Count);
    }

    [Fact]
    public void A_shot_crate_shows_its_pieces_pushes_them_after_the_physics_delay_and_removes_them_later()
    {
        WeaponRig rig = WeaponRig.Build(_test);
        GameObject crate = _test.Build(() => BreakableCrateTemplate.Create().Instantiate(new Vector3(0f, 0f, 3f), Quaternion.Identity));
        _test.Step();
        FragmentEffect effect = crate.GetComponent<FragmentEffect>()!;
        Transform fragments = crate.Transform.Find(FragmentEffect.FragmentsName)!;
        Assert.Equal(BreakableCrateTemplate.PieceCount, fragments.ChildCount);
        // The pieces exist before the break as inactive children, so the shot only has to switch
        // them on.
        Assert.All(fragments.Children, c => Assert.False(c.GameObject.ActiveSelf));

        rig.Weapon.Shoot();

        Assert.True(effect.hasBroken);
        Assert.True(crate.Transform.Find(BreakableCrateTemplate.ParticleName)!.GameObject.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.False(crate.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(crate.GetComponent<BoxCollider>()!.Enabled);
        List<Rigidbody> bodies = fragments.Children.Select(c => c.GameObject.GetComponent<Rigidbody>()!).ToList();
        // Visible at once but kinematic, so physics does not move them until the delay has passed;
        // 0.1 s later they are expected to be free.
        Assert.All(bodies, b => Assert.True(b.GameObject.ActiveSelf && b.IsKinematic));

        _test.StepSeconds(0.1f);
        Assert.All(bodies, b => Assert.False(b.IsKinematic));
        // Averaged over the pieces, so one slow piece does not fail the check.
        Assert.True(bodies.Average(b => b.Velocity.Length()) > 1f);

        // Comes to 4.9 s after the shot with the pieces still there; another 0.3 s makes 5.2 s and
        // they are gone. The crate object itself outlives them, hidden.
        _test.StepSeconds(4.8f);
        Assert.All(bodies, b => Assert.True(b));
        _test.StepSeconds(0.3f);
        Assert.All(bodies, b => Assert.False(b));
        Assert.True(crate);
    }

    [Fact]
    public void Triggering_twice_starts_one_break()
    {
        GameObject crate = _test.Build(() => BreakableCrateTemplate.Create().Instantiate(Vector3.Zero, Quaternion.Identity));
        _test.Step();
        FragmentEffect effect = crate.GetComponent<FragmentEffect>()!;
        // Taken as a baseline, because the host may already be running other tasks.
        int tasksBefore = _test.Host.Tasks.RunningCount;

        effect.TriggerBreak();
        effect.TriggerBreak(new Vector3(1f, 0f, 0f), Vector3.UnitZ);

        // The second call, though it carries a hit point and direction, must not start another
        // task.
        Assert.Equal(tasksBefore + 1, _test.Host.Tasks.RunningCount);
    }

    [Fact]
    public void Without_fragments_the_break_plays_its_particles_and_hides_the_object()
    {
        GameObject go = _test.Build(() =>
        {
            var root = new GameObject("Plain");
            root.AddComponent<MeshRenderer>(r => r.Mesh = MeshFactory.Cube);
            var fx = new GameObject("Fx", root.Transform);
            ParticleSystem ps = fx.AddComponent<ParticleSystem>(p =>
            {
                // Off, so that playing can only be the result of the break.
                p.PlayOnAwake = false;
                p.Loop = false;
                p.BurstCount = 3;
            });
            root.AddComponent<FragmentEffect>(f => f.breakParticle = ps);
            return root;
        });
        _test.Step();

        go.GetComponent<FragmentEffect>()!.TriggerBreak(new Vector3(0f, 1f, 0f), Vector3.UnitZ);

        ParticleSystem particles = go.Transform.Find("Fx")!.GameObject.GetComponent<ParticleSystem>()!;
        Assert.True(particles.IsPlaying);
        // The root stands at the origin, so this position shows that the particles were moved to
        // the hit point.
        Assert.Equal(new Vector3(0f, 1f, 0f), particles.Transform.Position);
        Assert.False(go.GetComponent<MeshRenderer>()!.Enabled);
    }
}
