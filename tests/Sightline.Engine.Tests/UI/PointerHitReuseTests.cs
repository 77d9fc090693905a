/*
 * Checks that a UI which keeps the last pointer hit between frames sends the same events as one
 * that hit-tests afresh every frame. Each entry of the case table builds a small UI and hands back
 * one change. Play runs it on a new fixture with the pointer at a fixed pixel, writes a marker
 * into the log, applies the change and ends with a click or a finger release. The theory compares
 * the two logs and looks behind the marker for the expected event. A held finger, world-space
 * canvases and time-driven events are tested separately below.
 */
using System.Numerics;
using Sightline.Engine.UI;

namespace Sightline.Engine.Tests.UI;

/// <summary>
/// A pointer that stands still keeps its last hit until something it depends on changes. Each
/// case changes one such thing under a still pointer and plays the same frames twice, once with
/// the hit kept between frames and once with a fresh hit test every frame: the events must be the
/// same, and must show the change (so a kept hit that went stale is caught).
/// </summary>
public class PointerHitReuseTests
{
    /// <summary>Where the pointer stands: inside the 200-unit targets at the centre, 80 pixels right of it.</summary>
    private static readonly Vector2 Still = new(1040f, 540f);

    /// <summary>
    /// The targets of one run write to a single log, so entries from different objects stay in the
    /// order they were sent. The name given here turns up in the expected strings: the mouse
    /// entering "back" reads enter:back(-1), finger 0 entering it reads enter:back(0).
    /// </summary>
    private static EventRecorder Target(Component parent, string name, Vector2 position, Vector2 size, List<string> log)
    {
        Image img = UiFixture.Add<Image>(parent, name, position, size);
        return img.GameObject.AddComponent<EventRecorder>(r => r.Log = log);
    }

    /// <summary>A full-screen target behind everything, so a pointer leaving a target enters it.</summary>
    private static void Back(Component canvas, List<string> log)
    {
        // Later siblings lie on top, so the setups call Back before adding other targets to the
        // same canvas. The zero size does not matter, since Stretch then fits the rectangle to its
        // parent.
        EventRecorder back = Target(canvas, "back", Vector2.Zero, Vector2.Zero, log);
        back.GetComponent<RectTransform>()!.Stretch();
    }

    /// <summary>Builds a UI and returns the change to make while the pointer stands still.</summary>
    private delegate Action Setup(UiFixture f, List<string> log);

    /// <summary>
    /// Each entry pairs a setup with an event that must follow the change. With Single, "a" spans x
    /// 860 to 1060 and the pointer stands at 1040, so a change of shape or place must carry an edge
    /// past it: moving by 400 gives 1260 to 1460, halving size or scale gives 910 to 1010, a pivot
    /// on the right edge gives 760 to 960, anchors at 0.1 give 92 to 292. Keep the keys unique:
    /// with this initializer form a duplicate silently replaces the earlier case.
    /// </summary>
    private static readonly Dictionary<string, (Setup Setup, string Shows)> Cases = new()
    {
        ["a rectangle moved under the pointer"] = (Single((f, a) => () => a.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(400f, 0f)), "enter:back(-1)"),
        ["a rectangle's transform moved directly"] = (Single((f, a) => () => a.Transform.LocalPosition = new Vector3(-400f, 0f, 0f)), "enter:back(-1)"),
        ["a rectangle resized"] = (Single((f, a) => () => a.GetComponent<RectTransform>()!.SizeDelta = new Vector2(100f, 100f)), "enter:back(-1)"),
        ["a rectangle's pivot moved"] = (Single((f, a) => () => a.GetComponent<RectTransform>()!.Pivot = new Vector2(1f, 0.5f)), "enter:back(-1)"),
        ["a rectangle's anchors moved"] = (Single((f, a) => () => a.GetComponent<RectTransform>()!.AnchorMin = a.GetComponent<RectTransform>()!.AnchorMax = new Vector2(0.1f, 0.5f)), "enter:back(-1)"),
        ["a rectangle scaled down"] = (Single((f, a) => () => a.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f)), "enter:back(-1)"),
        ["a thin rectangle rotated"] = ((f, log) =>
        {
            Canvas canvas = f.Canvas();
            Back(canvas, log);
            EventRecorder a = Target(canvas, "a", Vector2.Zero, new Vector2(200f, 40f), log);
            // Before the turn the bar spans x 860 to 1060 and holds the pointer. At 90 degrees its
            // 40-unit side lies along x, giving 940 to 980, which leaves 1040 uncovered.
            return () => a.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        }, "enter:back(-1)"),
        ["a rectangle deactivated"] = (Single((f, a) => () => a.GameObject.SetActive(false)), "enter:back(-1)"),
        ["the 3D object carrying its canvas deactivated"] = ((f, log) =>
        {
            Back(f.Canvas(), log);
            // The change is made on an ancestor above the canvas, not on the canvas or the target.
            // "back" sits on a separate canvas that stays active, so it can take over the pointer.
            var holder = new GameObject("holder");
            Canvas carried = f.Canvas(sortingOrder: 1);
            carried.Transform.SetParent(holder.Transform);
            Target(carried, "a", Vector2.Zero, new Vector2(200f, 200f), log);
            return () => holder.SetActive(false);
        }, "enter:back(-1)"),
        ["its graphic disabled"] = (Single((f, a) => () => a.GetComponent<Image>()!.Enabled = false), "enter:back(-1)"),
        ["its pointer-target flag turned off"] = (Single((f, a) => () => a.GetComponent<Image>()!.RaycastTarget = false), "enter:back(-1)"),
        ["a blocking-free group added to it"] = (Single((f, a) => () => a.GameObject.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false)), "enter:back(-1)"),
        ["its object destroyed"] = (Single((f, a) => () => EngineObject.Destroy(a.GameObject)), "enter:back(-1)"),
        ["the screen resized"] = (Single((f, a) => () => f.Host.Screen.SetSize(1280, 720)), "enter:back(-1)"),
        ["the canvas scaler's reference changed"] = (Single((f, a) => () => f.Host.Ui.Canvases[0].GetComponent<CanvasScaler>()!.ReferenceResolution = new Vector2(3840f, 2160f)), "enter:back(-1)"),
        ["a rectangle activated over it"] = ((f, log) =>
        {
            Canvas canvas = f.Canvas();
            Target(canvas, "a", Vector2.Zero, new Vector2(200f, 200f), log);
            EventRecorder b = Target(canvas, "b", Vector2.Zero, new Vector2(200f, 200f), log);
            // As the later sibling, "b" covers "a" as soon as it is active, so it has to be off
            // while the pointer comes to rest.
            b.GameObject.SetActive(false);
            return () => b.GameObject.SetActive(true);
        }, "click:b(-1)"),
        ["a new button created under it"] = ((f, log) =>
        {
            Canvas canvas = f.Canvas();
            Target(canvas, "a", Vector2.Zero, new Vector2(200f, 200f), log);
            // The target is created inside the change itself. It becomes the last sibling and so
            // covers "a" without "a" being touched.
            return () => Target(canvas, "c", Vector2.Zero, new Vector2(200f, 200f), log);
        }, "click:c(-1)"),
        ["the sibling order changed"] = ((f, log) =>
        {
            Canvas canvas = f.Canvas();
            EventRecorder a = Target(canvas, "a", Vector2.Zero, new Vector2(200f, 200f), log);
            Target(canvas, "b", Vector2.Zero, new Vector2(200f, 200f), log);
            // "b" starts on top as the later sibling, and moving "a" to the last place swaps them
            // though neither rectangle moves.
            return () => a.Transform.SetAsLastSibling();
        }, "click:a(-1)"),
        ["a group stopped blocking"] = ((f, log) =>
        {
            Canvas canvas = f.Canvas();
            Back(canvas, log);
            RectTransform group = UiFixture.Rect(canvas, "group", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(600f, 600f));
            // The 600-unit group spans x 660 to 1260, so the pointer is well inside it. The group
            // blocks at first; clearing the flag takes its child "a" out of hit testing and the
            // click falls through to "back".
            CanvasGroup cg = group.GameObject.AddComponent<CanvasGroup>();
            Target(group, "a", Vector2.Zero, new Vector2(200f, 200f), log);
            return () => cg.BlocksRaycasts = false;
        }, "click:back(-1)"),
        ["a group stopped following its parent group"] = ((f, log) =>
        {
            Canvas canvas = f.Canvas();
            Back(canvas, log);
            RectTransform outer = UiFixture.Rect(canvas, "outer", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(600f, 600f));
            outer.GameObject.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
            RectTransform inner = UiFixture.Rect(outer, "inner", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(600f, 600f));
            // This group blocks by itself, but the outer group's false still reaches "a", so the
            // pointer first rests on "back". Ignoring parent groups cuts that link and makes "a"
            // the hit.
            CanvasGroup cg = inner.GameObject.AddComponent<CanvasGroup>();
            Target(inner, "a", Vector2.Zero, new Vector2(200f, 200f), log);
            return () => cg.IgnoreParentGroups = true;
        }, "click:a(-1)"),
        ["a mask added above it"] = ((f, log) =>
        {
            Canvas canvas = f.Canvas();
            Back(canvas, log);
            // The clip spans x 910 to 1010 and has no mask yet, so its wider child is hit at 1040,
            // outside the clip. The mask added later limits hits to the clip's own area.
            RectTransform clip = UiFixture.Rect(canvas, "clip", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100f, 100f));
            Target(clip, "a", Vector2.Zero, new Vector2(200f, 200f), log);
            return () => clip.GameObject.AddComponent<RectMask2D>();
        }, "click:back(-1)"),
        ["a canvas's sorting order raised"] = ((f, log) =>
        {
            Canvas low = f.Canvas(sortingOrder: 0);
            Target(low, "low", Vector2.Zero, new Vector2(200f, 200f), log);
            Canvas high = f.Canvas(sortingOrder: 1);
            Target(high, "high", Vector2.Zero, new Vector2(200f, 200f), log);
            // Going from 0 to 2 lifts this canvas over the one at 1, which swaps the hit while
            // both rectangles stay as they are.
            return () => low.SortingOrder = 2;
        }, "click:low(-1)"),
        ["a layout moved it"] = ((f, log) =>
        {
            Canvas canvas = f.Canvas();
            Back(canvas, log);
            VerticalLayoutGroup column = UiBuilder.VerticalLayout(canvas, 0f, new RectOffset(0, 0, 0, 0), TextAnchor.MiddleCenter);
            column.GetComponent<RectTransform>()!.Stretch();
            // The layout must leave the child's size alone, so that the target keeps its 200 by
            // 200 units and starts centred under the pointer.
            column.ChildControlWidth = column.ChildControlHeight = false;
            column.ChildForceExpandWidth = column.ChildForceExpandHeight = false;
            Target(column, "a", Vector2.Zero, new Vector2(200f, 200f), log);
            // Padding of 800 on one side shifts the centre of the remaining area by 400 units,
            // which takes the target off the pointer. The test sets nothing on the target, so the
            // move comes from the layout pass alone.
            return () => column.Padding = new RectOffset(0, 0, 800, 0);
        }, "click:back(-1)"),
    };

    /// <summary>
    /// MemberData needs a public static member. Only the names go to the theory, which looks the
    /// delegates up in Cases again.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    /// <summary>One 200 × 200 target "a" at the centre over a full-screen "back"; <paramref name="change"/> gets the fixture and "a".</summary>
    private static Setup Single(Func<UiFixture, EventRecorder, Action> change) => (f, log) =>
    {
        // This body runs once per Play, so the two runs share no canvas or target. The change
        // callback is called here only to bind it to "a"; the action it returns is what Play runs
        // later.
        Canvas canvas = f.Canvas();
        Back(canvas, log);
        EventRecorder a = Target(canvas, "a", Vector2.Zero, new Vector2(200f, 200f), log);
        return change(f, a);
    };

    /// <summary>
    /// The pointer comes to rest over the UI, the change is made while it stands still, a few
    /// frames pass, then it clicks where it stands.
    /// </summary>
    private static List<string> Play(Setup setup, bool reuseHits, bool touch)
    {
        using var f = new UiFixture();
        f.Host.Ui.ReuseHits = reuseHits;
        var log = new List<string>();
        Action change = setup(f, log);
        if (touch) f.Test.TouchDown(0, Still.X, Still.Y);
        else f.Test.SetMousePosition(Still.X, Still.Y);
        // The events of arriving are logged in these frames, ahead of the marker, so they cannot
        // pass for effects of the change. A hit also exists by then that the reusing run can keep.
        f.Test.Step(3);
        log.Add("change");
        change();
        // No new pointer position is fed in here, so the target can change only because the UI
        // notices what was changed.
        f.Test.Step(3);
        if (touch)
        {
            // The finger has been down since before the change and only has to lift. The mouse has
            // only hovered, so it needs a press and a release, each given its own frame, to make a
            // click.
            f.Test.TouchUp(0, Still.X, Still.Y);
            f.Test.Step();
        }
        else
        {
            f.Test.MouseButton(0, true);
            f.Test.Step();
            f.Test.MouseButton(0, false);
            f.Test.Step(2);
        }
        return log;
    }

    /// <summary>
    /// The run without reuse is the reference. Equal logs alone would also result if neither run
    /// noticed the change, so the second check asks for the expected event after the marker.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_change_under_a_still_mouse_sends_the_events_a_fresh_hit_test_sends(string change)
    {
        (Setup setup, string shows) = Cases[change];
        List<string> fresh = Play(setup, reuseHits: false, touch: false);
        List<string> kept = Play(setup, reuseHits: true, touch: false);
        Assert.Equal(fresh, kept);
        Assert.Contains(shows, kept.SkipWhile(e => e != "change"));
    }

    [Fact]
    public void A_held_finger_leaves_a_rectangle_that_moves_away_from_it()
    {
        Setup setup = Single((f, a) => () => a.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(400f, 0f));
        List<string> fresh = Play(setup, reuseHits: false, touch: true);
        List<string> kept = Play(setup, reuseHits: true, touch: true);
        Assert.Equal(fresh, kept);
        // Skip(1) drops the marker itself. The exit has to come before the enter, and Take(2)
        // keeps later events, such as those of the release, out of the comparison.
        Assert.Equal(new[] { "exit:a(0)", "enter:back(0)" }, kept.SkipWhile(e => e != "change").Skip(1).Take(2));
    }

    [Theory]
    [InlineData("the camera moved")]
    [InlineData("the 3D object carrying the canvas moved")]
    public void A_world_space_canvas_is_hit_where_it_is_now_seen(string change)
    {
        // Neither is a change the UI counts: hits on world-space canvases are never kept.
        float cameraX = 0f;
        // The lambdas capture cameraX as a variable, not as a value, so the ray function sees the
        // shift that the change makes later.
        Setup setup = (f, log) =>
        {
            // The pointer's ray moves (1040 - 960) / 1000 = 0.08 sideways per unit of depth, so at
            // depth 10 it meets the canvas at x = 0.8, inside the target's -1 to 1. Shifting the
            // camera by 3 moves that point to 3.8, and moving the carrier to -3 puts the target at
            // -4 to -2; either way the pointer misses it.
            var carrier = new GameObject("carrier");
            carrier.Transform.Position = new Vector3(0f, 0f, 10f);
            var go = new GameObject("sign", carrier.Transform);
            go.AddComponent<RectTransform>(rt => rt.SizeDelta = new Vector2(20f, 10f));
            go.AddComponent<Canvas>(c => c.RenderMode = RenderMode.WorldSpace);
            Target(go.GetComponent<Canvas>()!, "w", Vector2.Zero, new Vector2(2f, 2f), log);
            // 100 pixels per unit at the canvas's depth, the camera shifted sideways by cameraX.
            f.Host.Ui.ScreenPointToRay = p => new Ray(new Vector3(cameraX, 0f, 0f), new Vector3((p.X - 960f) / 1000f, (p.Y - 540f) / 1000f, 1f));
            return change == "the camera moved" ? () => cameraX = 3f : () => carrier.Transform.Position = new Vector3(-3f, 0f, 10f);
        };
        List<string> fresh = Play(setup, reuseHits: false, touch: false);
        // The first run may have left the camera at 3. Without this reset the second run would
        // start beside the target, never enter it and so log no exit.
        cameraX = 0f;
        List<string> kept = Play(setup, reuseHits: true, touch: false);
        Assert.Equal(fresh, kept);
        Assert.Contains("exit:w(-1)", kept.SkipWhile(e => e != "change"));
    }

    [Fact]
    public void Time_driven_events_fire_as_before_while_the_hit_is_kept()
    {
        // Pointer and UI still: a double click counts two presses, a held press stays one press,
        // scrolling scrolls every frame it is given.
        List<string> Run(bool reuse)
        {
            using var f = new UiFixture();
            f.Host.Ui.ReuseHits = reuse;
            var log = new List<string>();
            Canvas canvas = f.Canvas();
            EventRecorder a = Target(canvas, "a", Vector2.Zero, new Vector2(200f, 200f), log);
            // The counter shares the log with the recorder on the same object, and its "count:"
            // prefix lets the checks below pick its entries out.
            a.GameObject.AddComponent<ClickCounter>(c => c.Log = log);
            f.Test.SetMousePosition(Still.X, Still.Y);
            f.Test.Step(2);
            for (int i = 0; i < 2; i++)
            {
                f.Test.MouseButton(0, true);
                f.Test.Step(3);
                f.Test.MouseButton(0, false);
                f.Test.Step();
            }
            f.Test.Input.QueueScroll(new Vector2(0f, 1f));
            // One scroll is queued but two frames run, so the check for a single scroll entry
            // fails if a kept hit sends it again.
            f.Test.Step(2);
            return log;
        }
        List<string> kept = Run(true);
        Assert.Equal(Run(false), kept);
        Assert.Equal(new[] { "count:1", "count:2" }, kept.Where(e => e.StartsWith("count")));
        Assert.Single(kept, "scroll:a(-1)");
    }

    private sealed class ClickCounter : Behaviour, IPointerClickHandler
    {
        /// <summary>
        /// The run replaces this list with its own log in the AddComponent callback; otherwise the
        /// counts would go to a list that the test does not read.
        /// </summary>
        public List<string> Log { get; set; } = new();

        public void OnPointerClick(PointerEventData e) => Log.Add("count:" + e.ClickCount);
    }
}
