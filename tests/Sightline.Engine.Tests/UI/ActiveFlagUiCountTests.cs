using System.Numerics;
using Sightline.Engine.Rendering;
using Sightline.Engine.UI;

namespace Sightline.Engine.Tests.UI;

/// <summary>
/// Turning an object on or off counts as a UI change only when its tree can hold UI: a tree of
/// plain 3D objects (a shot's tracer) leaves every canvas's kept walk, drawing and hits standing,
/// while a 3D object that carries a canvas, a canvas not yet woken or a camera still counts, so
/// what was kept for it is rebuilt.
/// </summary>
public class ActiveFlagUiCountTests
{
    private sealed class Behaviourful : GameBehaviour
    {
        protected internal override void Update() { }
    }

    /// <summary>Builds a tree under a 3D holder and says whether toggling the holder must count for the UI.</summary>
    private static readonly Dictionary<string, (Action<UiFixture, GameObject> Build, bool Counts)> Trees = new()
    {
        ["plain 3D objects with a behaviour"] = ((f, holder) =>
        {
            var child = new GameObject("visual", holder.Transform);
            child.AddComponent<Behaviourful>();
            holder.AddComponent<Behaviourful>();
        }, false),
        ["a canvas two levels down"] = ((f, holder) =>
        {
            var mid = new GameObject("mid", holder.Transform);
            f.Canvas().Transform.SetParent(mid.Transform);
        }, true),
        ["a canvas not yet woken"] = ((f, holder) =>
        {
            holder.SetActive(false);
            new GameObject("canvas", holder.Transform).AddComponent<Canvas>();
        }, true),
        ["a camera"] = ((f, holder) => new GameObject("eye", holder.Transform).AddComponent<Camera>(), true),
    };

    public static TheoryData<string> TreeNames => new(Trees.Keys);

    [Theory]
    [MemberData(nameof(TreeNames))]
    public void Toggling_a_3D_tree_counts_for_the_UI_exactly_when_it_can_hold_UI(string tree)
    {
        using var f = new UiFixture();
        Canvas hud = f.Canvas();
        UiFixture.Add<Image>(hud, "bar", Vector2.Zero, new Vector2(100f, 20f));
        var holder = new GameObject("holder");
        Trees[tree].Build(f, holder);
        f.Test.Step();
        f.Draw();

        for (int i = 0; i < 2; i++)
        {
            int changes = f.Host.Ui.ChangeCount, version = hud.TreeVersion;
            holder.SetActive(!holder.ActiveSelf);
            Assert.Equal(Trees[tree].Counts, changes != f.Host.Ui.ChangeCount);
            Assert.Equal(Trees[tree].Counts, version != hud.TreeVersion);
        }
    }

    [Fact]
    public void A_canvas_carried_by_a_3D_object_leaves_and_rejoins_the_kept_drawing_with_it()
    {
        using var f = new UiFixture();
        Canvas hud = f.Canvas();
        UiFixture.Add<Image>(hud, "bar", Vector2.Zero, new Vector2(100f, 20f));
        var holder = new GameObject("holder");
        Canvas carried = f.Canvas(sortingOrder: 1);
        carried.Transform.SetParent(holder.Transform);
        UiFixture.Add<Image>(carried, "tag", new Vector2(300f, 0f), new Vector2(50f, 50f));
        f.Test.Step();
        int both = f.Draw().Vertices.Count;

        holder.SetActive(false);
        f.Test.Step();
        int alone = f.Draw().Vertices.Count;
        holder.SetActive(true);
        f.Test.Step();

        Assert.True(alone < both, $"{alone} vertices drawn without the carried canvas, {both} with it");
        Assert.Equal(both, f.Draw().Vertices.Count);
    }
}
