/*
 * Drives the pointer event system from simulated mouse and touch input and checks which object
 * receives which event, and in what order. A typical test builds a canvas in a UiFixture, places
 * targets by offset from the centre, queues input through f.Test, and lets Step process it before
 * asserting. Targets made by the Target helper write into one shared log, so the assertions cover
 * order across objects as well as content. With the default fixture the screen centre is (960,
 * 540), so a target offset by (300, 0) is found at x = 1260.
 */
using System.Numerics;
using Sightline.Engine.UI;

namespace Sightline.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// Builds an object that can be hit and that reports what it receives: the Image gives the
    /// raycast something to find, and the recorder beside it logs the events. The returned recorder
    /// can serve as the parent of a further target.
    /// </summary>
    private static EventRecorder Target(Component parent, string name, Vector2 position, Vector2 size, List<string> log)
    {
        Image img = UiFixture.Add<Image>(parent, name, position, size);
        return img.GameObject.AddComponent<EventRecorder>(r => r.Log = log);
    }

    private static int Count(List<string> log, string entry) => log.Count(e => e == entry);

    [Fact]
    public void Two_fingers_on_two_buttons_both_click_independently()
    {
        using var f = new UiFixture();
        Canvas canvas = f.Canvas();
        int a = 0, b = 0;
        Button left = UiBuilder.Button(canvas, "A", () => a++);
        // An offset of -400 from the centre puts A at x = 960 - 400 = 560, and +400 puts B at
        // 1360; the touches below use these points.
        left.RectTransform.AnchoredPosition = new Vector2(-400f, 0f);
        Button right = UiBuilder.Button(canvas, "B", () => b++);
        right.RectTransform.AnchoredPosition = new Vector2(400f, 0f);

        f.Test.TouchDown(0, 560f, 540f);
        f.Test.TouchDown(1, 1360f, 540f);
        f.Test.Step();
        // The finger drifts by (5, 5), about 7 px, and is still on A when it lifts, so the click
        // must survive. Finger 1 stays still, which shows that one finger's movement leaves the
        // other's press alone.
        f.Test.TouchMove(0, 565f, 545f);
        f.Test.Step();
        f.Test.TouchUp(0, 565f, 545f);
        f.Test.TouchUp(1, 1360f, 540f);
        f.Test.Step();
        Assert.Equal((1, 1), (a, b));

        // Finger 0 presses A but lifts over B; finger 1 taps B meanwhile: only B clicks.
        f.Test.TouchDown(0, 560f, 540f);
        f.Test.Step();
        f.Test.TouchDown(1, 1360f, 540f);
        f.Test.TouchMove(0, 1350f, 540f);
        f.Test.Step();
        f.Test.TouchUp(0, 1350f, 540f);
        f.Test.TouchUp(1, 1360f, 540f);
        f.Test.Step();
        // B goes from 1 to 2 through finger 1 alone. Finger 0 also lifts over B, but its press
        // belongs to A, so it clicks neither button.
        Assert.Equal((1, 2), (a, b));
    }

    [Fact]
    public void Click_needs_release_on_the_pressed_object()
    {
        using var f = new UiFixture();
        Canvas canvas = f.Canvas();
        var log = new List<string>();
        Target(canvas, "t", Vector2.Zero, new Vector2(100f, 100f), log);
        f.Test.SetMousePosition(960f, 540f);
        f.Test.MouseButton(0, true);
        f.Test.Step();
        // The target covers x from 910 to 1010, so 1200 is outside it. Move and release fall in
        // the same step, yet the exit is logged before the up; the up still goes to the pressed
        // object, and no click follows.
        f.Test.SetMousePosition(1200f, 540f);
        f.Test.MouseButton(0, false);
        f.Test.Step();
        Assert.Equal(new[] { "enter:t(-1)", "down:t(-1)", "init:t(-1)", "exit:t(-1)", "up:t(-1)" }, log);

        // The shared log must be emptied here, or the entries of the first press would remain
        // beside those of the next clicks.
        log.Clear();
        f.Click(new Vector2(960f, 540f));
        Assert.Equal(1, Count(log, "click:t(-1)"));
        f.Test.MouseButton(1, true); // right button: its own pointer id
        f.Test.Step();
        f.Test.MouseButton(1, false);
        f.Test.Step();
        // The cursor has not moved since the left click, so the right button's press and release
        // meet on the same object and count as a click under id -2 instead of -1.
        Assert.Equal(1, Count(log, "click:t(-2)"));
    }

    [Fact]
    public void Drag_begins_past_the_threshold_and_ends_after_up_and_click()
    {
        using var f = new UiFixture();
        Canvas canvas = f.Canvas();
        var log = new List<string>();
        Target(canvas, "d", Vector2.Zero, new Vector2(300f, 300f), log);
        f.Test.TouchDown(3, 960f, 540f);
        f.Test.Step();
        f.Test.TouchMove(3, 966f, 546f); // 8.5 px: below the 10 px threshold
        f.Test.Step();
        Assert.DoesNotContain("begin:d(3)", log);
        // This point is exactly 10 px from the press at (960, 540) but only about 7 px from the
        // previous position, so the distance has to be measured from the press. The two drag
        // entries expected below match this move and the next.
        f.Test.TouchMove(3, 970f, 540f);
        f.Test.Step();
        f.Test.TouchMove(3, 980f, 540f);
        f.Test.Step();
        f.Test.TouchUp(3, 980f, 540f);
        f.Test.Step();
        // The object is both the pressed and the dragged one, so its click survives the drag. End
        // comes after up and click, which lets a click handler run while the drag is still open,
        // and exit comes last because a lifted finger no longer hovers over anything.
        Assert.Equal(new[] { "enter:d(3)", "down:d(3)", "init:d(3)", "begin:d(3)", "drag:d(3)", "drag:d(3)", "up:d(3)", "click:d(3)", "end:d(3)", "exit:d(3)" }, log);
    }

    [Fact]
    public void Drag_by_a_parent_takes_the_press_from_the_child()
    {
        using var f = new UiFixture();
        Canvas canvas = f.Canvas();
        var log = new List<string>();
        RectTransform view = UiFixture.Rect(canvas, "view", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 400f));
        view.GameObject.AddComponent<ScrollRect>(); // a drag handler above the button
        int clicks = 0;
        Button b = UiBuilder.Button(view, "x", () => clicks++);
        f.Test.TouchDown(0, 960f, 540f);
        f.Test.Step();
        // A move of 20 px passes the 10 px threshold, so the ScrollRect on the parent takes over
        // the drag and the button's press is cancelled.
        f.Test.TouchMove(0, 960f, 560f);
        f.Test.Step();
        // The finger lifts exactly where it went down, so the missing click can only come from the
        // cancelled press and not from the release position.
        f.Test.TouchUp(0, 960f, 540f);
        f.Test.Step();
        Assert.Equal(0, clicks);
        // Losing the press must also reset the button's look; without that it would stay drawn as
        // pressed.
        Assert.Equal(SelectionState.Normal, b.CurrentState);
    }

    [Fact]
    public void Enter_and_exit_walk_between_the_hovered_object_and_the_common_ancestor()
    {
        using var f = new UiFixture();
        Canvas canvas = f.Canvas();
        var log = new List<string>();
        EventRecorder parent = Target(canvas, "p", Vector2.Zero, new Vector2(400f, 400f), log);
        // The child covers x from 810 to 910 and its parent 760 to 1160, so 860 lies on both, 1060
        // on the parent alone and (100, 100) on neither.
        Target(parent, "c", new Vector2(-100f, 0f), new Vector2(100f, 100f), log);
        f.MoveMouse(new Vector2(860f, 540f));
        // Entering goes from the innermost object outwards, so the child is logged before its
        // parent.
        Assert.Equal(new[] { "enter:c(-1)", "enter:p(-1)" }, log);
        log.Clear();
        f.MoveMouse(new Vector2(1060f, 540f));
        // The parent is the common ancestor of the old and new hovered objects, so it gets neither
        // an exit nor a second enter.
        Assert.Equal(new[] { "exit:c(-1)" }, log);
        log.Clear();
        f.MoveMouse(new Vector2(100f, 100f));
        Assert.Equal(new[] { "exit:p(-1)" }, log);
    }

    [Fact]
    public void Top_most_target_wins_across_siblings_and_canvases()
    {
        using var f = new UiFixture();
        Canvas low = f.Canvas(sortingOrder: 0);
        Canvas high = f.Canvas(sortingOrder: 10);
        var log = new List<string>();
        // This target is created first and on the later canvas; it beats "under" at the same place
        // through its canvas's sorting order of 10 against 0.
        Target(high, "high", new Vector2(300f, 0f), new Vector2(100f, 100f), log);
        Target(low, "first", Vector2.Zero, new Vector2(100f, 100f), log);
        // "first" covers x from 910 to 1010 and "second" 930 to 1030, so a click at 960 lies on
        // both and the later sibling wins.
        Target(low, "second", new Vector2(20f, 0f), new Vector2(100f, 100f), log);
        Target(low, "under", new Vector2(300f, 0f), new Vector2(100f, 100f), log);
        f.Click(new Vector2(960f, 540f));
        f.Click(new Vector2(1260f, 540f));
        Assert.Equal(new[] { "click:second(-1)", "click:high(-1)" }, log.Where(e => e.StartsWith("click")));

        var hits = new List<RaycastResult>();
        var data = new PointerEventData(f.Host.Ui.EventSystem) { Position = new Vector2(1260f, 540f) };
        f.Host.Ui.EventSystem.RaycastAll(data, hits);
        // RaycastAll reports covered targets too, front to back; the clicks above went only to the
        // first of them.
        Assert.Equal(new[] { "high", "under" }, hits.Select(h => h.GameObject!.Name));
    }

    [Fact]
    public void Canvas_group_masks_disabled_and_inactive_objects_stop_hits()
    {
        using var f = new UiFixture();
        Canvas canvas = f.Canvas();
        var log = new List<string>();
        Target(canvas, "back", Vector2.Zero, new Vector2(600f, 600f), log);
        RectTransform group = UiFixture.Rect(canvas, "group", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(600f, 600f));
        // With BlocksRaycasts off, the group's children are still drawn in front of "back" but let
        // the pointer through to it.
        CanvasGroup cg = group.GameObject.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
        EventRecorder front = Target(group, "front", Vector2.Zero, new Vector2(100f, 100f), log);
        RectTransform mask = UiFixture.Rect(canvas, "mask", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(200f, 0f), new Vector2(50f, 50f));
        mask.GameObject.AddComponent<RectMask2D>();
        // The child is 200 x 200 inside a 50 x 50 mask centred on (1160, 540), so only x from 1135
        // to 1185 and y from 515 to 565 of it can be hit.
        Target(mask, "clipped", new Vector2(0f, 0f), new Vector2(200f, 200f), log);

        ExpectClick(new Vector2(960f, 540f), "back");
        cg.BlocksRaycasts = true;
        ExpectClick(new Vector2(960f, 540f), "front");
        // Only the graphic is switched off. The recorder on the same object stays enabled but gets
        // no click, because the hit comes from the graphic.
        front.GetComponent<Image>()!.Enabled = false;
        ExpectClick(new Vector2(960f, 540f), "back");
        ExpectClick(new Vector2(1160f, 540f), "clipped");
        ExpectClick(new Vector2(1160f, 600f), "back"); // inside "clipped" but outside its mask
        group.GameObject.SetActive(false);
        // The image is enabled again so that the inactive parent is the only thing left that keeps
        // "front" from being hit.
        front.GetComponent<Image>()!.Enabled = true;
        ExpectClick(new Vector2(960f, 540f), "back");

        // Compares the whole list of clicks, so a second object that also received the click would
        // fail the check. Clearing first keeps earlier clicks out of it.
        void ExpectClick(Vector2 p, string name)
        {
            log.Clear();
            f.Click(p);
            Assert.Equal(new[] { $"click:{name}(-1)" }, log.Where(e => e.StartsWith("click")));
        }
    }

    [Fact]
    public void Scaled_and_rotated_rectangles_are_hit_where_they_are_drawn()
    {
        using var f = new UiFixture();
        Canvas canvas = f.Canvas();
        Image img = UiFixture.Add<Image>(canvas, "bar", Vector2.Zero, new Vector2(200f, 40f));
        EventSystem es = f.Host.Ui.EventSystem;
        f.MoveMouse(new Vector2(960f, 600f));
        Assert.False(es.IsPointerOverGameObject());
        // The bar is 40 high and covers y from 520 to 560, which misses 600. Scaled by 4 it is 160
        // high and covers 460 to 620, so the same pointer position now hits.
        img.Transform.LocalScale = new Vector3(1f, 4f, 1f);
        f.MoveMouse(new Vector2(960f, 600f));
        Assert.True(es.IsPointerOverGameObject());
        img.Transform.LocalScale = Vector3.One;
        // Turned by 90 degrees, the 200 x 40 bar covers x from 940 to 980 and y from 440 to 640.
        // So (960, 620) hits, while (1040, 540), which the unturned bar would contain, misses.
        img.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        f.MoveMouse(new Vector2(960f, 620f));
        Assert.True(es.IsPointerOverGameObject());
        f.MoveMouse(new Vector2(1040f, 540f));
        Assert.False(es.IsPointerOverGameObject());
    }

    [Fact]
    public void Locked_cursor_and_touch_emulation_change_who_the_pointer_is()
    {
        using var f = new UiFixture();
        Canvas canvas = f.Canvas();
        var log = new List<string>();
        Target(canvas, "t", Vector2.Zero, new Vector2(100f, 100f), log);
        f.MoveMouse(new Vector2(960f, 540f));
        f.Host.Cursor.LockState = CursorLockMode.Locked;
        f.Click(new Vector2(960f, 540f));
        // Locking the cursor takes the hover away, hence the exit, and the click made while locked
        // leaves no entry at all.
        Assert.Equal(new[] { "enter:t(-1)", "exit:t(-1)" }, log);
        Assert.False(f.Host.Ui.EventSystem.IsPointerOverGameObject());

        log.Clear();
        f.Host.Cursor.LockState = CursorLockMode.None;
        f.Host.Input.SimulateTouchWithMouse = true;
        f.Click(new Vector2(960f, 540f));
        // The mouse now acts as finger 0, so the entries carry id 0 instead of -1. As with a real
        // finger, the exit follows the click because the pointer ceases to exist once it lifts.
        Assert.Equal(new[] { "enter:t(0)", "down:t(0)", "init:t(0)", "up:t(0)", "click:t(0)", "exit:t(0)" }, log);
    }

    [Fact]
    public void Is_pointer_over_game_object_holds_for_a_finger_in_the_frame_it_lifts()
    {
        using var f = new UiFixture();
        Canvas canvas = f.Canvas();
        UiFixture.Add<Image>(canvas, "hud", Vector2.Zero, new Vector2(100f, 100f));
        EventSystem es = f.Host.Ui.EventSystem;
        f.Test.TouchDown(4, 960f, 540f);
        f.Test.Step();
        Assert.True(es.IsPointerOverGameObject(4));
        f.Test.TouchUp(4, 960f, 540f);
        f.Test.Step();
        // The finger is already up, but the answer holds for this one step, so game code that
        // reacts to the lift can still tell that the touch was on the UI. The next step drops it.
        Assert.True(es.IsPointerOverGameObject(4));
        f.Test.Step();
        Assert.False(es.IsPointerOverGameObject(4));
        f.Test.TouchDown(5, 10f, 10f);
        f.Test.Step();
        Assert.False(es.IsPointerOverGameObject(5));
    }

    [Fact]
    public void Screen_points_convert_to_local_points_under_the_scaler()
    {
        using var f = new UiFixture(1280, 720);
        Canvas canvas = f.Canvas();
        RectTransform rt = UiFixture.Rect(canvas, "r", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 0f), new Vector2(-50f, -50f), new Vector2(100f, 100f));
        // At 1280 x 720, 1.5 canvas units go to a pixel, so the offset (20, 10) is (30, 15) units
        // from the centre. Local points are measured from the pivot, here the lower-left corner at
        // (-50, -50), which gives (80, 65).
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(640f + 20f, 360f + 10f), null, out Vector2 local));
        Assert.Equal(80f, local.X, 3);
        Assert.Equal(65f, local.Y, 3);
        // The right edge lies 50 units from the centre, which is 33.3 px: 33 is inside and 34
        // outside.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(640f + 33f, 360f)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(640f + 34f, 360f)));
    }

    [Fact]
    public void World_space_canvases_are_hit_through_the_camera_ray()
    {
        using var f = new UiFixture();
        var go = new GameObject("sign");
        go.AddComponent<RectTransform>(rt => rt.SizeDelta = new Vector2(2f, 1f));
        go.AddComponent<Canvas>(c => c.RenderMode = RenderMode.WorldSpace);
        go.Transform.Position = new Vector3(0f, 0f, 10f);
        var log = new List<string>();
        Target(go.GetComponent<Canvas>()!, "w", Vector2.Zero, new Vector2(1f, 1f), log);
        // A camera at the origin looking along +Z; 100 pixels per unit at the canvas's depth.
        f.Host.Ui.ScreenPointToRay = p => new Ray(Vector3.Zero, new Vector3((p.X - 960f) / 1000f, (p.Y - 540f) / 1000f, 1f));
        // The ray reaches z = 10 at 40 / 1000 * 10 = 0.4 units from the centre, inside the
        // target's half size of 0.5. The next click lands at 0.6, off the target though still on
        // the canvas, which is 2 wide.
        f.Click(new Vector2(960f + 40f, 540f + 40f));
        f.Click(new Vector2(960f + 60f, 540f));
        Assert.Equal(new[] { "click:w(-1)" }, log.Where(e => e.StartsWith("click")));
    }
}
